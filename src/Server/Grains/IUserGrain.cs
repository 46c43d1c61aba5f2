namespace Cardroom.Server.Grains;

/// <summary>One player (key: the registry key): stable user id, user variables, joined rooms, buddies, presence.</summary>
public interface IUserGrain : IGrainWithStringKey
{
    /// <summary>Logs the player in on <paramref name="session"/>, replacing an earlier session; the user id.</summary>
    Task<int> Login(string name, string zone, bool isAdmin, SessionRef session);

    /// <summary>The session's connection ended; the user leaves its rooms and the zone.</summary>
    Task SessionEnded(SessionRef session);

    /// <summary>Joins a room; null when joined, else the refusal.</summary>
    Task<string?> JoinRoom(SessionRef session, int roomId, bool spectator);

    /// <summary>Leaves a joined room.</summary>
    Task LeaveRoom(SessionRef session, int roomId);

    /// <summary>The user's own writes of its variables (packed); server-set ones are kept.</summary>
    Task SetVariables(SessionRef session, byte[] variables);

    /// <summary>A private message to a user sharing a room; null when sent, else the refusal.</summary>
    Task<string?> PrivateMessage(SessionRef session, int recipientId, string text, byte[] data);

    /// <summary>Ends the current session's connection with the disconnect <paramref name="reason"/>; nothing without one.</summary>
    [Orleans.Concurrency.OneWay]
    Task Disconnect(string reason);

    /// <summary>A joined room was removed.</summary>
    [Orleans.Concurrency.OneWay]
    Task RoomClosed(int roomId);

    /// <summary>The user's variables, packed.</summary>
    Task<byte[]> Variables();

    /// <summary>The buddy names.</summary>
    Task<string[]> Buddies();

    /// <summary>Adds a buddy by name.</summary>
    Task AddBuddy(string name);
}
