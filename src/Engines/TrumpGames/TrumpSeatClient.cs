using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// What the seat clients of Vusk and Gral share: the seat's state and ready flag, the set-ups, the transports
/// (the table's transport in a single-player game, the game server's room extension online), the ready handshake
/// and the reactions to the statuses both games have (start, ready, deal, play, card shown, trick, set and game
/// end, play again, early end). The game's own statuses are handled by <see cref="ReactToGame"/>.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
public abstract class TrumpSeatClient<TState> : Component where TState : DorvelDO, new()
{
    /// <summary>A single-player seat's message to the local authority.</summary>
    public delegate void ClientHasUpdates(PaktObject server);

    /// <summary>Raised with every seat message of this game on the process-wide single-player transport.</summary>
    public static event ClientHasUpdates? clientHasUpdates;

    internal static void raiseClientHasUpdates(PaktObject message) => clientHasUpdates?.Invoke(message);

    /// <summary>The online game's room; none in a single-player game.</summary>
    public Room? room;

    /// <summary>The game-server client manager of the table, when it has one.</summary>
    public INetfortMgr? nfM;

    /// <summary>The seat's copy of the table state; none until a set-up or the first message.</summary>
    public TState? clientDO;

    /// <summary>The table's deck.</summary>
    public CardsMgr? cardsMgr;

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

    /// <summary>The hand as dealt, for the set-end show.</summary>
    public string startingHand = "";

    /// <summary>The seat's call of the set, for the set-end show.</summary>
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

    /// <summary>The room extension command of the game's seat messages.</summary>
    protected abstract string GameStep { get; }

    /// <summary>The game's process-wide single-player transport.</summary>
    protected abstract IGameTransport StaticTransport { get; }

    /// <summary>The person's table screen; none for a computer seat.</summary>
    protected abstract ITrumpTable<TState>? Screen { get; }

    /// <summary>The host this client runs in.</summary>
    protected HostContext Runtime => host ??= Host;

    private IGameTransport Transport => transport ??= GameTables.TransportOf(Context, StaticTransport);

    /// <summary>Merges <paramref name="message"/> into <paramref name="state"/> with the game's reader.</summary>
    protected abstract TState Merge(PaktObject message, TState? state, LogStream log);

    /// <summary>Writes the groups of <paramref name="scope"/> of <paramref name="state"/> with the game's writer.</summary>
    protected abstract PaktObject Write(TState state, string scope);

    /// <summary>Makes the seat's computer player.</summary>
    protected abstract void CreatePlayer(CardsMgr deck, HostContext runtime);

    /// <summary>The card the computer player plays now.</summary>
    protected abstract string? ComputerCard(TState state);

    /// <summary>Handles the statuses of the game itself; returns whether <paramref name="status"/> was one.</summary>
    protected abstract bool ReactToGame(TState state, string status);

    /// <summary>Runs before the person's set-end show.</summary>
    protected virtual void BeforeSetEndShown() { }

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

    /// <summary>Finds the table's game-server client and deck and makes the computer player once.</summary>
    protected void Resolve()
    {
        nfM ??= Context.NetfortMgr;
        if (cardsMgr is null)
        {
            cardsMgr = Context.CardsMgr;
            CreatePlayer(cardsMgr, Runtime);
        }
    }

    /// <summary>Seat 1 of a single-player game: a fresh state with <paramref name="agentName"/>, sent whole with "bgS".</summary>
    protected void StartSingle(string agentName)
    {
        BecomeSeat1(agentName, agentName + "' singleplayer game", true, DorvelServer.ST_BeginSingle);
        Run(SaveGame(null, true, false));
    }

    /// <summary>Seat 1 of a new online game: a fresh state with the seats' names, sent whole with "bgM".</summary>
    protected void StartMulti(Room room, string agentName, IRoomHelper? roomHelper)
    {
        this.room = room;
        var state = BecomeSeat1(agentName, agentName + "' Game", false, DorvelServer.ST_BeginMulti);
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
        Screen?.showWaitingMsg(state.getWaitingPlayerString());
        Run(SaveGame(null, true, false));
    }

    // The person's seat 1 with a fresh state that names it ready and starts with the given status.
    private TState BecomeSeat1(string agentName, string gameName, bool single, string status)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        var state = clientDO = new TState();
        state.gameName = gameName;
        playerName = agentName;
        isSingle = single;
        isAI = false;
        position = Position.Player;
        index = 1;
        state.p1Ready = true;
        state.p1Name = agentName;
        state.p1AI = false;
        state.status = status;
        return state;
    }

    // The room extension plays the computer seats of an online room itself; such a seat is sent ready and with
    // its computer flag off, as the extension expects it.
    private static void NameSeat(DorvelDO state, int seat, bool computer, string? name)
    {
        var seatName = computer ? "Computer " + seat : name ?? "";
        switch (seat)
        {
            case 2: state.p2Name = seatName; state.p2AI = false; state.p2Ready |= computer; break;
            case 3: state.p3Name = seatName; state.p3AI = false; state.p3Ready |= computer; break;
            case 4: state.p4Name = seatName; state.p4AI = false; state.p4Ready |= computer; break;
        }
    }

    /// <summary>A seat joining an online game: it announces its name and ready flag after the long wait.</summary>
    protected void StartJoining(Room room, string agentName, int playerIndex)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        this.room = room;
        clientDO = new TState();
        index = playerIndex;
        playerName = agentName;
        isSingle = false;
        isAI = false;
        ready = true;
        position = PositionMethods.positionFromIndex(playerIndex);
        var join = new PaktObject().PutBool("r" + index, true).PutText("p" + index, agentName);
        Screen?.showWaitingMsg(clientDO.getWaitingPlayerString());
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
        position = PositionMethods.positionFromIndex(index);
    }

    /// <summary>Handles an authority message, local or from the game server.</summary>
    public void serverHasUpdates(PaktObject? server)
    {
        if (IsGone)
            return;
        if (server is not null)
            clientDO = Merge(server, clientDO, Runtime.Log);
        var state = clientDO;
        if (state is null)
            return;
        Resolve();
        fillMyReplicaFields(index);
        var status = state.status;
        if (!ReactToGame(state, status))
            React(state, status);
    }

    private void React(TState state, string st)
    {
        var person = !isAI;
        var screen = Screen;
        switch (st)
        {
            case DorvelServer.ST_Replay when person:
                if (!ready)
                    screen?.provideReplayGameOption();
                if (!state.AllPlayersReady())
                {
                    waitingOnRestart = true;
                    screen?.showWaitingMsg(state.getWaitingPlayerString());
                }
                break;
            case DorvelServer.ST_BeginMulti:
                if (person)
                    screen?.showWaitingMsg(state.getWaitingPlayerString());
                break;
            case DorvelServer.ST_Ready when !ready:
                ready = true;
                if (person)
                {
                    if (waitingOnRestart)
                    {
                        waitingOnRestart = false;
                        screen?.resetWhenGameRestarted();
                    }
                    screen?.showWaitingMsg(null);
                }
                Run(SendReady());
                break;
            case DorvelServer.ST_DealCards when !ready:
                ready = true;
                if (person)
                    screen?.showWaitingMsg(null);
                startingHand = hand;
                Run(processHandRecieved());
                break;
            case DorvelServer.ST_PlayCard:
                if (person)
                    screen?.updateBoxes(state);
                if (!ready && state.turnPlayer == index)
                {
                    if (isAI)
                        Run(processCardPlay(null, false, false));
                    else
                        screen?.needPlayedCard(CardsMgr.ToList(hand), state.handStartCard, TrumpCardOf(state), state.dealer);
                }
                break;
            case DorvelServer.ST_CardPlayedAckn when !ready:
                ready = true;
                if (isAI)
                    Run(cardMovedAckn());
                else
                    screen?.cardPlayedByOtherPlayer(state);
                break;
            case DorvelServer.ST_HandEnd when !ready:
                ready = true;
                if (isAI)
                {
                    Run(processHandEnded());
                }
                else if (screen is not null)
                {
                    // With no trump fixed the led suit decides; the next authority message sets the trump back.
                    if (string.IsNullOrEmpty(TrumpCardOf(state)))
                        SetTrumpCard(state, state.handStartCard);
                    var winner = state.calculateWinner(new Card(TrumpCardOf(state)).suit);
                    Run(screen.animateHandWonForPlayerAsync(state, PositionMethods.positionFromIndex(winner), isSingle, false, true));
                }
                break;
            case DorvelServer.ST_SetEnd when !ready:
                ready = true;
                if (isAI)
                {
                    Run(processSetEnded());
                }
                else
                {
                    BeforeSetEndShown();
                    screen?.updateBoxes(state);
                    screen?.processSetEnd(state, index, startingHand, startingBid);
                }
                break;
            case DorvelServer.ST_GameEndRestart when !ready:
                ready = true;
                if (isAI)
                    Run(processGameEnded());
                else
                    screen?.processGameEnd(state, index);
                break;
            case DorvelServer.ST_EarlyEnded when !ready:
                ready = true;
                if (person)
                    screen?.processGameEndedEarly(state, index);
                break;
        }
    }

    /// <summary>The set's trump card of <paramref name="state"/>.</summary>
    protected abstract string TrumpCardOf(TState state);

    /// <summary>Sets the trump card of the client's copy.</summary>
    protected abstract void SetTrumpCard(TState state, string card);

    /// <summary>Lays out the four hands (a person's seat) and acknowledges the deal; online the first person's seat
    /// also sends the four hands sorted.</summary>
    public async Task processHandRecieved()
    {
        var payload = new PaktObject();
        var state = clientDO;
        if (!isAI && state is not null)
        {
            Screen?.updateBoxes(state);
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
            LayOutHands(hands);
            await Runtime.Delay(2700);
        }
        payload.PutText("p" + index, playerName).PutBool("r" + index, ready);
        await SaveGame(payload, false, false);
    }

    /// <summary>Lays out the four hands as seat 1 sees them: seat 1 at the bottom, 2 right, 3 at the top, 4 left.</summary>
    protected void LayOutHands(List<string>[] hands)
    {
        var view = Context.CardView;
        view.positionhand(hands[0], Position.Player, true, false, false);
        view.positionhand(hands[1], Position.Right, true, false, false);
        view.positionhand(hands[2], Position.Partner, true, false, false);
        view.positionhand(hands[3], Position.Left, true, false, false);
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it with the top and slow flags.</summary>
    public Task processCardPlay(string? card, bool isTop, bool isSlow)
    {
        var list = CardsMgr.ToList(hand);
        if (isAI && clientDO is { } state)
            card = ComputerCard(state);
        if (string.IsNullOrEmpty(card))
        {
            Runtime.Log.Warning($"{GetType().Name}: seat {index} has no card to play");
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
            .PutText("st", DorvelServer.ST_CardPlayed);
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

    /// <summary>Sends the seat's name and ready flag at once (the long wait in single-player when asked).</summary>
    protected Task SendReady(bool delayBeforeSending = false) => SaveGame(writeMyReplicFields(index), false, delayBeforeSending);

    /// <summary>Sends the seat's ready flag alone.</summary>
    protected Task SendReadyFlag() => SaveGame(new PaktObject().PutBool("r" + index, ready), false, false);

    /// <summary>Sends the seat's ready flag after <paramref name="waitMs"/>.</summary>
    protected async Task AcknowledgeAfterAsync(double waitMs)
    {
        await Runtime.Delay(waitMs);
        await SendReadyFlag();
    }

    /// <summary>A computer seat's thinking time (1400 ms) when <paramref name="aiOnly"/>; at once otherwise.</summary>
    public Task AIDesicionDelay(bool aiOnly) => isAI && aiOnly ? Runtime.Delay(1400) : Task.CompletedTask;

    /// <summary>The client's state.</summary>
    public TState? getClientDO() => clientDO;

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

    private PaktObject? Outgoing(PaktObject? payload, bool saveFull) =>
        saveFull ? clientDO is { } state ? Write(state, "HTS") : null : payload;

    private void SendToRoom(PaktObject message)
    {
        var client = (nfM ??= Context.NetfortMgr)?.pakt;
        if (client is null || room is null)
        {
            Runtime.Log.Warning($"{GetType().Name}: no game-server connection, message of seat {index} not sent");
            return;
        }
        client.SendExtensionRequest(GameStep, message, room);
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

    /// <summary>Lets a timed step run on; its fault is logged.</summary>
    protected void Run(Task task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        Runtime.Observe(task);
    }
}
