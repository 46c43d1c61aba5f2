using Cardroom.Cloud;
using Cardroom.Cloud.Games;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Accounts;

/// <summary>The rooms' results and quits in the server's store: the players are found by registry name, the rank
/// change is the team rating's, and a quit ban lasts <see cref="ServerSettings.QuitBanMinutes"/>.</summary>
public sealed class StoreGameRecords : IGameRecords
{
    private readonly CloudBackend backend;
    private readonly PlayerRegistry registry;
    private readonly TimeSpan ban;

    /// <summary>Creates the records over the server's store.</summary>
    public StoreGameRecords(CloudBackend backend, PlayerRegistry registry, ServerSettings settings)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.registry = registry ?? throw new ArgumentNullException(nameof(registry));
        ArgumentNullException.ThrowIfNull(settings);
        Results = new GameResultService(backend);
        ban = TimeSpan.FromMinutes(Math.Max(0, settings.QuitBanMinutes));
    }

    /// <summary>The store's service of results and quit bans.</summary>
    public GameResultService Results { get; }

    /// <inheritdoc />
    public IReadOnlyList<int> RecordGame(GameResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var keys = result.Players.Select(KeyOf).ToList();
        var won = Enumerable.Range(0, keys.Count).Select(i => (i % 2 == 0 ? 1 : 2) == result.WinningTeam).ToList();
        var changes = Results.RecordGame($"{result.RoomId}-{result.GameNumber}", result.Game, keys, won,
            ratings => TeamElo.Changes(ratings, result.WinningTeam).Select(c => (long)c).ToList());
        return changes.Select(c => (int)c).ToList();
    }

    /// <inheritdoc />
    public bool RecordQuit(GameQuit quit)
    {
        ArgumentNullException.ThrowIfNull(quit);
        return KeyOf(quit.Player) is { } key
            && Results.RecordQuit($"{quit.RoomId}-{quit.GameNumber}-q", quit.Game, key, GameQuit.RankPoints, backend.Now + ban);
    }

    /// <inheritdoc />
    public bool IsQuitBanned(string player) => KeyOf(player) is { } key && Results.IsQuitBanned(key);

    // A seat's name is its player's registry name; a name the registry does not hold exactly once writes nothing.
    private string? KeyOf(string? name) => name is null ? null : registry.KeysNamed(name) is [var key] ? key : null;
}
