using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>What a zone extension is given: the zone's users and rooms, and the ways it may answer and act.</summary>
public interface IZoneExtensionHost
{
    /// <summary>The zone's name.</summary>
    string Zone { get; }

    /// <summary>The logged-in user of that name (exact case), or null.</summary>
    ZoneUser? FindUser(string name);

    /// <summary>The room with <paramref name="roomId"/>, or null.</summary>
    RoomRules? FindRoom(int roomId);

    /// <summary>Sends an extension response to the user <paramref name="userId"/>.</summary>
    void Send(int userId, string command, PaktObject parameters);

    /// <summary>Relays <paramref name="text"/> from <paramref name="sender"/> to the user <paramref name="recipientId"/>
    /// as a private message (its data names the recipient in "rcp").</summary>
    void SendPrivateMessage(ZoneUser sender, int recipientId, string text);

    /// <summary>Removes the user <paramref name="userId"/> from the server: its connection ends with the reason
    /// "kick" and <paramref name="message"/>.</summary>
    void Kick(int userId, string message);
}
