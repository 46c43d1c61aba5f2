using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Opens and closes a table screen's popups: the bid and accept dialogs, the two swap dialogs, the game-end
/// summary and the second game's auction, raise and raise-answer dialogs. It sets each dialog up through the dialog's own <c>setActive</c> and plays its panel's pop-up or
/// pop-down animation; a close with animation deactivates the dialog <see cref="CloseDelayMs"/> later.
/// </summary>
public sealed class GamePopupMgr : Component
{
    /// <summary>How long a pop-down animation plays before its dialog is closed.</summary>
    public const int CloseDelayMs = 300;

    /// <summary>The animator state that opens a panel.</summary>
    public const string PopupState = "popupWindow";

    /// <summary>The animator state that closes a panel.</summary>
    public const string PopdownState = "popdownWindow";

    /// <summary>Which set of popups <see cref="hideAllCanvases"/> closes.</summary>
    public gameEnum gameType = gameEnum.Dorvel;

    /// <summary>Carries the <see cref="BidCanvas"/>.</summary>
    public GameObject? bidPanel;

    /// <summary>Carries the <see cref="BidAcceptCanvas"/>.</summary>
    public GameObject? bidAcceptPanel;

    /// <summary>Carries the <see cref="SwapCanvas"/> with the countdown (online).</summary>
    public GameObject? swapTimmerPanel;

    /// <summary>Carries the <see cref="SwapCanvas"/> with the button (single player).</summary>
    public GameObject? swapPanel;

    /// <summary>Carries the <see cref="GameEndSummaryCanvas"/>.</summary>
    public GameObject? gameEndSummary;

    /// <summary>Set in the scene and not read: the second game's auction dialog is on <see cref="bidPanel"/>.</summary>
    public GameObject? vuskBidPanel;

    /// <summary>Carries the <see cref="VuskBidUpCanvas"/> (raise popup).</summary>
    public GameObject? vuskBidUpPanel;

    /// <summary>Carries the <see cref="VuskBidUpAcceptCanvas"/> (raise answer).</summary>
    public GameObject? vuskBidUpAcceptPanel;

    /// <summary>The table sounds, on the same object.</summary>
    public AudioMgr? am;

    private readonly Dictionary<GameObject, int> openings = new();

    /// <inheritdoc />
    protected override void Start() => am ??= GetComponent<AudioMgr>();

    /// <summary>Opens the bid dialog for bids up to <paramref name="maxBid"/>.</summary>
    public void showBidCanvas(int maxBid)
    {
        if (bidPanel?.GetComponent<BidCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, maxBid);
        Opened(bidPanel);
    }

    /// <summary>Closes the bid dialog, at once with <paramref name="noAnimation"/>.</summary>
    public Task hideBidCanvas(bool noAnimation) => Observed(HideAsync(bidPanel, noAnimation, () =>
    {
        if (bidPanel?.GetComponent<BidCanvas>() is not { } dialog)
            return false;
        dialog.setActive(false, 0);
        return true;
    }));

    /// <summary>Opens the dealer's dialog for the rest of the bid.</summary>
    public void showBidAcceptCanvas(int remainginBid)
    {
        if (bidAcceptPanel?.GetComponent<BidAcceptCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, remainginBid);
        Opened(bidAcceptPanel);
    }

    /// <summary>Closes the dealer's dialog, at once with <paramref name="noAnimation"/>.</summary>
    public Task hideBidAcceptCanvas(bool noAnimation) => Observed(HideAsync(bidAcceptPanel, noAnimation, () =>
    {
        if (bidAcceptPanel?.GetComponent<BidAcceptCanvas>() is not { } dialog)
            return false;
        dialog.setActive(false, 0);
        return true;
    }));

    /// <summary>Opens the swap dialog: with the button in single player, with the countdown online.</summary>
    public void showSwapCanvas(bool isSingle)
    {
        var panel = SwapPanelFor(isSingle);
        if (panel?.GetComponent<SwapCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, !isSingle);
        Opened(panel);
    }

    /// <summary>Closes the swap dialog of that variant after its pop-down animation.</summary>
    public Task hideSwapCanvas(bool isSingle)
    {
        var panel = SwapPanelFor(isSingle);
        return Observed(HideAsync(panel, false, () =>
        {
            if (panel?.GetComponent<SwapCanvas>() is not { } dialog)
                return false;
            dialog.setActive(false, false);
            return true;
        }));
    }

    /// <summary>Fills and opens the game-end summary.</summary>
    public void showGameSummaryCanvas(bool isSingle, bool isEarlyEnd, bool winner, bool isTie, bool endWithNoScore, string team1Score,
        string team2Score, int t1ScoreNum, int t2ScoreNum, string pointGained, string endReason, bool isSpectator)
    {
        if (gameEndSummary?.GetComponent<GameEndSummaryCanvas>() is not { } summary)
            return;
        summary.setActive(isSingle, true, isEarlyEnd, winner, isTie, endWithNoScore, team1Score, team2Score, t1ScoreNum, t2ScoreNum,
            pointGained, endReason, isSpectator);
        Opened(gameEndSummary);
    }

    /// <summary>Resets and closes the game-end summary after its pop-down animation.</summary>
    public Task hideGameSummaryCanvas() => Observed(HideAsync(gameEndSummary, false, () =>
    {
        if (gameEndSummary?.GetComponent<GameEndSummaryCanvas>() is not { } summary)
            return false;
        summary.setActive(false, false, false, false, false, false, "", "", 0, 0, "", "", false);
        return true;
    }));

    /// <summary>The summary's restart button becomes usable.</summary>
    public void enableReplayInGameSummaryCanvas() => gameEndSummary?.GetComponent<GameEndSummaryCanvas>()?.enableReplayInGameSummaryCanvas();

    /// <summary>Whether the summary's own object is active.</summary>
    public bool isReplayInGameSummaryCanvasActive() => gameEndSummary?.ActiveSelf ?? false;

    /// <summary>Opens the auction dialog above <paramref name="maxBid"/>; <paramref name="isLastPlayer"/> for the dealer's call.</summary>
    public void showVuskBidCanvas(int maxBid, bool isLastPlayer)
    {
        if (bidPanel?.GetComponent<VuskBidCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, maxBid, isLastPlayer);
        Opened(bidPanel);
    }

    /// <summary>Closes the auction dialog after its pop-down animation.</summary>
    public Task hideVuskBidCanvas() => Observed(HideAsync(bidPanel, false, () =>
    {
        if (bidPanel?.GetComponent<VuskBidCanvas>() is not { } dialog)
            return false;
        dialog.setActive(false, 0);
        return true;
    }));

    /// <summary>Opens the raise popup for raises above <paramref name="startBid"/> up to <paramref name="maxBidAllowed"/>.</summary>
    public void showVuskBidUpCanvas(int startBid, int maxBidAllowed)
    {
        if (vuskBidUpPanel?.GetComponent<VuskBidUpCanvas>() is not { } dialog)
            return;
        dialog.setActive(true, startBid, maxBidAllowed);
        Opened(vuskBidUpPanel);
    }

    /// <summary>Closes the raise popup after its pop-down animation.</summary>
    public Task hideVuskBidUpCanvas() => Observed(HideAsync(vuskBidUpPanel, false, () =>
    {
        if (vuskBidUpPanel?.GetComponent<VuskBidUpCanvas>() is not { } dialog)
            return false;
        dialog.setActive(false, 0, 0);
        return true;
    }));

    /// <summary>Opens the raise-answer popup for a raise to <paramref name="maxBid"/> by <paramref name="dealerName"/>.</summary>
    public void showVuskBidUpAcceptCanvas(int maxBid, int myStatus, string dealerName)
    {
        if (vuskBidUpAcceptPanel is null || getVuskBidUpCanas() is not { } dialog)
            return;
        dialog.setActive(true, maxBid, myStatus, dealerName);
        Opened(vuskBidUpAcceptPanel);
    }

    /// <summary>Closes the raise-answer popup after its pop-down animation.</summary>
    public Task hideVuskBidUpAcceptCanvas() => Observed(HideAsync(vuskBidUpAcceptPanel, false, () =>
    {
        if (getVuskBidUpCanas() is not { } dialog)
            return false;
        dialog.setActive(false, 0, 0, "");
        return true;
    }));

    /// <summary>The raise-answer popup.</summary>
    public VuskBidUpAcceptCanvas? getVuskBidUpCanas() => vuskBidUpAcceptPanel?.GetComponent<VuskBidUpAcceptCanvas>();

    /// <summary>
    /// Closes every popup of this screen's game: the bid and accept dialogs at once, the others after their
    /// animation. The third game's list holds both swap dialogs, so no swap selection outlives a game that was left.
    /// </summary>
    public void hideAllCanvases()
    {
        switch (gameType)
        {
            case gameEnum.Dorvel:
                hideBidAcceptCanvas(true);
                hideBidCanvas(true);
                hideGameSummaryCanvas();
                hideSwapCanvas(true);
                hideSwapCanvas(false);
                break;
            case gameEnum.Vusk:
                hideBidAcceptCanvas(true);
                hideGameSummaryCanvas();
                hideVuskBidUpAcceptCanvas();
                hideVuskBidCanvas();
                hideVuskBidUpCanvas();
                break;
            case gameEnum.Gral:
                hideBidAcceptCanvas(true);
                hideGameSummaryCanvas();
                hideSwapCanvas(true);
                hideSwapCanvas(false);
                break;
        }
    }

    /// <summary>Plays the pop-up (with the screen-update sound) or the pop-down animation of a showing panel.</summary>
    public void playAnimation(GameObject? panel, bool start)
    {
        if (panel is null || !panel.ActiveInHierarchy || panel.GetComponent<Animator>() is not { IsActiveAndEnabled: true } animator)
            return;
        if (start)
        {
            (am ??= GetComponent<AudioMgr>())?.startUIScreenUpdate();
            animator.Play(PopupState);
        }
        else
        {
            animator.Play(PopdownState);
        }
    }

    private void Opened(GameObject panel)
    {
        openings[panel] = openings.GetValueOrDefault(panel) + 1;
        playAnimation(panel, true);
    }

    private GameObject? SwapPanelFor(bool isSingle) => isSingle ? swapPanel : swapTimmerPanel;

    private async Task HideAsync(GameObject? panel, bool noAnimation, Func<bool> close)
    {
        if (panel is null)
            return;
        if (!noAnimation)
        {
            var opened = openings.GetValueOrDefault(panel);
            playAnimation(panel, false);
            await Host.Delay(CloseDelayMs);
            // Opened again while it was closing: the new opening stays.
            if (openings.GetValueOrDefault(panel) != opened)
                return;
        }
        close();
    }

    private Task Observed(Task task)
    {
        if (!task.IsCompleted)
            Host.Observe(task);
        return task;
    }
}
