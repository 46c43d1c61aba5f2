using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Shell;

/// <summary>
/// The whole app built by the scene builder in a headless harness, over an embedded cloud in memory (or no
/// cloud at all). Start-up events, panel changes and toasts are journalled in the order they happen.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-shell-").FullName;
    private readonly bool ownsBackend;

    public AppHarness(bool withCloud = true, Func<ICloudClient, HostContext, ICloudClient>? wrap = null, IReadOnlyDictionary<string, string>? remoteConfig = null, int seed = 1,
        TimeProvider? cloudTime = null, DeploymentSettings? deployment = null, Func<HostContext, IGameServerClientFactory>? gameServer = null,
        Func<HostContext, Platform.Voice.IVoiceService>? voice = null, CloudBackend? sharedBackend = null)
    {
        Ui = new SceneHarness(seed: seed);
        Ui.Host.Log.LineLogged += Log.Add;
        Settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        ICloudClient? cloud = null;
        if (withCloud)
        {
            ownsBackend = sharedBackend is null;
            Backend = sharedBackend ?? CloudBackend.Open(new CloudBackendOptions
            {
                DataFolder = folder,
                DatabaseFile = ":memory:",
                RemoteConfigDefaults = remoteConfig ?? ConfigMgr.BuiltInDefaults(),
                // A cheap PIN hash: the default cost is the backend's own test.
                PinHashIterations = 1000,
                Time = cloudTime ?? TimeProvider.System,
            });
            Embedded = new EmbeddedCloudClient(Backend, Ui.Host);
            cloud = wrap?.Invoke(Embedded, Ui.Host) ?? Embedded;
        }
        Files = new AppFileFolder(Path.Combine(folder, "files"));
        AppScene.BuildInto(Ui.Scene, new AppServices { Settings = Settings, Files = Files, Cloud = cloud, Deployment = deployment ?? DeploymentSettings.Default, GameServer = gameServer?.Invoke(Ui.Host), Voice = voice?.Invoke(Ui.Host) });
        Navigator = Ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
        CirrusMgr.cirrusReady += OnReady;
        CirrusMgr.cirrusNotReady += OnNotReady;
        ConfigMgr.configLoaded += OnConfigLoaded;
        RegistryMgr.registryLoaded += OnRegistryLoaded;
        Navigator.screenChangedTo += OnScreenChanged;
        Navigator.screenLeaving += OnScreenLeaving;
    }

    public SceneHarness Ui { get; }

    public CloudBackend? Backend { get; }

    public EmbeddedCloudClient? Embedded { get; }

    public SettingsStore Settings { get; }

    /// <summary>The app's private file folder.</summary>
    public AppFileFolder Files { get; }

    public Navigator Navigator { get; }

    public List<string> Journal { get; } = new();

    public List<LogEntry> Log { get; } = new();

    /// <summary>The current panel's name, "splash" before any.</summary>
    public string Current => Navigator.currPanel?.Name ?? "splash";

    /// <summary>The toast's text while it shows, else null.</summary>
    public string? Toast => Ui.IsActive("Canvas/PopupBox") ? Ui.Text("Canvas/PopupBox/message") : null;

    /// <summary>Adds a player record to the cloud and stores its key (and PIN mask) on the device.</summary>
    public void AddStoredPlayer(string key, string name, long admin = 0, string? facebookId = null, string pinMask = "******")
    {
        var fields = new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = admin };
        if (facebookId is not null)
            fields["FBid"] = facebookId;
        Backend!.Documents.Set("Users", key, fields, merge: false);
        Settings.SetString("dpPlayerID", key);
        Settings.SetString("dpPlayerPIN", pinMask);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxMs"/> of virtual time; fails otherwise.</summary>
    public void RunUntil(Func<bool> done, double maxMs = 20_000)
    {
        var end = Ui.Clock.CurrentTime + maxMs;
        while (!done())
        {
            if (Ui.Clock.CurrentTime > end)
                throw new Xunit.Sdk.XunitException($"not reached within {maxMs} ms; journal: {string.Join(", ", Journal)}");
            Ui.Frame();
        }
    }

    /// <summary>Starts the app and runs until the home screen is current and the configuration (when a cloud is there) has loaded.</summary>
    public AppHarness StartToHome()
    {
        RunUntil(() => Current == "HomePanel" && (Embedded is null || ConfigArrived()));
        Ui.Frame(2);
        return this;
    }

    // The remote configuration is read on a worker thread while the frames run on; frames can outrun it, so its end
    // is given a moment of real time at each frame, and the next frame hands it to the main thread.
    private bool ConfigArrived()
    {
        if (Journal.Contains("configLoaded"))
            return true;
        Ui.Root.GetComponentInChildren<ConfigMgr>(includeInactive: true)?.FetchTask?.Wait(TimeSpan.FromMilliseconds(20));
        return false;
    }

    public void Dispose()
    {
        CirrusMgr.cirrusReady -= OnReady;
        CirrusMgr.cirrusNotReady -= OnNotReady;
        ConfigMgr.configLoaded -= OnConfigLoaded;
        RegistryMgr.registryLoaded -= OnRegistryLoaded;
        Navigator.screenChangedTo -= OnScreenChanged;
        Navigator.screenLeaving -= OnScreenLeaving;
        Ui.Scene.DestroyImmediate(Ui.Root);
        Settings.Dispose();
        Embedded?.Dispose();
        if (ownsBackend)
            Backend?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnReady() => Journal.Add("cirrusReady");

    private void OnNotReady() => Journal.Add("cirrusNotReady");

    private void OnConfigLoaded() => Journal.Add("configLoaded");

    private void OnRegistryLoaded(Registry? registry, bool initial) => Journal.Add($"registryLoaded:{registry?.nm ?? "none"}:{initial}");

    private void OnScreenChanged(GameObject panel) => Journal.Add("show:" + panel.Name);

    private void OnScreenLeaving(GameObject panel) => Journal.Add("leave:" + panel.Name);
}
