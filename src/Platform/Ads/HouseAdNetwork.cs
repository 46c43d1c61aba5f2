using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Ads;

/// <summary>
/// Our own ad network: each load takes the next picture and text of the house-ad folder (listed afresh, so an
/// operator may change it while the app runs; only the chosen picture is read, off the main thread) and shows it
/// as a full-window interstitial over the scene, with a close button after a short wait. The settings' fill rate and failures play out the network's bad days.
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
        Host.Scheduler.AddDelayed(() => Fill(adUnitId ?? "", completed), AdNetworkSettings.UsableDelay(settings.LoadDelayMs));
    }

    private void Fill(string adUnitId, Action<IInterstitialAd?, AdError?> completed)
    {
        if (!IsInitialized)
        {
            completed(null, new AdError(AdErrorCode.NotInitialized, "the house network is not initialised"));
            return;
        }
        // Spreads the filled loads evenly: a rate of 0.5 fills every second load.
        fillCredit += Math.Clamp(settings.FillRate, 0, 1);
        if (fillCredit < 1 - 1e-9)
        {
            completed(null, new AdError(AdErrorCode.NoFill, "the house network left this load unfilled"));
            return;
        }
        fillCredit -= 1;
        var start = nextAd;
        var folder = settings.HouseFolder;
        var log = Host.Log;
        // The folder is listed and the chosen picture read off the main thread; the answer comes back to it.
        Host.Services.Background.Run(() => ReadNext(folder, start, log)).ContinueWith(read => Host.Scheduler.Post(() =>
        {
            if (read.IsCompletedSuccessfully && read.Result is var (content, used))
            {
                nextAd = used + 1;
                completed(new HouseInterstitial(this, adUnitId, content), null);
                return;
            }
            if (read.Exception is { } e)
                log.Warning($"House ads: reading {folder} failed: {e.GetBaseException().Message}");
            completed(null, new AdError(AdErrorCode.NoFill, $"no readable house ads in {folder}"));
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The first readable ad from the one at start on, in name order; one bad file is passed over, not the whole load.
    private static (HouseAdContent Content, int Index)? ReadNext(string folder, int start, Logging.LogStream log)
    {
        var names = HouseAdContent.ListPictures(folder, log);
        for (var i = 0; i < names.Count; i++)
        {
            var index = (start + i) % names.Count;
            if (HouseAdContent.TryRead(folder, names[index], log) is { } content)
                return (content, start + i);
        }
        return null;
    }
}
