/*
 * Measures how large a replay document gets and proves that one of that size can be stored and
 * read back. PlayAndListen plays a seeded headless game and collects the updates heard, Record
 * lays two such games out as nested maps, and CloudWire gives the encoded size. The test compares
 * that size with the default document limit, then commits the replay and its summary in one batch
 * over a real connection.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Platform.Net;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using Xunit.Abstractions;

namespace Cardroom.Server.Tests.CloudApi;

/// <summary>
/// A whole replay travels as one document in one frame. Its size is taken from real games: the state updates a
/// seat hears in headless Dorvel games, laid out as the replay record stores them, two games in one record (a table
/// that played again), with names of the longest length allowed.
/// </summary>
public sealed class ReplayDocumentTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Seeds 1 to 60 are played. More seeds widen the search for a long game and lengthen the test.
    /// </summary>
    private const int Seeds = 60;
    /// <summary>
    /// Indexed by seat from 1, with an empty entry at 0; the four names are 20 characters each, so
    /// they weigh as much as names can in the record.
    /// </summary>
    private static readonly string[] Names = ["", "Abcdefghijklmnopqrs1", "Abcdefghijklmnopqrs2", "Abcdefghijklmnopqrs3", "Abcdefghijklmnopqrs4"];
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void A_replay_of_the_two_longest_of_sixty_Dorvel_games_is_one_document_within_the_default_limit_and_one_frame()
    {
        // Every update the seats hear counts, more than the recorder keeps: the size is an upper bound.
        var games = Enumerable.Range(1, Seeds).Select(PlayAndListen).OrderByDescending(g => g.Count).Take(2).ToList();
        var (player, account) = server.Register("Anna");
        using var _ = player;
        // The ids follow the same layout as Names: index 0 is blank and the signed-in player sits
        // at index 1.
        var replay = Record(games, ["", account.Key, "", "", ""]);

        // Games were ranked by their number of updates, while the limit is checked against the
        // encoded bytes of the whole record.
        var bytes = CloudWire.EncodedSize(replay);
        var steps = games.Sum(g => g.Count);
        output.WriteLine($"two games, {Rounds(replay)} sets, {steps} steps: {bytes} bytes ({bytes / 1024.0 / 1024.0:F2} MiB), {bytes / steps} bytes a step");
        Assert.InRange(bytes, 1, new ServerSettings().CloudMaxDocumentBytes);

        var summary = new Dictionary<string, object?>
        {
            ["playerIDs"] = replay["playerIDs"], ["players"] = replay["players"], ["game_result"] = replay["game_result"],
            ["play_count"] = 0L, ["version"] = replay["version"], ["date"] = FieldValue.ServerTimestamp,
        };
        // The full replay and its short list entry share the id g1 and are committed together in
        // one batch.
        player.Run(() => player.Db.Batch()
            .Create(player.Db.Collection("DorvelReplays").Document("g1"), replay)
            .Create(player.Db.Collection("DorvelReplaysList").Document("g1"), summary)
            .CommitAsync());
        // Reading back and comparing the number of rounds shows that the nested lists came through
        // the server, beyond the commit merely being accepted.
        var stored = player.Run(() => player.Db.Collection("DorvelReplays").Document("g1").GetSnapshotAsync());
        Assert.Equal(Rounds(replay), ((IReadOnlyList<object?>)stored.ToDictionary()["rounds"]!).Count);
    }

    private static List<PaktObject> PlayAndListen(int seed)
    {
        var game = new DorvelHeadlessGame(seed);
        var heard = new List<PaktObject>();
        // Listening starts before the game does, so the opening updates are heard too.
        using var tap = game.Transport.ListenAsSeat(heard.Add);
        game.Start();
        game.RunUntilIdle(1e9);
        return heard;
    }

    // The record's map form: a round opens at each deal and holds every update heard until the next.
    private static Dictionary<string, object?> Record(List<List<PaktObject>> games, List<object?> playerIds)
    {
        var rounds = new List<object?>();
        List<object?>? steps = null;
        foreach (var update in games.SelectMany(g => g))
        {
            var status = update.containsKey("st") ? update.GetText("st") : "";
            // The null check opens a round for updates that come before the first deal. For
            // example, the updates x, deal, y, deal give round 0 with x, round 1 with deal and y,
            // and round 2 with deal. A second game's updates before its deal land in the first
            // game's last round.
            if (status == DorvelServer.ST_DealCards || steps is null)
            {
                steps = new List<object?>();
                // The round is added while its step list is still empty; the list is shared, so
                // later steps show up in it. Its number is read before the add, so numbering
                // starts at 0.
                rounds.Add(new Dictionary<string, object?>
                {
                    ["round_number"] = (long)rounds.Count,
                    ["round_info"] = new Dictionary<string, object?> { ["dealer"] = Names[1], ["bidding_order"] = Names.Skip(1).Cast<object?>().ToList() },
                    ["t1Score"] = 0L, ["t2Score"] = 0L, ["t1Bid"] = 0L, ["t2Bid"] = 0L,
                    ["replay_steps"] = steps,
                });
            }
            // The whole update is kept as JSON text in stepString, which grows with the update.
            // Step numbers start again at 0 in each round.
            steps.Add(new Dictionary<string, object?>
            {
                ["step_number"] = (long)steps.Count,
                ["player"] = Names[1],
                ["stepString"] = update.ToJson(),
                ["game_state"] = status,
                ["action"] = new Dictionary<string, object?> { ["type"] = null, ["bid"] = 0L, ["playCard"] = null, ["bidAccepted"] = false, ["bidRejected"] = false },
            });
        }
        return new Dictionary<string, object?>
        {
            ["date"] = FieldValue.ServerTimestamp,
            ["game_id"] = "999",
            ["version"] = 0.9,
            ["game_result"] = new Dictionary<string, object?> { ["winning_team"] = 2L, ["team1Score"] = 48L, ["team2Score"] = 60L, ["completed"] = true },
            ["game_settings"] = new Dictionary<string, object?> { ["trump_suit"] = "Spades" },
            ["players"] = Names.Cast<object?>().ToList(),
            ["playerIDs"] = playerIds,
            ["rounds"] = rounds,
        };
    }

    private static int Rounds(Dictionary<string, object?> replay) => ((List<object?>)replay["rounds"]!).Count;
}
