using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// The first interstitial network. Once the remote configuration has arrived and an ad is due, it initialises
/// the network and preloads one interstitial, retrying failed loads as configured; the ad policy asks whether
/// it is ready and shows it. It also holds the shared ad interval (<see cref="ShouldShowAd"/>,
/// <see cref="ResetAdShowtimer"/>). It sits on the navigator's object.
/// </summary>
public sealed class PaVoMgr : Component
{
    /// <summary>The local setting that holds the time of the last interstitial.</summary>
    public const string LAST_AD_DISPLAY_TIME_KEY = "LastAdDisplayTime";

    private AdShowTimer? showTimer;

    /// <summary>The network's interstitial ad unit, a deployment setting.</summary>
    public string _adUnitId = "";

    /// <summary>The preloaded interstitial, or null.</summary>
    public IInterstitialAd? interstitialAd;

    /// <summary>Load retries left.</summary>
    public double _retryAttempts;

    /// <summary>Seconds before a retry.</summary>
    public double _retryDelay;

    /// <summary>The manager of this app run, set at creation; null before.</summary>
    public static PaVoMgr? instance { get; private set; }

    /// <summary>The network (set by the scene builder; without one, a network that never fills).</summary>
    public IAdNetwork? Network { get; set; }

    private IAdNetwork Ads => Network ??= new NoAdNetwork(Host);

    private AdShowTimer ShowTimer => showTimer ??= new AdShowTimer(this.Settings(), Host.Clock, Host.Log);

    /// <summary>Whether an interstitial is due: the configured minutes have passed since the last one. False when no manager exists.</summary>
    public static bool ShouldShowAd() => instance?.ShowTimer.ShouldShowAd(ConfigMgr.instance.adMinBetweenAds) ?? false;

    /// <summary>Starts a new ad interval from now.</summary>
    public static void ResetAdShowtimer() => instance?.ShowTimer.ResetAdShowtimer();

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
        ConfigMgr.configLoaded += configLoaded;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ConfigMgr.configLoaded -= configLoaded;
        if (instance == this)
            instance = null;
    }

    /// <summary>The configuration has arrived: takes the retry settings and, when an ad is due and this network may serve, initialises it and preloads.</summary>
    public void configLoaded()
    {
        var config = ConfigMgr.instance;
        _retryAttempts = config.paVoRetryAttempts;
        _retryDelay = config.paVoRetryDelay;
        if (!ShouldShowAd() || config.adProvider is not ("pavo" or "dynamic" or "dynamicLumo"))
            return;
        Ads.Initialize("", false, _ =>
        {
            Host.Log.Log("Ads PaVo Initialized.");
            LoadInterstitialAd(true);
        });
    }

    /// <summary>Loads a new interstitial, dropping the one held; <paramref name="resetCounter"/> restores the configured retries.</summary>
    public void LoadInterstitialAd(bool resetCounter)
    {
        if (resetCounter)
            _retryAttempts = ConfigMgr.instance.paVoRetryAttempts;
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Host.Log.Log("Pavo Loading the interstitial ad.");
        Ads.LoadInterstitial(_adUnitId, OnLoaded);
    }

    /// <summary>Whether an interstitial is held and the network can show it.</summary>
    public bool isAdReady() => interstitialAd is not null && interstitialAd.CanShow();

    /// <summary>Shows the held interstitial; false when none is ready.</summary>
    public bool ShowAd()
    {
        if (interstitialAd is null || !interstitialAd.CanShow())
        {
            this.LogAnalytics("AD_showPaVo_NotReady");
            Host.Log.Error("Interstitial ads is not ready yet.");
            return false;
        }
        Host.Log.Log("Showing interstitial ads.");
        this.LogAnalytics("AD_showPaVo_Ready");
        interstitialAd.Show();
        return true;
    }

    private void OnLoaded(IInterstitialAd? ad, AdError? error)
    {
        if (ad is not null && error is null)
        {
            interstitialAd = ad;
            this.LogAnalytics("AD_showPaVo_Load_OK");
            Host.Log.Log("Ads PaVo Loaded: " + ad.Description);
            Attach(ad);
            return;
        }
        // A network with no ad to give is no fault: that and the retries after it are detail lines.
        var noFill = error?.Code == AdErrorCode.NoFill;
        Host.Log.Write(noFill ? LogType.Debug : LogType.Error, string.Format("Ads failed to load: {0}", error));
        Host.Log.Write(noFill ? LogType.Debug : LogType.Log, string.Format("Retry: {0} Delay: {1}", _retryAttempts, _retryDelay));
        this.LogAnalytics("AD_showPaVo_LoadFiled");
        if (_retryAttempts > 0)
        {
            this.LogAnalytics("AD_showPaVo_LoadFiled_Retry");
            _retryAttempts -= 1;
            Host.Observe(RetryAsync(noFill));
        }
    }

    private async Task RetryAsync(bool afterNoFill)
    {
        Host.Log.Write(afterNoFill ? LogType.Debug : LogType.Log, "Retrying");
        await Delay(_retryDelay * 1000);
        LoadInterstitialAd(false);
    }

    private void Attach(IInterstitialAd ad)
    {
        ad.Paid += value => Host.Log.Log(string.Format("Interstitial ads paid {0} {1}.", value.ValueMicros, value.CurrencyCode));
        ad.ImpressionRecorded += () =>
        {
            this.LogAnalytics("AD_showPaVo_Handler_Impression");
            ResetAdShowtimer();
            Host.Log.Log("Interstitial ads recorded an impression.");
        };
        ad.Clicked += () => Host.Log.Log("Interstitial ads was clicked.");
        ad.FullScreenOpened += () =>
        {
            ResetAdShowtimer();
            Host.Log.Log("Interstitial ads full screen content opened.");
        };
        ad.FullScreenClosed += () => Host.Log.Log("Interstitial ads full screen content closed.");
        ad.FullScreenFailed += e =>
        {
            Host.Log.Error("Interstitial ads failed to open full screen content with error : " + e);
            this.LogAnalytics("AD_showPaVo_Handler_Failed");
        };
    }
}
