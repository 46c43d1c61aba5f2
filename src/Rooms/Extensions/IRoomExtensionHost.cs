using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Extensions;

/// <summary>What a room extension is given: its room and the ways it may answer and act on the room's members.</summary>
public interface IRoomExtensionHost
{
    /// <summary>The room's rules and state: settings, members in join order, variables, whether started.</summary>
    RoomRules Room { get; }

    /// <summary>The room's own host context: its scheduler and clock, random generator and log.</summary>
    HostContext Host { get; }

    /// <summary>Sends an extension response to the member <paramref name="userId"/>; nothing when it is not in the room.</summary>
    void Send(int userId, string command, PaktObject parameters);

    /// <summary>Sends one extension response to every member.</summary>
    void SendToAll(string command, PaktObject parameters);

    /// <summary>The user variable <paramref name="name"/> of the member <paramref name="userId"/>, or null.</summary>
    object? UserVariable(int userId, string name);

    /// <summary>Sends the member <paramref name="userId"/> a moderator message.</summary>
    void SendModeratorMessage(int userId, string text);

    /// <summary>Where the room's finished games and quits are written.</summary>
    IGameRecords Records { get; }

    /// <summary>Ends the connection of the user <paramref name="userId"/>, in the room or not, with the disconnect
    /// <paramref name="reason"/>; nothing when it is not connected.</summary>
    void Disconnect(int userId, string reason);

    /// <summary>Removes the room: its members are out, and the extension hears <see cref="IRoomExtension.Removed"/>.</summary>
    void Close();

    /// <summary>The journal the room was brought back from after a restart, or null for a room made new.</summary>
    RoomJournal? Restored { get; }

    /// <summary>Keeps <paramref name="journal"/> in the store, in place of the last one, as what brings the room back
    /// after a restart; null when the room's game is over and nothing is to come back. A write that fails keeps the
    /// last one and is logged; the room goes on.</summary>
    void Journal(RoomJournal? journal);

    /// <summary>Takes the member <paramref name="userId"/> out of the room as if it had left: every member hears it,
    /// the user included. The extension hears <see cref="IRoomExtension.UserLeft"/> during the call.</summary>
    void Remove(int userId);
}
