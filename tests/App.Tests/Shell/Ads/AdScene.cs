using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Shell;
using Cardroom.App.Shell.Ads;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Shell.Ads;

/// <summary>
/// A headless scene with the configuration record and a navigator carrying the ad policy and both networks,
/// each served by the house network over a folder holding one ad. Analytics events are journalled with the
/// virtual time at which they were sent.
/// </summary>
internal sealed class AdScene : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cardroom-ads-").FullName;
    private readonly List<LogEntry> log = new();

    public AdScene(Func<AdNetworkSettings, AdNetworkSettings>? pavo = null, Func<AdNetworkSettings, AdNetworkSettings>? lumo = null)
    {
        var ads = Path.Combine(folder, "ads");
        Directory.CreateDirectory(ads);
        File.WriteAllBytes(Path.Combine(ads, "promo.png"), PictureHeaders.Png(640, 320));
        File.WriteAllText(Path.Combine(ads, "promo.txt"), "Play Gral tonight");
        var house = new AdNetworkSettings { Kind = AdNetworkKind.House, HouseFolder = ads, LoadDelayMs = 200 };

        Ui = new SceneHarness();
        Ui.Host.Log.LineLogged += log.Add;
        Settings = new SettingsStore(Path.Combine(folder, "settings.json"));
        Ui.Root.AddComponent(new AppRoot(new AppServices { Settings = Settings, Cloud = new AnalyticsOnlyCloud(this) }));
        Config = Ui.Root.AddComponent(new ConfigMgr());
        var navigatorObj = new GameObject("Navigator", Ui.Canvas, ui: true);
        Navigator = navigatorObj.AddComponent<Navigator>();
        InterstitialAds.AddTo(navigatorObj, new AdDeployment
        {
            PaVoNetwork = pavo?.Invoke(house) ?? house,
            LumoNetwork = lumo?.Invoke(house) ?? house,
        });
        PaVo = navigatorObj.GetComponent<PaVoMgr>()!;
        Lumo = navigatorObj.GetComponent<LumoInterstatialAd>()!;
        Ui.Frame();
    }

    public SceneHarness Ui { get; }

    public SettingsStore Settings { get; }

    public ConfigMgr Config { get; }

    public Navigator Navigator { get; }

    public PaVoMgr PaVo { get; }

    public LumoInterstatialAd Lumo { get; }

    /// <summary>The log lines so far (delivering those still queued).</summary>
    public List<LogEntry> Log
    {
        get
        {
            Ui.Host.Log.Deliver();
            return log;
        }
    }

    public List<(string Name, double At)> Sent { get; } = new();

    public IEnumerable<string> Events => Sent.Select(e => e.Name);

    public bool InterstitialShows => Ui.IsActive(HouseInterstitialOverlay.ObjectName);

    /// <summary>The stored time of the last ad, as the ad interval keeps it.</summary>
    public string? StoredTime => Settings.HasKey(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY) ? Settings.GetString(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY) : null;

    /// <summary>Stores the last ad as shown <paramref name="minutes"/> ago (negative: in the future).</summary>
    public void LastAdMinutesAgo(double minutes) =>
        Settings.SetString(PaVoMgr.LAST_AD_DISPLAY_TIME_KEY, Ui.Clock.LocalNow.AddMinutes(-minutes).ToString("o", CultureInfo.InvariantCulture));

    /// <summary>Serves <paramref name="provider"/>, makes an ad due (the last one was 30 minutes ago) and loads the configuration.</summary>
    public AdScene Due(string provider)
    {
        Config.adProvider = provider;
        LastAdMinutesAgo(30);
        LoadConfig();
        return this;
    }

    /// <summary>Hands the configuration to the main thread and runs the frame that raises its event.</summary>
    public void LoadConfig()
    {
        Config.MarkDataUpdated();
        Ui.Frame();
    }

    /// <summary>Closes the open interstitial once its close button shows.</summary>
    public void CloseInterstitial()
    {
        Ui.RunFor(3_100);
        Ui.Click(HouseInterstitialOverlay.ObjectName + "/Backdrop/CloseButton");
    }

    public void Dispose()
    {
        Ui.Scene.DestroyImmediate(Ui.Root);
        Settings.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A cloud client of which only analytics answers.</summary>
    private sealed class AnalyticsOnlyCloud(AdScene scene) : ICloudClient, IAnalytics
    {
        public ICrashReporter Crashes => throw new NotSupportedException();

        public ICloudAuth Auth => throw new NotSupportedException();

        public DocumentDatabase Documents => throw new NotSupportedException();

        public IFileStorage Storage => throw new NotSupportedException();

        public IRemoteConfig RemoteConfig => throw new NotSupportedException();

        public IAnalytics Analytics => this;

        public Task<bool> CheckDependenciesAsync() => throw new NotSupportedException();

        public RealtimeReference GetRealtimeRoot(string? address = null) => throw new NotSupportedException();

        public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null) => scene.Sent.Add((name, scene.Ui.Clock.CurrentTime));

        public void SetUserProperty(string name, string? value)
        {
        }
    }
}
