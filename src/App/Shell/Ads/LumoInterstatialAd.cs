using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// Loads an interstitial of the second network when the ad policy asks and shows it the moment it has loaded.
/// Failed loads are retried as configured; when loading or showing fails for good, the first network's
/// manager given as fallback is asked to show its preloaded ad instead. It sits on the navigator's object
/// beside <see cref="LumoAdMgr"/>, whose network it uses.
/// </summary>
public sealed class LumoInterstatialAd : Component
{
    private IInterstitialAd? loadedAd;

    /// <summary>The ad unit on one phone platform ("video" until the configuration says otherwise).</summary>
    public string _androidAdUnitId = "video";

    /// <summary>The ad unit on the other phone platform ("video" until the configuration says otherwise).</summary>
    public string _iOsAdUnitId = "video";

    /// <summary>The unit loaded and shown.</summary>
    public string _adUnitId = "video";

    /// <summary>Load retries left.</summary>
    public double _retryAttempts;

    /// <summary>Seconds before a load retry.</summary>
    public double _retryDelay;

    /// <summary>The first network to fall back on for the current request, or null.</summary>
    public PaVoMgr? paVoMgr;

    private IAdNetwork Ads => GetComponent<LumoAdMgr>()?.Ads ?? throw new InvalidOperationException("No LumoAdMgr beside the second network's interstitial.");

    /// <inheritdoc />
    protected override void Awake() => ConfigMgr.configLoaded += configLoaded;

    /// <inheritdoc />
    protected override void OnDestroy() => ConfigMgr.configLoaded -= configLoaded;

    /// <summary>The configuration has arrived: takes the ad units and the retry settings, whatever the provider.</summary>
    public void configLoaded()
    {
        var config = ConfigMgr.instance;
        _androidAdUnitId = config.adLumoAndroidUnit;
        _iOsAdUnitId = config.adLumoiOSUnit;
        _retryAttempts = config.adLumoRetryAttempts;
        _retryDelay = config.adLumoRetryDelay;
        _adUnitId = OperatingSystem.IsIOS() ? _iOsAdUnitId : _androidAdUnitId;
    }

    /// <summary>Loads an interstitial and shows it once loaded; <paramref name="fallback"/> shows instead when this fails.</summary>
    public void LoadAd(PaVoMgr? fallback, bool resetCounter)
    {
        if (resetCounter)
            _retryAttempts = ConfigMgr.instance.adLumoRetryAttempts;
        paVoMgr = fallback;
        Host.Log.Log("Lumo Start Loading Ads: " + _adUnitId);
        var unit = _adUnitId;
        Ads.LoadInterstitial(unit, (ad, error) =>
        {
            if (ad is not null && error is null)
                OnLoadComplete(unit, ad);
            else
                OnLoadFailed(unit, error ?? new AdError(AdErrorCode.NoFill, "no ad"));
        });
    }

    /// <summary>Shows the loaded interstitial.</summary>
    public void ShowAd()
    {
        Host.Log.Log("Lumo Showing Request Ads: " + _adUnitId);
        if (loadedAd is not { } ad || ad.AdUnitId != _adUnitId)
        {
            OnShowFailure(_adUnitId, new AdError(AdErrorCode.NotReady, "no interstitial is loaded for the unit"));
            return;
        }
        loadedAd = null;
        ad.FullScreenFailed += e => OnShowFailure(ad.AdUnitId, e);
        ad.FullScreenOpened += () => OnShowStart(ad.AdUnitId);
        ad.FullScreenClosed += () => OnShowComplete(ad.AdUnitId);
        ad.Show();
    }

    private void OnLoadComplete(string unit, IInterstitialAd ad)
    {
        Host.Log.Log("Lumo Loaded Ads: " + unit);
        loadedAd?.Destroy();
        loadedAd = ad;
        ShowAd();
    }

    private void OnLoadFailed(string unit, AdError error)
    {
        // A network with no ad to give is no fault: that and the retries after it are detail lines.
        var detail = error.Code == AdErrorCode.NoFill ? LogType.Debug : LogType.Log;
        Host.Log.Write(detail, "Error loading Ads Unit: " + unit + " - " + error.Code + " - " + error.Message);
        this.LogAnalytics("AD_showLumo_LoadFailed");
        Host.Log.Write(detail, string.Format("Retry Ads: {0} Delay: {1}", _retryAttempts, _retryDelay));
        if (_retryAttempts > 0)
        {
            _retryAttempts -= 1;
            Host.Observe(RetryAsync(detail));
        }
        else
        {
            paVoMgr?.ShowAd();
        }
    }

    private async Task RetryAsync(LogType detail)
    {
        Host.Log.Write(detail, "Retrying Ads");
        await Delay(_retryDelay * 1000);
        LoadAd(paVoMgr, false);
    }

    private void OnShowFailure(string unit, AdError error)
    {
        this.LogAnalytics("AD_showLumo_Handler_ShowFailed");
        Host.Log.Log("Error showing Ads Unit " + unit + ": " + error.Code + " - " + error.Message);
        paVoMgr?.ShowAd();
    }

    private void OnShowStart(string unit)
    {
        Host.Log.Log("Show Start Ads");
        paVoMgr = null;
        PaVoMgr.ResetAdShowtimer();
    }

    private void OnShowComplete(string unit)
    {
        Host.Log.Log("Show Completed Ads");
        this.LogAnalytics("AD_showLumo_Handler_Impression");
        paVoMgr = null;
        PaVoMgr.ResetAdShowtimer();
    }
}
