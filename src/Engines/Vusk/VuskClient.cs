using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The agent of one seat at a Vusk table: the person's seat (shown through the table screen) or a computer seat
/// (deciding with its <see cref="VuskAI"/>), in a single-player or an online game. It merges every authority
/// message into its own state, acts on each status meant for its seat once (guarded by its ready flag) and
/// answers through <see cref="SaveGame"/>. A Vusk seat is never a spectator and records nothing.
/// </summary>
public sealed class VuskClient : Component
{
    /// <summary>The room extension command of a Vusk seat message.</summary>
    public const string VUSK_GAME_STEP = "vusk";

    /// <summary>A single-player seat's message to the local authority.</summary>
    public delegate void ClientHasUpdates(PaktObject server);

    /// <summary>Raised with every seat message on the process-wide single-player transport.</summary>
    public static event ClientHasUpdates? clientHasUpdates;

    /// <summary>The online game's room; none in a single-player game.</summary>
    public Room? room;

    /// <summary>The game-server client manager of the table, when it has one.</summary>
    public INetfortMgr? nfM;

    /// <summary>The seat's copy of the table state; none until a set-up or the first message.</summary>
    public VuskDO? clientDO;

    /// <summary>The table's deck.</summary>
    public CardsMgr? cardsMgr;

    /// <summary>The computer player, made at start for every client.</summary>
    public VuskAI? vuskAI;

    /// <summary>The table screen; none for a computer seat.</summary>
    public IVuskTable? vuskMgr;

    /// <summary>A play-again offer is waiting for other seats.</summary>
    public bool waitingOnRestart;

    /// <summary>The seat's ready flag for the current status.</summary>
    public bool ready;

    /// <summary>The seat's hand string, copied from the state at every message.</summary>
    public string hand = "";

    /// <summary>Computer seat.</summary>
    public bool isAI;

    /// <summary>The last call sent.</summary>
    public int bid;

    /// <summary>The seat's side of the table as seat 1 sees it.</summary>
    public Position position;

    /// <summary>The seat number, 1 to 4.</summary>
    public int index;

    /// <summary>The seat's player name.</summary>
    public string playerName = "";

    /// <summary>Single-player game (local authority).</summary>
    public bool isSingle;

    /// <summary>Set at start; the screen waits for it before the set-up.</summary>
    public bool isObjectInitialized;

    /// <summary>The hand as dealt, for the bid statistic at set end.</summary>
    public string startingHand = "";

    /// <summary>The seat's call, for the bid statistic at set end. The dealer's closing call is stored here too,
    /// so the statistic always carries the seat's own call of the set.</summary>
    public int startingBid;

    private DorvelGameContext? context;
    private IGameTransport? transport;
    private IDisposable? authorityMessages;
    private bool listening;
    private bool retired;
    private HostContext? host;

    /// <summary>The table this client belongs to.</summary>
    public DorvelGameContext Context => context ??= DorvelGameContext.For(this);

    /// <summary>Whether this client has left its game (destroyed or removed by its authority); it then neither
    /// reacts nor sends.</summary>
    public bool IsGone => retired || IsDestroyed;

    private IGameTransport Transport => transport ??= GameTables.TransportOf(Context, VuskStaticTransport.Instance);

    private HostContext Runtime => host ??= Host;

    internal static void raiseClientHasUpdates(PaktObject message) => clientHasUpdates?.Invoke(message);

    // A seat listens from the moment it is built: the authority publishes "rdy" soon after adding the computer
    // seats, and a seat that waited for a later start step would miss it and stall the table.
    /// <inheritdoc />
    protected override void Awake() => Listen();

    /// <inheritdoc />
    protected override void Start()
    {
        host = Host;
        Listen();
        Resolve();
        waitingOnRestart = false;
        isObjectInitialized = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => StopListening();

    /// <summary>Leaves the game at once: no more reactions, no more messages, even those already waiting to be
    /// sent; the component itself is destroyed at the end of the frame.</summary>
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
        authorityMessages = Transport.ListenAsSeat(serverHasUpdates);
        Context.DorvelGameObjUpdated += serverHasUpdates;
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        authorityMessages?.Dispose();
        authorityMessages = null;
        Context.DorvelGameObjUpdated -= serverHasUpdates;
    }

    private void Resolve()
    {
        nfM ??= Context.NetfortMgr;
        cardsMgr ??= Context.CardsMgr;
        vuskAI ??= new VuskAI(cardsMgr, Runtime.Random, Runtime.Log);
    }

    /// <summary>Sets the client up as the person's seat 1 of a single-player game and starts the game.</summary>
    public void setupAsSingleGame(string agentName, IVuskTable? vuskMgr)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        var state = clientDO = new VuskDO();
        this.vuskMgr = vuskMgr;
        state.gameName = agentName + "' singleplayer game";
        playerName = agentName;
        isSingle = true;
        isAI = false;
        position = Position.Player;
        index = 1;
        state.p1Ready = true;
        state.p1Name = agentName;
        state.p1AI = false;
        state.status = VuskServer.ST_BeginSingle;
        Run(SaveGame(null, true, false));
    }

    /// <summary>Sets the client up as the room creator's seat 1 of a new online game and sends the first state.</summary>
    public void setupAsMultiGame(Room room, string agentName, IVuskTable? vuskMgr, IRoomHelper? roomHelper)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        this.room = room;
        var state = clientDO = new VuskDO();
        this.vuskMgr = vuskMgr;
        state.gameName = agentName + "' Game";
        playerName = agentName;
        isSingle = false;
        isAI = false;
        position = Position.Player;
        index = 1;
        state.p1Ready = true;
        state.p1Name = agentName;
        state.p1AI = false;
        state.status = VuskServer.ST_BeginMulti;
        if (roomHelper is not null)
        {
            NameSeat(state, 2, roomHelper.p2AI, roomHelper.p2);
            NameSeat(state, 3, roomHelper.p3AI, roomHelper.p3);
            NameSeat(state, 4, roomHelper.p4AI, roomHelper.p4);
        }
        else
        {
            state.p2Name = room?.PlayerAt(1)?.Name ?? "";
            state.p3Name = room?.PlayerAt(2)?.Name ?? "";
            state.p4Name = room?.PlayerAt(3)?.Name ?? "";
        }
        vuskMgr?.showWaitingMsg(state.getWaitingPlayerString());
        Run(SaveGame(null, true, false));
    }

    // The room extension plays computer seats of an online room itself; the seat is sent ready with its computer
    // flag off, as the extension expects it.
    internal static void NameSeat(DorvelDO state, int seat, bool computer, string? name)
    {
        var seatName = computer ? "Computer " + seat : name ?? "";
        switch (seat)
        {
            case 2: state.p2Name = seatName; state.p2AI = false; state.p2Ready |= computer; break;
            case 3: state.p3Name = seatName; state.p3AI = false; state.p3Ready |= computer; break;
            case 4: state.p4Name = seatName; state.p4AI = false; state.p4Ready |= computer; break;
        }
    }

    /// <summary>Sets the client up as a seat joining an online game; it announces itself after the long wait.</summary>
    public void setupAsJoiningMulti(Room room, string agentName, IVuskTable? vuskMgr, int playerIndex)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        this.room = room;
        clientDO = new VuskDO();
        this.vuskMgr = vuskMgr;
        index = playerIndex;
        playerName = agentName;
        isSingle = false;
        isAI = false;
        ready = true;
        position = PositionMethods.positionFromIndex(playerIndex);
        var join = new PaktObject().PutBool("r" + index, true).PutText("p" + index, agentName);
        vuskMgr?.showWaitingMsg(clientDO.getWaitingPlayerString());
        Run(SaveGame(join, false, true));
    }

    /// <summary>Makes the client a computer seat of a single-player game.</summary>
    public void setupAsAIAgent(string agentName, Position pos, int index)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        playerName = agentName;
        isAI = true;
        isSingle = true;
        this.index = index;
        position = pos;
    }

    /// <summary>Handles an authority message, local or from the game server.</summary>
    public void serverHasUpdates(PaktObject? server)
    {
        if (IsGone)
            return;
        if (server is not null)
            clientDO = VuskDO.newFromPaktObject(server, clientDO, Runtime.Log);
        var state = clientDO;
        if (state is null)
            return;
        Resolve();
        fillMyReplicaFields(index);
        React(state, state.status);
    }

    private void React(VuskDO state, string st)
    {
        var person = !isAI;
        var turn = state.turnPlayer == index;
        switch (st)
        {
            case VuskServer.ST_Replay when person:
                if (!ready)
                    vuskMgr?.provideReplayGameOption();
                if (!state.AllPlayersReady())
                {
                    waitingOnRestart = true;
                    vuskMgr?.showWaitingMsg(state.getWaitingPlayerString());
                }
                break;
            case VuskServer.ST_BeginMulti:
                if (person)
                    vuskMgr?.showWaitingMsg(state.getWaitingPlayerString());
                break;
            case VuskServer.ST_Ready when !ready:
                ready = true;
                if (person)
                {
                    if (waitingOnRestart)
                    {
                        waitingOnRestart = false;
                        vuskMgr?.resetWhenGameRestarted();
                    }
                    vuskMgr?.showWaitingMsg(null);
                }
                Run(SaveGame(writeMyReplicFields(index), false, false));
                break;
            case VuskServer.ST_DealCards when !ready:
                ready = true;
                if (person)
                    vuskMgr?.showWaitingMsg(null);
                startingHand = hand;
                Run(processHandRecieved());
                break;
            case VuskServer.ST_Bid:
            case VuskServer.ST_BidAccept:
                var last = st == VuskServer.ST_BidAccept;
                if (!ready && turn)
                {
                    ready = true;
                    var currentMax = state.getCurrentMaxBid();
                    if (isAI)
                    {
                        var call = vuskAI!.blindBid(currentMax, CardsMgr.ToList(hand), last);
                        Run(last ? processAccept(true, call) : processBid(call));
                    }
                    else
                    {
                        vuskMgr?.updateBoxes(state);
                        vuskMgr?.needPlayerBid(currentMax, last);
                    }
                }
                else if (person)
                {
                    vuskMgr?.updateBoxes(state);
                }
                break;
            case VuskServer.ST_BidUpShow when !ready:
                ready = true;
                if (person)
                {
                    vuskMgr?.updateBoxes(state);
                    vuskMgr?.needPlayerToBidUp(state.bidUpTo, OwnRaiseCode(state));
                }
                Run(SaveGame(writeMyReplicFields(index), false, false));
                break;
            case VuskServer.ST_BidUpAccept:
                if (!ready && turn)
                {
                    ready = true;
                    if (isAI)
                    {
                        Run(processBidUpAccept(RaiseAnswer()));
                    }
                    else
                    {
                        vuskMgr?.updateBoxes(state);
                        vuskMgr?.updateBidUpBox(state);
                        if (OwnRaiseCode(state) == VuskServer.BUST_DISPLAYONLY)
                            Run(processBidUpAccept(VuskServer.BUST_ACCEPTED));
                    }
                }
                else if (person)
                {
                    vuskMgr?.updateBidUpBox(state);
                }
                break;
            case VuskServer.ST_BidUpAccptCompleted:
            case VuskServer.ST_BidUpRejctCompleted:
                if (!ready)
                {
                    ready = true;
                    if (person)
                        vuskMgr?.bidupWasAccepted(st == VuskServer.ST_BidUpAccptCompleted, state);
                    Run(SaveGame(writeMyReplicFields(index), false, isSingle));
                }
                else if (person)
                {
                    vuskMgr?.updateBidUpBox(state);
                }
                break;
            case VuskServer.ST_PlayCard:
                if (person)
                    vuskMgr?.updateBoxes(state);
                if (!ready && turn)
                {
                    if (isAI)
                        Run(processCardPlay(null, false, false));
                    else
                        vuskMgr?.needPlayedCard(CardsMgr.ToList(hand), state.handStartCard, state.trumpCard, state.dealer);
                }
                break;
            case VuskServer.ST_CardPlayedAckn when !ready:
                ready = true;
                if (isAI)
                    Run(cardMovedAckn());
                else
                    vuskMgr?.cardPlayedByOtherPlayer(state);
                break;
            case VuskServer.ST_HandEnd when !ready:
                ready = true;
                if (isAI)
                {
                    Run(processHandEnded());
                }
                else if (vuskMgr is not null)
                {
                    if (string.IsNullOrEmpty(state.trumpCard))
                        state.trumpCard = state.handStartCard;
                    var winner = state.calculateWinner(new Card(state.trumpCard).suit);
                    Run(vuskMgr.animateHandWonForPlayerAsync(state, PositionMethods.positionFromIndex(winner), isSingle, false, true));
                }
                break;
            case VuskServer.ST_SetEnd when !ready:
                ready = true;
                if (isAI)
                {
                    Run(processSetEnded());
                }
                else
                {
                    vuskMgr?.hideBidUpBox();
                    vuskMgr?.updateBoxes(state);
                    vuskMgr?.processSetEnd(state, index, startingHand, startingBid);
                }
                break;
            case VuskServer.ST_GameEndRestart when !ready:
                ready = true;
                if (isAI)
                    Run(processGameEnded());
                else
                    vuskMgr?.processGameEnd(state, index);
                break;
            case VuskServer.ST_EarlyEnded when !ready:
                ready = true;
                if (person)
                    vuskMgr?.processGameEndedEarly(state, index);
                break;
        }
    }

    private int OwnRaiseCode(VuskDO state) => index is >= 1 and <= 4 ? state.getBidUpStatusForIndex(index) : VuskServer.BUST_DONOTHING;

    /// <summary>The computer's answer to the raise: accept when the seat is on the declarer's side, or when this
    /// seat and its partner expect, with the set's trump, at least the raised bid between them (plus one).</summary>
    internal int RaiseAnswer()
    {
        var state = clientDO!;
        if (OwnRaiseCode(state) == VuskServer.BUST_DISPLAYONLY)
            return VuskServer.BUST_ACCEPTED;
        var trump = new Card(state.trumpCard).suit;
        var ai = vuskAI!;
        var partnerHand = state.getHList4Index(ai.getPartner(index));
        return ai.visibleBid(0, CardsMgr.ToList(hand), partnerHand, trump) >= state.bidUpTo
            ? VuskServer.BUST_ACCEPTED
            : VuskServer.BUST_REJECTED;
    }

    /// <summary>Lays out the four hands (a person's seat) and acknowledges the deal.</summary>
    public async Task processHandRecieved()
    {
        var payload = new PaktObject();
        var state = clientDO;
        if (!isAI && state is not null)
        {
            vuskMgr?.updateBoxes(state);
            var hands = new[] { state.getHList4Index(1), state.getHList4Index(2), state.getHList4Index(3), state.getHList4Index(4) };
            if (!isSingle)
            {
                var deck = cardsMgr ??= Context.CardsMgr;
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
            view.positionhand(hands[0], Position.Player, true, false, false);
            view.positionhand(hands[1], Position.Right, true, false, false);
            view.positionhand(hands[2], Position.Partner, true, false, false);
            view.positionhand(hands[3], Position.Left, true, false, false);
            await Runtime.Delay(2700);
        }
        payload.PutText("p" + index, playerName).PutBool("r" + index, ready);
        await SaveGame(payload, false, false);
    }

    /// <summary>Sends the seat's call (a computer seat after its thinking time).</summary>
    public async Task processBid(int bid)
    {
        this.bid = bid;
        startingBid = bid;
        var payload = new PaktObject()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", VuskServer.ST_BidMade);
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>Sends the dealer's closing call ("bat"; "brj" when <paramref name="isAccepted"/> is false).</summary>
    public async Task processAccept(bool isAccepted, int bid)
    {
        this.bid = bid;
        startingBid = bid;
        var payload = new PaktObject()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "B", bid)
            .PutText("st", isAccepted ? VuskServer.ST_BidAccepted : VuskServer.ST_BidRejected);
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>The declarer raises its bid to <paramref name="bidNum"/>.</summary>
    public async Task processBidUp(int bidNum)
    {
        var payload = new PaktObject()
            .PutBool("r" + index, ready)
            .PutInt("bup", bidNum)
            .PutText("st", VuskServer.ST_BidUp);
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>Sends the seat's raise answer, <see cref="VuskServer.BUST_ACCEPTED"/> or <see cref="VuskServer.BUST_REJECTED"/>.</summary>
    public async Task processBidUpAccept(int isAccepted)
    {
        var payload = new PaktObject()
            .PutBool("r" + index, ready)
            .PutInt("p" + index + "BA", isAccepted)
            .PutText("st", VuskServer.ST_BidUpProcessed);
        await AIDesicionDelay(true);
        await SaveGame(payload, false, false);
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it.</summary>
    public Task processCardPlay(string? card, bool isTop, bool isSlow)
    {
        var list = CardsMgr.ToList(hand);
        if (isAI && clientDO is { } state)
            card = vuskAI!.calculateCardToPlay(state, state.turnPlayer);
        if (string.IsNullOrEmpty(card))
        {
            Runtime.Log.Warning($"VuskClient: seat {index} has no card to play");
            return Task.CompletedTask;
        }
        list.Remove(card);
        hand = CardsMgr.ToString(list);
        ready = true;
        if (!isAI)
            Context.CardView.positionhand(list, position, false, false, false);
        var payload = new PaktObject()
            .PutText("h" + index, hand)
            .PutBool("r" + index, true)
            .PutText("d" + index, card)
            .PutBool("top", isTop)
            .PutBool("slow", isSlow)
            .PutText("st", VuskServer.ST_CardPlayed);
        return SaveGame(payload, false, false);
    }

    /// <summary>Acknowledges "pcA" after the card was shown.</summary>
    public async Task cardMovedAckn()
    {
        await Runtime.Delay(200);
        await SaveGame(new PaktObject().PutBool("top", false).PutBool("slow", false).PutBool("r" + index, ready), false, false);
    }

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
        await SaveGame(new PaktObject().PutBool("r" + index, true), false, false);
    }

    private async Task AcknowledgeAfterAsync(double waitMs)
    {
        await Runtime.Delay(waitMs);
        await SaveGame(new PaktObject().PutBool("r" + index, ready), false, false);
    }

    /// <summary>A computer seat's thinking time (1400 ms) when <paramref name="aiOnly"/>; at once otherwise.</summary>
    public Task AIDesicionDelay(bool aiOnly) => isAI && aiOnly ? Runtime.Delay(1400) : Task.CompletedTask;

    /// <summary>The client's state.</summary>
    public VuskDO? getClientDO() => clientDO;

    /// <summary>
    /// Sends a seat message: a single-player seat after 20 ms (1000 ms with the long wait) to the local authority,
    /// an online seat after the long wait when asked (4000 ms) to the game room. With <paramref name="saveFull"/>
    /// the whole state is sent as it is when the wait is over. Nothing is sent once the seat has left its game.
    /// </summary>
    public async Task SaveGame(PaktObject? payload, bool saveFull, bool delayBeforeSending)
    {
        if (IsGone)
            return;
        if (isSingle)
        {
            await Runtime.Delay(delayBeforeSending ? 1000 : 20);
            if (IsGone || Outgoing(payload, saveFull) is not { } local)
                return;
            Transport.SendToAuthority(local, index);
            return;
        }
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
            Runtime.Log.Warning($"VuskClient: no game-server connection, message of seat {index} not sent");
            return;
        }
        client.SendExtensionRequest(VUSK_GAME_STEP, message, room);
    }

    /// <summary>Copies seat <paramref name="index"/>'s ready flag and hand out of the state; nothing for a seat
    /// outside 1 to 4.</summary>
    public void fillMyReplicaFields(int index)
    {
        var state = clientDO;
        if (state is null || index is < 1 or > 4)
            return;
        ready = state.getReadyForPIndex(index);
        hand = state.getHandForIndex(index);
    }

    /// <summary>A new message with this seat's name and ready flag.</summary>
    public PaktObject writeMyReplicFields(int index) =>
        new PaktObject().PutText("p" + index, playerName).PutBool("r" + index, ready);

    /// <summary>Takes seat <paramref name="index"/>'s hand string from the state.</summary>
    public void updateHand(int index)
    {
        if (clientDO is not null && index is >= 1 and <= 4)
            hand = clientDO.getHandForIndex(index);
    }

    private void Run(Task task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        Runtime.Observe(task);
    }
}
