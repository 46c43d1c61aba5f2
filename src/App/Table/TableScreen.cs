using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.App.Voice;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using Cardroom.App.Table.Emoji;

namespace Cardroom.App.Table;

/// <summary>
/// What the three table screens do alike: entering and leaving the panel, leaving a game, the status box and
/// the play-again steps. Its jobs are components of their own on the screen's object, each one concept: the
/// <see cref="SeatBoard"/> (seat boxes, score board, turn glow, dealer chip, latency badges), the
/// <see cref="CardPick"/> (the awaited card and its reminder), the <see cref="TableMenu"/> (menu and exit
/// question), the <see cref="PlayedCardEffects"/>, the <see cref="TableResults"/> (set-end panel and game-end
/// summary) and the <see cref="TableSetup"/>. The child objects are found by the names in
/// <see cref="TableScreenNames"/>.
/// </summary>
public abstract class TableScreen : Component
{
    /// <summary>The card view.</summary>
    public CardsMgr? cardsMgr;

    /// <summary>The table sounds.</summary>
    public AudioMgr? audioMgr;

    /// <summary>The top-play badge.</summary>
    public GameObject? cardPlayedTopImg;

    /// <summary>The cards the local seat may play while a pick is awaited; none otherwise.</summary>
    public List<string>? pickHand => Pick.pickHand;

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

    /// <summary>The local player's name.</summary>
    public string thisPlayerName = "";

    private TableContext? context;

    /// <summary>The table this screen plays on: the authority's and the seats' context on the screen's object.</summary>
    public TableContext Context => context ??= GetComponent<TableContext>() ?? TableContext.For(this);

    /// <summary>The UI helper.</summary>
    protected static Utilities? Ui => Utilities.inst;

    /// <summary>The popup manager among the ancestors.</summary>
    protected GamePopupMgr? Popups => GetComponentInParent<GamePopupMgr>();

    /// <summary>The seat boxes, score board, turn glow and dealer chip.</summary>
    public SeatBoard Board { get; private set; } = null!;

    /// <summary>The awaited card and its vibration reminder.</summary>
    public CardPick Pick { get; private set; } = null!;

    /// <summary>The in-game menu and the exit question.</summary>
    public TableMenu Menu { get; private set; } = null!;

    /// <summary>The sounds and badges of cards other seats play.</summary>
    public PlayedCardEffects Effects { get; private set; } = null!;

    /// <summary>The set-end panel and the game-end summary.</summary>
    public TableResults Results { get; private set; } = null!;

    /// <summary>The set-up steps every game takes: the table's parts, its context, the viewer and the player's record.</summary>
    public TableSetup Setup { get; private set; } = null!;

    /// <summary>Whether the local user watches without a seat (no pick, no reminder).</summary>
    protected internal virtual bool Watching => false;

    /// <summary>The log line of the screen's start.</summary>
    protected abstract string StartingLog { get; }

    /// <summary>The game points that end a game.</summary>
    protected internal abstract int GameEndScore { get; }

    /// <summary>Whether the seat client's game is running.</summary>
    protected abstract bool GameInProgress { get; }

    /// <summary>The score text of table seat <paramref name="seat"/>'s box from the set's counts.</summary>
    protected internal abstract string BoxScore(SetTally tally, int seat);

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

    /// <summary>Puts the screen's parts on its object.</summary>
    protected override void Awake()
    {
        Board = GameObject.AddComponent(new SeatBoard(this));
        Pick = GameObject.AddComponent(new CardPick(this));
        Menu = GameObject.AddComponent(new TableMenu(this));
        Effects = GameObject.AddComponent(new PlayedCardEffects(this));
        Results = GameObject.AddComponent(new TableResults(this));
        Setup = GameObject.AddComponent(new TableSetup(this));
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Host.Log.Log(StartingLog);
        Pick.StopReminder();
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        CardsMgr.cardPickEnded += cardPlayed;
        CirrusMgr.playerBanned += playerBanned;
        NetfortMgr.dorvelGameObjUpdated += gameObjUpdated;
        ConnInfo.pingsUpdated += pingsUpdated;
        PlayerInfoMgr.enterPlayerInfo += enterPlayerInfobox;
        PlayerInfoMgr.exitPlayerInfo += exitPlayerInfobox;
        SubscribeOwn(true);
        Setup.FindTableParts();
        isSingle = true;
        Board.SetRoom(room);
        Pick.pickHand = null;
        isScreenActive = false;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
        CardsMgr.cardPickEnded -= cardPlayed;
        CirrusMgr.playerBanned -= playerBanned;
        NetfortMgr.dorvelGameObjUpdated -= gameObjUpdated;
        ConnInfo.pingsUpdated -= pingsUpdated;
        PlayerInfoMgr.enterPlayerInfo -= enterPlayerInfobox;
        PlayerInfoMgr.exitPlayerInfo -= exitPlayerInfobox;
        SubscribeOwn(false);
    }

    /// <summary>The panel became current: popups closed, questions and overlays cleared, the screen active.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        Popups?.hideAllCanvases();
        RaiseGameStarting();
        Menu.TableStarting(HasDealerFirst);
        foreach (var name in new[] { GameDelayStatus, StatusMsgBox, PauseCanvas, ChatInput, ChatScrollView })
            Ui?.showObj(GameObject, name, false);
        ResetOnEntry();
        clearPingIcons();
        // A show cut short when the last game was left leaves nothing behind.
        Results.CloseSetOver();
        Pick.Clear();
        isScreenActive = true;
        Ui?.showObj(GameObject, StatusMsgBox, true);
    }

    /// <summary>The panel is left: the cards go, the screen goes inactive and the seat client is destroyed.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (!IsOwnPanel(panel))
            return;
        Pick.Clear();
        ResetOwnControls();
        cardsMgr?.cleanup();
        isScreenActive = false;
        Board.HideDealerChip();
        // An online game's connection is watched and relayed only while its table shows.
        GetComponentInChildren<ReconnectionMgr>(includeInactive: true)?.stopMonitoring();
        GetComponentInParent<ConnInfo>()?.stopPingin();
        GetComponentInChildren<EmojiMgr>(includeInactive: true)?.setup(false, 1, null);
        if (TakeClient() is { } gone)
            GameObject.Scene?.Destroy(gone);
    }

    /// <summary>A player card opened: while the screen shows, the cards hide under it.</summary>
    public void enterPlayerInfobox(string playerName, PlayerInfoMgr script)
    {
        if (isScreenActive)
            cardsMgr?.showCards(false);
    }

    /// <summary>A player card closed: while the screen shows, the cards come back.</summary>
    public void exitPlayerInfobox(string playerName, PlayerInfoMgr script)
    {
        if (isScreenActive)
            cardsMgr?.showCards(true);
    }

    /// <summary>A reconnection joined the game room again: the table and its seat follow the new client's room of that id.</summary>
    public virtual void roomRestored(Room room)
    {
        ArgumentNullException.ThrowIfNull(room);
        this.room = room;
        Board.SetRoom(room);
    }

    /// <summary>The latency reply arrived: each seat's box shows its badge for the seat's ping and age.</summary>
    public void pingsUpdated()
    {
        if (!isScreenActive || GetComponentInParent<ConnInfo>() is not { } conn)
            return;
        for (var seat = 1; seat <= 4; seat++)
            Board.getTrnaslatedRoomBoxScriptForIndex(seat)?.setLatency(conn.AgeOf(seat), conn.PingOf(seat));
    }

    // The room extension's game-state updates reach the seats of the table holding the online game, through its
    // context; a table left or never set up online hears none of them.
    private void gameObjUpdated(PaktObject data)
    {
        if (!isSingle && room is not null && isScreenActive)
            Context.RaiseGameObjUpdated(data);
    }

    // Online set-ups.

    /// <summary>
    /// The connection side of an online set-up: with a game-server client that has joined a room, the table's
    /// reconnection manager watches that room for <paramref name="playerName"/>, the player leaves the lobby, and the
    /// manager is returned. Without one the set-up is cancelled and the game left: a table with no connection would
    /// wait for ever.
    /// </summary>
    protected NetfortMgr? StartOnline(string playerName, bool spectator)
    {
        var nfM = GetComponentInParent<NetfortMgr>();
        if (nfM?.pakt?.LastJoinedRoom is not { } joined)
        {
            Host.Log.Log("setup multi canceled");
            exitGame(false);
            return null;
        }
        Board.SetRoom(room);
        GetComponentInChildren<ReconnectionMgr>(includeInactive: true)?.startMonitoring(joined.Id, nfM, playerName,
            this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "", spectator);
        nfM.removeFromLobby();
        return nfM;
    }

    /// <summary>The name the local player plays under: the record's, else (online, before a record is loaded) the name
    /// the game server knows him by, which is the one its seats and a login after a lost connection must carry.</summary>
    protected string PlayerName(string? recordName, bool online) =>
        recordName ?? (online ? GetComponentInParent<NetfortMgr>()?.pakt?.MySelf?.Name : null) ?? thisPlayerName;

    /// <summary>
    /// The room options of an online set-up that every table shows alike: the chat and microphone buttons by the
    /// room's voice option, and from version 60 of every player's app the emoji button (for a player) and the emoji
    /// picker's set-up; below it the emoji button and the option markers hide. Returns whether the room is at 60.
    /// </summary>
    protected bool ShowOnlineOptions(NetfortMgr nfM, Room room, RoomHelper roomHelper, int playerIndex, bool spectator)
    {
        Ui?.showObj(GameObject, ChatButton, roomHelper.enableVoice);
        Ui?.showObj(GameObject, MicButton, roomHelper.enableVoice);
        if (nfM.getBaseAppVersionForRoom(room) < 60)
        {
            foreach (var name in new[] { EmojiButton, NoGameChat, NoSpectate })
                Ui?.showObj(GameObject, name, false);
            return false;
        }
        Ui?.showObj(GameObject, EmojiButton, !spectator);
        GetComponentInChildren<EmojiMgr>(includeInactive: true)?.setup(spectator, playerIndex, roomHelper);
        return true;
    }

    /// <summary>Leaves the game-server connection when the table is left; the first game's manager does it itself
    /// when it hears that game's quit.</summary>
    protected virtual bool DisconnectsOnExit => true;

    /// <summary>Leaves the game and goes home.</summary>
    public void exitGame(bool skipQuitLoggin)
    {
        GetComponentInParent<RegistryMgr>()?.udpateMyRegistryFromServer();
        cancelMenu();
        isScreenActive = false;
        Menu.HidePauseScreen();
        var nfM = GetComponentInParent<NetfortMgr>();
        if (room is not null)
        {
            Host.Log.Log("Quitting Room:" + room.Id);
            nfM?.onExitRoom(room);
            if (DisconnectsOnExit)
                nfM?.Disconnect();
        }
        if (Watching && !isSingle && room is not null)
            nfM?.SetSpectatorProperty(null);
        Popups?.hideAllCanvases();
        if (room is not null)
            ParloMgr.Instance.DisconnectAllChannels();
        RaisePlayerHasQuitGame(room);
        // The authority and the seats of this table hear the quit through its context.
        Context.RaisePlayerHasQuitGame(room);
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    /// <summary>Asks whether to leave; a seated player of a running online game is told what quitting costs.</summary>
    public void showPauseScreen() => Menu.ShowPauseScreen(online: !isSingle && !Watching && GameInProgress);

    /// <summary>Closes the exit question and shows the cards.</summary>
    public void cancelPauseScreen() => Menu.CancelPauseScreen();

    /// <summary>Shows the in-game menu (the cards hide under it).</summary>
    public void showMenu() => Menu.ShowMenu(HasDealerFirst && DealerFirstOffered);

    /// <summary>Closes the in-game menu and shows the cards.</summary>
    public void cancelMenu() => Menu.CancelMenu();

    /// <summary>Whether the game has the dealer-first option at all.</summary>
    protected virtual bool HasDealerFirst => false;

    /// <summary>Whether the menu offers the dealer-first toggle in this game's mode (where the game has the option).</summary>
    protected virtual bool DealerFirstOffered => HasDealerFirst;

    /// <summary>Empties the four seat boxes, the scores and the sliders for a new game.</summary>
    public void resetBoxes() => Board.resetBoxes(ResetsSeries);

    /// <summary>Every box's latency badge back to a good, fresh ping.</summary>
    public void clearPingIcons() => Board.clearPingIcons();

    /// <summary>The box where the viewer sees the seat at table-frame side <paramref name="pos"/>.</summary>
    public GamePlayerBox? getTranslatedPlayerBoxForPosition(Position pos) => Board.getTranslatedPlayerBoxForPosition(pos);

    /// <summary>The box of table seat <paramref name="seat"/> (1 to 4).</summary>
    public GamePlayerBox? getPlayerBoxScriptForIndex(int seat) => Board.getPlayerBoxScriptForIndex(seat);

    /// <summary>The panel's name is this screen's object's name.</summary>
    protected bool IsOwnPanel(GameObject? panel) => panel is not null && panel.Name == GameObject.Name;

    /// <summary>With a message: the cards hide and the status box shows it; with none the box hides and the cards show.</summary>
    public void showWaitingMsg(string? msg)
    {
        Host.Log.Log("showWaitingMsg: " + msg);
        if (!string.IsNullOrEmpty(msg))
        {
            cardsMgr?.showCards(false);
            Ui?.showObj(GameObject, StatusMsgBox, true);
            // The message lists the names of the players the table waits for.
            Ui?.SetPlainText(GameObject, StatusMsg, msg);
            return;
        }
        cardsMgr?.showCards(true);
        Ui?.showObj(GameObject, StatusMsgBox, false);
        Ui?.setTextForChildUnderCmp(GameObject, StatusMsg, "");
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
        cardsMgr?.loadCards(Setup.PlayerRecord().sort);
        cardsMgr?.setCenter();
    }

    /// <summary>A game ended before its end score: the summary with the reason; no score when nothing was scored.</summary>
    protected void ShowEarlyEnd(DorvelDO clientDO, int playerIndex, string analyticsEvent, bool isSpectator)
    {
        Host.Log.Log("GEE: Game ended early");
        this.LogAnalytics(analyticsEvent);
        Results.ShowEarlyEnd(clientDO, playerIndex, isSpectator);
    }
}
