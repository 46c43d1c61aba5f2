using Cardroom.App.Multiplayer;

namespace Cardroom.App.Lobby.Join;

/// <summary>
/// The three private messages of a private game's join request, and who may answer one: the organizer of the room
/// waited for, or the server itself, whose moderator refusal comes when the organizer leaves a request unanswered.
/// </summary>
public static class JoinReplies
{
    /// <summary>A request to watch, followed by the requester's name; the name that counts is the message's sender.</summary>
    public const string Request = "ZZZ_JoiningRoom";

    /// <summary>The organizer's acceptance.</summary>
    public const string Accepted = "ZZZ_JoiningAccepted";

    /// <summary>The organizer's (or the server's) refusal.</summary>
    public const string Rejected = "ZZZ_JoiningRejected";

    /// <summary>Whether a reply from <paramref name="senderName"/> answers a request to <paramref name="organizer"/>.</summary>
    public static bool IsFromAnswerer(string? senderName, string organizer) =>
        senderName == NetfortMgr.MOD_MESSAGE || (organizer.Length > 0 && senderName == organizer);
}
