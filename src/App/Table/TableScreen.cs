using Cardroom.App.Accounts;
using Cardroom.App.Shell;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// What the three table screens do alike: the card view, the sounds, the four seat boxes and the popups they
/// reach; the status box; the per-frame card pick with its vibration reminder; the menu and the exit question;
/// the seat-box lookups. The child objects are found by the names in <see cref="TableScreenNames"/>.
/// </summary>
public abstract class TableScreen : Component
{
    /// <summary>The place holder record's name when no player record is loaded.</summary>
    public const string DefaultPlayerName = "Player";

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

    /// <summary>Leaves the game and goes home.</summary>
    public abstract void exitGame(bool skipQuitLoggin);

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
}
