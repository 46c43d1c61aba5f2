using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TrumpTableNames;

namespace Cardroom.App.Table;

/// <summary>
/// What the Vusk and Gral table screens do alike: the set-up with the local seat's client, entering and leaving the
/// panel, leaving a game, the hold buttons and the top and slow plays with their badges, the trump badge, the seat
/// boxes and dealer chip, the played cards, the trick flight, and the set-end and game-end shows. The local
/// authority and the table's <see cref="DorvelGameContext"/> live on the same object; a game's own steps (the
/// auction and the raise, the swap) are in the screen of that game.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public abstract class TrumpTableScreen<TState, TClient> : TableScreen, ITrumpTable<TState>
    where TState : DorvelDO, new()
    where TClient : TrumpSeatClient<TState>, new()
{
    /// <summary>The exit question of a running online game.</summary>
    public const string OnlineQuitQuestion = Dorvel.OnlineQuitQuestion;

    /// <summary>The local seat's client; added at set-up, destroyed when the panel is left.</summary>
    public TClient? client;

    /// <summary>The slow-drop badge.</summary>
    public GameObject? cardPlayedSlowImg;

    /// <summary>The trump badge, with its <see cref="TrumpCardGraphic"/>.</summary>
    public GameObject? trumpBadge;

    /// <summary>The local seat, 1 to 4.</summary>
    public int thisPlayerIndex;

    /// <summary>The top hold button is held.</summary>
    public bool topButtonIsDown;

    /// <summary>The drop hold button is held.</summary>
    public bool dropButtonIsDown;

    private DorvelGameContext? context;

    /// <summary>The table this screen plays on: the authority's and the seats' context on the screen's object.</summary>
    public DorvelGameContext Context => context ??= GetComponent<DorvelGameContext>() ?? DorvelGameContext.For(this);

    /// <summary>The popups of the trump games beside the popup manager.</summary>
    protected TrumpPopupMgr? TrumpPopups => GetComponentInParent<TrumpPopupMgr>();

    /// <summary>The game's name in its analytics events ("vusk", "gral").</summary>
    protected abstract string AnalyticsName { get; }

    /// <summary>The game points that end a game.</summary>
    protected abstract int GameEndScore { get; }

    /// <summary>The log line of the screen's start.</summary>
    protected abstract string StartingLog { get; }

    /// <summary>Raises the game's own <c>gameStarting</c> event.</summary>
    protected abstract void RaiseGameStarting();

    /// <summary>Raises the game's own <c>playerHasQuitGame</c> event.</summary>
    protected abstract void RaisePlayerHasQuitGame(Room? room);

    /// <summary>Raises the game's own <c>RecordBidStat</c> event.</summary>
    protected abstract void RaiseRecordBidStat(string type, string startingHand, int playerIndex, int startingBid);

    /// <summary>Sets the new client up as seat 1 of a single-player game for this screen.</summary>
    protected abstract void SetupSingle(TClient seat, string agentName);

    /// <summary>Cuts the client off from this screen, so a message still on its way shows nothing.</summary>
    protected abstract void Detach(TClient seat);

    /// <summary>The score text of seat <paramref name="seat"/>'s box.</summary>
    protected abstract string BoxScore(TState obj, int seat);

    /// <summary>Subscribes (or removes) the game's own handlers.</summary>
    protected virtual void SubscribeOwn(bool on) { }

    /// <summary>Resets the game's own controls on entry to the panel and when it is left.</summary>
    protected virtual void ResetOwnControls() { }

    /// <summary>Hides the declarer's raise button, where the game has one.</summary>
    protected virtual void HideRaiseButton() { }

    /// <summary>The table sounds as the seat clients reach them.</summary>
    protected virtual IAudioMgr SeatSounds(AudioMgr audio) => new AudioMgrSounds(audio);

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Log.Log(StartingLog);
        playReminderTimer = 0;
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        CardsMgr.cardPickEnded += cardPlayed;
        CirrusMgr.playerBanned += playerBanned;
        TopButton.topButtonDown += topButtonDown;
        DropButton.dropButtonDown += dropButtunDown;
        SubscribeOwn(true);
        FindTableParts();
        cardPlayedSlowImg ??= Utilities.findChild(GameObject, CardPlayedSlowImg);
        trumpBadge ??= Utilities.findChild(GameObject, TrumpBadge);
        isSingle = true;
        foreach (var box in Boxes)
            box.setRoom(room);
        pickHand = null;
        isScreenActive = false;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
        CardsMgr.cardPickEnded -= cardPlayed;
        CirrusMgr.playerBanned -= playerBanned;
        TopButton.topButtonDown -= topButtonDown;
        DropButton.dropButtonDown -= dropButtunDown;
        SubscribeOwn(false);
    }

    // Entering and leaving the panel.

    /// <summary>The panel became current: popups closed, hold flags and overlays cleared, the screen active.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        TrumpPopups?.hideAllCanvases();
        RaiseGameStarting();
        topButtonIsDown = false;
        dropButtonIsDown = false;
        foreach (var name in new[] { GameDelayStatus, StatusMsgBox, PauseCanvas, ChatInput, ChatScrollView, PlayCardHandler })
            Ui?.showObj(GameObject, name, false);
        ResetOwnControls();
        trumpBadge?.SetActive(false);
        clearPingIcons();
        Ui?.showObj(GameObject, BlackShade, false);
        ClearPick();
        isScreenActive = true;
        Ui?.showObj(GameObject, StatusMsgBox, true);
    }

    /// <summary>The panel is left: the cards go, the screen goes inactive and the seat client is destroyed.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        ClearPick();
        ResetOwnControls();
        cardsMgr?.cleanup();
        isScreenActive = false;
        Ui?.showObj(GameObject, DealerChip, false);
        if (client is { } gone)
        {
            Detach(gone);
            GameObject.Scene?.Destroy(gone);
        }
        client = null;
    }

    // Set-up and leaving.

    /// <summary>
    /// Sets a game up: room (none offline), single player, joining a running game, the local seat, the room model.
    /// Online games need the game-server client, which comes with the multiplayer screens; until then an online
    /// set-up ends on the home screen.
    /// </summary>
    public void setup(Room? room, bool isSinglePlayerGame, bool joiningExistingGame, int playerIndex, RoomHelper? roomHelper)
    {
        var task = SetupAsync(room, isSinglePlayerGame, playerIndex);
        if (!task.IsCompleted)
            Host.Observe(task);
    }

    private async Task SetupAsync(Room? room, bool isSinglePlayerGame, int playerIndex)
    {
        FindTableParts();
        PrepareContext();
        var seat = client = GameObject.AddComponent<TClient>();
        for (var waits = 0; waits < 10 && !seat.isObjectInitialized; waits++)
            await Host.Delay(100);
        if (!ReferenceEquals(seat, client))
            return;
        this.room = room;
        playerPos = PositionMethods.positionFromIndex(playerIndex);
        if (cardsMgr is not null)
            cardsMgr.viewerPosition = playerPos;
        var record = Registries?.registery;
        thisPlayerName = record?.nm ?? DefaultPlayerName;
        record ??= isSinglePlayerGame ? PlayerRecord(true) : null;
        thisPlayerIndex = playerIndex;
        cardsMgr?.loadCards(record?.sort);
        cardsMgr?.setCenter();
        isSingle = isSinglePlayerGame;
        LogAnalytics((isSinglePlayerGame ? "single_" : "multi_") + AnalyticsName + "_start");
        if (!isSinglePlayerGame)
        {
            // No game-server client exists yet, so there is no joined room to play in.
            Host.Log.Log("setup multi canceled");
            exitGame(false);
            return;
        }
        SetupSingle(seat, record?.nm ?? DefaultPlayerName);
        foreach (var name in new[] { ChatButton, MicButton, EmojiButton, NoGameChat, NoSpectate })
            Ui?.showObj(GameObject, name, false);
        resetBoxes();
    }

    /// <inheritdoc />
    public override void exitGame(bool skipQuitLoggin)
    {
        Registries?.udpateMyRegistryFromServer();
        cancelMenu();
        isScreenActive = false;
        Ui?.showObj(GameObject, PauseCanvas, false);
        if (room is not null)
            Host.Log.Log("Quitting Room:" + room.Id);
        TrumpPopups?.hideAllCanvases();
        RaisePlayerHasQuitGame(room);
        // The authority and the seats of this table hear the quit through its context.
        Context.RaisePlayerHasQuitGame(room);
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    /// <summary>Asks whether to leave; a running online game is told what quitting costs.</summary>
    public void showPauseScreen()
    {
        var online = !isSingle && client?.clientDO?.isGameInProgress() == true;
        ShowPauseScreen(online ? OnlineQuitQuestion : "Are you sure?");
    }

    /// <summary>The summary's play-again button.</summary>
    public void restartGame()
    {
        Host.Log.Log("restartGame");
        Ui?.showObj(GameObject, BlackShade, false);
        Popups?.hideGameSummaryCanvas();
        Observe(client?.processPlayerReadyForReplay());
    }

    /// <summary>A login ban ends the game.</summary>
    public void playerBanned(string type)
    {
        if (isScreenActive && type == "login")
            exitGame(false);
    }

    /// <summary>Every box's latency badge back to a good, fresh ping.</summary>
    public void clearPingIcons()
    {
        foreach (var box in Boxes)
            box.setLatency(0, 0);
    }

    // Hold buttons and playing cards.

    /// <summary>The top hold button went down or up.</summary>
    public void topButtonDown(bool down) => topButtonIsDown = down;

    /// <summary>The drop hold button went down or up.</summary>
    public void dropButtunDown(bool down) => dropButtonIsDown = down;

    /// <summary>Shows the set's trump on the badge once it is known; hides the badge while it is not. Returns whether it is known.</summary>
    protected bool ShowTrump(string trumpCard)
    {
        if (string.IsNullOrEmpty(trumpCard))
        {
            trumpBadge?.SetActive(false);
            return false;
        }
        trumpBadge?.SetActive(true);
        trumpBadge?.GetComponent<TrumpCardGraphic>()?.setTrump(new Card(trumpCard).suit);
        return true;
    }

    /// <inheritdoc />
    public abstract void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer);

    /// <summary>A card was dropped on the table: played with the top and slow flags of the touch or the held buttons.</summary>
    public void cardPlayed(string cardName, bool isTop, bool isSlowDrop)
    {
        // Only a drop from the hand whose play is awaited is a play.
        if (!isScreenActive || pickHand is not { } hand || !hand.Contains(cardName))
            return;
        HideRaiseButton();
        Host.Log.Log("picked2:" + cardName);
        Observe(client?.processCardPlay(cardName, isTop || topButtonIsDown, isSlowDrop || dropButtonIsDown));
        playReminderTimer = 0;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var awaited = pickHand;
        base.Update();
        if (awaited is not null && pickHand is null)
            Ui?.showObj(GameObject, PlayCardHandler, false);
    }

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(TState clientDO)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        HideRaiseButton();
        var side = clientDO.getPositionForIndex(clientDO.turnPlayer);
        var card = clientDO.getPlayedCardForIndex(clientDO.turnPlayer);
        if (clientDO.top)
        {
            clientDO.top = false;
            if (GameObject.Scene?.MainCamera?.GetComponent<CameraShake>() is { } shake)
                Host.Observe(shake.Shake(0.1f, 14.4f));
            audioMgr?.startPlayedTop();
            Host.Services.Vibration.Vibrate();
            Host.Observe(ShowTopBadgeAsync());
        }
        else
        {
            audioMgr?.startCardPlayAudio(side);
        }
        var slow = SlowFlag(clientDO);
        if (!string.IsNullOrEmpty(card))
            cardsMgr?.placeCard(card, side, slow);
        if (slow)
        {
            ClearSlowFlag(clientDO);
            Host.Observe(ShowSlowBadgeAsync());
        }
        Observe(client?.cardMovedAckn());
    }

    /// <summary>The state's slow-drop flag.</summary>
    protected abstract bool SlowFlag(TState clientDO);

    /// <summary>Clears the state's slow-drop flag.</summary>
    protected abstract void ClearSlowFlag(TState clientDO);

    /// <inheritdoc />
    public async Task animateHandWonForPlayerAsync(TState clientDO, Position position, bool isSingle, bool skipProcess, bool playSound)
    {
        var seat = client;
        if (cardsMgr is { } cards)
            await cards.animateHandWon(clientDO, PositionMethods.translatePosition(playerPos, position), playSound ? audioMgr : null, isSingle);
        if (!skipProcess && Current(seat) is { } still)
            await still.processHandEnded();
    }

    // Seat boxes.

    /// <summary>Empties the four seat boxes, the scores and the sliders for a new game.</summary>
    public void resetBoxes()
    {
        (Position Side, bool Green)[] sides = [(Position.Player, true), (Position.Right, false), (Position.Partner, true), (Position.Left, false)];
        foreach (var (side, green) in sides)
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName("", green, false, side, "");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, "", "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, "", "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1SetPoints, "", "scoreUpdSmall");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2SetPoints, "", "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, 0);
        Ui?.setValueForSlider(GameObject, T2Slider, 0);
    }

    /// <inheritdoc />
    public void updateBoxes(TState obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var seat = 1; seat <= 4; seat++)
        {
            var side = PositionMethods.positionFromIndex(seat);
            // The computer flags do not travel with the state; in a single-player game seats 2 to 4 are the computer's.
            var computer = IsComputer(obj, seat) || (isSingle && seat != 1);
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName(obj.getNameForPIndex(seat), seat is 1 or 3, computer, side, BoxScore(obj, seat));
        }
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, Number(obj.t1GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, Number(obj.t2GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1SetPoints, Number(obj.t1SetPoints) + "<size=28> of </size>" + Number(obj.t1SetBid), "scoreUpdSmall");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2SetPoints, Number(obj.t2SetPoints) + "<size=28> of </size>" + Number(obj.t2SetBid), "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, obj.t1GamePoints);
        Ui?.setValueForSlider(GameObject, T2Slider, obj.t2GamePoints);
        foreach (var box in Boxes)
            box.setSelected(false, 0.1f);
        getPlayerBoxScriptForIndex(obj.turnPlayer)?.setSelected(true, 0.1f);
        MoveDealerChip(obj.dealer);
    }

    // The chip moves at every refresh, also when the dealer stays.
    private void MoveDealerChip(int dealer)
    {
        if (dealer is < 1 or > 4)
            return;
        var spot = PositionMethods.translateIndexReverse(playerPos, dealer);
        Ui?.showObj(GameObject, DealerChip, true);
        if (Utilities.findChild(GameObject, DealerChip) is { } chip && Utilities.findChild(GameObject, DealerLoc(spot)) is { } target)
        {
            if (AniMgr.For(chip) is { } ani)
                ani.MoveOverSeconds(chip, target.Transform.Position, 0.3f);
            else
                chip.Transform.Position = target.Transform.Position;
        }
    }

    /// <summary>The seat box showing table seat <paramref name="seat"/>; the bottom box when none matches.</summary>
    public GamePlayerBox? getTrnaslatedRoomBoxScriptForIndex(int seat) => PositionMethods.translateIndexReverse(playerPos, seat) switch
    {
        2 => p2Scr,
        3 => p3Scr,
        4 => p4Scr,
        _ => p1Scr,
    };

    // Set end and game end.

    /// <inheritdoc />
    public void processSetEnd(TState clientDO, int playerIndex, string startingHand, int startingBid) =>
        Host.Observe(ProcessSetEndAsync(clientDO, playerIndex, startingHand, startingBid));

    private async Task ProcessSetEndAsync(TState clientDO, int playerIndex, string startingHand, int startingBid)
    {
        var seat = client;
        var t1 = clientDO.t1LastSetScore;
        var t2 = clientDO.t2LastSetScore;
        setOverPanel?.SetActive(true);
        Ui?.setTextForChildUnderCmp(setOverPanel, T1HandsWon, "+" + Number(t1));
        Ui?.setTextForChildUnderCmp(setOverPanel, T2HandsWon, "+" + Number(t2));
        Ui?.setTextForChildUnderCmp(setOverPanel, SetOverTitle, "Set Over");
        cardsMgr?.showCards(true);
        if (cardsMgr is { } cards)
            await cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, false);
        if (Current(seat) is null)
            return;
        Ui?.showObj(GameObject, SetOverBG, true);
        await Host.Delay(1000);
        if (Current(seat) is null)
            return;
        setOverPanel?.GetComponent<Animator>()?.Play("setOverShow");
        if ((t1 > t2 && playerIndex is 1 or 3) || (t2 > t1 && playerIndex is 2 or 4))
        {
            var fromDealer = playerIndex - clientDO.dealer;
            if (fromDealer <= 0)
                fromDealer += 4;
            RaiseRecordBidStat(isSingle ? "VSBS" : "VDBM", startingHand, fromDealer, startingBid);
        }
        await Host.Delay(1000);
        if (Current(seat) is not { } still)
            return;
        Ui?.showObj(GameObject, BlackShade, false);
        HideRaiseButton();
        trumpBadge?.SetActive(false);
        setOverPanel?.SetActive(false);
        cardsMgr?.setCenter();
        await still.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex) => Host.Observe(ProcessGameEndAsync(clientDO, playerIndex));

    private async Task ProcessGameEndAsync(DorvelDO clientDO, int playerIndex)
    {
        var seat = client;
        LogAnalytics(AnalyticsName + "_game_end");
        var win = clientDO.getMyTeamScore(playerIndex) >= GameEndScore;
        var tie = clientDO.t1GamePoints == clientDO.t2GamePoints;
        var points = PointsText(clientDO.getScoreForIndex(playerIndex));
        foreach (var name in new[] { GameDelayStatus, DorvelBG, SetOverBG })
            Ui?.showObj(GameObject, name, false);
        if (clientDO.t1LastSetScore == TrumpGameServer<TState, TClient>.setEndNumber || clientDO.t2LastSetScore == TrumpGameServer<TState, TClient>.setEndNumber)
        {
            Ui?.setTextForChildUnderCmp(setOverPanel, SetOverTitle, "Dorvel!");
            Ui?.showObj(GameObject, DorvelBG, true);
            Ui?.showObj(GameObject, BlackShade, true);
            if (cardsMgr is { } cards)
                await cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, false);
        }
        if (Current(seat) is not { } still)
            return;
        cardsMgr?.showCards(false);
        Popups?.showGameSummaryCanvas(isSingle, false, win, tie, false, TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints),
            clientDO.t1GamePoints, clientDO.t2GamePoints, points, "", false);
        await still.processGameEnded();
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        Host.Log.Log("GEE: Game ended early");
        LogAnalytics(AnalyticsName + "_early_end");
        Ui?.showObj(GameObject, GameDelayStatus, false);
        var score = clientDO.getScoreForIndex(playerIndex);
        var winner = clientDO.getWinningTeam() == clientDO.getMyTeam(playerIndex);
        var noScore = (clientDO.t1GamePoints == 0 && clientDO.t2GamePoints == 0) || score == 0;
        cardsMgr?.showCards(false);
        Popups?.showGameSummaryCanvas(isSingle, true, winner, false, noScore, TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints),
            clientDO.t1GamePoints, clientDO.t2GamePoints, PointsText(score), clientDO.endReason, false);
    }

    /// <summary>Opens the first game's accept dialog; nothing in the trump games asks for it.</summary>
    public void needPlayerAccept(int remainingBid) => Popups?.showBidAcceptCanvas(remainingBid);

    // Helpers.

    /// <summary>The slow-drop badge for 3500 ms.</summary>
    protected async Task ShowSlowBadgeAsync()
    {
        if (cardPlayedSlowImg is not { } badge)
            return;
        badge.SetActive(true);
        await Host.Delay(3500);
        badge.SetActive(false);
    }

    /// <summary>The client while it is still this screen's and the screen is active; else none (a show of a game
    /// that was left stops).</summary>
    protected TClient? Current(TClient? seat) =>
        seat is not null && ReferenceEquals(seat, client) && !seat.IsGone && isScreenActive ? seat : null;

    /// <summary>Lets a client step run on; its fault is logged.</summary>
    protected void Observe(Task? task)
    {
        if (task is { IsCompleted: false })
            Host.Observe(task);
    }

    /// <summary>A whole number as text.</summary>
    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tricks seat <paramref name="seat"/> took in the set.</summary>
    protected static int Tricks(DorvelDO obj, int seat) => seat switch
    {
        1 => obj.p1Points,
        2 => obj.p2Points,
        3 => obj.p3Points,
        _ => obj.p4Points,
    };

    private static bool IsComputer(DorvelDO obj, int seat) => seat switch
    {
        1 => obj.p1AI,
        2 => obj.p2AI,
        3 => obj.p3AI,
        _ => obj.p4AI,
    };

    private string TeamScore(int gamePoints) => Number(gamePoints) + "/" + Number(GameEndScore);

    private static string PointsText(int score) => (score >= 0 ? "+" : "") + Number(score);

    private void PrepareContext()
    {
        var table = Context;
        if (cardsMgr is not null)
            table.CardView = new CardsMgrView(cardsMgr);
        if (audioMgr is not null)
            table.AudioMgr = SeatSounds(audioMgr);
        table.Settings = Settings;
    }
}
