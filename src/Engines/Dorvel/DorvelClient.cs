using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The agent of one seat at a Dorvel table: a person's seat (shown through the table screen), a computer seat
/// (deciding with its <see cref="DorvelAI"/>), an online seat, a spectator or a replay viewer. It merges every
/// authority message into its own state, acts on each status meant for its seat once (guarded by its ready
/// flag) and answers through <see cref="SaveGame"/>. This part holds the state, the reactions and the
/// actions; the set-ups, the redraw and the replay hooks are in the other part.
/// </summary>
public sealed partial class DorvelClient : TableSeat<DorvelDO>
{
    /// <summary>The room extension command of a Dorvel seat message.</summary>
    public const string DORVEL_GAME_STEP = "dorvel";

    /// <summary>Replay playback started the game <paramref name="gameID"/>.</summary>
    public delegate void ReplayGameStarted(string gameID);

    /// <summary>Raised by replay playback when it starts a game.</summary>
    public static event ReplayGameStarted? replayGameStarted;

    /// <summary>The recorder of an online game; only the seat-1 client of an online game has one.</summary>
    public IReplayMgr? replayMgr;

    /// <summary>Replay playback is paused.</summary>
    public bool isReplayPaused;

    /// <summary>Replay playback must stop.</summary>
    public bool exitGameLoop;

    /// <summary>Replay playback must advance one step.</summary>
    public bool replayNextStepStart;

    // The recorder's record went to the table at a game end; the next game starts a record of its own.
    private bool recordHandedOver;

    /// <summary>Cleared every frame; nothing else uses it.</summary>
    public bool processUpdate { get; set; }

    /// <summary>The computer player, created at start for every client.</summary>
    public DorvelAI? dorvelAI;

    /// <summary>Watching, not playing.</summary>
    public bool isSpectator;

    /// <summary>The table screen; none for a computer seat.</summary>
    public IDorvelTable? dorvelMgr;

    /// <summary>Seconds, advanced every frame and wrapped at 10; nothing reads it.</summary>
    public float loopTimer;

    /// <summary>Writes extra log lines.</summary>
    public bool showLogs;

    /// <summary>Set at the first deal handled.</summary>
    public bool isGameStarted;

    /// <summary>The next message must redraw the whole table.</summary>
    public bool thisPlayerRequestedReload;

    /// <summary>The online room's variables; only the room creator's client has it.</summary>
    public IRoomHelper? roomHelper;

    /// <inheritdoc />
    protected override string GameStep => DORVEL_GAME_STEP;

    /// <summary>A spectator watches.</summary>
    protected override bool Watching => isSpectator;

    /// <summary>A single-player seat message waits 2 ms; a long wait asked for has no effect.</summary>
    protected override double SingleSendDelay(bool longWait) => 2;

    /// <inheritdoc />
    protected override PaktObject Write(DorvelDO state, string scope) => state.ToPaktObject(scope);

    /// <inheritdoc />
    protected override void HearAuthority(PaktObject message) => serverHasUpdates(message);

    /// <summary>Raises <see cref="replayGameStarted"/>; for replay playback.</summary>
    internal static void raiseReplayGameStarted(string gameID) => replayGameStarted?.Invoke(gameID);

    /// <inheritdoc />
    protected override void Started()
    {
        loopTimer = 0;
        showLogs = isSpectator = isGameStarted = thisPlayerRequestedReload = false;
        isReplayPaused = exitGameLoop = replayNextStepStart = false;
        Host.Log.Log("DorvelClient Init");
    }

    /// <inheritdoc />
    protected override void Update()
    {
        processUpdate = false;
        loopTimer += (float)(Host.FrameTime / 1000);
        if (loopTimer > 10)
            loopTimer = 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Host.Log.Log("DorvelClient End");
        base.OnDestroy();
    }

    /// <inheritdoc />
    protected override void ListenToTable(TableContext table)
    {
        table.PlayerHasQuitGame += playerHasQuit;
        table.ReplayPaused += replayPaused;
        table.ReplayNextStep += replayNextStep;
    }

    /// <inheritdoc />
    protected override void StopListeningToTable(TableContext table)
    {
        table.PlayerHasQuitGame -= playerHasQuit;
        table.ReplayPaused -= replayPaused;
        table.ReplayNextStep -= replayNextStep;
    }

    /// <inheritdoc />
    protected override void Resolve()
    {
        nfM ??= Context.NetfortMgr;
        cardsMgr ??= Context.CardsMgr;
        dorvelAI ??= new DorvelAI(cardsMgr, Host.Random, Host.Log);
    }

    /// <summary>Handles an authority message, local or from the game server.</summary>
    public void serverHasUpdates(PaktObject server) => serverHasUpdates(server, null);

    /// <summary>Merges <paramref name="server"/> (or takes <paramref name="overrideDO"/>, for replay playback) and
    /// reacts to its status.</summary>
    public void serverHasUpdates(PaktObject? server, DorvelDO? overrideDO)
    {
        if (server is null && overrideDO is null)
            return;
        Resolve();
        if (server is not null)
            clientDO = DorvelDO.newFromPaktObject(server, MergeTarget, Host.Log);
        if (overrideDO is not null)
        {
            clientDO = overrideDO;
            isSpectator = true;
            isSingle = false;
        }
        Hear(clientDO!, server, overrideDO is not null);
    }

    /// <inheritdoc />
    protected override void HearPublication(StatePublication publication)
    {
        Resolve();
        var state = MergePublication(publication);
        // Only the recorder of an online game needs the step written.
        Hear(state, replayMgr is null ? null : publication.ToPaktObject(), replay: false);
    }

    private void Hear(DorvelDO state, PaktObject? server, bool replay)
    {
        fillMyReplicaFields(index);
        var s = state.status;
        if (thisPlayerRequestedReload)
            RedrawAfterRequest();
        if (isSpectator)
            ready = false;
        React(state, s, server, replay);
    }

    private void React(DorvelDO state, string s, PaktObject? server, bool replay)
    {
        var turnSeat = !isSpectator && index == state.turnPlayer;
        var person = !isAI;
        switch (s)
        {
            case DorvelServer.ST_Replay when !isSpectator:
                if (!ready)
                    dorvelMgr?.provideReplayGameOption();
                if (!state.AllPlayersReady())
                {
                    waitingOnRestart = true;
                    dorvelMgr?.showWaitingMsg(state.getWaitingPlayerString());
                }
                break;
            case DorvelServer.ST_BeginMulti:
                dorvelMgr?.showWaitingMsg(state.getWaitingPlayerString());
                break;
            case DorvelServer.ST_Ready:
                if (isSpectator)
                    dorvelMgr?.restartGame();
                if (!ready)
                    ReactToReady();
                break;
            case DorvelServer.ST_DealCards when !ready:
                dorvelMgr?.showWaitingMsg(null);
                ready = true;
                if (replayMgr is not null)
                {
                    replayMgr.newRound(state);
                    RecordStep(state, s, server);
                }
                startingHand = hand;
                Run(processHandRecieved(true, false));
                isGameStarted = true;
                break;
            case DorvelServer.ST_Bid:
                if (!ready && turnSeat)
                {
                    ready = true;
                    var remaining = state.getRemainingBid();
                    if (isAI)
                        processBid(Math.Min(remaining, dorvelAI!.blindBid(CardsMgr.ToList(hand))));
                    else
                    {
                        dorvelMgr?.updateBoxes(state);
                        dorvelMgr?.needPlayerBid(remaining);
                    }
                }
                else if (person)
                    ShowOthersTurn(state, s, server);
                break;
            case DorvelServer.ST_BidAccept:
                if (!ready && turnSeat)
                {
                    ready = true;
                    var required = state.getRemainingBid();
                    if (isAI)
                    {
                        var estimate = Math.Max(0, Math.Min(dorvelAI!.blindBid(CardsMgr.ToList(hand)), required));
                        processAccept(estimate >= required, required);
                    }
                    else
                    {
                        dorvelMgr?.updateBoxes(state);
                        dorvelMgr?.needPlayerAccept(required);
                    }
                }
                else if (person)
                    ShowOthersTurn(state, s, server);
                break;
            case DorvelServer.ST_PlayCard:
                if (!ready && turnSeat)
                {
                    if (isAI)
                        processCardPlay(null, false);
                    else
                        dorvelMgr?.needPlayedCard(CardsMgr.ToList(hand), state.handStartCard);
                }
                if (!ready && person)
                    ShowOthersTurn(state, s, server);
                break;
            case DorvelServer.ST_CardPlayedAckn when !ready:
                ready = true;
                if (isAI)
                    cardMovedAckn();
                else
                    dorvelMgr?.cardPlayedByOtherPlayer(state, state.turnPlayer);
                RecordStep(state, s, server);
                break;
            case DorvelServer.ST_SwappTimerStart when !ready:
                RecordStep(state, s, server);
                ready = true;
                if (isAI)
                    swapTimmerCompleted();
                else
                {
                    dorvelMgr?.updateBoxes(state);
                    dorvelMgr?.swapTimmerStarted(state);
                }
                break;
            case DorvelServer.ST_SwapCards when !ready:
                RecordStep(state, s, server);
                ready = true;
                if (person)
                    dorvelMgr?.updateBoxes(state);
                Run(processHandRecieved(true, false));
                break;
            case DorvelServer.ST_HandEnd when !ready:
                ready = true;
                if (isAI)
                    processHandEnded();
                else if (dorvelMgr is not null)
                    Run(dorvelMgr.animateHandWonForPlayerAsync(state, PositionMethods.positionFromIndex(state.calculateWinner(Suit.Spades)), isSingle));
                RecordStep(state, s, server);
                if (isSpectator)
                    Context.CardView.positionhand(HandWithoutTableCards(state, 1), position, false, true, replay);
                break;
            case DorvelServer.ST_SetEnd when !ready:
                ready = true;
                if (isAI)
                    processSetEnded();
                else
                {
                    dorvelMgr?.processSetEnd(state, index, startingHand, startingBid);
                    dorvelMgr?.updateBoxes(state);
                }
                if (replayMgr is not null)
                {
                    RecordStep(state, s, server);
                    replayMgr.endRound(state);
                }
                break;
            case DorvelServer.ST_GameEndRestart when !ready:
                if (replayMgr is not null && state.getMaxScore() > 40)
                {
                    RecordStep(state, s, server);
                    replayMgr.endRound(state);
                    replayMgr.recordGameEnd(state, state.t1GamePoints > state.t2GamePoints ? 1 : 2, true);
                }
                ready = true;
                // Each stored replay holds one game: the record handed over here is the last of this game's.
                recordHandedOver = replayMgr is not null;
                if (isAI)
                    processGameEnded();
                else
                    dorvelMgr?.processGameEnd(state, index, replayMgr, isSpectator);
                break;
            case DorvelServer.ST_EarlyEnded when !ready:
                ready = true;
                if (person)
                    dorvelMgr?.processGameEndedEarly(state, index, replayMgr, isSpectator);
                break;
        }
    }

    private void ReactToReady()
    {
        if (waitingOnRestart)
        {
            waitingOnRestart = false;
            dorvelMgr?.resetWhenGameRestarted();
        }
        ready = true;
        dorvelMgr?.showWaitingMsg(null);
        if (index == 1 && !isSingle && !isSpectator && roomHelper is not null)
        {
            roomHelper.status = RoomStatus.Started;
            roomHelper.saveData("S", nfM?.pakt);
        }
        SaveGame(WriteSeatFields(NewMessage(), index), false, false);
        if (!isSingle && index == 1 && !isSpectator && !isAI && (replayMgr is null || recordHandedOver))
            StartRecording();
    }

    private void ShowOthersTurn(DorvelDO state, string s, PaktObject? server)
    {
        dorvelMgr?.updateBoxes(state);
        RecordStep(state, s, server);
    }

    private static List<string> HandWithoutTableCards(DorvelDO state, int seat)
    {
        var list = state.getHList4Index(seat);
        for (var s = 1; s <= 4; s++)
            list.Remove(state.getPlayedCardForIndex(s));
        return list;
    }

    private void RecordStep(DorvelDO state, string s, PaktObject? server) =>
        replayMgr?.recordStep(server?.ToJson() ?? "{}", state.getNameForPIndex(state.turnPlayer), s, state);

    /// <summary>Lays out the four hands. With <paramref name="sendUpdateToServer"/> (a deal) it acknowledges after
    /// the deal show; without (a redraw) it also places the cards on the table. A computer seat only acknowledges.</summary>
    public Task processHandRecieved(bool sendUpdateToServer, bool showCards)
    {
        var payload = NewMessage();
        if (isAI && !isSpectator)
        {
            SendWithSeatFields(payload);
            return Task.CompletedTask;
        }
        var state = clientDO;
        if (state is null)
            return Task.CompletedTask;
        dorvelMgr?.updateBoxes(state);
        var hands = HandsOf(state);
        if (!isSingle && sendUpdateToServer)
            SortDealtHands(state, hands, cardsMgr ?? Context.CardsMgr);
        Context.AudioMgr.startDealingAudio();
        var view = Context.CardView;
        if (!sendUpdateToServer)
        {
            for (var s = 1; s <= 4; s++)
                hands[s - 1].Remove(state.getPlayedCardForIndex(s));
            if (state.handsPlayed() <= 3)
                for (var s = 1; s <= 4; s++)
                    view.placeCard(state.getPlayedCardForIndex(s), PositionMethods.positionFromIndex(s), false);
        }
        LayOutHands(hands, isSpectator && !showCards);
        if (!sendUpdateToServer)
            return WaitForAsync(view.moveAwayFromCenter());
        After(2700, this, payload, static (seat, p) => seat.SendWithSeatFields(p));
        return Task.CompletedTask;
    }

    private async Task WaitForAsync(Task task) => await WaitFor(task);

    /// <summary>Sends this seat's bid (a computer seat after its thinking time).</summary>
    public void processBid(int bid)
    {
        this.bid = bid;
        var payload = NewMessage()
            .PutBool(ReadyKey(index), ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", DorvelServer.ST_BidMade);
        startingBid = bid;
        SendAfterThinking(payload);
    }

    /// <summary>Sends the dealer's answer; the dealer's bid becomes <paramref name="requiredBid"/> either way.</summary>
    public void processAccept(bool isAccepted, int requiredBid)
    {
        bid = requiredBid;
        // The dealer's own bid of the set is the rest it answered for; the set's bid statistic reads it.
        startingBid = requiredBid;
        var payload = NewMessage()
            .PutBool(ReadyKey(index), ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", isAccepted ? DorvelServer.ST_BidAccepted : DorvelServer.ST_BidRejected);
        SendAfterThinking(payload);
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it.</summary>
    public void processCardPlay(string? card, bool isTop) => PlayCard(card, isTop, false);

    /// <inheritdoc />
    protected override string? ComputerCard(DorvelDO state)
    {
        Resolve();
        return dorvelAI!.calculateCardToPlay(state, state.turnPlayer);
    }

    /// <summary>Acknowledges "sst" when the swap countdown ended.</summary>
    public void swapTimmerCompleted() => SaveGame(NewMessage().PutBool(ReadyKey(index), ready), false, false);

    /// <summary>Sends this seat's quit flag.</summary>
    public void playerExiting() => SaveGame(NewMessage().PutBool("q" + index, true), false, false);

    /// <summary>Whether this is a computer seat.</summary>
    public bool isClientAI() => isAI;

    /// <summary>The name of the turn seat; "" without a state.</summary>
    public string getTurnPlayerName() => clientDO?.getNameForPIndex(clientDO.turnPlayer) ?? "";
}
