namespace Cardroom.Server.Grains;

/// <summary>One zone ("Dorvel", "Vusk", "Gral"): its rooms with their counts and status, its users, its lobby,
/// and the gateways of the silos whose connections are logged in to it.</summary>
public interface IZoneGrain : IGrainWithStringKey
{
    /// <summary>Logs a user in to the zone; the zone's rooms (the lobby first), packed.</summary>
    Task<byte[]> Enter(UserCard user);

    /// <summary>The user left the zone.</summary>
    Task Leave(int userId);

    /// <summary>Creates a game room; its id, or 0 with the refusal. Other calls run while the new room is made: its
    /// name and place in the list are taken before.</summary>
    [Orleans.Concurrency.AlwaysInterleave]
    Task<(int RoomId, string? Refusal)> CreateRoom(UserCard creator, string name, string? group, int maxUsers);

    /// <summary>What the zone keeps of a room changed (name, counts, status, seat 1, members); zone users hear what
    /// they see of it, the zone's extension all of it.</summary>
    [Orleans.Concurrency.OneWay]
    Task RoomUpdated(RoomReport report);

    /// <summary>A room is gone.</summary>
    [Orleans.Concurrency.OneWay]
    Task RoomRemoved(int roomId);

    /// <summary>The logged-in user of that name, or null.</summary>
    Task<UserCard?> FindUser(string name);

    /// <summary>How many silos' gateways hear the zone's events (the silos with a user in the zone, alive).</summary>
    Task<int> GatewayCount();

    /// <summary>A zone extension request of <paramref name="sender"/> with its packed parameters; null when handed on,
    /// else the refusal.</summary>
    Task<string?> Extension(UserCard sender, string command, byte[] parameters);

    /// <summary>Runs the zone's due timers on the rooms' clock (its alarm calls it).</summary>
    Task Tick();

    /// <summary>The zone's lobby room id.</summary>
    Task<int> LobbyId();
}
