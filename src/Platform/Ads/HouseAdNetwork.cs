using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Ads;

/// <summary>
/// Our own ad network: each load takes the next picture and text of the house-ad folder (read afresh, so an
/// operator may change it while the app runs) and shows it as a full-window interstitial over the scene, with
/// a close button after a short wait. The settings' fill rate and failures play out the network's bad days.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly AdNetworkSettings settings;
    private double fillCredit;
    private int nextAd;

    /// <summary>Creates the network over <paramref name="scene"/>, where its interstitials open.</summary>
    public HouseAdNetwork(SceneTree scene, AdNetworkSettings settings)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <inheritdoc />
    public bool IsSupported => true;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>Whether one of this network's interstitials is open.</summary>
    public bool IsShowing { get; internal set; }

    internal SceneTree Scene { get; }

    internal HostContext Host => Scene.Host;

    internal AdNetworkSettings Settings => settings;

    /// <inheritdoc />
    public void Initialize(string appId, bool testMode, Action<AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Host.Scheduler.Post(() =>
        {
            if (settings.FailInitialization)
            {
                completed(new AdError(AdErrorCode.InitializationFailed, "the house network is set to fail its initialisation"));
                return;
            }
            IsInitialized = true;
            completed(null);
        });
    }

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Host.Scheduler.AddDelayed(() =>
        {
            var (ad, error) = Fill(adUnitId ?? "");
            completed(ad, error);
        }, settings.LoadDelayMs);
    }

    private (IInterstitialAd?, AdError?) Fill(string adUnitId)
    {
        if (!IsInitialized)
            return (null, new AdError(AdErrorCode.NotInitialized, "the house network is not initialised"));
        // Spreads the filled loads evenly: a rate of 0.5 fills every second load.
        fillCredit += Math.Clamp(settings.FillRate, 0, 1);
        if (fillCredit < 1 - 1e-9)
            return (null, new AdError(AdErrorCode.NoFill, "the house network left this load unfilled"));
        fillCredit -= 1;
        var ads = HouseAdContent.ReadFolder(settings.HouseFolder, Host.Log);
        if (ads.Count == 0)
            return (null, new AdError(AdErrorCode.NoFill, $"no house ads in {settings.HouseFolder}"));
        var content = ads[nextAd++ % ads.Count];
        return (new HouseInterstitial(this, adUnitId, content), null);
    }
}
