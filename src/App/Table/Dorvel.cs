using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Multiplayer;
using Cardroom.App.Replays;
using Cardroom.App.Shell;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// The first game's table screen. It owns the local seat's <see cref="DorvelClient"/>, added to its object at
/// each set-up and destroyed when the panel is left; it shows what the client reports (seat boxes, dialogs,
/// cards, set and game ends) and hands the player's answers and drops back to the client. The local authority
/// and the table's <see cref="DorvelGameContext"/> live on the same object.
/// </summary>
public sealed class Dorvel : TableScreen, IDorvelTable
{
    /// <summary>The toast of a top play that does not lead the trick.</summary>
    public const string TopNotFirstToast = "Top card is only allowed as the starting card";

    /// <summary>The exit question of a seated player in a running online game.</summary>
    public const string OnlineQuitQuestion =
        "Are you sure?\n<color=\"white\"><size=\"30\">Quitting a multiplayer game will result in:\n <color=\"red\"><size=\"40\"> -10 points </size></color>and a temporary BAN";

    /// <summary>The local seat's client; added at set-up, destroyed when the panel is left.</summary>
    public DorvelClient? client;

    /// <summary>The local user watches and has no seat.</summary>
    public bool isSpectator;

    /// <summary>Replay playback.</summary>
    public bool isReplayGame;

    /// <summary>Spectator markers are shown on the seat boxes.</summary>
    public bool allowSpectating;

    /// <summary>The local player's record has admin level above 0.</summary>
    public bool isAdmin;

    /// <summary>Viewer-relative seat (1 to 4) of the spot the dealer chip last moved to; 0 before the first move.</summary>
    public int lastDealerIndex;

    /// <summary>The local player left the game (the room is none in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>The panel became current.</summary>
    public static event Action? gameStarting;

#pragma warning disable CS0067 // raised once the replay recorder hands over its game data
    /// <summary>A recorded online game ended; the flag says whether it was played to its end.</summary>
    public static event Action<ReplayData, bool>? gameEnded;
#pragma warning restore CS0067

    /// <summary>A set won by the local side: type, the hand as dealt, the seat counted from the dealer, the own bid.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;

    private DorvelGameContext? context;

    // What the client asked the player and has not had answered yet; a second press of a closing dialog is no answer.
    private bool bidAsked, acceptAsked, swapAsked;

    /// <summary>The table this screen plays on: the authority's and the seats' context on the screen's object.</summary>
    public DorvelGameContext Context => context ??= GetComponent<DorvelGameContext>() ?? DorvelGameContext.For(this);

    /// <inheritdoc />
    protected override bool Watching => isSpectator;

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Log.Log("STARTING DORVEL");
        playReminderTimer = 0;
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        BidCanvas.bidMade += bidMade;
        BidAcceptCanvas.bidAccepted += bidAccepted;
        SwapCanvas.swapBegin += swapBegin;
        CardsMgr.cardPickEnded += cardPlayed;
        MenuMgr.dealerFirstChanged += dealerFirstSettingChanged;
        FindTableParts();
        isSpectator = false;
        isSingle = true;
        foreach (var box in Boxes)
            box.setRoom(room);
        pickHand = null;
        isReplayGame = false;
        isScreenActive = false;
        CirrusMgr.playerBanned += playerBanned;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
        BidCanvas.bidMade -= bidMade;
        BidAcceptCanvas.bidAccepted -= bidAccepted;
        SwapCanvas.swapBegin -= swapBegin;
        CardsMgr.cardPickEnded -= cardPlayed;
        MenuMgr.dealerFirstChanged -= dealerFirstSettingChanged;
        CirrusMgr.playerBanned -= playerBanned;
    }

    // Entering and leaving the panel.

    /// <summary>The panel became current: popups closed, overlays hidden, the screen active.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        Popups?.hideAllCanvases();
        gameStarting?.Invoke();
        foreach (var name in new[] { GameDelayStatus, StatusMsgBox, PauseCanvas, ChatInput, ChatScrollView })
            Ui?.showObj(GameObject, name, false);
        clearPingIcons();
        Ui?.showObj(GameObject, BlackShade, false);
        ClearPick();
        bidAsked = acceptAsked = swapAsked = false;
        isScreenActive = true;
        Ui?.showObj(GameObject, StatusMsgBox, true);
    }

    /// <summary>The panel is left: the cards go, the screen goes inactive and the seat client is destroyed.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        ClearPick();
        bidAsked = acceptAsked = swapAsked = false;
        cardsMgr?.cleanup();
        isScreenActive = false;
        Ui?.showObj(GameObject, DealerChip, false);
        if (client is { } gone)
        {
            // A message still on its way must not reach the screen through the old client.
            gone.dorvelMgr = null;
            GameObject.Scene?.Destroy(gone);
        }
        client = null;
    }

    // Set-ups.

    /// <summary>
    /// Sets a game up: room (none offline), single player, joining a running game, the local seat, the room
    /// model, a rejoin, a spectator. Online games need the game-server client, which comes with the multiplayer
    /// screens; until then an online set-up ends on the home screen.
    /// </summary>
    public void setup(Room? room, bool isSinglePlayerGame, bool joiningExistingGame, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt, bool spectator)
    {
        Host.Log.Log("setup start");
        FindTableParts();
        PrepareContext();
        // A component added to the running, active panel starts at once, so the client is ready here.
        client = GameObject.AddComponent<DorvelClient>();
        isReplayGame = false;
        isSingle = isSinglePlayerGame;
        this.room = room;
        isSpectator = spectator;
        playerPos = PositionMethods.positionFromIndex(playerIndex);
        if (cardsMgr is not null)
            cardsMgr.viewerPosition = playerPos;
        var record = Registries?.registery;
        thisPlayerName = record?.nm ?? DefaultPlayerName;
        record ??= isSinglePlayerGame ? PlayerRecord(true) : null;
        cardsMgr?.loadCards(record?.sort);
        cardsMgr?.setCenter();
        isAdmin = record?.isPlayerAdmin() ?? false;
        LogAnalytics(isSinglePlayerGame ? "single_start" : "multi_start");
        Ui?.showObj(GameObject, ReplayGameControls, false);

        if (isSinglePlayerGame)
        {
            Host.Log.Log("setup single.");
            client.setupAsSingleGame(record?.nm ?? DefaultPlayerName, this);
            foreach (var name in new[] { ChatButton, MicButton, EmojiButton, NoGameChat, NoSpectate })
                Ui?.showObj(GameObject, name, false);
            Ui?.showObj(GameObject, DealerFirst, MenuMgr.isDealerFirstEnabeld(Settings));
        }
        else
        {
            Host.Log.Log("setup multi");
            // No game-server client exists yet, so there is no joined room to play in.
            Host.Log.Log("setup multi canceled");
            exitGame(false);
            return;
        }
        Host.Log.Log("setup end");
        resetBoxes();
    }

    /// <summary>Sets up playback of a recorded game; the cloud's replay store comes with the replay screens, so nothing follows yet.</summary>
    public void setupForReplay(ReplayData? data) => Host.Log.Log("setup replay start");

    /// <summary>The viewer changed (a spectator watches another seat): the table turns to it.</summary>
    public void updatePosition(Position pos)
    {
        Host.Log.Log("updatePosition: " + pos);
        playerPos = pos;
        updateCardsToPosition();
    }

    /// <summary>Hands the viewer to the card view and the client.</summary>
    public void updateCardsToPosition()
    {
        Host.Log.Log("updateCardsToPosition: " + playerPos);
        if (cardsMgr is not null)
            cardsMgr.viewerPosition = playerPos;
        client?.updatePosition(playerPos, PositionMethods.IndexFromPosition(playerPos));
    }

    // Leaving a game.

    /// <inheritdoc />
    public override void exitGame(bool skipQuitLoggin)
    {
        Registries?.udpateMyRegistryFromServer();
        cancelMenu();
        isScreenActive = false;
        Ui?.showObj(GameObject, PauseCanvas, false);
        if (room is not null)
            Host.Log.Log("Quitting Room:" + room.Id);
        Popups?.hideAllCanvases();
        playerHasQuitGame?.Invoke(room);
        // The authority and the seats of this table hear the quit through its context.
        Context.RaisePlayerHasQuitGame(room);
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    // Menu and exit question.

    /// <inheritdoc />
    public override void showMenu()
    {
        cardsMgr?.showCards(false);
        GetComponentInChildren<MenuMgr>(includeInactive: true)?.ShowDealerFirstOption(isSingle);
        Ui?.showObj(GameObject, MenuCanvas, true);
    }

    /// <summary>Asks whether to leave; a seated player of a running online game is told what quitting costs.</summary>
    public void showPauseScreen()
    {
        var online = !isSingle && !isSpectator && client?.clientDO?.isGameInProgress() == true;
        ShowPauseScreen(online ? OnlineQuitQuestion : "Are you sure?");
    }

    /// <summary>The dealer-first option was switched in the menu.</summary>
    public void dealerFirstSettingChanged(bool shown) => Ui?.showObj(GameObject, DealerFirst, shown);

    /// <summary>A ban arrived: a login ban ends the game, a voice ban takes the chat buttons away.</summary>
    public void playerBanned(string type)
    {
        if (!isScreenActive)
            return;
        if (type == "login")
            exitGame(false);
        else if (type == "voice")
        {
            Ui?.showObj(GameObject, ChatButton, false);
            Ui?.showObj(GameObject, MicButton, false);
        }
    }

    /// <summary>Every box's latency badge back to a good, fresh ping.</summary>
    public void clearPingIcons()
    {
        foreach (var box in Boxes)
            box.setLatency(0, 0);
    }

    // The table's display.

    /// <summary>Empties the four seat boxes, the scores and the sliders for a new game.</summary>
    public void resetBoxes()
    {
        (Position Side, bool Green)[] sides = [(Position.Player, true), (Position.Right, false), (Position.Partner, true), (Position.Left, false)];
        foreach (var (side, green) in sides)
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName("", green, false, side, "");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, "", "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, "", "scoreUpdated");
        foreach (var name in new[] { T1SetPoints, T2SetPoints, T1Series, T2Series })
            Ui?.setTextForChildUnderCmpAndAnimate(GameObject, name, "", "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, 0);
        Ui?.setValueForSlider(GameObject, T2Slider, 0);
    }

    /// <inheritdoc />
    public void updateBoxes(DorvelDO obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var seat = 1; seat <= 4; seat++)
        {
            var side = PositionMethods.positionFromIndex(seat);
            var score = Number(Tricks(obj, seat)) + "/" + obj.getBidForPIndex(seat) + (obj.swapped ? "*" : "");
            // The computer flags do not travel with the state; in a single-player game seats 2 to 4 are the computer's.
            var computer = IsComputer(obj, seat) || (isSingle && !isReplayGame && seat != 1);
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName(obj.getNameForPIndex(seat), seat is 1 or 3, computer, side, score);
        }
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, Number(obj.t1GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, Number(obj.t2GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1SetPoints, Number(obj.t1SetPoints) + "<size=28> of </size>" + Number(obj.t1SetBid), "scoreUpdSmall");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2SetPoints, Number(obj.t2SetPoints) + "<size=28> of </size>" + Number(obj.t2SetBid), "scoreUpdSmall");
        Ui?.setTextForChildUnderCmp(GameObject, T1Series, Number(obj.t1series));
        Ui?.setTextForChildUnderCmp(GameObject, T2Series, Number(obj.t2series));
        Ui?.setValueForSlider(GameObject, T1Slider, obj.t1GamePoints);
        Ui?.setValueForSlider(GameObject, T2Slider, obj.t2GamePoints);

        // The spectator list comes with the multiplayer screens; offline it is never shown.
        foreach (var box in Boxes)
            box.updateSpectatorStatus(allowSpectating && isReplayGame, room, isSpectator);

        foreach (var box in Boxes)
            box.setSelected(false, 0.1f);
        getPlayerBoxScriptForIndex(obj.turnPlayer)?.setSelected(true, 0.1f);
        MoveDealerChip(obj.dealer);
    }

    private void MoveDealerChip(int dealer)
    {
        if (dealer is < 1 or > 4)
            return;
        var spot = PositionMethods.translateIndexReverse(playerPos, dealer);
        Ui?.showObj(GameObject, DealerChip, true);
        if (spot == lastDealerIndex)
            return;
        lastDealerIndex = spot;
        if (Utilities.findChild(GameObject, DealerChip) is { } chip && Utilities.findChild(GameObject, DealerLoc(spot)) is { } target)
        {
            if (AniMgr.For(chip) is { } ani)
                ani.MoveOverSeconds(chip, target.Transform.Position, 0.3f);
            else
                chip.Transform.Position = target.Transform.Position;
        }
    }

    // Bidding.

    /// <inheritdoc />
    public void needPlayerBid(int maxBid)
    {
        bidAsked = true;
        Popups?.showBidCanvas(maxBid);
    }

    /// <inheritdoc />
    public void needPlayerAccept(int remainingBid)
    {
        acceptAsked = true;
        Popups?.showBidAcceptCanvas(remainingBid);
    }

    /// <summary>The player confirmed a bid in the dialog.</summary>
    public void bidMade(int bidNum)
    {
        if (!isScreenActive || !bidAsked)
            return;
        bidAsked = false;
        Popups?.hideBidCanvas(false);
        Observe(client?.processBid(bidNum));
    }

    /// <summary>The dealer answered the rest of the bid.</summary>
    public void bidAccepted(int bidNum, bool isAccepted)
    {
        if (!isScreenActive || !acceptAsked)
            return;
        acceptAsked = false;
        Popups?.hideBidAcceptCanvas(false);
        Observe(client?.processAccept(isAccepted, bidNum));
    }

    // The swap after a rejected bid.

    /// <inheritdoc />
    public void swapTimmerStarted(DorvelDO clientDO)
    {
        swapAsked = true;
        Popups?.showSwapCanvas(isSingle);
    }

    /// <summary>The swap dialog is done.</summary>
    public void swapBegin()
    {
        if (!isScreenActive || !swapAsked)
            return;
        swapAsked = false;
        Popups?.hideSwapCanvas(isSingle);
        Observe(client?.swapTimmerCompleted());
    }

    // Playing cards.

    /// <inheritdoc />
    public void needPlayedCard(List<string> pickList, string startingCard)
    {
        ArgumentNullException.ThrowIfNull(pickList);
        AwaitPick(pickList);
        cardsMgr?.disableInvalidCards(startingCard, pickList, !isSpectator);
    }

    /// <summary>A card was dropped on the table.</summary>
    public void cardPlayed(string cardName, bool isTop, bool isSlowDrop)
    {
        // Only a drop from the hand whose play is awaited is a play.
        if (!isScreenActive || pickHand is not { } hand || !hand.Contains(cardName))
            return;
        Host.Log.Log("picked2:" + cardName);
        var top = isTop;
        if (top && client?.clientDO?.handsPlayed() is > 0)
        {
            Ui?.showPopupsMsg(TopNotFirstToast, Utilities.ToastMs);
            top = false;
        }
        Observe(client?.processCardPlay(cardName, top));
        playReminderTimer = 0;
    }

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        var side = clientDO.getPositionForIndex(playerNumber);
        var card = clientDO.getPlayedCardForIndex(playerNumber);
        if (clientDO.top)
        {
            clientDO.top = false;
            audioMgr?.startPlayedTop();
            if (GameObject.Scene?.MainCamera?.GetComponent<CameraShake>() is { } shake)
                Host.Observe(shake.Shake(0.1f, 14.4f));
            Host.Services.Vibration.Vibrate();
            Host.Observe(ShowTopBadgeAsync());
        }
        else
        {
            audioMgr?.startCardPlayAudio(side);
        }
        cardsMgr?.placeCard(card, side, false);
        Observe(client?.cardMovedAckn());
    }

    /// <inheritdoc />
    public async Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle)
    {
        var seat = client;
        if (cardsMgr is { } cards)
            await cards.animateHandWon(clientDO, PositionMethods.translatePosition(playerPos, position), audioMgr, isSingle);
        if (Current(seat) is { } still)
            await still.processHandEnded();
    }

    // Set end and game end.

    /// <inheritdoc />
    public void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid) =>
        Host.Observe(ProcessSetEndAsync(clientDO, playerIndex, startingHand, startingBid));

    private async Task ProcessSetEndAsync(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid)
    {
        var seat = client;
        var t1 = clientDO.t1LastSetScore;
        var t2 = clientDO.t2LastSetScore;
        setOverPanel?.SetActive(true);
        Ui?.setTextForChildUnderCmp(setOverPanel, T1HandsWon, "+" + Number(t1));
        Ui?.setTextForChildUnderCmp(setOverPanel, T2HandsWon, "+" + Number(t2));
        Ui?.showObj(GameObject, SetOverBG, true);
        if (t1 == DorvelServer.setEndNumber || t2 == DorvelServer.setEndNumber)
        {
            Ui?.setTextForChildUnderCmp(setOverPanel, SetOverTitle, "Dorvel!");
            if (cardsMgr is { } cards)
                await cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, isSpectator);
        }
        else
        {
            Ui?.setTextForChildUnderCmp(setOverPanel, SetOverTitle, "Set Over");
            await Host.Delay(2000);
        }
        if (Current(seat) is null)
            return;
        setOverPanel?.GetComponent<Animator>()?.Play("setOverShow");

        var myTeam = clientDO.getMyTeam(playerIndex);
        if ((myTeam == 1 && t1 > t2) || (myTeam == 2 && t2 > t1))
        {
            var fromDealer = playerIndex - clientDO.dealer;
            if (fromDealer <= 0)
                fromDealer += 4;
            RecordBidStat?.Invoke(isSingle ? "DRBS" : "DRBM", startingHand, fromDealer, startingBid);
        }

        await Host.Delay(1000);
        if (Current(seat) is not { } still)
            return;
        Ui?.showObj(GameObject, BlackShade, false);
        setOverPanel?.SetActive(false);
        cardsMgr?.setCenter();
        await still.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) =>
        Host.Observe(ProcessGameEndAsync(clientDO, playerIndex, replayMgr, isSpectator));

    private async Task ProcessGameEndAsync(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator)
    {
        var seat = client;
        LogAnalytics("game_end");
        var win = clientDO.getMyTeam(playerIndex) == clientDO.getWinningTeam();
        var tie = clientDO.t1GamePoints == clientDO.t2GamePoints;
        var points = PointsText(clientDO.getScoreForIndex(playerIndex));
        foreach (var name in new[] { GameDelayStatus, DorvelBG, SetOverBG })
            Ui?.showObj(GameObject, name, false);
        if (clientDO.t1LastSetScore == DorvelServer.setEndNumber || clientDO.t2LastSetScore == DorvelServer.setEndNumber)
        {
            Ui?.setTextForChildUnderCmp(setOverPanel, SetOverTitle, "Dorvel!");
            Ui?.showObj(GameObject, BlackShade, true);
            if (cardsMgr is { } cards)
                await cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, isSpectator);
        }
        if (Current(seat) is not { } still)
            return;
        Ui?.setTextForChildUnderCmp(GameObject, T1Series, Number(clientDO.t1series));
        Ui?.setTextForChildUnderCmp(GameObject, T2Series, Number(clientDO.t2series));
        cardsMgr?.showCards(false);
        Popups?.showGameSummaryCanvas(isSingle, false, win, tie, false, TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints),
            clientDO.t1GamePoints, clientDO.t2GamePoints, points, "", isSpectator);
        await still.processGameEnded();
        // The recorded game is handed to the cloud once the replay recorder exposes it.
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        Host.Log.Log("GEE: Game ended early");
        LogAnalytics("early_end");
        Ui?.showObj(GameObject, GameDelayStatus, false);
        var score = clientDO.getScoreForIndex(playerIndex);
        var winner = clientDO.getMyTeam(playerIndex) == clientDO.getWinningTeam();
        var noScore = (clientDO.t1GamePoints == 0 && clientDO.t2GamePoints == 0) || score == 0;
        cardsMgr?.showCards(false);
        Popups?.showGameSummaryCanvas(isSingle, true, winner, false, noScore, TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints),
            clientDO.t1GamePoints, clientDO.t2GamePoints, PointsText(score), clientDO.endReason, isSpectator);
    }

    /// <inheritdoc />
    public void restartGame()
    {
        Popups?.hideGameSummaryCanvas();
        Ui?.showObj(GameObject, BlackShade, false);
        if (!isSpectator)
            Observe(client?.processPlayerReadyForReplay());
    }

    // Helpers.

    private void PrepareContext()
    {
        var table = Context;
        if (cardsMgr is not null)
            table.CardView = new CardsMgrView(cardsMgr);
        if (audioMgr is not null)
            table.AudioMgr = new AudioMgrSounds(audioMgr);
        table.Settings = Settings;
    }

    // The set-end and game-end shows outlive a game that is left meanwhile; they then stop.
    private DorvelClient? Current(DorvelClient? seat) =>
        seat is not null && ReferenceEquals(seat, client) && !seat.IsGone && isScreenActive ? seat : null;

    private void Observe(Task? task)
    {
        if (task is { IsCompleted: false })
            Host.Observe(task);
    }

    private static int Tricks(DorvelDO obj, int seat) => seat switch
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

    private static string TeamScore(int gamePoints) => Number(gamePoints) + "/" + Number(DorvelServer.gameEndScore);

    private static string PointsText(int score) => (score >= 0 ? "+" : "") + Number(score);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
