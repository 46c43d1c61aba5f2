using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.Rooms.Extensions;

/// <summary>What a zone extension is given: the zone's users, and the ways it may answer and act. What it knows of the
/// zone's rooms it hears through <see cref="IZoneExtension.RoomChanged"/>.</summary>
public interface IZoneExtensionHost
{
    /// <summary>The zone's name.</summary>
    string Zone { get; }

    /// <summary>The zone's own host context: its scheduler and clock, random generator and log.</summary>
    HostContext Host { get; }

    /// <summary>The logged-in user of that name (exact case), or null.</summary>
    ZoneUser? FindUser(string name);

    /// <summary>Sends an extension response to the user <paramref name="userId"/>.</summary>
    void Send(int userId, string command, PaktObject parameters);

    /// <summary>Relays <paramref name="text"/> from <paramref name="sender"/> to the user <paramref name="recipientId"/>
    /// as a private message (its data names the recipient in "rcp").</summary>
    void SendPrivateMessage(ZoneUser sender, int recipientId, string text);

    /// <summary>Sends the user <paramref name="userId"/> a moderator message.</summary>
    void SendModeratorMessage(int userId, string text);

    /// <summary>Keeps the user <paramref name="userId"/> out of the room <paramref name="roomId"/> from now on.</summary>
    void Block(int roomId, int userId);

    /// <summary>Removes the user <paramref name="userId"/> from the server: its connection ends with the reason
    /// "kick" and <paramref name="message"/>.</summary>
    void Kick(int userId, string message);
}
