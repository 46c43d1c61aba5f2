using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>One private-room join request shown to the organizer. The request list comes with the private-room screens; the organizer's answer is heard by the game-server client manager already.</summary>
public sealed class JoinRequestHandler : Component
{
    /// <summary>The organizer's answer to <paramref name="user"/>'s request.</summary>
    public delegate void JoiningUserNotificationProcessed(string user, bool accepted);

    /// <summary>Raised when the organizer accepts or refuses a request (or it times out).</summary>
    public static event JoiningUserNotificationProcessed? joiningUserNotificationProcessed;

    internal static void RaiseJoiningUserNotificationProcessed(string user, bool accepted) => joiningUserNotificationProcessed?.Invoke(user, accepted);
}
