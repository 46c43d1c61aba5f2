using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Spectators;
using ReplayData = Cardroom.Engines.Replays.ReplayData;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TableText;

namespace Cardroom.App.Table;

/// <summary>
/// The first game's table screen. It owns the local seat's <see cref="DorvelClient"/>, added to its object at
/// each set-up and destroyed when the panel is left; it shows what the client reports (seat boxes, dialogs,
/// cards, set and game ends) and hands the player's answers and drops back to the client. The local authority
/// and the table's <see cref="TableContext"/> live on the same object.
/// </summary>
public sealed class Dorvel : SeatedTableScreen<DorvelDO, DorvelClient>, IDorvelTable
{
    /// <summary>The toast of a top play that does not lead the trick.</summary>
    public const string TopNotFirstToast = "Top card is only allowed as the starting card";

    /// <summary>The local user watches and has no seat.</summary>
    public bool isSpectator;

    /// <summary>Replay playback.</summary>
    public bool isReplayGame;

    /// <summary>Spectator markers are shown on the seat boxes.</summary>
    public bool allowSpectating;

    /// <summary>The local player's record has admin level above 0.</summary>
    public bool isAdmin;

    /// <summary>The template of the organizer's join-request list (a detached object).</summary>
    public GameObject? joinRequestListTemplate;

    /// <summary>The join-request list, made at the first request; it stays for the rest of the app run.</summary>
    public PlayerJoingNotificationMgr? playerJoinNotifMgr;

    /// <summary>The list of the table's spectators, found among the children at start.</summary>
    public SpectatorList? spectatorList;

    /// <summary>Where the join-request list stands from the table's top right corner, and its scale: just under the
    /// spectator list (whose bottom is 250 units down), which it would otherwise cover with its first row.</summary>
    public static readonly Vector2 JoinRequestListAt = new(-164, -258);

    /// <inheritdoc cref="JoinRequestListAt" />
    public const float JoinRequestListScale = 1.2f;

    /// <summary>The local player left the game (the room is none in a single-player game).</summary>
    public static event Action<Room?>? playerHasQuitGame;

    /// <summary>The panel became current.</summary>
    public static event Action? gameStarting;

    /// <summary>A recorded online game ended; the flag says whether it was played to its end.</summary>
    public static event Action<ReplayData, bool>? gameEnded;

    /// <summary>A set won by the local side: type, the hand as dealt, the seat counted from the dealer, the own bid.</summary>
    public static event Action<string, string, int, int>? RecordBidStat;

    // What the client asked the player and has not had answered yet; a second press of a closing dialog is no answer.
    private bool bidAsked, acceptAsked, swapAsked;

    /// <inheritdoc />
    protected internal override bool Watching => isSpectator;

    /// <inheritdoc />
    protected override string StartingLog => "STARTING DORVEL";

    /// <inheritdoc />
    protected internal override int GameEndScore => DorvelServer.gameEndScore;

    /// <inheritdoc />
    protected override bool ResetsSeries => true;

    /// <inheritdoc />
    protected override void RaiseGameStarting() => gameStarting?.Invoke();

    /// <inheritdoc />
    protected override void RaisePlayerHasQuitGame(Room? room) => playerHasQuitGame?.Invoke(room);

    /// <inheritdoc />
    protected override void Detach(DorvelClient seat) => seat.dorvelMgr = null;

    /// <inheritdoc />
    protected override void Start()
    {
        base.Start();
        spectatorList = GetComponentInChildren<SpectatorList>(includeInactive: true);
        isSpectator = false;
        isReplayGame = false;
    }

    /// <inheritdoc />
    protected override void SubscribeOwn(bool on)
    {
        if (on)
        {
            BidCanvas.bidMade += bidMade;
            BidAcceptCanvas.bidAccepted += bidAccepted;
            SwapCanvas.swapBegin += swapBegin;
            MenuMgr.dealerFirstChanged += dealerFirstSettingChanged;
            NetfortMgr.roomVarsUpdate += roomVarsUpdateAsync;
            NetfortMgr.privateMessage += receivedPrivateMessage;
            JoinWaitPopupMgr.joinWaitCanceled += joinWaitCanceled;
            Replays.ReplayControlsMgr.replayPaused += Context.RaiseReplayPaused;
            Replays.ReplayControlsMgr.replayNextStep += Context.RaiseReplayNextStep;
            return;
        }
        JoinWaitPopupMgr.joinWaitCanceled -= joinWaitCanceled;
        NetfortMgr.privateMessage -= receivedPrivateMessage;
        NetfortMgr.roomVarsUpdate -= roomVarsUpdateAsync;
        Replays.ReplayControlsMgr.replayPaused -= Context.RaiseReplayPaused;
        Replays.ReplayControlsMgr.replayNextStep -= Context.RaiseReplayNextStep;
        BidCanvas.bidMade -= bidMade;
        BidAcceptCanvas.bidAccepted -= bidAccepted;
        SwapCanvas.swapBegin -= swapBegin;
        MenuMgr.dealerFirstChanged -= dealerFirstSettingChanged;
    }

    /// <inheritdoc />
    protected override void ResetOwnControls() => bidAsked = acceptAsked = swapAsked = false;

    /// <inheritdoc />
    protected override void ResetOnEntry()
    {
        base.ResetOnEntry();
        spectatorList?.reset();
    }

    // Set-ups.

    /// <summary>
    /// Sets a game up: room (none offline), single player, joining a running game, the local seat, the room
    /// model (read from the room when none is given), a rejoin, a spectator. An online set-up without a game-server
    /// client or a joined room ends on the home screen.
    /// </summary>
    public void setup(Room? room, bool isSinglePlayerGame, bool joiningExistingGame, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt, bool spectator)
    {
        Host.Log.Log("setup start");
        Setup.FindTableParts();
        Setup.PrepareContext();
        // A component added to the running, active panel starts at once, so the client is ready here.
        client = GameObject.AddComponent<DorvelClient>();
        isReplayGame = false;
        isSingle = isSinglePlayerGame;
        this.room = room;
        isSpectator = spectator;
        var record = Setup.LoadTable(playerIndex, isSinglePlayerGame);
        isAdmin = record?.isPlayerAdmin() ?? false;
        this.LogAnalytics(isSinglePlayerGame ? "single_start" : "multi_start");
        Ui?.showObj(GameObject, ReplayGameControls, false);
        var name = PlayerName(record?.nm, !isSinglePlayerGame);
        thisPlayerName = name;

        if (isSinglePlayerGame)
        {
            Host.Log.Log("setup single.");
            client.setupAsSingleGame(name, this);
            foreach (var hidden in new[] { ChatButton, MicButton, EmojiButton, NoGameChat, NoSpectate })
                Ui?.showObj(GameObject, hidden, false);
            Ui?.showObj(GameObject, DealerFirst, MenuMgr.isDealerFirstEnabeld(this.Settings()));
        }
        else
        {
            Host.Log.Log("setup multi");
            if (StartOnline(name, spectator) is not { } nfM)
                return;
            var game = this.room ??= nfM.pakt!.LastJoinedRoom!;
            var model = roomHelper ?? new RoomHelper(game);
            if (ShowOnlineOptions(nfM, game, model, playerIndex, spectator))
            {
                Ui?.showObj(GameObject, NoGameChat, !model.enableVoice);
                Ui?.showObj(GameObject, NoSpectate, !model.enableSpectateCards);
                allowSpectating = model.enableSpectateCards;
            }
            else
                allowSpectating = true;
            Ui?.showObj(GameObject, DealerFirst, game.Variables.GetBool(RoomVariableNames.EnableDealerFirst) == true);
            if (spectator && cardsMgr is not null)
                cardsMgr.spectatorWatching = () => nfM.pakt?.MySelf?.Variables.GetText(NetfortMgr.SpecWatching);
            spectatorList?.init(game, cardsMgr);
            if (joiningExistingGame)
                client.setupAsJoiningMulti(game, name, this, playerIndex, rejoinAttempt, isSpectator);
            else
                // Without a room model (quick start) the options are a new model's and the seats the room's players in order.
                client.setupAsMultiGame(game, name, this, roomHelper);
        }
        Host.Log.Log("setup end");
        resetBoxes();
    }

    /// <summary>Sets up playback of the recorded game that <paramref name="data"/> (a summary) names: loads the full
    /// record from the cloud, then plays it as seat 1 saw it. Without a cloud or a record the table stays as entered.</summary>
    public void setupForReplay(ReplayData? data) => Host.Observe(SetupForReplayAsync(data));

    private async Task SetupForReplayAsync(ReplayData? data)
    {
        Host.Log.Log("setup replay start");
        if (data?.game_id is not { } id || GetComponentInParent<Accounts.CirrusMgr>() is not { } cirrus)
            return;
        ReplayData? record;
        try
        {
            record = await cirrus.getReplayGameData(id);
        }
        catch (Exception e)
        {
            Host.Log.Warning("Replay: the record " + id + " could not be loaded: " + e.Message);
            return;
        }
        // The player may have left the table while the record loaded.
        if (record is null || !isScreenActive)
            return;
        Setup.FindTableParts();
        Setup.PrepareContext();
        client = GameObject.AddComponent<DorvelClient>();
        isSingle = false;
        room = null;
        isSpectator = true;
        isReplayGame = true;
        allowSpectating = true;
        Setup.LoadTable(1, true);
        thisPlayerName = data.PlayerName(1);
        this.LogAnalytics("replay_start");
        foreach (var name in new[] { ChatButton, MicButton, EmojiButton, NoGameChat, NoSpectate })
            Ui?.showObj(GameObject, name, false);
        Ui?.showObj(GameObject, ReplayGameControls, true);
        client.setupAsReplayGame(thisPlayerName, this, record);
        Host.Log.Log("setup replay end");
        resetBoxes();
        updatePosition(playerPos);
    }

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

    /// <inheritdoc />
    protected override bool DisconnectsOnExit => false;

    /// <summary>A private message of the game server: a moderator's ends the game; a request to watch this private
    /// game goes to the join-request list.</summary>
    public void receivedPrivateMessage(User? user, string senderName, string message)
    {
        if (!isScreenActive)
            return;
        Host.Log.Log("Recevied private kick message: " + message + "   from:" + senderName);
        if (senderName == NetfortMgr.MOD_MESSAGE)
        {
            Ui?.showObj(GameObject, ChatButton, false);
            Ui?.showObj(GameObject, MicButton, false);
            exitGame(false);
        }
        if (message?.StartsWith(JoinReplies.Request, StringComparison.Ordinal) == true)
        {
            Host.Log.Log("You are organizer, you recieved a request to join private room from : " + senderName);
            AddJoinRequest(senderName);
        }
    }

    /// <summary>Lists a request to watch: the list is made at the first request, at the table's top right.</summary>
    public void AddJoinRequest(string senderName)
    {
        if (playerJoinNotifMgr is not { IsDestroyed: false })
        {
            if (joinRequestListTemplate?.Instantiate(GameObject) is not { } list)
                return;
            list.SetActive(true);
            var rect = list.Rect!;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
            list.Transform.LocalScale = new Vector3(JoinRequestListScale, JoinRequestListScale, JoinRequestListScale);
            rect.AnchoredPosition = JoinRequestListAt;
            playerJoinNotifMgr = list.GetComponent<PlayerJoingNotificationMgr>();
        }
        playerJoinNotifMgr?.addRequest(senderName);
    }

    /// <summary>The requester gave up waiting for the organizer: the game is left.</summary>
    public void joinWaitCanceled() => exitGame(false);

    /// <summary>A spectator's mute changed: the chat and microphone buttons follow it (also while the table is not shown).</summary>
    public void roomVarsUpdateAsync(Room room, IReadOnlyList<string> vars)
    {
        var mute = RoomVariableNames.MuteSpectatorPrefix + thisPlayerName;
        if (room is null || vars is not { Count: > 0 } || !vars.Contains(mute) || room.Variables.GetText(mute) is not { } value)
            return;
        Ui?.showObj(GameObject, ChatButton, value != "X");
        Ui?.showObj(GameObject, MicButton, value != "X");
    }

    // Menu and exit question.

    /// <inheritdoc />
    protected override bool HasDealerFirst => true;

    /// <summary>The dealer-first toggle is offered in single player only.</summary>
    protected override bool DealerFirstOffered => isSingle;

    /// <summary>The dealer-first option was switched in the menu.</summary>
    public void dealerFirstSettingChanged(bool shown) => Ui?.showObj(GameObject, DealerFirst, shown);

    /// <summary>Back in the room after a lost connection: the spectator list follows the new client's room too, whose
    /// spectators the old one no longer hears of.</summary>
    public override void roomRestored(Room room)
    {
        base.roomRestored(room);
        spectatorList?.init(room, cardsMgr);
    }

    /// <summary>A ban arrived: a login ban ends the game, a voice ban takes the chat buttons away.</summary>
    public override void playerBanned(string type)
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

    // The table's display.

    /// <inheritdoc />
    public void updateBoxes(DorvelDO obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Board.Refresh(obj, isSingle && !isReplayGame);
        Board.ShowSeries(obj);

        var listShown = !isSingle && room is { SpectatorList.Count: > 0 };
        if (listShown)
        {
            spectatorList?.showSpectatorList(true);
            spectatorList?.enableKickButton((playerPos == Position.Player && !isSpectator) || isAdmin);
            spectatorList?.updateSpectatorList();
        }
        else
            spectatorList?.showSpectatorList(false);
        foreach (var box in Board.Boxes)
            box.updateSpectatorStatus(allowSpectating && (isReplayGame || listShown), room, isSpectator);

        Board.ShowTurn(obj.turnPlayer);
        // The chip moves only when the dealer's spot changes.
        Board.MoveDealerChip(obj.dealer, onlyWhenMoved: true);
    }

    /// <inheritdoc />
    protected internal override string BoxScore(SetTally tally, int seat) =>
        Number(tally.Tricks(seat)) + "/" + Number(tally.Bid(seat)) + (tally.swapped ? "*" : "");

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
        client?.processBid(bidNum);
    }

    /// <summary>The dealer answered the rest of the bid.</summary>
    public void bidAccepted(int bidNum, bool isAccepted)
    {
        if (!isScreenActive || !acceptAsked)
            return;
        acceptAsked = false;
        Popups?.hideBidAcceptCanvas(false);
        client?.processAccept(isAccepted, bidNum);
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
        client?.swapTimmerCompleted();
    }

    // Playing cards.

    /// <inheritdoc />
    public void needPlayedCard(List<string> pickList, string startingCard)
    {
        ArgumentNullException.ThrowIfNull(pickList);
        Pick.Await(pickList);
        cardsMgr?.disableInvalidCards(startingCard, pickList, !isSpectator);
    }

    /// <summary>A card was dropped on the table.</summary>
    public override void cardPlayed(string cardName, bool isTop, bool isSlowDrop)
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
        client?.processCardPlay(cardName, top);
        Pick.StopReminder();
    }

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(DorvelDO clientDO, int playerNumber)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        var side = clientDO.getPositionForIndex(playerNumber);
        var card = clientDO.getPlayedCardForIndex(playerNumber);
        Effects.Show(clientDO, side);
        cardsMgr?.placeCard(card, side, false);
        client?.cardMovedAckn();
    }

    /// <inheritdoc />
    public async Task animateHandWonForPlayerAsync(DorvelDO clientDO, Position position, bool isSingle)
    {
        // The show waits as the seat does: when the seat goes (the panel was left) the show stops.
        if (client is not { } seat)
            return;
        if (cardsMgr is { } cards)
            await seat.WaitFor(cards.animateHandWon(clientDO, PositionMethods.translatePosition(playerPos, position), audioMgr, isSingle));
        Board.CountTrick(PositionMethods.IndexFromPosition(position));
        seat.processHandEnded();
    }

    // Set end and game end.

    /// <inheritdoc />
    public void processSetEnd(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid) =>
        Host.Observe(ProcessSetEndAsync(clientDO, playerIndex, startingHand, startingBid));

    private async Task ProcessSetEndAsync(DorvelDO clientDO, int playerIndex, string startingHand, int startingBid)
    {
        if (client is not { } seat)
            return;
        var t1 = clientDO.t1LastSetScore;
        var t2 = clientDO.t2LastSetScore;
        Results.OpenSetOver(t1, t2);
        Ui?.showObj(GameObject, SetOverBG, true);
        if (t1 == DorvelServer.setEndNumber || t2 == DorvelServer.setEndNumber)
        {
            Results.SetOverTitle("Dorvel!");
            if (cardsMgr is { } cards)
                await seat.WaitFor(cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, isSpectator));
        }
        else
        {
            Results.SetOverTitle("Set Over");
            await seat.Delay(2000);
        }
        setOverPanel?.GetComponent<Animator>()?.Play("setOverShow");

        var myTeam = clientDO.getMyTeam(playerIndex);
        if ((myTeam == 1 && t1 > t2) || (myTeam == 2 && t2 > t1))
            RecordBidStat?.Invoke(isSingle ? "DRBS" : "DRBM", startingHand, TableResults.SeatFromDealer(playerIndex, clientDO.dealer), startingBid);

        await seat.Delay(1000);
        Results.CloseSetOver();
        cardsMgr?.setCenter();
        seat.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) =>
        Host.Observe(ProcessGameEndAsync(clientDO, playerIndex, replayMgr, isSpectator));

    private async Task ProcessGameEndAsync(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator)
    {
        // The record of this game, taken now: the recorder starts the next game's record of its own.
        var record = replayMgr?.gameData;
        if (client is not { } seat)
            return;
        this.LogAnalytics("game_end");
        var win = clientDO.getMyTeam(playerIndex) == clientDO.getWinningTeam();
        var tie = clientDO.t1GamePoints == clientDO.t2GamePoints;
        var points = PointsText(clientDO.getScoreForIndex(playerIndex));
        // The board shows the final score beneath the summary; the set's counts stay as the last trick left them.
        Board.ShowScoreBoard(clientDO);
        foreach (var name in new[] { GameDelayStatus, DorvelBG, SetOverBG })
            Ui?.showObj(GameObject, name, false);
        if (clientDO.t1LastSetScore == DorvelServer.setEndNumber || clientDO.t2LastSetScore == DorvelServer.setEndNumber)
        {
            Results.SetOverTitle("Dorvel!");
            Ui?.showObj(GameObject, BlackShade, true);
            if (cardsMgr is { } cards)
                await seat.WaitFor(cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, isSpectator));
        }
        Board.ShowSeries(clientDO);
        Results.ShowGameSummary(clientDO, false, win, tie, false, points, "", isSpectator);
        seat.processGameEnded();
        if (record is not null)
            gameEnded?.Invoke(record, true);
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex, IReplayMgr? replayMgr, bool isSpectator) =>
        ShowEarlyEnd(clientDO, playerIndex, "early_end", isSpectator);

    /// <inheritdoc />
    public void restartGame()
    {
        Popups?.hideGameSummaryCanvas();
        Ui?.showObj(GameObject, BlackShade, false);
        if (!isSpectator)
            client?.processPlayerReadyForReplay();
    }
}
