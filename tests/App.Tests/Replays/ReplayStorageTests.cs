/*
 * Checks how finished games are stored in the cloud, counted when replayed and listed again. The
 * tests share one CloudScene, connected in the constructor with the player key "me", and go
 * through CirrusMgr while checking the documents directly in the backend. Store is the usual way
 * in: it ends a game built by Record and returns the new document's id, which the later calls
 * take. The list test writes its summaries straight to the backend instead, so that it controls
 * their dates and counts.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Tests.Accounts;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Replays;

public sealed class ReplayStorageTests : IDisposable
{
    private readonly CloudScene cloud = new();

    public ReplayStorageTests()
    {
        cloud.Connect();
        cloud.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "me");
    }

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Builds a minimal one-round game. Both player arrays carry a leading entry, so the four names
    /// and the given keys start at index 1. The game_id "417" only serves as input; a stored game
    /// is found by its document id.
    /// </summary>
    private static ReplayData Record(params string[] keys) => new()
    {
        game_id = "417",
        players = ["", "Ann", "Bo", "Cy", "Di"],
        playerIDs = ["", .. keys],
        game_settings = new GameSettings { trump_suit = "Spades" },
        rounds = [new Round { round_info = new RoundInfo { dealer = "Di", bidding_order = ["Ann", "Bo", "Cy", "Di"] }, replay_steps = [new ReplayStep { stepString = "{}", action = new(), game_state = "dcr" }] }],
        game_result = new GameResult { winning_team = 1, team1Score = 52, team2Score = 30 },
    };

    /// <summary>
    /// Ends the game on the host and finds its document by comparing the ids before and after.
    /// Single throws unless exactly one record was added, so a game stored twice or not at all
    /// fails here.
    /// </summary>
    private string Store(ReplayData data)
    {
        var before = cloud.Backend.Documents.Query(QuerySpec.All(CirrusMgr.ReplayCollection)).Select(d => d.Id).ToHashSet();
        cloud.Host.Invoke(() => cloud.Cirrus.gameEnded(data, true));
        cloud.Settle();
        return cloud.Backend.Documents.Query(QuerySpec.All(CirrusMgr.ReplayCollection)).Select(d => d.Id).Single(id => !before.Contains(id));
    }

    [Fact]
    public void A_finished_game_is_stored_as_a_full_record_and_a_summary_under_one_id_with_the_servers_date()
    {
        var data = Record("me", "k2");
        var id = Store(data);

        var full = cloud.Backend.Documents.Get(CirrusMgr.ReplayCollection, id)!;
        var summary = cloud.Backend.Documents.Get(CirrusMgr.ReplayListCollection, id)!;
        // The two key sets differ on purpose: the summary leaves out rounds, settings and game_id,
        // while play_count starts only in the summary.
        Assert.Equal(new[] { "date", "game_id", "game_result", "game_settings", "playerIDs", "players", "rounds", "version" }, full.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(new[] { "date", "game_result", "play_count", "playerIDs", "players", "version" }, summary.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.IsType<CloudTimestamp>(full["date"]);
        Assert.IsType<CloudTimestamp>(summary["date"]);
        Assert.Equal(0L, summary["play_count"]);
        Assert.Equal(90.0, full["version"]);
        Assert.Equal(true, ((IReadOnlyDictionary<string, object?>)full["game_result"]!)["completed"]);
        Assert.True(CloudValue.DeepEquals(full["playerIDs"], summary["playerIDs"]));

        var loaded = cloud.Await(() => cloud.Cirrus.getReplayGameData(id))!;
        // Reading puts the document id in game_id, in place of the "417" that was handed in.
        Assert.Equal(id, loaded.game_id);
        Assert.Equal("Di", loaded.rounds![0].round_info!.dealer);
        Assert.Null(cloud.Await(() => cloud.Cirrus.getReplayGameData("nothing")));
    }

    [Fact]
    public void Each_start_counts_one_more_play_in_both_documents()
    {
        var id = Store(Record("me"));
        // The boxed value is a long, so it must be unboxed as long before it is narrowed; a direct
        // cast to int would throw. The full record has no play_count until the first start, which
        // therefore has to treat a missing count as zero.
        int Count(string collection) => (int)(long)cloud.Backend.Documents.Get(collection, id)!["play_count"]!;

        cloud.Await(async () => { await cloud.Cirrus.replayStartedAsync(id); return 0; });
        Assert.Equal((1, 1), (Count(CirrusMgr.ReplayCollection), Count(CirrusMgr.ReplayListCollection)));
        cloud.Await(async () => { await cloud.Cirrus.replayStartedAsync(id); return 0; });
        Assert.Equal((2, 2), (Count(CirrusMgr.ReplayCollection), Count(CirrusMgr.ReplayListCollection)));
    }

    [Theory]
    [InlineData("negative")]
    [InlineData("no summary")]
    [InlineData("no record")]
    public void A_negative_count_or_a_missing_document_writes_nothing(string fault)
    {
        var id = Store(Record("me"));
        var docs = cloud.Backend.Documents;
        switch (fault)
        {
            case "negative":
                // Copies the stored fields and replaces the whole document, so the count of -3 is
                // the only change.
                docs.Set(CirrusMgr.ReplayCollection, id, new Dictionary<string, object?>(docs.Get(CirrusMgr.ReplayCollection, id)!) { ["play_count"] = -3L }, merge: false);
                break;
            case "no summary":
                docs.Delete(CirrusMgr.ReplayListCollection, id);
                break;
            default:
                docs.Delete(CirrusMgr.ReplayCollection, id);
                break;
        }
        // Taken after the fault is in place, so a deleted document is null here and must still be
        // null afterwards: a start may not recreate it, nor count in the surviving one.
        var before = (docs.Get(CirrusMgr.ReplayCollection, id), docs.Get(CirrusMgr.ReplayListCollection, id));

        cloud.Await(async () => { await cloud.Cirrus.replayStartedAsync(id); return 0; });

        Assert.True(CloudValue.DeepEquals(before.Item1, docs.Get(CirrusMgr.ReplayCollection, id)));
        Assert.True(CloudValue.DeepEquals(before.Item2, docs.Get(CirrusMgr.ReplayListCollection, id)));
    }

    [Fact]
    public void The_three_lists_hold_at_most_100_summaries_each_in_its_own_order()
    {
        var docs = cloud.Backend.Documents;
        for (var i = 0; i < 130; i++)
        {
            var id = $"g{i:000}";
            // Multiples of 3 belong to someone else: 44 of the 130 games, which leaves 86 for
            // "me".
            var mine = i % 3 != 0;
            docs.Set(CirrusMgr.ReplayListCollection, id, new Dictionary<string, object?>
            {
                ["playerIDs"] = new[] { "", mine ? "me" : "other" }, ["players"] = new[] { "", "A", "B", "C", "D" },
                ["play_count"] = (long)((i * 37) % 130), ["version"] = 90.0,
                ["date"] = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero).AddMinutes(i)),
            }, merge: false);
        }

        var own = cloud.Await(() => cloud.Cirrus.getGameReplayList(CirrusMgr.MYGAMES));
        var popular = cloud.Await(() => cloud.Cirrus.getGameReplayList(CirrusMgr.POPULAR));
        var newest = cloud.Await(() => cloud.Cirrus.getGameReplayList(CirrusMgr.NEW));

        Assert.Equal(Enumerable.Range(0, 130).Reverse().Where(i => i % 3 != 0).Take(100).Select(i => $"g{i:000}"), own.Select(r => r.game_id));
        Assert.Equal(100, popular.Count);
        Assert.Equal(popular.Select(r => r.play_count).OrderByDescending(c => c), popular.Select(r => r.play_count));
        Assert.Equal(129, popular[0].play_count);
        // Dates rise with i, so the newest hundred run from g129 down to g030.
        Assert.Equal(Enumerable.Range(30, 100).Reverse().Select(i => $"g{i:000}"), newest.Select(r => r.game_id));
        Assert.All(newest, r => Assert.Null(r.rounds));
    }

    [Fact]
    public void Without_a_stored_key_the_own_list_is_empty_and_another_type_fails()
    {
        Store(Record(""));
        cloud.Settings.DeleteKey(CirrusMgr.PREFKEY_PLAYERID);

        Assert.Empty(cloud.Await(() => cloud.Cirrus.getGameReplayList(CirrusMgr.MYGAMES)));
        // The stored game still shows in the newest list, which proves that the own list is empty
        // for want of a key and not for want of data.
        Assert.Single(cloud.Await(() => cloud.Cirrus.getGameReplayList(CirrusMgr.NEW)));
        Assert.Throws<ArgumentOutOfRangeException>(() => cloud.Await(() => cloud.Cirrus.getGameReplayList(4)));
    }
}
