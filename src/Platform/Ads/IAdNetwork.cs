namespace Cardroom.Platform.Ads;

/// <summary>
/// An interstitial ad network: initialise once, then load interstitials for an ad unit and show them.
/// Every callback runs on the host's main thread, never inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether the network can serve on this device.</summary>
    bool IsSupported { get; }

    /// <summary>Whether an initialisation has completed successfully.</summary>
    bool IsInitialized { get; }

    /// <summary>Initialises the network for the app <paramref name="appId"/>; <paramref name="completed"/> gets null on success, else the error.</summary>
    void Initialize(string appId, bool testMode, Action<AdError?> completed);

    /// <summary>Loads one interstitial for <paramref name="adUnitId"/>; <paramref name="completed"/> gets the ad, or null and the error.</summary>
    void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> completed);
}
