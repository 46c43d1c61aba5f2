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
    public void showBidCanvas(int maxBid) => Show<BidCanvas>(bidPanel, d => d.setActive(true, maxBid));

    /// <summary>Closes the bid dialog, at once with <paramref name="noAnimation"/>.</summary>
    public Task hideBidCanvas(bool noAnimation) => Hide<BidCanvas>(bidPanel, noAnimation, d => d.setActive(false, 0));

    /// <summary>Opens the dealer's dialog for the rest of the bid.</summary>
    public void showBidAcceptCanvas(int remainginBid) => Show<BidAcceptCanvas>(bidAcceptPanel, d => d.setActive(true, remainginBid));

    /// <summary>Closes the dealer's dialog, at once with <paramref name="noAnimation"/>.</summary>
    public Task hideBidAcceptCanvas(bool noAnimation) => Hide<BidAcceptCanvas>(bidAcceptPanel, noAnimation, d => d.setActive(false, 0));

    /// <summary>Opens the swap dialog: with the button in single player, with the countdown online.</summary>
    public void showSwapCanvas(bool isSingle) => Show<SwapCanvas>(SwapPanelFor(isSingle), d => d.setActive(true, !isSingle));

    /// <summary>Closes the swap dialog of that variant after its pop-down animation.</summary>
    public Task hideSwapCanvas(bool isSingle) => Hide<SwapCanvas>(SwapPanelFor(isSingle), false, d => d.setActive(false, false));

    /// <summary>Fills and opens the game-end summary.</summary>
    public void showGameSummaryCanvas(bool isSingle, bool isEarlyEnd, bool winner, bool isTie, bool endWithNoScore, string team1Score,
        string team2Score, int t1ScoreNum, int t2ScoreNum, string pointGained, string endReason, bool isSpectator) =>
        Show<GameEndSummaryCanvas>(gameEndSummary, d => d.setActive(isSingle, true, isEarlyEnd, winner, isTie, endWithNoScore, team1Score, team2Score,
            t1ScoreNum, t2ScoreNum, pointGained, endReason, isSpectator));

    /// <summary>Resets and closes the game-end summary after its pop-down animation.</summary>
    public Task hideGameSummaryCanvas() =>
        Hide<GameEndSummaryCanvas>(gameEndSummary, false, d => d.setActive(false, false, false, false, false, false, "", "", 0, 0, "", "", false));

    /// <summary>The summary's restart button becomes usable.</summary>
    public void enableReplayInGameSummaryCanvas() => gameEndSummary?.GetComponent<GameEndSummaryCanvas>()?.enableReplayInGameSummaryCanvas();

    /// <summary>Whether the summary's own object is active.</summary>
    public bool isReplayInGameSummaryCanvasActive() => gameEndSummary?.ActiveSelf ?? false;

    /// <summary>Opens the auction dialog above <paramref name="maxBid"/>; <paramref name="isLastPlayer"/> for the dealer's call.</summary>
    public void showVuskBidCanvas(int maxBid, bool isLastPlayer) => Show<VuskBidCanvas>(bidPanel, d => d.setActive(true, maxBid, isLastPlayer));

    /// <summary>Closes the auction dialog after its pop-down animation.</summary>
    public Task hideVuskBidCanvas() => Hide<VuskBidCanvas>(bidPanel, false, d => d.setActive(false, 0));

    /// <summary>Opens the raise popup for raises above <paramref name="startBid"/> up to <paramref name="maxBidAllowed"/>.</summary>
    public void showVuskBidUpCanvas(int startBid, int maxBidAllowed) => Show<VuskBidUpCanvas>(vuskBidUpPanel, d => d.setActive(true, startBid, maxBidAllowed));

    /// <summary>Closes the raise popup after its pop-down animation.</summary>
    public Task hideVuskBidUpCanvas() => Hide<VuskBidUpCanvas>(vuskBidUpPanel, false, d => d.setActive(false, 0, 0));

    /// <summary>Opens the raise-answer popup for a raise to <paramref name="maxBid"/> by <paramref name="dealerName"/>.</summary>
    public void showVuskBidUpAcceptCanvas(int maxBid, int myStatus, string dealerName) =>
        Show<VuskBidUpAcceptCanvas>(vuskBidUpAcceptPanel, d => d.setActive(true, maxBid, myStatus, dealerName));

    /// <summary>Closes the raise-answer popup after its pop-down animation.</summary>
    public Task hideVuskBidUpAcceptCanvas() => Hide<VuskBidUpAcceptCanvas>(vuskBidUpAcceptPanel, false, d => d.setActive(false, 0, 0, ""));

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

    // Sets the panel's dialog up and plays the panel's pop-up; a panel without the dialog opens nothing.
    private void Show<T>(GameObject? panel, Action<T> open) where T : Component
    {
        if (panel?.GetComponent<T>() is not { } dialog)
            return;
        open(dialog);
        Opened(panel);
    }

    // Plays the panel's pop-down (unless noAnimation) and then closes its dialog, when it still carries one.
    private Task Hide<T>(GameObject? panel, bool noAnimation, Action<T> close) where T : Component =>
        ObservedAsync(HideAsync(panel, noAnimation, () =>
        {
            if (panel?.GetComponent<T>() is { } dialog)
                close(dialog);
        }));

    private async Task HideAsync(GameObject? panel, bool noAnimation, Action close)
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

    private Task ObservedAsync(Task task)
    {
        if (!task.IsCompleted)
            Host.Observe(task);
        return task;
    }
}
