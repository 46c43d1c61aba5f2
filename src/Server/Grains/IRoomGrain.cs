namespace Cardroom.Server.Grains;

/// <summary>One room: its settings, players and spectators in join order, and typed variables with owners.</summary>
public interface IRoomGrain : IGrainWithIntegerKey
{
    /// <summary>Creates the room (once; a second call does nothing): its first report to the zone, or null when the
    /// room was removed.</summary>
    Task<RoomReport?> Create(RoomSpec request, string zone);

    /// <summary>Activates the room (a started one comes back from its journal): its report to the zone, from which the
    /// room's later reports follow, or null when there is no such room.</summary>
    Task<RoomReport?> Wake();

    /// <summary>Joins <paramref name="user"/> with its packed user variables; null when joined, else the refusal.</summary>
    Task<string?> Join(UserCard user, bool spectator, bool inAnotherGameRoom, byte[] userVariables);

    /// <summary>The user's session left the room, by its own request or, with <paramref name="connectionLost"/>, as
    /// its connection ended; a session that is no longer the user's changes nothing.</summary>
    Task Leave(int userId, SessionRef session, bool connectionLost);

    /// <summary>Writes room variables (packed) for <paramref name="writer"/>.</summary>
    Task SetVariables(UserCard writer, byte[] variables);

    /// <summary>Renames the room (the start); null when done, else the refusal.</summary>
    Task<string?> Rename(UserCard writer, string name);

    /// <summary>A public message with its packed parameters (or null); null when handled (delivered or dropped), else the refusal.</summary>
    Task<string?> PublicMessage(UserCard sender, string text, bool voiceBanned, byte[]? parameters);

    /// <summary>A member's user variables changed (packed); the sessions of the other members.</summary>
    Task<SessionRef[]> UserVariablesChanged(int userId, byte[] variables);

    /// <summary>A private message from <paramref name="senderId"/> to <paramref name="recipientId"/>: the recipient's
    /// session when both are members (the room's extension hears of the message then), else null.</summary>
    Task<SessionRef?> PrivateMessage(int senderId, int recipientId, string text);

    /// <summary>An extension request of <paramref name="sender"/> with its packed parameters for the room's extension;
    /// null when handed on, else the refusal.</summary>
    Task<string?> Extension(UserCard sender, string command, byte[] parameters);

    /// <summary>Keeps <paramref name="userId"/> out of the room from now on (a kick).</summary>
    [Orleans.Concurrency.OneWay]
    Task Block(int userId);

    /// <summary>Whether <paramref name="userId"/> is in this (existing) room.</summary>
    Task<bool> IsMember(int userId);

    /// <summary>What the member named <paramref name="name"/> may do in the room's voice channel.</summary>
    Task<Voice.VoiceRight> VoiceRight(string name);

    /// <summary>Runs the room's due timers on its clock (its alarm calls it).</summary>
    Task Tick();
}
