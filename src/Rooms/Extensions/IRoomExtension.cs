using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>
/// A room's server-side extension (a game's authority): it hears its members' extension requests and their
/// comings and goings, and answers through its <see cref="IRoomExtensionHost"/>. It runs on the room's own host
/// context, one call at a time, in the real server and in the fake one alike.
/// </summary>
public interface IRoomExtension
{
    /// <summary>An extension request of <paramref name="sender"/>, a member of the room.</summary>
    void Request(RoomMember sender, string command, PaktObject parameters);

    /// <summary><paramref name="member"/> joined the room (again, after a new login).</summary>
    void UserJoined(RoomMember member);

    /// <summary><paramref name="member"/> left the room, or its connection ended.</summary>
    void UserLeft(RoomMember member);

    /// <summary>The room is gone; the extension's waits end with it.</summary>
    void Removed();
}
