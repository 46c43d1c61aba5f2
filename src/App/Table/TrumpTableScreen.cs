using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TableText;
using static Cardroom.App.Table.TrumpTableNames;

namespace Cardroom.App.Table;

/// <summary>
/// What the Vusk and Gral table screens do alike: the set-up with the local seat's client, the hold buttons and
/// the top and slow plays, the trump badge, the seat boxes' refresh, the played cards, the trick flight, and the
/// set-end and game-end shows. The local authority and the table's <see cref="TableContext"/> live on the
/// same object; a game's own steps (the auction and the raise, the swap) are in the screen of that game.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public abstract class TrumpTableScreen<TState, TClient> : SeatedTableScreen<TState, TClient>, ITrumpTable<TState>
    where TState : DorvelDO, new()
    where TClient : TrumpSeatClient<TState>, new()
{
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

    /// <summary>The game's name in its analytics events ("vusk", "gral").</summary>
    protected abstract string AnalyticsName { get; }

    /// <summary>Raises the game's own <c>RecordBidStat</c> event.</summary>
    protected abstract void RaiseRecordBidStat(string type, string startingHand, int playerIndex, int startingBid);

    /// <summary>Sets the new client up as seat 1 of a single-player game for this screen.</summary>
    protected abstract void SetupSingle(TClient seat, string agentName);

    /// <summary>Sets the new client up as the organizer's seat 1 of a new online game for this screen.</summary>
    protected abstract void SetupMulti(TClient seat, Room room, string agentName, RoomHelper roomHelper);

    /// <summary>Sets the new client up as seat <paramref name="playerIndex"/> joining an online game for this screen.</summary>
    protected abstract void SetupJoining(TClient seat, Room room, string agentName, int playerIndex);

    /// <summary>Hides the declarer's raise button, where the game has one.</summary>
    protected virtual void HideRaiseButton() { }

    /// <inheritdoc />
    protected override void Start()
    {
        TopButton.topButtonDown += topButtonDown;
        DropButton.dropButtonDown += dropButtunDown;
        base.Start();
        Pick.Ended += HidePlayHint;
        cardPlayedSlowImg ??= Utilities.findChild(GameObject, CardPlayedSlowImg);
        trumpBadge ??= Utilities.findChild(GameObject, TrumpBadge);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        TopButton.topButtonDown -= topButtonDown;
        DropButton.dropButtonDown -= dropButtunDown;
        Pick.Ended -= HidePlayHint;
        base.OnDestroy();
    }

    // The play hint goes with the awaited play.
    private void HidePlayHint() => Ui?.showObj(GameObject, PlayCardHandler, false);

    /// <summary>On entry the hold flags are cleared and the play handler and trump badge hidden, besides the game's own controls.</summary>
    protected sealed override void ResetOnEntry()
    {
        topButtonIsDown = false;
        dropButtonIsDown = false;
        Ui?.showObj(GameObject, PlayCardHandler, false);
        ResetOwnControls();
        trumpBadge?.SetActive(false);
    }

    // Set-up and leaving.

    /// <summary>
    /// Sets a game up: room (none offline), single player, joining a running game, the local seat, the room model
    /// (read from the room when none is given). An online set-up without a game-server client or a joined room ends
    /// on the home screen.
    /// </summary>
    public void setup(Room? room, bool isSinglePlayerGame, bool joiningExistingGame, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt = false)
    {
        var task = SetupAsync(room, isSinglePlayerGame, joiningExistingGame, playerIndex, roomHelper, rejoinAttempt);
        if (!task.IsCompleted)
            Host.Observe(task);
    }

    private async Task SetupAsync(Room? room, bool isSinglePlayerGame, bool joiningExistingGame, int playerIndex, RoomHelper? roomHelper, bool rejoinAttempt)
    {
        Setup.FindTableParts();
        Setup.PrepareContext();
        var seat = client = GameObject.AddComponent<TClient>();
        // The seat's own waits: a seat that goes meanwhile (the panel was left) ends the set-up.
        for (var waits = 0; waits < 10 && !seat.isObjectInitialized; waits++)
            await seat.Delay(100);
        this.room = room;
        thisPlayerIndex = playerIndex;
        var record = Setup.LoadTable(playerIndex, isSinglePlayerGame);
        isSingle = isSinglePlayerGame;
        this.LogAnalytics((isSinglePlayerGame ? "single_" : "multi_") + AnalyticsName + "_start");
        var name = PlayerName(record?.nm, !isSinglePlayerGame);
        if (isSinglePlayerGame)
        {
            SetupSingle(seat, name);
            foreach (var hidden in new[] { ChatButton, MicButton, EmojiButton, NoGameChat, NoSpectate })
                Ui?.showObj(GameObject, hidden, false);
        }
        else
        {
            if (StartOnline(name, spectator: false) is not { } nfM)
                return;
            var game = this.room ??= nfM.pakt!.LastJoinedRoom!;
            var model = roomHelper ?? new RoomHelper(game);
            ShowOnlineOptions(nfM, game, model, playerIndex, spectator: false);
            if (joiningExistingGame)
            {
                SetupJoining(seat, game, name, playerIndex);
                // A player back from the lobby into a running game: the state the room sent at his return came before
                // this table, so it asks again and redraws from the answer.
                if (rejoinAttempt)
                    seat.requestReload();
            }
            else
                SetupMulti(seat, game, name, model);
        }
        resetBoxes();
    }

    /// <summary>The summary's play-again button.</summary>
    public void restartGame()
    {
        Host.Log.Log("restartGame");
        Ui?.showObj(GameObject, BlackShade, false);
        Popups?.hideGameSummaryCanvas();
        client?.processPlayerReadyForReplay();
    }

    /// <summary>A login ban ends the game.</summary>
    public override void playerBanned(string type)
    {
        if (isScreenActive && type == "login")
            exitGame(false);
    }

    // Hold buttons and playing cards.

    /// <summary>The top hold button went down or up.</summary>
    public void topButtonDown(bool down) => topButtonIsDown = down;

    /// <summary>The drop hold button went down or up.</summary>
    public void dropButtunDown(bool down) => dropButtonIsDown = down;

    /// <inheritdoc />
    public abstract void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer);

    /// <summary>A card was dropped on the table: played with the top and slow flags of the touch or the held buttons.</summary>
    public override void cardPlayed(string cardName, bool isTop, bool isSlowDrop)
    {
        // Only a drop from the hand whose play is awaited is a play.
        if (!isScreenActive || pickHand is not { } hand || !hand.Contains(cardName))
            return;
        HideRaiseButton();
        Host.Log.Log("picked2:" + cardName);
        client?.processCardPlay(cardName, isTop || topButtonIsDown, isSlowDrop || dropButtonIsDown);
        Pick.StopReminder();
    }

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(TState clientDO)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        HideRaiseButton();
        var side = clientDO.getPositionForIndex(clientDO.turnPlayer);
        var card = clientDO.getPlayedCardForIndex(clientDO.turnPlayer);
        Effects.Show(clientDO, side);
        var slow = SlowFlag(clientDO);
        if (!string.IsNullOrEmpty(card))
            cardsMgr?.placeCard(card, side, slow);
        if (slow)
        {
            ClearSlowFlag(clientDO);
            Host.Observe(Effects.ShowBadgeAsync(cardPlayedSlowImg, side, PlayedCardEffects.SlowBadgeRise));
        }
        client?.cardMovedAckn();
    }

    /// <summary>The state's slow-drop flag.</summary>
    protected abstract bool SlowFlag(TState clientDO);

    /// <summary>Clears the state's slow-drop flag.</summary>
    protected abstract void ClearSlowFlag(TState clientDO);

    /// <inheritdoc />
    public async Task animateHandWonForPlayerAsync(TState clientDO, Position position, bool isSingle, bool skipProcess, bool playSound)
    {
        // The show waits as the seat does: when the seat goes (the panel was left) the show stops.
        if (client is not { } seat)
            return;
        if (cardsMgr is { } cards)
            await seat.WaitFor(cards.animateHandWon(clientDO, PositionMethods.translatePosition(playerPos, position), playSound ? audioMgr : null, isSingle));
        // A trick swept off after a rejected raise is no won trick.
        if (skipProcess)
            return;
        Board.CountTrick(PositionMethods.IndexFromPosition(position));
        seat.processHandEnded();
    }

    // Seat boxes.

    /// <inheritdoc />
    public void updateBoxes(TState obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Board.Refresh(obj, isSingle);
        Board.ShowTurn(obj.turnPlayer);
        // The chip moves at every refresh, also when the dealer stays.
        Board.MoveDealerChip(ChipSeat(obj), onlyWhenMoved: false);
    }

    /// <summary>The seat whose spot the dealer chip shows: the state's dealer.</summary>
    protected virtual int ChipSeat(TState obj) => obj.dealer;

    /// <summary>The seat box showing table seat <paramref name="seat"/>; the bottom box when none matches.</summary>
    public GamePlayerBox? getTrnaslatedRoomBoxScriptForIndex(int seat) => Board.getTrnaslatedRoomBoxScriptForIndex(seat);

    // Set end and game end.

    /// <inheritdoc />
    public void processSetEnd(TState clientDO, int playerIndex, string startingHand, int startingBid) =>
        Host.Observe(ProcessSetEndAsync(clientDO, playerIndex, startingHand, startingBid));

    private async Task ProcessSetEndAsync(TState clientDO, int playerIndex, string startingHand, int startingBid)
    {
        if (client is not { } seat)
            return;
        var t1 = clientDO.t1LastSetScore;
        var t2 = clientDO.t2LastSetScore;
        Results.OpenSetOver(t1, t2);
        Results.SetOverTitle("Set Over");
        cardsMgr?.showCards(true);
        if (cardsMgr is { } cards)
            await seat.WaitFor(cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, false));
        Ui?.showObj(GameObject, SetOverBG, true);
        await seat.Delay(1000);
        setOverPanel?.GetComponent<Animator>()?.Play("setOverShow");
        if ((t1 > t2 && playerIndex is 1 or 3) || (t2 > t1 && playerIndex is 2 or 4))
            RaiseRecordBidStat(isSingle ? "VSBS" : "VDBM", startingHand, TableResults.SeatFromDealer(playerIndex, clientDO.dealer), startingBid);
        await seat.Delay(1000);
        Results.CloseSetOver();
        HideRaiseButton();
        trumpBadge?.SetActive(false);
        cardsMgr?.setCenter();
        seat.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex) => Host.Observe(ProcessGameEndAsync(clientDO, playerIndex));

    private async Task ProcessGameEndAsync(DorvelDO clientDO, int playerIndex)
    {
        if (client is not { } seat)
            return;
        this.LogAnalytics(AnalyticsName + "_game_end");
        var win = clientDO.getMyTeamScore(playerIndex) >= GameEndScore;
        var tie = clientDO.t1GamePoints == clientDO.t2GamePoints;
        var points = PointsText(clientDO.getScoreForIndex(playerIndex));
        // The board shows the final score beneath the summary; the set's counts stay as the last trick left them.
        Board.ShowScoreBoard(clientDO);
        foreach (var name in new[] { GameDelayStatus, DorvelBG, SetOverBG })
            Ui?.showObj(GameObject, name, false);
        if (clientDO.t1LastSetScore == TrumpGameServer<TState, TClient>.setEndNumber || clientDO.t2LastSetScore == TrumpGameServer<TState, TClient>.setEndNumber)
        {
            Results.SetOverTitle("Dorvel!");
            Ui?.showObj(GameObject, DorvelBG, true);
            Ui?.showObj(GameObject, BlackShade, true);
            if (cardsMgr is { } cards)
                await seat.WaitFor(cards.ShowRemainingCardsInHands(clientDO, playerPos, playerIndex, false));
        }
        Results.ShowGameSummary(clientDO, false, win, tie, false, points, "", false);
        seat.processGameEnded();
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex) => ShowEarlyEnd(clientDO, playerIndex, AnalyticsName + "_early_end", false);

    /// <summary>Opens the first game's accept dialog; nothing in the trump games asks for it.</summary>
    public void needPlayerAccept(int remainingBid) => Popups?.showBidAcceptCanvas(remainingBid);
}
