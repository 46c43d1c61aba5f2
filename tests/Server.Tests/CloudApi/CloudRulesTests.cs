/*
 * Runs a table of requests against a running server and checks that each is allowed or refused as
 * its rule says. Cases yields a name, the acting user, the request and the expected outcome, and
 * the main test runs them in order and collects the mismatches. Three clients act: Anna as the
 * owner, Boris as another player, and one connection without an account. The cases share one
 * server, so later ones rely on documents stored by earlier ones. Two further tests check which
 * fields a reader gets and how a forbidden listener fails.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.CloudApi;

/// <summary>The rules per collection, against the real API over loopback: what each caller may and may not do.</summary>
public sealed class CloudRulesTests : IAsyncLifetime
{
    /// <summary>
    /// The content the picture cases store with success; the oversized case starts with the same
    /// bytes, so that only its length differs in kind.
    /// </summary>
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3];
    private CloudServer server = null!;
    private (CloudUser User, CloudAccount Account) anna;
    private (CloudUser User, CloudAccount Account) boris;
    private CloudUser anonymous = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own server and
    /// accounts.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await CloudServer.StartAsync();
        anna = server.Register("Anna");
        boris = server.Register("Boris");
        anonymous = server.Connect();
        // Written straight to the backend, because a client may not set these fields. The external
        // id cases and the field test rely on "fb-anna" and the PIN being stored.
        server.Backend.Documents.Update("Users", anna.Account.Key, new Dictionary<string, object?> { ["FBid"] = "fb-anna", ["pin"] = "1234" });
    }

    /// <summary>
    /// The clients are closed before the server they are connected to.
    /// </summary>
    public async Task DisposeAsync()
    {
        anna.User.Dispose();
        boris.User.Dispose();
        anonymous.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// A property rather than a field, because the key exists only after InitializeAsync has
    /// registered the account.
    /// </summary>
    private string A => anna.Account.Key;

    private string B => boris.Account.Key;

    /// <summary>
    /// ToDictionary throws on a repeated key, so each field may be given once.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] fields) => fields.ToDictionary(f => f.Key, f => f.Value);

    /// <summary>
    /// Boris is the one reported, in Key, while ReportedID holds the key of the player who reports.
    /// Passing B therefore makes Anna report in another's name.
    /// </summary>
    private Dictionary<string, object?> Report(string reporter) =>
        Map(("Key", B), ("ReportedID", reporter), ("PlayerName", "Boris"), ("Cheat", false), ("Quit", true), ("Lang", false), ("Details", ""), ("ts", FieldValue.ServerTimestamp));

    /// <summary>
    /// Both lists start with an empty entry, so players count from 1: Replay(A, B) gives the ids
    /// "", A, B.
    /// </summary>
    private static Dictionary<string, object?> Replay(params string[] ids) =>
        Map(("playerIDs", new List<object?>(ids.Prepend(""))), ("players", new List<object?> { "", "A", "B", "C", "D" }), ("date", FieldValue.ServerTimestamp), ("rounds", new List<object?>()));

    /// <summary>
    /// Returns a function, so nothing is sent until the case is run. Both documents go in one
    /// batch, because a replay without its summary is refused.
    /// </summary>
    private Func<Task> ReplayPair(CloudUser user, string id, Dictionary<string, object?> full, Dictionary<string, object?> summary) => () =>
    {
        var batch = user.Db.Batch();
        batch.Create(user.Db.Collection("DorvelReplays").Document(id), full);
        batch.Create(user.Db.Collection("DorvelReplaysList").Document(id), summary);
        return batch.CommitAsync();
    };

    /// <summary>
    /// Raises the count in the replay and in its summary within one batch, so that the two cannot
    /// drift apart.
    /// </summary>
    private Func<Task> Played(CloudUser user, string id, long by) => () =>
    {
        var batch = user.Db.Batch();
        batch.Update(user.Db.Collection("DorvelReplays").Document(id), Map(("play_count", FieldValue.Increment(by))));
        batch.Update(user.Db.Collection("DorvelReplaysList").Document(id), Map(("play_count", FieldValue.Increment(by))));
        return batch.CommitAsync();
    };

    /// <summary>
    /// The order of the cases matters: replay g1 is stored first, then counted, then the target of
    /// a refused delete, and then read. Moving the case that stores it behind the others would make
    /// them fail for want of the document.
    /// </summary>
    private IEnumerable<(string Case, CloudUser By, Func<Task> Act, bool Allowed)> Cases()
    {
        var a = anna.User;
        var b = boris.User;
        var users = (CloudUser u) => u.Db.Collection("Users");
        yield return ("anyone reads a record", anonymous, () => users(anonymous).Document(A).GetSnapshotAsync(), true);
        // The contrast to the refused writes below: settings and a server timestamp are the
        // owner's to write, counters, the admin level and a stamp of his own are not.
        yield return ("the owner merges his own fields", a, () => users(a).Document(A).MergeAsync(Map(("sort", "CDSH"), ("iZoom", 1.5), ("luTS", FieldValue.ServerTimestamp))), true);
        yield return ("the owner renames himself", a, () => users(a).Document(A).MergeAsync(Map(("nm", "Annie"))), true);
        yield return ("another player writes a record", b, () => users(b).Document(A).MergeAsync(Map(("sort", "CDSH"))), false);
        yield return ("the owner writes a counter", a, () => users(a).Document(A).MergeAsync(Map(("dRnk", 9999L))), false);
        yield return ("the owner writes his admin level", a, () => users(a).Document(A).UpdateAsync("ADM", 3L), false);
        yield return ("the owner writes a stamp of his own", a, () => users(a).Document(A).MergeAsync(Map(("ts", 5L))), false);
        yield return ("the owner sets a new external id", a, () => users(a).Document(A).MergeAsync(Map(("FBid", "fb-other"))), false);
        // Sending back the stored value "fb-anna" changes nothing and is accepted, whereas a
        // different id in the case before is refused.
        yield return ("the owner keeps his external id", a, () => users(a).Document(A).MergeAsync(Map(("FBid", "fb-anna"), ("Apid", ""))), true);
        // SetAsync replaces the document where MergeAsync only touches the given fields, so even
        // the owner may not use it here.
        yield return ("the owner replaces his whole record", a, () => users(a).Document(A).SetAsync(Map(("nm", "Anna"))), false);
        yield return ("a record made outside registration", anonymous, () => users(anonymous).Document("newKey1").MergeAsync(Map(("nm", "Zed"))), false);
        yield return ("a look-up by name", anonymous, () => users(anonymous).WhereEqualTo("uNm", "BORIS").GetSnapshotAsync(), true);
        // A limit of 50 is the longest ranking allowed; the next case asks for 51 and is refused.
        yield return ("the ranking", anonymous, () => users(anonymous).OrderByDescending("dRnk").Limit(50).GetSnapshotAsync(), true);
        yield return ("a ranking too long", anonymous, () => users(anonymous).OrderByDescending("dRnk").Limit(51).GetSnapshotAsync(), false);
        // Unlike the look-up by name, this is refused, as it would reveal who holds an external
        // id.
        yield return ("a look-up by external id", anonymous, () => users(anonymous).WhereEqualTo("FBid", "fb-anna").GetSnapshotAsync(), false);
        yield return ("the own bans", a, () => a.Db.Collection("Bans").WhereEqualTo("Key", A).GetSnapshotAsync(), true);
        yield return ("another's bans", a, () => a.Db.Collection("Bans").WhereEqualTo("Key", B).GetSnapshotAsync(), false);
        yield return ("a ban written by a player", a, () => a.Db.Collection("Bans").Document("x1").SetAsync(Map(("Key", B), ("Type", "login"))), false);
        yield return ("a report in one write", a, () => a.Db.Collection("Reports").Document(CloudIds.New()).CreateAsync(Report(A)), true);
        yield return ("a report in another's name", a, () => a.Db.Collection("Reports").Document(CloudIds.New()).CreateAsync(Report(B)), false);
        // Leaves out ts, so the report arrives without the server's timestamp and is refused.
        yield return ("a report stamped later", a, () => a.Db.Collection("Reports").Document(CloudIds.New()).SetAsync(Report(A).Where(p => p.Key != "ts")), false);
        yield return ("a report read", a, () => a.Db.Collection("Reports").WhereEqualTo("ReportedID", A).GetSnapshotAsync(), false);
        yield return ("the own friends written", a, () => a.Client.GetRealtimeRoot().Child($"F/{A}/{B}").SetValueAsync("T"), true);
        yield return ("the own friends read", a, () => a.Client.GetRealtimeRoot().Child($"F/{A}").GetValueAsync(), true);
        yield return ("another's friends read", b, () => b.Client.GetRealtimeRoot().Child($"F/{A}").GetValueAsync(), false);
        yield return ("another's friends written", b, () => b.Client.GetRealtimeRoot().Child($"F/{A}/{B}").SetValueAsync("T"), false);
        yield return ("a bid statistic", a, () => a.Client.GetRealtimeRoot().Child("AI/DRBS/SA-SK-H22").SetValueAsync(5L), true);
        // The same path and value as the case before; only the missing account makes the
        // difference.
        yield return ("a bid statistic without an account", anonymous, () => anonymous.Client.GetRealtimeRoot().Child("AI/DRBS/SA-SK-H22").SetValueAsync(5L), false);
        // The account is fine here, but the part of the path after AI is not an accepted type.
        yield return ("a bid statistic of an unknown type", a, () => a.Client.GetRealtimeRoot().Child("AI/XXXX/SA2").SetValueAsync(5L), false);
        yield return ("bid statistics read", a, () => a.Client.GetRealtimeRoot().Child("AI").GetValueAsync(), false);
        yield return ("the legacy ban node written", a, () => a.Client.GetRealtimeRoot().Child($"BN/{B}/Type").SetValueAsync("login"), false);
        yield return ("the own picture stored", a, () => a.Client.Storage.PutBytesAsync($"profiles/{A}.jpg", Jpeg), true);
        yield return ("anyone's picture read", anonymous, () => anonymous.Client.Storage.GetBytesAsync($"profiles/{A}.jpg", 1_048_576), true);
        yield return ("another's picture stored", a, () => a.Client.Storage.PutBytesAsync($"profiles/{B}.jpg", Jpeg), false);
        yield return ("a picture that is no JPEG", a, () => a.Client.Storage.PutBytesAsync($"profiles/{A}.jpg", [1, 2, 3]), false);
        // The 7 bytes of Jpeg plus 1,048,576 more make 1,048,583, just over the limit.
        yield return ("a picture over 1 MiB", a, () => a.Client.Storage.PutBytesAsync($"profiles/{A}.jpg", [.. Jpeg, .. new byte[1_048_576]]), false);
        yield return ("a replay stored by a player of it", a, ReplayPair(a, "g1", Replay(A, B), Replay(A, B)), true);
        // Boris stores a replay that lists only Anna, so he is not among its players.
        yield return ("a replay stored by someone else", b, ReplayPair(b, "g2", Replay(A), Replay(A)), false);
        yield return ("a replay without its summary", a, () => a.Db.Collection("DorvelReplays").Document("g3").CreateAsync(Replay(A)), false);
        // Boris did not play in g1; any player with an account may count a viewing, but by 1 only,
        // as the next case shows.
        yield return ("a replay played once more", b, Played(b, "g1", 1), true);
        yield return ("a replay counted twice at once", b, Played(b, "g1", 2), false);
        yield return ("a replay deleted", a, () => a.Db.Collection("DorvelReplays").Document("g1").DeleteAsync(), false);
        yield return ("a replay read", anonymous, () => anonymous.Db.Collection("DorvelReplays").Document("g1").GetSnapshotAsync(), true);
        yield return ("the own replays listed", a, () => a.Db.Collection("DorvelReplaysList").WhereArrayContains("playerIDs", A).OrderByDescending("date").Limit(100).GetSnapshotAsync(), true);
        yield return ("the most played replays", a, () => a.Db.Collection("DorvelReplaysList").OrderByDescending("play_count").Limit(100).GetSnapshotAsync(), true);
        yield return ("the newest replays", a, () => a.Db.Collection("DorvelReplaysList").OrderByDescending("date").Limit(100).GetSnapshotAsync(), true);
        // The same query as the one before without its Limit, which is what gets it refused.
        yield return ("replays listed without a limit", a, () => a.Db.Collection("DorvelReplaysList").OrderByDescending("date").GetSnapshotAsync(), false);
        yield return ("the remote configuration", anonymous, () => anonymous.Client.RemoteConfig.FetchAsync(TimeSpan.Zero), true);
        yield return ("the server's own tokens", a, () => a.Db.Collection("ServerTokens").WhereEqualTo("key", A).GetSnapshotAsync(), false);
        yield return ("the server's own PIN hashes", a, () => a.Db.Collection("ServerPins").Document(A).GetSnapshotAsync(), false);
    }

    [Fact]
    public void Each_collection_allows_what_its_rules_say_and_refuses_the_rest()
    {
        // Mismatches are collected instead of asserted one by one, so a single run names every
        // rule that does not hold.
        var wrong = new List<string>();
        foreach (var (@case, by, act, allowed) in Cases())
        {
            var error = by.Fails(act);
            // A refusal counts only as CloudRefusedException; another error, such as a lost
            // connection, is reported as wrong too. In the message, "allowed" followed by an
            // exception name means that the request failed for a different reason.
            if (allowed ? error is not null : error is not CloudRefusedException)
                wrong.Add($"{@case}: {(allowed ? "refused" : "allowed")} ({error?.GetType().Name}: {error?.Message})");
        }
        Assert.Empty(wrong);
        // g1 was stored without play_count, so the accepted step of 1 starts from nothing and
        // gives 1. The refused step of 2 must have left no trace, or this would read 3.
        var replay = server.Backend.Documents.Get("DorvelReplaysList", "g1")!;
        Assert.Equal(1L, replay["play_count"]);
    }

    [Fact]
    public void A_record_is_read_without_its_pin_and_its_external_ids_only_by_its_owner()
    {
        var byOther = boris.User.Run(() => boris.User.Db.Collection("Users").Document(A).GetSnapshotAsync());
        var byOwner = anna.User.Run(() => anna.User.Db.Collection("Users").Document(A).GetSnapshotAsync());

        // The read itself succeeds and nm is present, so the private fields are left out of the
        // answer rather than the whole record being refused.
        Assert.False(byOther.ContainsField("pin") || byOther.ContainsField("FBid"));
        Assert.Equal("fb-anna", byOwner.ToDictionary()["FBid"]);
        // The owner sees his external id but not his PIN.
        Assert.False(byOwner.ContainsField("pin"));
        Assert.True(byOther.ContainsField("nm"));
    }

    [Fact]
    public void A_listener_on_bans_needs_the_players_own_key()
    {
        Exception? heard = null;
        var reports = 0;
        // A listener has no task to await: a refusal comes through the error callback, and the
        // test has to wait for that one.
        anonymous.Host.Invoke(() => anonymous.Db.Collection("Bans").WhereEqualTo("Key", A).Listen(_ => reports++, e => heard = e));
        anonymous.Wait(() => heard is not null);

        Assert.IsType<CloudRefusedException>(heard);
        // The refusal must come without a snapshot before it.
        Assert.Equal(0, reports);
    }
}
