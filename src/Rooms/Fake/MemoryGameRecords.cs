using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;

namespace Cardroom.Rooms.Fake;

/// <summary>
/// The fake server's records of games and quits, in memory by player name: the statistics fields a "Users" document
/// holds ("dPly", "dRnk" ...), each result and quit once by room and game number, and the quit bans on the server's
/// clock.
/// </summary>
public sealed class MemoryGameRecords : IGameRecords
{
    private readonly IClock clock;
    private readonly Dictionary<string, Dictionary<string, long>> fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<int>> results = new(StringComparer.Ordinal);
    private readonly HashSet<string> quits = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> bans = new(StringComparer.Ordinal);

    /// <summary>Creates empty records on <paramref name="clock"/>, whose quit bans last <paramref name="banMs"/>.</summary>
    public MemoryGameRecords(IClock clock, double banMs)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        BanMs = banMs;
    }

    /// <summary>How long a quit ban lasts.</summary>
    public double BanMs { get; }

    /// <summary>How many results and quits were written.</summary>
    public int Writes { get; private set; }

    /// <summary>The statistics field <paramref name="field"/> of <paramref name="player"/>: its value, or what a
    /// missing field reads as (the default rating for a rank field, else 0).</summary>
    public long Field(string player, string field) =>
        fields.TryGetValue(player, out var record) && record.TryGetValue(field, out var value) ? value
            : field.EndsWith("Rnk", StringComparison.Ordinal) ? TeamElo.DefaultRating : 0;

    /// <summary>Sets a statistics field, as a test's starting ratings.</summary>
    public void SetField(string player, string field, long value) => FieldsOf(player)[field] = value;

    /// <inheritdoc />
    public IReadOnlyList<int> RecordGame(GameResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var id = $"{result.RoomId}-{result.GameNumber}";
        if (results.TryGetValue(id, out var done))
            return done;
        var p = result.Game;
        var ratings = result.Players.Select(n => n is null ? TeamElo.DefaultRating : Field(n, p + "Rnk")).ToList();
        var elo = TeamElo.Changes(ratings, result.WinningTeam);
        var changes = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (result.Players[i] is not { } name)
                continue;
            changes[i] = elo[i];
            var won = (i % 2 == 0 ? 1 : 2) == result.WinningTeam;
            var record = FieldsOf(name);
            record[p + "Rnk"] = ratings[i] + elo[i];
            record[p + "Ply"] = Field(name, p + "Ply") + 1;
            record[p + "Cmp"] = Field(name, p + "Cmp") + 1;
            record[p + "Won"] = Field(name, p + "Won") + (won ? 1 : 0);
        }
        results[id] = changes;
        Writes++;
        return changes;
    }

    /// <inheritdoc />
    public bool RecordQuit(GameQuit quit)
    {
        ArgumentNullException.ThrowIfNull(quit);
        if (!quits.Add($"{quit.RoomId}-{quit.GameNumber}"))
            return false;
        var p = quit.Game;
        var record = FieldsOf(quit.Player);
        record[p + "Qut"] = Field(quit.Player, p + "Qut") + 1;
        record[p + "Rnk"] = Field(quit.Player, p + "Rnk") + GameQuit.RankPoints;
        bans[quit.Player] = clock.CurrentTime + BanMs;
        Writes++;
        return true;
    }

    /// <inheritdoc />
    public bool IsQuitBanned(string player) => bans.TryGetValue(player, out var until) && until > clock.CurrentTime;

    private Dictionary<string, long> FieldsOf(string player)
    {
        if (!fields.TryGetValue(player, out var record))
            fields[player] = record = new Dictionary<string, long>(StringComparer.Ordinal);
        return record;
    }
}
