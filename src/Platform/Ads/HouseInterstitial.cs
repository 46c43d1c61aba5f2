/*
 * Carries one house ad from loaded to closed and turns what happens into events. Show claims the
 * network's shared IsShowing flag, opens the overlay and relays its clicks; the overlay's Closed
 * event gives the flag back. That flag keeps a second ad of the same network from opening
 * meanwhile.
 */
namespace Cardroom.Platform.Ads;

/// <summary>One loaded house ad; it opens as a <see cref="HouseInterstitialOverlay"/> and shows once.</summary>
internal sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAdNetwork network;
    private readonly HouseAdContent content;
    private bool used;
    private bool destroyed;

    public HouseInterstitial(HouseAdNetwork network, string adUnitId, HouseAdContent content)
    {
        this.network = network;
        this.content = content;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public string Description => $"house ad {content.Name} for unit '{AdUnitId}'";

    // House ads earn nothing, so they never report a payment.
    public event Action<AdValue>? Paid { add { } remove { } }

    public event Action? ImpressionRecorded;

    public event Action? Clicked;

    public event Action? FullScreenOpened;

    public event Action? FullScreenClosed;

    public event Action<AdError>? FullScreenFailed;

    public bool CanShow() => !used && !destroyed && !network.IsShowing;

    public void Show()
    {
        var host = network.Host;
        if (!CanShow())
        {
            var why = destroyed ? "the ad was destroyed" : used ? "the ad was already shown" : "another house ad is open";
            host.Scheduler.Post(() => FullScreenFailed?.Invoke(new AdError(AdErrorCode.NotReady, why)));
            return;
        }
        // Set before the configured failure below, so a failed show uses the ad up too, whereas a
        // refusal above because another ad is open leaves it showable later.
        used = true;
        if (network.Settings.FailShow)
        {
            host.Scheduler.Post(() => FullScreenFailed?.Invoke(new AdError(AdErrorCode.ShowFailed, "the house network is set to fail showing")));
            return;
        }
        network.IsShowing = true;
        var overlay = HouseInterstitialOverlay.Open(network.Scene, content, network.Settings.CloseButtonDelayMs);
        overlay.Clicked += () => Clicked?.Invoke();
        overlay.Closed += () =>
        {
            // Cleared before the event, so a FullScreenClosed handler can show the next ad at
            // once.
            network.IsShowing = false;
            FullScreenClosed?.Invoke();
        };
        // Posted so that listeners hear of the opening only after Show has returned.
        host.Scheduler.Post(() =>
        {
            FullScreenOpened?.Invoke();
            ImpressionRecorded?.Invoke();
        });
    }

    /// <summary>
    /// Only bars later shows; an overlay already open stays up and still reports clicks and
    /// closing.
    /// </summary>
    public void Destroy() => destroyed = true;
}
