using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The dialog before a hand swap. With the countdown (online) it reports <see cref="swapBegin"/> by itself when
/// the configured time is up; the button variant (single player) reports when the button is pressed.
/// </summary>
public class SwapCanvas : Component
{
    /// <summary>The countdown runs.</summary>
    public bool timmer;

    /// <summary>Seconds left of the countdown.</summary>
    public double bidAcceptTimer;

    /// <summary>The swap may begin.</summary>
    public static event Action? swapBegin;

    /// <summary>Opens or closes the dialog; <paramref name="isTimmer"/> starts the countdown.</summary>
    public void setActive(bool active, bool isTimmer)
    {
        GameObject.SetActive(active);
        if (!isTimmer)
        {
            Utilities.inst?.setTextForChildUnderCmp(GameObject, "BidNum", "");
            return;
        }
        timmer = true;
        bidAcceptTimer = ConfigMgr.instance.bidAcceptTimer;
    }

    /// <summary>The dialog's button.</summary>
    public void manualSwap() => swapBegin?.Invoke();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!timmer)
            return;
        if (bidAcceptTimer > 1)
        {
            bidAcceptTimer -= Host.FrameTime / 1000.0;
            var shown = Math.Max(0, Math.Floor(bidAcceptTimer));
            Utilities.inst?.setTextForChildUnderCmp(GameObject, "countdown", shown.ToString("0", CultureInfo.InvariantCulture));
            return;
        }
        timmer = false;
        swapBegin?.Invoke();
    }
}
