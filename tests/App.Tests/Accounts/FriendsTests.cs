/*
 * Checks the friend marks and bid statistics that CirrusMgr writes to the realtime tree of an
 * in-memory backend. The constructor connects the scene, seeds four players and makes "me" the
 * device's own player. The helpers start each call on the host's main thread and run frames until
 * its work is done, so a test can read the tree directly afterwards.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Config;

namespace Cardroom.App.Tests.Accounts;

public sealed class FriendsTests : IDisposable
{
    private readonly CloudScene cloud = new();

    /// <summary>
    /// Seeds the name as typed in nm and in upper case in uNm, so a test can tell a lookup of any
    /// case from an exact one. The own key is set after connecting.
    /// </summary>
    public FriendsTests()
    {
        cloud.Connect();
        foreach (var (key, name) in new[] { ("me", "Me"), ("ka", "Anna"), ("kb", "Bea"), ("kc", "Carl") })
            cloud.Backend.Documents.Set("Users", key, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant() }, merge: false);
        cloud.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "me");
    }

    public void Dispose() => cloud.Dispose();

    [Fact]
    public void Marking_and_unmarking_writes_under_the_own_key_by_a_name_of_any_case()
    {
        Mark("anna", true);
        Mark("BEA", true);
        Assert.Equal("T", cloud.Backend.Tree.Get("F/me/ka"));
        Assert.Equal("T", cloud.Backend.Tree.Get("F/me/kb"));
        // The mark goes one way: Anna gets no entry of her own for the player who marked her.
        Assert.Null(cloud.Backend.Tree.Get("F/ka"));

        Mark("Anna", false);
        Assert.Null(cloud.Backend.Tree.Get("F/me/ka"));
        Assert.Equal("T", cloud.Backend.Tree.Get("F/me/kb"));
    }

    [Fact]
    public void An_unknown_name_or_a_missing_own_key_writes_nothing()
    {
        Mark("Nobody", true);
        cloud.Settings.DeleteKey(CirrusMgr.PREFKEY_PLAYERID);
        // The name is a known one here, so the missing own key is what stops the write.
        Mark("Anna", true);

        Assert.Null(cloud.Backend.Tree.Get("F"));
    }

    [Fact]
    public void A_friend_is_found_by_the_exact_name_of_a_record_that_still_exists()
    {
        Assert.False(IsFriend("Anna"));
        Mark("Anna", true);
        Mark("Carl", true);
        // Carl's mark stays in the tree while his record goes, so a mark alone does not make a
        // friend.
        cloud.Backend.Documents.Delete("Users", "kc");

        // "anna" is refused although marking accepts any case: the question compares the exact
        // name.
        Assert.Equal((true, false, false, false), (IsFriend("Anna"), IsFriend("anna"), IsFriend("Carl"), IsFriend("Bea")));
    }

    [Fact]
    public void Without_an_own_key_nobody_is_a_friend()
    {
        Mark("Anna", true);
        cloud.Settings.DeleteKey(CirrusMgr.PREFKEY_PLAYERID);

        Assert.False(IsFriend("Anna"));
    }

    [Fact]
    public void Bid_statistics_are_written_only_while_switched_on_and_only_under_a_tree_path()
    {
        // The config instance is shared beyond this test, so the old switch value is put back even
        // when an assertion fails.
        var config = ConfigMgr.instance;
        var was = config.enableAIBidStats;
        try
        {
            config.enableAIBidStats = false;
            Record("DRBS", "AsKs2h", 2, 4);
            Assert.Null(cloud.Backend.Tree.Get("AI"));

            config.enableAIBidStats = true;
            Record("DRBS", "AsKs2h", 2, 4);
            Record("DRBS", "AsKs2h", 2, 5);
            Record("DRBS", "As/Ks", 3, 6);
            // The seat is appended to the hand, so "AsKs2h" at seat 2 is stored under "AsKs2h2",
            // and the later bid 5 replaces 4. The hand "As/Ks" would split into two path levels,
            // so it is logged and not written.
            Assert.Equal(5L, cloud.Backend.Tree.Get("AI/DRBS/AsKs2h2"));
            Assert.Null(cloud.Backend.Tree.Get("AI/DRBS/As"));
            Assert.Contains(cloud.Log, e => e.Message.Contains("not a tree path", StringComparison.Ordinal));
        }
        finally
        {
            config.enableAIBidStats = was;
        }
    }

    /// <summary>
    /// The call returns no result to wait for, so frames are run until the write has landed.
    /// </summary>
    private void Mark(string name, bool friend)
    {
        cloud.Host.Invoke(() => cloud.Cirrus.friendStatusChanged(name, friend));
        cloud.Settle();
    }

    private bool IsFriend(string name) => cloud.Await(() => cloud.Cirrus.isFriend(name));

    private void Record(string type, string hand, int seat, int bid)
    {
        cloud.Host.Invoke(() => cloud.Cirrus.AI_RecordHand(type, hand, seat, bid));
        cloud.Settle();
    }
}
