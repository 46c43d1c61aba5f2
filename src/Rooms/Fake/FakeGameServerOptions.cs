using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Zone;

namespace Cardroom.Rooms.Fake;

/// <summary>What a <see cref="FakeGameServer"/> runs with.</summary>
public sealed record FakeGameServerOptions
{
    /// <summary>The one port it answers on; a connection to any other is refused. Default 9933.</summary>
    public int Port { get; init; } = 9933;

    /// <summary>Whether an organizer may seat computer players. Default on, as in the server's tests.</summary>
    public bool ComputerSeats { get; init; } = true;

    /// <summary>Makes each new room's extension; null runs rooms without one. Default: the game rooms' extension
    /// "Dor", as the server runs it.</summary>
    public RoomExtensionFactory? RoomExtensions { get; init; } = DorvelExtension.Factory();

    /// <summary>Where the rooms write their games' results and quits; null, the default, keeps them in memory
    /// (<see cref="FakeGameServer.Records"/>).</summary>
    public IGameRecords? Records { get; init; }

    /// <summary>How long a ban for quitting lasts in the default records. Default 5 minutes.</summary>
    public double QuitBanMs { get; init; } = 5 * 60_000;

    /// <summary>Where started rooms keep their journals; a server made with a store that holds some brings those rooms
    /// back, as a restarted server does. Default: a store of its own.</summary>
    public FakeJournalStore Journals { get; init; } = new();

    /// <summary>Makes each zone's extension; null runs zones without one. Default: the zone extension, as the server
    /// runs it.</summary>
    public ZoneExtensionFactory? ZoneExtensions { get; init; } = ZoneExtension.Factory();
}
