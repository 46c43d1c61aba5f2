using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The agent of one seat at a Dorvel table: a person's seat (shown through the table screen), a computer seat
/// (deciding with its <see cref="DorvelAI"/>), an online seat, a spectator or a replay viewer. It merges every
/// authority message into its own state, acts on each status meant for its seat once (guarded by its ready
/// flag) and answers through <see cref="SaveGame"/>. This part holds the state, the reactions and the
/// actions; the set-ups, the redraw and the replay hooks are in the other part.
/// </summary>
public sealed partial class DorvelClient : Component
{
    /// <summary>The room extension command of a Dorvel seat message.</summary>
    public const string DORVEL_GAME_STEP = "dorvel";

    /// <summary>A single-player seat's message to the local authority.</summary>
    public delegate void ClientHasUpdates(PaktObject server);

    /// <summary>Replay playback started the game <paramref name="gameID"/>.</summary>
    public delegate void ReplayGameStarted(string gameID);

    /// <summary>Raised with every seat message on the process-wide single-player transport.</summary>
    public static event ClientHasUpdates? clientHasUpdates;

    /// <summary>Raised by replay playback when it starts a game.</summary>
    public static event ReplayGameStarted? replayGameStarted;

    /// <summary>The client's copy of the table state; none until a set-up or the first message.</summary>
    public DorvelDO? clientDO;

    /// <summary>The recorder of an online game; only the seat-1 client of an online game has one.</summary>
    public IReplayMgr? replayMgr;

    /// <summary>Replay playback is paused.</summary>
    public bool isReplayPaused;

    /// <summary>Replay playback must stop.</summary>
    public bool exitGameLoop;

    /// <summary>Replay playback must advance one step.</summary>
    public bool replayNextStepStart;

    /// <summary>Cleared every frame; nothing else uses it.</summary>
    public bool processUpdate { get; set; }

    /// <summary>The computer player, created at start for every client.</summary>
    public DorvelAI? dorvelAI;

    /// <summary>The seat's side of the table as seat 1 sees it.</summary>
    public Position position;

    /// <summary>The seat number 1 to 4; -1 for an online spectator.</summary>
    public int index;

    /// <summary>The seat's player name.</summary>
    public string playerName = "";

    /// <summary>Single-player game (local authority).</summary>
    public bool isSingle;

    /// <summary>Watching, not playing.</summary>
    public bool isSpectator;

    /// <summary>The table screen; none for a computer seat.</summary>
    public IDorvelTable? dorvelMgr;

    /// <summary>The online game room.</summary>
    public Room? room;

    /// <summary>The game-server client manager of the table, when it has one.</summary>
    public INetfortMgr? nfM;

    /// <summary>The seat's ready flag for the current status.</summary>
    public bool ready;

    /// <summary>The seat's hand string, copied from the state at every message.</summary>
    public string hand = "";

    /// <summary>Computer seat.</summary>
    public bool isAI;

    /// <summary>The last bid or required bid this seat sent.</summary>
    public int bid;

    /// <summary>The table's deck.</summary>
    public CardsMgr? cardsMgr;

    /// <summary>Seconds, advanced every frame and wrapped at 10; nothing reads it.</summary>
    public float loopTimer;

    /// <summary>A play-again offer is waiting for other seats.</summary>
    public bool waitingOnRestart;

    /// <summary>Writes extra log lines.</summary>
    public bool showLogs;

    /// <summary>The hand as dealt at the last deal.</summary>
    public string startingHand = "";

    /// <summary>The last bid this seat made.</summary>
    public int startingBid;

    /// <summary>Set at start; the screen waits for it before the set-up.</summary>
    public bool isObjectInitialized;

    /// <summary>Set at the first deal handled.</summary>
    public bool isGameStarted;

    /// <summary>The next message must redraw the whole table.</summary>
    public bool thisPlayerRequestedReload;

    /// <summary>The online room's variables; only the room creator's client has it.</summary>
    public IRoomHelper? roomHelper;

    private DorvelGameContext? context;
    private IDisposable? authorityMessages;
    private bool listening;
    private bool retired;
    private HostContext? host;

    /// <summary>The table this client belongs to.</summary>
    public DorvelGameContext Context => context ??= DorvelGameContext.For(this);

    /// <summary>Whether this client has left its game (destroyed or removed by its authority); it then neither
    /// reacts nor sends.</summary>
    public bool IsGone => retired || IsDestroyed;

    private HostContext Runtime => host ??= Host;

    internal static void raiseClientHasUpdates(PaktObject message) => clientHasUpdates?.Invoke(message);

    /// <summary>Raises <see cref="replayGameStarted"/>; for replay playback.</summary>
    internal static void raiseReplayGameStarted(string gameID) => replayGameStarted?.Invoke(gameID);

    // A seat listens from the moment it is built: the authority publishes "rdy" 10 ms after it adds the
    // computer seats, and a seat that waited for a later start step would miss it and stall the table.
    /// <inheritdoc />
    protected override void Awake() => Listen();

    /// <inheritdoc />
    protected override void Start()
    {
        host = Host;
        Listen();
        Resolve();
        loopTimer = 0;
        waitingOnRestart = showLogs = isSpectator = isGameStarted = thisPlayerRequestedReload = false;
        isReplayPaused = exitGameLoop = replayNextStepStart = false;
        host.Log.Log("DorvelClient Init");
        isObjectInitialized = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        processUpdate = false;
        loopTimer += (float)(Runtime.FrameTime / 1000);
        if (loopTimer > 10)
            loopTimer = 0;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        host?.Log.Log("DorvelClient End");
        StopListening();
    }

    /// <summary>Leaves the game at once: no more reactions, no more messages, even those already waiting to
    /// be sent; the component itself is destroyed at the end of the frame.</summary>
    internal void Retire()
    {
        retired = true;
        StopListening();
        GameObject.Scene?.Destroy(this);
    }

    private void Listen()
    {
        if (listening || IsGone)
            return;
        listening = true;
        var table = Context;
        authorityMessages = table.Transport.ListenAsSeat(serverHasUpdates);
        table.DorvelGameObjUpdated += serverHasUpdates;
        table.PlayerHasQuitGame += playerHasQuit;
        table.ReplayPaused += replayPaused;
        table.ReplayNextStep += replayNextStep;
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        authorityMessages?.Dispose();
        authorityMessages = null;
        var table = Context;
        table.DorvelGameObjUpdated -= serverHasUpdates;
        table.PlayerHasQuitGame -= playerHasQuit;
        table.ReplayPaused -= replayPaused;
        table.ReplayNextStep -= replayNextStep;
    }

    private void Resolve()
    {
        nfM ??= Context.NetfortMgr;
        cardsMgr ??= Context.CardsMgr;
        dorvelAI ??= new DorvelAI(cardsMgr, Runtime.Random, Runtime.Log);
    }

    /// <summary>Handles an authority message, local or from the game server.</summary>
    public void serverHasUpdates(PaktObject server) => serverHasUpdates(server, null);

    /// <summary>Merges <paramref name="server"/> (or takes <paramref name="overrideDO"/>, for replay playback) and
    /// reacts to its status.</summary>
    public void serverHasUpdates(PaktObject? server, DorvelDO? overrideDO)
    {
        if (IsGone)
            return;
        if (server is null && overrideDO is null)
            return;
        Resolve();
        if (server is not null)
            clientDO = DorvelDO.newFromPaktObject(server, clientDO, Runtime.Log);
        if (overrideDO is not null)
        {
            clientDO = overrideDO;
            isSpectator = true;
            isSingle = false;
        }
        var state = clientDO!;
        fillMyReplicaFields(index);
        var s = state.status;
        if (thisPlayerRequestedReload)
            RedrawAfterRequest();
        if (isSpectator)
            ready = false;
        React(state, s, server, overrideDO is not null);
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
                        Run(processBid(Math.Min(remaining, dorvelAI!.blindBid(CardsMgr.ToList(hand)))));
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
                        Run(processAccept(estimate >= required, required));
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
                        Run(processCardPlay(null, false));
                    else
                        dorvelMgr?.needPlayedCard(CardsMgr.ToList(hand), state.handStartCard);
                }
                if (!ready && person)
                    ShowOthersTurn(state, s, server);
                break;
            case DorvelServer.ST_CardPlayedAckn when !ready:
                ready = true;
                if (isAI)
                    Run(cardMovedAckn());
                else
                    dorvelMgr?.cardPlayedByOtherPlayer(state, state.turnPlayer);
                RecordStep(state, s, server);
                break;
            case DorvelServer.ST_SwappTimerStart when !ready:
                RecordStep(state, s, server);
                ready = true;
                if (isAI)
                    Run(swapTimmerCompleted());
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
                    Run(processHandEnded());
                else if (dorvelMgr is not null)
                    Run(dorvelMgr.animateHandWonForPlayerAsync(state, PositionMethods.positionFromIndex(state.calculateWinner(Suit.Spades)), isSingle));
                RecordStep(state, s, server);
                if (isSpectator)
                    Context.CardView.positionhand(HandWithoutTableCards(state, 1), position, false, true, replay);
                break;
            case DorvelServer.ST_SetEnd when !ready:
                ready = true;
                if (isAI)
                    Run(processSetEnded());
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
                if (isAI)
                    Run(processGameEnded());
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
        Run(SaveGame(writeMyReplicFields(index), false, false));
        if (!isSingle && index == 1 && !isSpectator && !isAI && replayMgr is null)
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
    public async Task processHandRecieved(bool sendUpdateToServer, bool showCards)
    {
        var payload = new PaktObject();
        if (isAI && !isSpectator)
        {
            payload.PutText(NameKey(index), playerName).PutBool(ReadyKey(index), ready);
            await SaveGame(payload, false, false);
            return;
        }
        var state = clientDO;
        if (state is null)
            return;
        dorvelMgr?.updateBoxes(state);
        var hands = new[] { state.getHList4Index(1), state.getHList4Index(2), state.getHList4Index(3), state.getHList4Index(4) };
        if (!isSingle && sendUpdateToServer)
        {
            var deck = cardsMgr ?? Context.CardsMgr;
            for (var s = 1; s <= 4; s++)
            {
                hands[s - 1] = deck.sortSet(hands[s - 1]);
                state.setHandForIndex(s, CardsMgr.ToString(hands[s - 1]));
            }
            updateHand(index);
            if (index == state.getFirstNonAIPlayerIndex())
                for (var s = 1; s <= 4; s++)
                    payload.PutText("h" + s, state.getHandForIndex(s));
        }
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
        for (var s = 1; s <= 4; s++)
            view.positionhand(hands[s - 1], PositionMethods.positionFromIndex(s), true, s == 1 && isSpectator && !showCards, false);
        if (sendUpdateToServer)
        {
            await Runtime.Delay(2700);
            payload.PutText(NameKey(index), playerName).PutBool(ReadyKey(index), ready);
            await SaveGame(payload, false, false);
        }
        else
        {
            await view.moveAwayFromCenter();
        }
    }

    /// <summary>Sends this seat's bid (a computer seat after its thinking time).</summary>
    public async Task processBid(int bid)
    {
        this.bid = bid;
        var payload = new PaktObject()
            .PutBool(ReadyKey(index), ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", DorvelServer.ST_BidMade);
        startingBid = bid;
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>Sends the dealer's answer; the dealer's bid becomes <paramref name="requiredBid"/> either way.</summary>
    public async Task processAccept(bool isAccepted, int requiredBid)
    {
        bid = requiredBid;
        // The dealer's own bid of the set is the rest it answered for; the set's bid statistic reads it.
        startingBid = requiredBid;
        var payload = new PaktObject()
            .PutBool(ReadyKey(index), ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", isAccepted ? DorvelServer.ST_BidAccepted : DorvelServer.ST_BidRejected);
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it.</summary>
    public Task processCardPlay(string? card, bool isTop)
    {
        var list = CardsMgr.ToList(hand);
        if (isAI)
        {
            Resolve();
            card = dorvelAI!.calculateCardToPlay(clientDO!, clientDO!.turnPlayer);
        }
        if (string.IsNullOrEmpty(card))
        {
            Runtime.Log.Warning($"DorvelClient: seat {index} has no card to play");
            return Task.CompletedTask;
        }
        list.Remove(card);
        hand = CardsMgr.ToString(list);
        ready = true;
        if (!isAI)
            Context.CardView.positionhand(list, position, false, false, false);
        var payload = new PaktObject()
            .PutText(HandKey(index), hand)
            .PutBool(ReadyKey(index), true)
            .PutText(PlayedKey(index), card)
            .PutBool("top", isTop)
            .PutText("st", DorvelServer.ST_CardPlayed);
        return SaveGame(payload, false, false);
    }

    /// <summary>Acknowledges "pcA" after the card was shown.</summary>
    public async Task cardMovedAckn()
    {
        await Runtime.Delay(200);
        await SaveGame(new PaktObject().PutBool("top", false).PutBool(ReadyKey(index), ready), false, false);
    }

    /// <summary>Acknowledges "sst" when the swap countdown ended.</summary>
    public Task swapTimmerCompleted() => SaveGame(new PaktObject().PutBool(ReadyKey(index), ready), false, false);

    /// <summary>Acknowledges "hen" after the trick went to its winner.</summary>
    public Task processHandEnded() => AcknowledgeAfterAsync(500);

    /// <summary>Acknowledges "sen" after the set-end display.</summary>
    public Task processSetEnded() => AcknowledgeAfterAsync(800);

    /// <summary>Acknowledges "gen" after the game-end display.</summary>
    public Task processGameEnded() => AcknowledgeAfterAsync(800);

    /// <summary>Tells the authority this seat wants to play again.</summary>
    public async Task processPlayerReadyForReplay()
    {
        await Runtime.Delay(800);
        if (IsGone)
            return;
        ready = true;
        await SaveGame(new PaktObject().PutBool(ReadyKey(index), true), false, false);
    }

    /// <summary>Sends this seat's quit flag.</summary>
    public Task playerExiting() => SaveGame(new PaktObject().PutBool("q" + index, true), false, false);

    private async Task AcknowledgeAfterAsync(double waitMs)
    {
        await Runtime.Delay(waitMs);
        await SaveGame(new PaktObject().PutBool(ReadyKey(index), ready), false, false);
    }

    /// <summary>A computer seat's thinking time (1400 ms) when <paramref name="aiOnly"/>; at once otherwise.</summary>
    public Task AIDesicionDelay(bool aiOnly) => isAI && aiOnly ? Runtime.Delay(1400) : Task.CompletedTask;

    /// <summary>Whether this is a computer seat.</summary>
    public bool isClientAI() => isAI;

    /// <summary>The client's state.</summary>
    public DorvelDO? getClientDO() => clientDO;

    /// <summary>The name of the turn seat; "" without a state.</summary>
    public string getTurnPlayerName() => clientDO?.getNameForPIndex(clientDO.turnPlayer) ?? "";

    /// <summary>
    /// Sends a seat message: a single-player seat 2 ms later to the local authority (a long wait asked for has
    /// no effect), an online seat after the long wait when asked (4000 ms) to the game room; a spectator sends
    /// nothing. With <paramref name="saveFull"/> the whole state is sent as it is when the wait is over.
    /// Nothing is sent once the seat has left its game.
    /// </summary>
    public async Task SaveGame(PaktObject? payload, bool saveFull, bool delayBeforeSending)
    {
        if (IsGone)
            return;
        if (isSingle)
        {
            await Runtime.Delay(2);
            if (IsGone || Outgoing(payload, saveFull) is not { } local)
                return;
            Context.Transport.SendToAuthority(local, index);
            return;
        }
        if (isSpectator)
            return;
        if (delayBeforeSending)
        {
            await Runtime.Delay(4000);
            if (IsGone)
                return;
        }
        if (Outgoing(payload, saveFull) is { } online)
            SendToRoom(online);
    }

    private PaktObject? Outgoing(PaktObject? payload, bool saveFull) => saveFull ? clientDO?.ToPaktObject("HTS") : payload;

    private void SendToRoom(PaktObject message)
    {
        var client = (nfM ??= Context.NetfortMgr)?.pakt;
        if (client is null || room is null)
        {
            Runtime.Log.Warning($"DorvelClient: no game-server connection, message of seat {index} not sent");
            return;
        }
        client.SendExtensionRequest(DORVEL_GAME_STEP, message, room);
    }

    /// <summary>Copies seat <paramref name="index"/>'s ready flag and hand out of the state (seat 1's for a
    /// spectator at -1).</summary>
    public void fillMyReplicaFields(int index)
    {
        var state = clientDO;
        if (state is null)
            return;
        var seat = index is >= 1 and <= 4 ? index : index == -1 && isSpectator ? 1 : 0;
        if (seat == 0)
            return;
        ready = state.getReadyForPIndex(seat);
        hand = state.getHandForIndex(seat);
    }

    /// <summary>A new message with this seat's name and ready flag.</summary>
    public PaktObject writeMyReplicFields(int index) =>
        new PaktObject().PutText(NameKey(index), playerName).PutBool(ReadyKey(index), ready);

    /// <summary>Takes seat <paramref name="index"/>'s hand string from the state.</summary>
    public void updateHand(int index)
    {
        if (clientDO is not null && index is >= 1 and <= 4)
            hand = clientDO.getHandForIndex(index);
    }

    // The keys of a seat's own fields, spelled once for the four seats.
    private static string ReadyKey(int seat) => seat switch { 1 => "r1", 2 => "r2", 3 => "r3", 4 => "r4", _ => "r" + seat };

    private static string NameKey(int seat) => seat switch { 1 => "p1", 2 => "p2", 3 => "p3", 4 => "p4", _ => "p" + seat };

    private static string HandKey(int seat) => seat switch { 1 => "h1", 2 => "h2", 3 => "h3", 4 => "h4", _ => "h" + seat };

    private static string PlayedKey(int seat) => seat switch { 1 => "d1", 2 => "d2", 3 => "d3", 4 => "d4", _ => "d" + seat };

    private void Run(Task task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        Runtime.Observe(task);
    }
}
