using Cardroom.App.Config;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// The short-lived overlay that dims the lobby while an interstitial may still be loading. It removes its object
/// after the configured seconds, or on the first frame on which no interstitial is due any more (an ad started
/// showing and reset the interval). It is never reused.
/// </summary>
public sealed class DimmerTimerMgr : Component
{
    /// <summary>Seconds the overlay may stay: 7 until start, then the configured value read at start.</summary>
    public float timerDuration = 7;

    /// <summary>Whether the lobby should create the overlay now: an interstitial is due and the overlay is switched on.</summary>
    public static bool IsWanted() => PaVoMgr.ShouldShowAd() && ConfigMgr.instance.showAdLoadDimmer > 0;

    /// <inheritdoc />
    protected override void Start()
    {
        timerDuration = (float)ConfigMgr.instance.showAdLoadDimmer;
        Host.Observe(RemoveAfterTimerAsync());
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!PaVoMgr.ShouldShowAd())
            Remove();
    }

    private async Task RemoveAfterTimerAsync()
    {
        await Delay(timerDuration * 1000.0);
        Remove();
    }

    private void Remove()
    {
        if (!IsDestroyed && !GameObject.IsDestroyPending)
            GameObject.Scene?.Destroy(GameObject);
    }
}
