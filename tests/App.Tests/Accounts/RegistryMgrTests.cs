/*
 * Tests the registry manager of a CloudScene against the scene's document store. Each test seeds
 * "Users" documents and settings first and then calls scene.Connect, because connecting runs the
 * start-up load; load events collect in scene.Loads as pairs of record and initial flag.
 * Asynchronous lookups run through scene.Await, and the NoWait methods then show what those
 * lookups left in the cache.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Logging;

namespace Cardroom.App.Tests.Accounts;

public class RegistryMgrTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so a test cannot override a field by listing it
    /// twice.
    /// </summary>
    private static Dictionary<string, object?> Map(params (string Key, object? Value)[] fields) => fields.ToDictionary(f => f.Key, f => f.Value);

    /// <summary>
    /// Puts "nm" and the upper-case "uNm" ahead of the extra fields, so every seeded user has a
    /// name. With merge off, a second call for the same id replaces the whole document. Passing
    /// "nm" or "uNm" again in the extras throws in Map.
    /// </summary>
    private static void AddUser(CloudScene scene, string id, string name, params (string Key, object? Value)[] more) =>
        scene.Backend.Documents.Set("Users", id, Map(more.Prepend(("uNm", name.ToUpperInvariant())).Prepend(("nm", name)).ToArray()), merge: false);

    [Fact]
    public void Without_a_stored_player_the_start_up_load_reports_no_record()
    {
        using var scene = new CloudScene();

        scene.Connect();

        Assert.Equal(new[] { ((Registry?)null, true) }, scene.Loads);
    }

    [Fact]
    public void A_stored_player_is_loaded_with_its_key_and_name()
    {
        using var scene = new CloudScene();
        // The document and the stored player id must both be in place before Connect, since the
        // start-up load reads them then.
        AddUser(scene, "p1", "Anna", ("dWon", 5L));
        scene.Settings.SetString("dpPlayerID", "p1");

        scene.Connect();

        var (record, initial) = Assert.Single(scene.Loads);
        Assert.True(initial);
        Assert.Same(scene.Registry.registery, record);
        Assert.Equal(("p1", "Anna", 5L), (record!.key, record.nm, record.dWon));
        // The test never seeds this setting, so the load itself must have written it, in upper
        // case although "nm" is "Anna".
        Assert.Equal("ANNA", scene.Settings.GetString("dpPlayerName"));
    }

    /// <summary>
    /// Three ways to fail: "none" and "bad key!" have no document seeded under them, while
    /// "malformed" has one whose "dPly" is text, which the Registry constructor rejects.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("malformed")]
    [InlineData("bad key!")]
    public void A_stored_player_whose_record_cannot_be_read_still_ends_the_start_up_load(string storedKey)
    {
        using var scene = new CloudScene();
        AddUser(scene, "malformed", "Anna", ("dPly", "many"));
        scene.Settings.SetString("dpPlayerID", storedKey);

        scene.Connect();

        Assert.Equal(new[] { ((Registry?)null, true) }, scene.Loads);
        Assert.Null(scene.Registry.registery);
        // A failed load leaves the stored id as it was, so the player is not forgotten.
        Assert.Equal(storedKey, scene.Settings.GetString("dpPlayerID"));
        Assert.Contains(scene.Log, l => l.Type == LogType.Warning && l.Message.StartsWith("Registry: "));
    }

    [Fact]
    public void Name_lookups_ask_the_database_and_cache_under_the_name_as_given()
    {
        using var scene = new CloudScene();
        // The store keeps "uNm" unique, so one record answers each name whatever its letter case.
        AddUser(scene, "a1", "boris");
        scene.Connect();
        var mgr = scene.Registry;

        var found = scene.Await(() => mgr.GetRegistryDocumentForPlyerByName("boris"));

        Assert.Equal("a1", found!.key);
        // One lookup by name fills the cache under both name and key, with the same instance.
        Assert.Same(found, mgr.GetRegistryForPlayerByNameNoWait("boris"));
        // The cache compares names exactly: "Boris" misses even though its upper-case form equals
        // the stored "uNm".
        Assert.Null(mgr.GetRegistryForPlayerByNameNoWait("Boris"));
        Assert.Same(found, mgr.GetRegistryForPlayerByKeyNoWait("a1"));
        Assert.Null(scene.Await(() => mgr.GetRegistryDocumentForPlyerByName("nobody")));
    }

    [Fact]
    public void Key_and_external_id_lookups_follow_their_own_caching_rules()
    {
        using var scene = new CloudScene();
        AddUser(scene, "k1", "Anna", ("FBid", "fb1"));
        AddUser(scene, "k2", "Cleo", ("Apid", "ap2"));
        scene.Connect();
        var mgr = scene.Registry;

        var byKey = scene.Await(() => mgr.GetRegistryDocumentForPlyerByKey("k1"));
        Assert.Equal("Anna", byKey!.nm);
        // A lookup by key returns a record without its key filled in and does not cache it, so a
        // caller that needs the key has to keep its own copy.
        Assert.Null(byKey.key);
        Assert.Null(mgr.GetRegistryForPlayerByKeyNoWait("k1"));
        Assert.Null(scene.Await(() => mgr.GetRegistryDocumentForPlyerByKey("missing")));

        // No record is searched for by an external id: only the account the cloud named for a verified login is found.
        Assert.Null(scene.Await(() => mgr.GetRegistryForPlayerByandType("ap2", LoginIDType.Apple)));
        Assert.Null(scene.Await(() => mgr.GetRegistryForPlayerByandType("fb1", LoginIDType.Facebook)));
        // Neither the lookup by key nor the refused external ids may have put Anna into the cache
        // by name.
        Assert.Null(mgr.GetRegistryForPlayerByNameNoWait("Anna"));
    }

    [Fact]
    public void The_cache_is_emptied_once_it_is_older_than_500_seconds()
    {
        using var scene = new CloudScene();
        AddUser(scene, "k1", "Anna");
        scene.Connect();
        scene.Await(() => scene.Registry.GetRegistryDocumentForPlyerByName("Anna"));
        // Sets the cache age back to zero, so the time already spent on connecting and on the
        // lookup does not count towards the 500 seconds.
        scene.Registry.timmer = 0;

        scene.RunFrames((int)(499_000 / CloudScene.FrameMs));
        Assert.NotNull(scene.Registry.GetRegistryForPlayerByNameNoWait("Anna"));

        // Two more seconds bring the age to about 501 seconds, past the limit. The read at 499
        // seconds did not renew the entry.
        scene.RunFrames((int)(2_000 / CloudScene.FrameMs));
        Assert.Null(scene.Registry.GetRegistryForPlayerByNameNoWait("Anna"));
    }

    [Fact]
    public void Reloads_and_sets_raise_the_events_their_callers_expect()
    {
        using var scene = new CloudScene();
        AddUser(scene, "p1", "Anna");
        scene.Settings.SetString("dpPlayerID", "p1");
        scene.Connect();
        // Drops the start-up event, so the later assertions see just the events raised by the
        // calls below.
        scene.Loads.Clear();
        // Merging changes "dWon" in the store and keeps the rest of the document; the record in
        // memory still holds the old value until it is reloaded.
        scene.Backend.Documents.Set("Users", "p1", Map(("nm", "Anna"), ("dWon", 6L)), merge: true);

        var before = scene.Registry.registery;
        scene.Host.Invoke(scene.Registry.udpateMyRegistryFromServer);
        scene.Settle();
        Assert.NotSame(before, scene.Registry.registery);
        Assert.Equal(6, scene.Registry.registery!.dWon);
        // This reload swaps in a new record instance silently: code that holds the old one is not
        // told through the load event.
        Assert.Empty(scene.Loads);

        var reloaded = scene.Registry.registery;
        scene.Await(async () => { await scene.Registry.fetchRegistry("", true); return 0; });
        scene.Registry.setRegistry(null);
        // The events arrive in call order: the fetch reports the current record and the set
        // reports null, both with the initial flag false.
        Assert.Equal(new[] { (reloaded, false), ((Registry?)null, false) }, scene.Loads);
        Assert.Null(scene.Registry.getRegistery());
    }

    [Fact]
    public void New_player_documents_are_merged_under_a_generated_key()
    {
        using var scene = new CloudScene();
        scene.Connect();
        var mgr = scene.Registry;
        var key = mgr.getNewKey();

        scene.Await(() => mgr.SetNewRegistryDocumentForPlayerWithKey(Map(("nm", "Dora"), ("uNm", "DORA")), key));
        // The second write carries one new field. Finding all three fields afterwards shows that
        // the write merges and does not replace.
        scene.Await(() => mgr.SetNewRegistryDocumentForPlayerWithKey(Map(("sort", "SHDC")), key));

        Assert.Equal(20, key.Length);
        // Sorted before comparing, because a dictionary promises no order for its keys.
        Assert.Equal(new[] { "nm", "sort", "uNm" }, scene.Backend.Documents.Get("Users", key)!.Keys.Order());
        Assert.NotEqual(key, mgr.getNewKey());
    }
}
