/*
 * Checks how ban requests are judged, stored and expired, with the same tests run on both stores
 * through the nested classes at the end. A test writes callers and targets as Users documents,
 * sends requests through Backend.Bans, then reads the Bans collection and the BN branch of the
 * tree to see what was kept. Players must be written before a request, because the caller's level
 * and the target's name come from their documents. Switches are changed by rewriting the remote
 * config, and expiry is driven by moving test.Time.Now forward before ExpireDue is called.
 */
using Cardroom.Cloud.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Tests.Accounts;

/// <summary>Run on each store: <see cref="OnSqlite"/> and <see cref="OnPostgres"/>.</summary>
public abstract class BanServiceTests(TestStore store) : IDisposable
{
    /// <summary>
    /// The duration is a fraction on purpose: 3.9 counts as 3 whole days, so a login ban is capped
    /// at 3 * 1440 = 4320 minutes and a voice ban at three times that, 12960. The dictionary is
    /// static and shared by the tests, so it must not be changed in place.
    /// </summary>
    private static readonly Dictionary<string, string> AdminConfig = new()
    {
        ["AdminMode"] = "true", ["AdminEnableChatBlock"] = "true", ["AdminEnableLoginBlock"] = "true", ["AdminBlockDuration"] = "3.9",
    };

    private readonly TestBackend test = new(store, AdminConfig);

    private CloudBackend Backend => test.Backend;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// ADM carries the administrator level the request is judged by; 0 is an ordinary player. With
    /// merge off, a second call for the same key replaces the whole document.
    /// </summary>
    private void Player(string key, string name, long admin = 0) =>
        Backend.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = admin }, merge: false);

    /// <summary>
    /// Works on a copy of AdminConfig, so each call starts again from the defaults and drops what
    /// an earlier call changed. With no changes it writes the defaults back.
    /// </summary>
    private void Config(params (string Key, string Value)[] changes)
    {
        var values = new Dictionary<string, string>(AdminConfig);
        foreach (var (key, value) in changes)
            values[key] = value;
        Backend.RemoteConfig.Write(values);
    }

    /// <summary>
    /// The columns are label, caller's level, ban type, minutes, config changes and expected
    /// refusal, where null means the ban is accepted. Both caps are tested at the edge: 4320 login
    /// minutes pass and 4321 are refused, 12960 voice minutes pass and 12961 are refused.
    /// </summary>
    public static TheoryData<string, long, string, long, (string, string)[], string?> Requests => new()
    {
        { "a level-1 administrator mutes for up to three times the days", 1, "voice", 3 * 3 * 1440, [], null },
        { "a level-1 administrator may not ban a login", 1, "login", 60, [], "Not allowed." },
        { "a level-2 administrator bans a login for up to the whole days", 2, "login", 3 * 1440, [], null },
        { "a longer login ban is over the cap", 2, "login", 3 * 1440 + 1, [], "A login ban lasts 1 to 4320 minutes." },
        { "a longer mute is over the cap", 2, "voice", 9 * 1440 + 1, [], "A voice ban lasts 1 to 12960 minutes." },
        { "no minutes", 2, "voice", 0, [], "A voice ban lasts 1 to 12960 minutes." },
        { "an ordinary player", 0, "voice", 60, [], "Not allowed." },
        { "the tools switched off", 2, "voice", 60, [("AdminMode", "false")], "The administrator tools are off." },
        { "chat blocks switched off", 2, "voice", 60, [("AdminEnableChatBlock", "false")], "Chat blocks are off." },
        { "login bans off by default", 2, "login", 60, [("AdminEnableLoginBlock", "")], "Login bans are off." },
        { "another kind of ban", 2, "room", 60, [], "A ban is of type \"login\" or \"voice\"." },
    };

    [StoreTheory]
    [MemberData(nameof(Requests))]
    public void A_ban_request_is_checked_against_the_callers_level_and_the_servers_switches(
        string @case, long level, string type, long minutes, (string, string)[] config, string? refusal)
    {
        Player("admin", "Ada", level);
        Player("target", "Tom");
        Config(config);

        var error = Record.Exception(() => Backend.Bans.Request("admin", new BanRequest("target", type, minutes, "Language")));

        // The cast gives null for no exception and also for one of another type, so an accepted
        // request must also leave exactly one ban below. For a refused request the count of zero
        // shows that nothing was written.
        Assert.True(refusal == (error as CloudRefusedException)?.Message, $"{@case}: {error}");
        var bans = Backend.Documents.Query(QuerySpec.All("Bans"));
        Assert.Equal(refusal is null ? 1 : 0, bans.Count);
    }

    [StoreFact]
    public void A_ban_carries_the_server_built_message_and_the_legacy_node_while_the_version_is_below_67()
    {
        Player("admin", "Ada", 2);
        Player("target", "Tom");

        var id = Backend.Bans.Request("admin", new BanRequest("target", "voice", 12960, "Be nice"));

        var ban = Backend.Documents.Get("Bans", id)!;
        // Both key lists are sorted because field order is not under test. The whole set is
        // compared, so a field added to the ban document fails here until it is listed.
        Assert.Equal(new[] { "Key", "Type", "Admin", "PlayerName", "Timer", "Msg", "ts" }.Order(StringComparer.Ordinal), ban.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("target", "voice", "admin", "Tom", 12960L, "Chat Blocked: Please be respectful. . Be nice"),
            ((string)ban["Key"]!, (string)ban["Type"]!, (string)ban["Admin"]!, (string)ban["PlayerName"]!, (long)ban["Timer"]!, (string)ban["Msg"]!));
        var legacy = (IReadOnlyDictionary<string, object?>)Backend.Tree.Get("BN/target")!;
        Assert.Equal(12960L, legacy["Timer"]);

        // The new minimum version is picked up by the next request without reopening the backend.
        // The second ban goes to a fresh player, since the node written for "target" is still in
        // the tree.
        Config(("min_server_version", "67"));
        Player("other", "Olga");
        Backend.Bans.Request("admin", new BanRequest("other", "login", 60, ""));
        Assert.Null(Backend.Tree.Get("BN/other"));
    }

    [StoreFact]
    public void An_administrator_is_never_banned_and_a_ban_ends_when_its_minutes_are_over()
    {
        Player("admin", "Ada", 2);
        Player("admin2", "Bea", 1);
        Player("target", "Tom");

        // Being an administrator protects the target even when the caller's level is higher: here
        // level 2 asks to ban level 1.
        Assert.Equal("An administrator is not banned.", Assert.Throws<CloudRefusedException>(() => Backend.Bans.Request("admin", new BanRequest("admin2", "voice", 60, ""))).Message);
        Assert.Equal("No such player.", Assert.Throws<CloudRefusedException>(() => Backend.Bans.Request("admin", new BanRequest("nobody", "voice", 60, ""))).Message);
        // One player can hold a voice and a login ban at once, as two documents with their own
        // ends, at 60 and 120 minutes.
        Backend.Bans.Request("admin", new BanRequest("target", "voice", 60, ""));
        Backend.Bans.Request("admin", new BanRequest("target", "login", 120, ""));

        test.Time.Now += TimeSpan.FromMinutes(59);
        Assert.Equal(0, Backend.Bans.ExpireDue());
        // A ban ends at its last minute, not after it: nothing is due at 59, and the voice ban is
        // due at exactly 60.
        test.Time.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(1, Backend.Bans.ExpireDue());
        // The legacy node is shared by the player's bans, so it stays while the login ban runs and
        // goes only when that one expires at 120 minutes.
        Assert.NotNull(Backend.Tree.Get("BN/target"));
        test.Time.Now += TimeSpan.FromMinutes(60);
        Assert.Equal(1, Backend.Bans.ExpireDue());
        Assert.Empty(Backend.Documents.Query(QuerySpec.All("Bans")));
        Assert.Null(Backend.Tree.Get("BN/target"));
    }

    public sealed class OnSqlite() : BanServiceTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : BanServiceTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
