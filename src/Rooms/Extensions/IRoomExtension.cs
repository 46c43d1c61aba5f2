using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>
/// A room's server-side extension (a game's authority): it hears its members' extension requests, their comings and
/// goings, their variables and the private messages between them, and answers through its
/// <see cref="IRoomExtensionHost"/>. It runs on the room's own host context, one call at a time, in the real server
/// and in the fake one alike.
/// </summary>
public interface IRoomExtension
{
    /// <summary>An extension request of <paramref name="sender"/>, a member of the room.</summary>
    void Request(RoomMember sender, string command, PaktObject parameters);

    /// <summary><paramref name="member"/> joined the room (again, after a new login).</summary>
    void UserJoined(RoomMember member);

    /// <summary><paramref name="member"/> is out of the room, as <paramref name="kind"/> says.</summary>
    void UserLeft(RoomMember member, LeaveKind kind);

    /// <summary><paramref name="member"/> changed its user variables (a removed one has no value).</summary>
    void UserVariablesChanged(RoomMember member, IReadOnlyList<WireVariable> changed) { }

    /// <summary><paramref name="sender"/> sent <paramref name="recipient"/>, both members, the private message
    /// <paramref name="text"/>.</summary>
    void PrivateMessage(RoomMember sender, RoomMember recipient, string text) { }

    /// <summary>Whether the room's game is under way: a started room that everyone left stays while it is, so that
    /// its players can come back to their seats (the extension closes it once it need not wait any more).</summary>
    bool HoldsGame => false;

    /// <summary>The room is gone; the extension's waits end with it.</summary>
    void Removed();
}
