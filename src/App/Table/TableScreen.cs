using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Shell;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// What the three table screens do alike: the card view, the sounds, the four seat boxes and the popups they
/// reach; the table's context; entering and leaving the panel and leaving a game; the status box; the per-frame
/// card pick with its vibration reminder; the menu and the exit question; the seat boxes, score board and dealer
/// chip; the played-card effects and the game-end summary. The child objects are found by the names in
/// <see cref="TableScreenNames"/>.
/// </summary>
public abstract class TableScreen : Component
{
    /// <summary>The place holder record's name when no player record is loaded.</summary>
    public const string DefaultPlayerName = "Player";

    /// <summary>The exit question of a seated player in a running online game.</summary>
    public const string OnlineQuitQuestion =
        "Are you sure?\n<color=\"white\"><size=\"30\">Quitting a multiplayer game will result in:\n <color=\"red\"><size=\"40\"> -10 points </size></color>and a temporary BAN";

    // The place holder record lives only on this device and is never stored or checked; its PIN means nothing.
    private const string PlaceholderPin = "8264";

    /// <summary>The card view.</summary>
    public CardsMgr? cardsMgr;

    /// <summary>The table sounds.</summary>
    public AudioMgr? audioMgr;

    /// <summary>The seat box at the bottom (box 1).</summary>
    public GameObject? p1box;

    /// <summary>The seat box on the right (box 2).</summary>
    public GameObject? p2box;

    /// <summary>The seat box at the top (box 3).</summary>
    public GameObject? p3box;

    /// <summary>The seat box on the left (box 4).</summary>
    public GameObject? p4box;

    /// <summary>The components of the four seat boxes, taken at start.</summary>
    public GamePlayerBox? p1Scr, p2Scr, p3Scr, p4Scr;

    /// <summary>The top-play badge.</summary>
    public GameObject? cardPlayedTopImg;

    /// <summary>The cards the local seat may play while a pick is awaited; none otherwise.</summary>
    public List<string>? pickHand;

    /// <summary>A single-player game.</summary>
    public bool isSingle = true;

    /// <summary>The panel is the current screen; while false the pick polling and most handlers do nothing.</summary>
    public bool isScreenActive;

    /// <summary>The set-end panel.</summary>
    public GameObject? setOverPanel;

    /// <summary>The viewer: the local seat's side in the table frame.</summary>
    public Position playerPos;

    /// <summary>The online game's room; none in a single-player game.</summary>
    public Room? room;

    /// <summary>Seconds until the next vibration reminder; 0 runs none.</summary>
    public float playReminderTimer;

    /// <summary>The local player's name.</summary>
    public string thisPlayerName = "";

    /// <summary>Viewer-relative seat (1 to 4) of the spot the dealer chip last moved to; 0 before the first move.</summary>
    public int lastDealerIndex;

    private DorvelGameContext? context;

    /// <summary>The table this screen plays on: the authority's and the seats' context on the screen's object.</summary>
    public DorvelGameContext Context => context ??= GetComponent<DorvelGameContext>() ?? DorvelGameContext.For(this);

    /// <summary>The UI helper.</summary>
    protected static Utilities? Ui => Utilities.inst;

    /// <summary>The popup manager among the ancestors.</summary>
    protected GamePopupMgr? Popups => GetComponentInParent<GamePopupMgr>();

    /// <summary>The app's services.</summary>
    protected AppServices? Services => GetComponentInParent<AppRoot>()?.Services;

    /// <summary>The local settings.</summary>
    protected SettingsStore? Settings => Services?.Settings;

    /// <summary>The registry manager among the ancestors.</summary>
    protected RegistryMgr? Registries => GetComponentInParent<RegistryMgr>();

    /// <summary>Whether the local user watches without a seat (no pick, no reminder).</summary>
    protected virtual bool Watching => false;

    /// <summary>The log line of the screen's start.</summary>
    protected abstract string StartingLog { get; }

    /// <summary>The game points that end a game.</summary>
    protected abstract int GameEndScore { get; }

    /// <summary>The local seat's client; none between games.</summary>
    protected abstract Component? SeatClient { get; }

    /// <summary>Whether the local seat's client has retired or is destroyed (true when there is none).</summary>
    protected abstract bool ClientGone { get; }

    /// <summary>Whether the seat client's game is running.</summary>
    protected abstract bool GameInProgress { get; }

    /// <summary>Raises the game's own <c>gameStarting</c> event.</summary>
    protected abstract void RaiseGameStarting();

    /// <summary>Raises the game's own <c>playerHasQuitGame</c> event.</summary>
    protected abstract void RaisePlayerHasQuitGame(Room? room);

    /// <summary>Cuts the seat client off from this screen (a message still on its way then shows nothing) and forgets it.</summary>
    /// <returns>The client, to be destroyed; none when there was none.</returns>
    protected abstract Component? TakeClient();

    /// <summary>A card was dropped on the table.</summary>
    public abstract void cardPlayed(string cardName, bool isTop, bool isSlowDrop);

    /// <summary>A ban of the local player arrived.</summary>
    public abstract void playerBanned(string type);

    /// <summary>Subscribes (or removes) the game's own handlers.</summary>
    protected virtual void SubscribeOwn(bool on) { }

    /// <summary>Resets the game's own controls and questions on entry to the panel and when it is left.</summary>
    protected virtual void ResetOwnControls() { }

    /// <summary>What is reset on entry to the panel besides the common parts; the game's own controls by default.</summary>
    protected virtual void ResetOnEntry() => ResetOwnControls();

    /// <summary>Whether a new game's reset also empties the series counts.</summary>
    protected virtual bool ResetsSeries => false;

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Log.Log(StartingLog);
        playReminderTimer = 0;
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        CardsMgr.cardPickEnded += cardPlayed;
        CirrusMgr.playerBanned += playerBanned;
        SubscribeOwn(true);
        FindTableParts();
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
        SubscribeOwn(false);
    }

    /// <summary>The panel became current: popups closed, questions and overlays cleared, the screen active.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        Popups?.hideAllCanvases();
        RaiseGameStarting();
        foreach (var name in new[] { GameDelayStatus, StatusMsgBox, PauseCanvas, ChatInput, ChatScrollView })
            Ui?.showObj(GameObject, name, false);
        ResetOnEntry();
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
        if (TakeClient() is { } gone)
            GameObject.Scene?.Destroy(gone);
    }

    /// <summary>Leaves the game and goes home.</summary>
    public void exitGame(bool skipQuitLoggin)
    {
        Registries?.udpateMyRegistryFromServer();
        cancelMenu();
        isScreenActive = false;
        Ui?.showObj(GameObject, PauseCanvas, false);
        if (room is not null)
            Host.Log.Log("Quitting Room:" + room.Id);
        Popups?.hideAllCanvases();
        RaisePlayerHasQuitGame(room);
        // The authority and the seats of this table hear the quit through its context.
        Context.RaisePlayerHasQuitGame(room);
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    /// <summary>Asks whether to leave; a seated player of a running online game is told what quitting costs.</summary>
    public void showPauseScreen()
    {
        var online = !isSingle && !Watching && GameInProgress;
        ShowPauseScreen(online ? OnlineQuitQuestion : "Are you sure?");
    }

    /// <summary>Every box's latency badge back to a good, fresh ping.</summary>
    public void clearPingIcons()
    {
        foreach (var box in Boxes)
            box.setLatency(0, 0);
    }

    /// <summary>The panel's name is this screen's object's name.</summary>
    protected bool IsOwnPanel(GameObject? panel) => panel is not null && panel.Name == GameObject.Name;

    /// <summary>Finds the card view (among the ancestors, else the table world's), the sounds and the seat boxes.</summary>
    protected void FindTableParts()
    {
        cardsMgr ??= GetComponentInParent<CardsMgr>() ?? GameObject.Scene?.Root.GetComponentInChildren<CardsMgr>(includeInactive: true);
        audioMgr ??= GetComponent<AudioMgr>() ?? cardsMgr?.GetComponentInParent<AudioMgr>();
        p1box ??= Utilities.findChild(GameObject, SeatBox1);
        p2box ??= Utilities.findChild(GameObject, SeatBox2);
        p3box ??= Utilities.findChild(GameObject, SeatBox3);
        p4box ??= Utilities.findChild(GameObject, SeatBox4);
        p1Scr = p1box?.GetComponent<GamePlayerBox>();
        p2Scr = p2box?.GetComponent<GamePlayerBox>();
        p3Scr = p3box?.GetComponent<GamePlayerBox>();
        p4Scr = p4box?.GetComponent<GamePlayerBox>();
        setOverPanel ??= Utilities.findChild(GameObject, SetOverPanel);
        cardPlayedTopImg ??= Utilities.findChild(GameObject, CardPlayedTopImg);
    }

    /// <summary>The four seat boxes, bottom, right, top, left; missing ones left out.</summary>
    protected IEnumerable<GamePlayerBox> Boxes => new[] { p1Scr, p2Scr, p3Scr, p4Scr }.OfType<GamePlayerBox>();

    /// <summary>The box where the viewer sees the seat at table-frame side <paramref name="pos"/>.</summary>
    public GamePlayerBox? getTranslatedPlayerBoxForPosition(Position pos) => PositionMethods.translatePosition(playerPos, pos) switch
    {
        Position.Player => p1Scr,
        Position.Left => p4Scr,
        Position.Right => p2Scr,
        _ => p3Scr,
    };

    /// <summary>The box of table seat <paramref name="seat"/> (1 to 4).</summary>
    public GamePlayerBox? getPlayerBoxScriptForIndex(int seat) => getTranslatedPlayerBoxForPosition(PositionMethods.positionFromIndex(seat));

    /// <summary>With a message: the cards hide and the status box shows it; with none the box hides and the cards show.</summary>
    public void showWaitingMsg(string? msg)
    {
        Host.Log.Log("showWaitingMsg: " + msg);
        if (!string.IsNullOrEmpty(msg))
        {
            cardsMgr?.showCards(false);
            Ui?.showObj(GameObject, StatusMsgBox, true);
            Ui?.setTextForChildUnderCmp(GameObject, StatusMsg, msg);
            return;
        }
        cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, StatusMsgBox, false);
        Ui?.setTextForChildUnderCmp(GameObject, StatusMsg, "");
    }

    /// <summary>Shows the in-game menu (the cards hide under it).</summary>
    public virtual void showMenu()
    {
        cardsMgr?.showCards(false);
        Ui?.showObj(GameObject, MenuCanvas, true);
    }

    /// <summary>Closes the in-game menu and shows the cards.</summary>
    public void cancelMenu()
    {
        cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, MenuCanvas, false);
    }

    /// <summary>Closes the exit question and shows the cards.</summary>
    public void cancelPauseScreen()
    {
        cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, PauseCanvas, false);
    }

    /// <summary>Asks whether to leave, with <paramref name="question"/>.</summary>
    protected void ShowPauseScreen(string question)
    {
        Ui?.setTextForChildUnderCmp(GameObject, TextExitInfo, question);
        cardsMgr?.showCards(false);
        Ui?.showObj(GameObject, PauseCanvas, true);
    }

    /// <summary>The summary's exit button.</summary>
    public void leaveGameFromSumamryScreen() => exitGame(false);

    /// <summary>The next game may be requested from the summary.</summary>
    public void provideReplayGameOption()
    {
        Host.Log.Log("provideReplayGameOption");
        Popups?.enableReplayInGameSummaryCanvas();
    }

    /// <summary>All seats accepted the next game: the cards come back, freshly loaded, stacked in the centre.</summary>
    public void resetWhenGameRestarted()
    {
        cardsMgr?.showCards(true);
        cardsMgr?.loadCards(PlayerRecord(true).sort);
        cardsMgr?.setCenter();
    }

    /// <summary>The loaded player record; with <paramref name="orDefault"/> a place holder "Player" when none is loaded.</summary>
    protected Registry PlayerRecord(bool orDefault) =>
        Registries?.registery ?? (orDefault ? new Registry(DefaultPlayerName, PlaceholderPin, "", "", 1) : throw new InvalidOperationException("No player record."));

    /// <summary>Records an analytics event; nothing without a cloud.</summary>
    protected void LogAnalytics(string name) => Services?.Cloud?.Analytics.LogEvent(name);

    /// <summary>
    /// Forgets the awaited pick, the held card and the greying, and stops the reminder, so that nothing of a
    /// game that was left can be played into the next one.
    /// </summary>
    protected void ClearPick()
    {
        if (pickHand is not null)
            cardsMgr?.disableInvalidCards(null, pickHand, false);
        pickHand = null;
        playReminderTimer = 0;
        if (cardsMgr is not null)
            cardsMgr.lastHit = null;
    }

    /// <summary>Starts the awaited pick from <paramref name="pickList"/> and the vibration reminder.</summary>
    protected void AwaitPick(List<string> pickList)
    {
        pickHand = pickList;
        playReminderTimer = (float)ConfigMgr.instance.cardplayWaitVibrate;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!isScreenActive)
            return;
        if (pickHand is { } hand && cardsMgr is { } cards)
        {
            var picked = cards.inputProcessPlayHand(hand);
            if (!string.IsNullOrEmpty(picked))
            {
                Host.Log.Log("picked:" + picked);
                cards.disableInvalidCards(null, hand, false);
                if (ReferenceEquals(pickHand, hand))
                    pickHand = null;
            }
        }
        if (playReminderTimer > 0 && !Watching)
        {
            playReminderTimer -= (float)(Host.FrameTime / 1000);
            if (playReminderTimer <= 0)
            {
                Host.Log.Log("vibrate:");
                Host.Services.Vibration.Vibrate();
                playReminderTimer = (float)ConfigMgr.instance.cardplayWaitVibrate;
            }
        }
    }

    /// <summary>The top-play badge for 3500 ms.</summary>
    protected async Task ShowTopBadgeAsync()
    {
        if (cardPlayedTopImg is not { } badge)
            return;
        badge.SetActive(true);
        await Host.Delay(3500);
        badge.SetActive(false);
    }

    /// <summary>Hands the card view, the sounds and the settings to the table's context before a client is made.</summary>
    protected void PrepareContext()
    {
        var table = Context;
        if (cardsMgr is not null)
            table.CardView = new CardsMgrView(cardsMgr);
        if (audioMgr is not null)
            table.AudioMgr = new AudioMgrSounds(audioMgr);
        table.Settings = Settings;
    }

    /// <summary>
    /// Turns the table to the local seat <paramref name="playerIndex"/> and loads the player's record (a place
    /// holder in a single-player game when none is loaded) and the cards in its suit order.
    /// </summary>
    protected Registry? LoadTable(int playerIndex, bool isSinglePlayerGame)
    {
        playerPos = PositionMethods.positionFromIndex(playerIndex);
        if (cardsMgr is not null)
            cardsMgr.viewerPosition = playerPos;
        var record = Registries?.registery;
        thisPlayerName = record?.nm ?? DefaultPlayerName;
        record ??= isSinglePlayerGame ? PlayerRecord(true) : null;
        cardsMgr?.loadCards(record?.sort);
        cardsMgr?.setCenter();
        return record;
    }

    /// <summary>The client while it is still this screen's and the screen is active; else none (a show of a game
    /// that was left stops).</summary>
    protected T? Current<T>(T? seat) where T : Component =>
        seat is not null && ReferenceEquals(seat, SeatClient) && !ClientGone && isScreenActive ? seat : null;

    /// <summary>Lets a client step run on; its fault is logged.</summary>
    protected void Observe(Task? task)
    {
        if (task is { IsCompleted: false })
            Host.Observe(task);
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
        var small = ResetsSeries ? new[] { T1SetPoints, T2SetPoints, T1Series, T2Series } : new[] { T1SetPoints, T2SetPoints };
        foreach (var name in small)
            Ui?.setTextForChildUnderCmpAndAnimate(GameObject, name, "", "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, 0);
        Ui?.setValueForSlider(GameObject, T2Slider, 0);
    }

    /// <summary>
    /// Fills the four seat boxes from <paramref name="obj"/>: name, side, computer flag and the score text
    /// <paramref name="score"/> of each seat. The computer flags do not travel with the state, so with
    /// <paramref name="seatsTwoToFourComputer"/> (a single-player game) seats 2 to 4 are the computer's.
    /// </summary>
    protected void FillSeatBoxes(DorvelDO obj, Func<int, string> score, bool seatsTwoToFourComputer)
    {
        for (var seat = 1; seat <= 4; seat++)
        {
            var side = PositionMethods.positionFromIndex(seat);
            var computer = IsComputer(obj, seat) || (seatsTwoToFourComputer && seat != 1);
            getTranslatedPlayerBoxForPosition(side)?.setPlayerName(obj.getNameForPIndex(seat), seat is 1 or 3, computer, side, score(seat));
        }
    }

    /// <summary>The score board: both sides' game points, set points of their set bids, and the sliders.</summary>
    protected void ShowScoreBoard(DorvelDO obj)
    {
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1GamePoints, Number(obj.t1GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2GamePoints, Number(obj.t2GamePoints), "scoreUpdated");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T1SetPoints, Number(obj.t1SetPoints) + "<size=28> of </size>" + Number(obj.t1SetBid), "scoreUpdSmall");
        Ui?.setTextForChildUnderCmpAndAnimate(GameObject, T2SetPoints, Number(obj.t2SetPoints) + "<size=28> of </size>" + Number(obj.t2SetBid), "scoreUpdSmall");
        Ui?.setValueForSlider(GameObject, T1Slider, obj.t1GamePoints);
        Ui?.setValueForSlider(GameObject, T2Slider, obj.t2GamePoints);
    }

    /// <summary>The turn glow moves to the box of table seat <paramref name="turnPlayer"/>.</summary>
    protected void ShowTurn(int turnPlayer)
    {
        foreach (var box in Boxes)
            box.setSelected(false, 0.1f);
        getPlayerBoxScriptForIndex(turnPlayer)?.setSelected(true, 0.1f);
    }

    /// <summary>
    /// Shows the dealer chip and moves it to the spot beside the box of table seat <paramref name="dealer"/>; with
    /// <paramref name="onlyWhenMoved"/> a chip already on that spot is not moved again.
    /// </summary>
    protected void MoveDealerChip(int dealer, bool onlyWhenMoved)
    {
        if (dealer is < 1 or > 4)
            return;
        var spot = PositionMethods.translateIndexReverse(playerPos, dealer);
        Ui?.showObj(GameObject, DealerChip, true);
        if (onlyWhenMoved && spot == lastDealerIndex)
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

    /// <summary>
    /// The sound and show of a card another seat played from side <paramref name="side"/>: a top play (its flag is
    /// cleared) shakes the camera, sounds, vibrates and shows its badge; any other card sounds from its side.
    /// </summary>
    protected void ShowPlayedCardEffects(DorvelDO clientDO, Position side)
    {
        if (clientDO.top)
        {
            clientDO.top = false;
            audioMgr?.startPlayedTop();
            if (GameObject.Scene?.MainCamera?.GetComponent<CameraShake>() is { } shake)
                Host.Observe(shake.Shake(0.1f, 14.4f));
            Host.Services.Vibration.Vibrate();
            Host.Observe(ShowTopBadgeAsync());
            return;
        }
        audioMgr?.startCardPlayAudio(side);
    }

    /// <summary>The cards hide and the game-end summary opens with both sides' game points.</summary>
    protected void ShowGameSummary(DorvelDO clientDO, bool isEarlyEnd, bool winner, bool isTie, bool endWithNoScore, string points, string endReason,
        bool isSpectator)
    {
        cardsMgr?.showCards(false);
        Popups?.showGameSummaryCanvas(isSingle, isEarlyEnd, winner, isTie, endWithNoScore, TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints),
            clientDO.t1GamePoints, clientDO.t2GamePoints, points, endReason, isSpectator);
    }

    /// <summary>A game ended before its end score: the summary with the reason; no score when nothing was scored.</summary>
    protected void ShowEarlyEnd(DorvelDO clientDO, int playerIndex, string analyticsEvent, bool isSpectator)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        Host.Log.Log("GEE: Game ended early");
        LogAnalytics(analyticsEvent);
        Ui?.showObj(GameObject, GameDelayStatus, false);
        var score = clientDO.getScoreForIndex(playerIndex);
        var winner = clientDO.getMyTeam(playerIndex) == clientDO.getWinningTeam();
        var noScore = (clientDO.t1GamePoints == 0 && clientDO.t2GamePoints == 0) || score == 0;
        ShowGameSummary(clientDO, true, winner, false, noScore, PointsText(score), clientDO.endReason, isSpectator);
    }

    /// <summary>The set-end panel opens with the points each side won in the set.</summary>
    protected void OpenSetOver(int t1, int t2)
    {
        setOverPanel?.SetActive(true);
        Ui?.setTextForChildUnderCmp(setOverPanel, T1HandsWon, "+" + Number(t1));
        Ui?.setTextForChildUnderCmp(setOverPanel, T2HandsWon, "+" + Number(t2));
    }

    /// <summary>Seat <paramref name="playerIndex"/> counted from the dealer: 1 for the seat after the dealer, 4 for the dealer.</summary>
    protected static int SeatFromDealer(int playerIndex, int dealer)
    {
        var fromDealer = playerIndex - dealer;
        return fromDealer <= 0 ? fromDealer + 4 : fromDealer;
    }

    /// <summary>A whole number as text.</summary>
    protected static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Points won or lost, with their sign.</summary>
    protected static string PointsText(int score) => (score >= 0 ? "+" : "") + Number(score);

    /// <summary>A side's game points of the game's end score: "31/52".</summary>
    protected string TeamScore(int gamePoints) => Number(gamePoints) + "/" + Number(GameEndScore);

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
}
