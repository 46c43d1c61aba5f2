using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The popups of the trump games' tables beside the <see cref="GamePopupMgr"/> on the same object: the second
/// game's auction dialog (on the popup manager's bid panel), raise popup and raise-answer popup, and the list of
/// popups each of the two games closes at once. The shared dialogs (summary, swap, accept) stay with the popup
/// manager. Closing with animation deactivates a popup <see cref="GamePopupMgr.CloseDelayMs"/> after its pop-down.
/// </summary>
public sealed class TrumpPopupMgr : Component
{
    /// <summary>The third game's table: <see cref="hideAllCanvases"/> closes its swap dialogs instead of the raise popups.</summary>
    public bool isGral;

    /// <summary>Carries the <see cref="VuskBidUpCanvas"/> (raise popup).</summary>
    public GameObject? vuskBidUpPanel;

    /// <summary>Carries the <see cref="VuskBidUpAcceptCanvas"/> (raise answer).</summary>
    public GameObject? vuskBidUpAcceptPanel;

    private readonly Dictionary<GameObject, int> openings = new();

    /// <summary>The popup manager of the table.</summary>
    public GamePopupMgr? Popups => GetComponent<GamePopupMgr>();

    private GameObject? BidPanel => Popups?.bidPanel;

    /// <summary>Opens the auction dialog above <paramref name="maxBid"/>; <paramref name="isLastPlayer"/> for the dealer's call.</summary>
    public void showVuskBidCanvas(int maxBid, bool isLastPlayer)
    {
        if (BidPanel?.GetComponent<VuskBidCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, maxBid, isLastPlayer);
        Opened(BidPanel);
    }

    /// <summary>Closes the auction dialog after its pop-down animation.</summary>
    public Task hideVuskBidCanvas() => Hide(BidPanel, () => BidPanel?.GetComponent<VuskBidCanvas>()?.setActive(false, 0));

    /// <summary>Opens the raise popup for raises above <paramref name="startBid"/> up to <paramref name="maxBidAllowed"/>.</summary>
    public void showVuskBidUpCanvas(int startBid, int maxBidAllowed)
    {
        if (vuskBidUpPanel?.GetComponent<VuskBidUpCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, startBid, maxBidAllowed);
        Opened(vuskBidUpPanel);
    }

    /// <summary>Closes the raise popup after its pop-down animation.</summary>
    public Task hideVuskBidUpCanvas() => Hide(vuskBidUpPanel, () => vuskBidUpPanel?.GetComponent<VuskBidUpCanvas>()?.setActive(false, 0, 0));

    /// <summary>Opens the raise-answer popup for a raise to <paramref name="maxBid"/> by <paramref name="dealerName"/>.</summary>
    public void showVuskBidUpAcceptCanvas(int maxBid, int myStatus, string dealerName)
    {
        if (getVuskBidUpCanas() is not { } dialog)
            return;
        dialog.setActive(true, maxBid, myStatus, dealerName);
        Opened(vuskBidUpAcceptPanel!);
    }

    /// <summary>Closes the raise-answer popup after its pop-down animation.</summary>
    public Task hideVuskBidUpAcceptCanvas() => Hide(vuskBidUpAcceptPanel, () => getVuskBidUpCanas()?.setActive(false, 0, 0, ""));

    /// <summary>The raise-answer popup.</summary>
    public VuskBidUpAcceptCanvas? getVuskBidUpCanas() => vuskBidUpAcceptPanel?.GetComponent<VuskBidUpAcceptCanvas>();

    /// <summary>
    /// Closes every popup of the table's game: the accept dialog at once, the others after their animation. The
    /// third game's list holds both swap dialogs, so no swap selection outlives a game that was left.
    /// </summary>
    public void hideAllCanvases()
    {
        var popups = Popups;
        if (isGral)
        {
            popups?.hideBidAcceptCanvas(true);
            popups?.hideGameSummaryCanvas();
            popups?.hideSwapCanvas(true);
            popups?.hideSwapCanvas(false);
            return;
        }
        popups?.hideBidAcceptCanvas(true);
        popups?.hideGameSummaryCanvas();
        hideVuskBidUpAcceptCanvas();
        hideVuskBidCanvas();
        hideVuskBidUpCanvas();
    }

    private void Opened(GameObject panel)
    {
        openings[panel] = openings.GetValueOrDefault(panel) + 1;
        Popups?.playAnimation(panel, true);
    }

    private Task Hide(GameObject? panel, Action close)
    {
        var task = HideAsync(panel, close);
        if (!task.IsCompleted)
            Host.Observe(task);
        return task;
    }

    private async Task HideAsync(GameObject? panel, Action close)
    {
        if (panel is null)
            return;
        var opened = openings.GetValueOrDefault(panel);
        Popups?.playAnimation(panel, false);
        await Host.Delay(GamePopupMgr.CloseDelayMs);
        // Opened again while it was closing: the new opening stays.
        if (openings.GetValueOrDefault(panel) != opened)
            return;
        close();
    }
}
