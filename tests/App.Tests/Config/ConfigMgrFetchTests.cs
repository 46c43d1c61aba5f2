/*
 * Runs ConfigMgr through a whole fetch inside a scene, from fetchData to the configLoaded event.
 * The fetch ends on its own task and leaves its outcome for the next frame, so a test awaits
 * FetchTask first and then steps the scene by hand. FakeRemoteConfig decides what is served and
 * whether the fetch succeeds, and the settings store shows what was written to disk-backed
 * settings. The configLoaded event is static, so each test instance subscribes on creation and
 * unsubscribes on disposal.
 */
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Config;

public sealed class ConfigMgrFetchTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-config-").FullName;
    private readonly HostContext host = HostContext.CreateVirtual();
    private readonly List<LogEntry> log = new();
    private readonly SceneTree scene;
    private readonly SettingsStore settings;
    private readonly ConfigMgr config;
    private int loadedCount;

    public ConfigMgrFetchTests()
    {
        // Subscribed before the scene and ConfigMgr exist, so that lines logged while they are
        // created are caught as well.
        host.Log.LineLogged += log.Add;
        scene = new SceneTree(host);
        settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        // AppRoot carries the settings store and goes on the root before ConfigMgr is added. The
        // tests read dpAdProvider back from this same store.
        scene.Root.AddComponent(new AppRoot(new AppServices { Settings = settings }));
        config = new GameObject("Config", scene.Root).AddComponent<ConfigMgr>();
        ConfigMgr.configLoaded += OnLoaded;
        scene.Begin();
    }

    public void Dispose()
    {
        // A handler left on the static event would keep this instance alive and go on counting
        // announcements raised by later tests.
        ConfigMgr.configLoaded -= OnLoaded;
        scene.DestroyImmediate(scene.Root);
        // The store's file lies in the folder, so the store is closed before the folder is
        // deleted.
        settings.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void OnLoaded() => loadedCount++;

    private async Task FetchAsync(FakeRemoteConfig remote)
    {
        config.RemoteConfig = remote;
        config.fetchData();
        // The ten seconds only stop a stuck fetch from hanging the run. Awaiting would rethrow a
        // fault, so the failure test also shows that FetchTask ends normally when the remote fetch
        // fails.
        await config.FetchTask!.WaitAsync(TimeSpan.FromSeconds(10));
        // The first frame can raise the announcement; the second would reveal one that is raised
        // again.
        scene.Frame(16);
        scene.Frame(16);
    }

    private IEnumerable<string> Messages => log.Select(e => e.Message);

    [Fact]
    public void Creation_makes_the_record_the_instance()
    {
        Assert.Same(config, ConfigMgr.instance);
    }

    [Fact]
    public async Task A_successful_fetch_is_announced_once_on_the_next_frame_with_the_served_values()
    {
        var remote = new FakeRemoteConfig(ConfigMgrReadingTests.FullServedSet());

        config.RemoteConfig = remote;
        config.fetchData();
        await config.FetchTask!.WaitAsync(TimeSpan.FromSeconds(10));
        // At this point the fetch is over but no frame has run: dataUpdated is set and nothing has
        // been announced. The next frame raises the event and clears the flag.
        Assert.True(config.dataUpdated);
        Assert.Equal(0, loadedCount); // the worker thread never raises it
        scene.Frame(16);
        scene.Frame(16);

        Assert.Equal(1, loadedCount);
        Assert.False(config.dataUpdated);
        Assert.Equal([ConfigMgr.CacheExpiry], remote.Fetches);
        Assert.Equal(TimeSpan.FromMinutes(30), ConfigMgr.CacheExpiry);
        Assert.Equal(88d, config.min_server_version);
        Assert.Equal("pavo", settings.GetString("dpAdProvider"));
        Assert.Contains("Remote Config Loaded", Messages);
        Assert.Contains("Config Mgr Loaded", Messages);
    }

    [Fact]
    public async Task A_failed_fetch_keeps_every_default_is_logged_as_a_failure_and_still_announces()
    {
        // The fake holds a full set that differs from the defaults, so a value such as 88 for
        // min_server_version would show that unfetched data had been read.
        await FetchAsync(new FakeRemoteConfig(ConfigMgrReadingTests.FullServedSet(), fetchSucceeds: false));

        Assert.Equal(1, loadedCount);
        Assert.Equal(7d, config.min_server_version);
        Assert.Equal("Welcome", config.welcomeMessage);
        // The ad provider is written to the settings even after a failed fetch, with its default
        // value.
        Assert.Equal("dynamic", settings.GetString("dpAdProvider"));
        Assert.DoesNotContain("Remote Config Loaded", Messages);
        Assert.Contains(log, e => e.Type == LogType.Warning && e.Message.Contains("fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_value_that_cannot_be_read_announces_nothing_and_the_log_names_its_key()
    {
        var set = ConfigMgrReadingTests.FullServedSet();
        // This key is read right after noActionGameEndTrigger, so that one has already changed to
        // 181 while heartbeatFrequency stays at 3.
        set["heartbeatFrequency"] = "often";

        await FetchAsync(new FakeRemoteConfig(set));

        Assert.Equal(0, loadedCount);
        Assert.False(config.dataUpdated);
        Assert.Equal(181d, config.noActionGameEndTrigger);
        Assert.Equal(3d, config.heartbeatFrequency);
        Assert.DoesNotContain("Remote Config Loaded", Messages);
        Assert.Contains(log, e => e.Type == LogType.Warning && e.Message.Contains("\"heartbeatFrequency\"", StringComparison.Ordinal));
        // A reading that stops halfway must not write the ad provider to the settings, unlike a
        // failed fetch, which stores the default.
        Assert.False(settings.HasKey("dpAdProvider"));
    }
}
