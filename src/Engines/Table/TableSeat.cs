using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Table;

/// <summary>
/// What the seat clients of all three games share: the seat's state and ready flag, listening to the authority
/// from the moment the seat is built, the set-up steps every game takes, the seat's own message fields, sending to
/// the local authority or the game room, the card played and the acknowledgements of the trick, the set and the
/// game. How a seat reacts to a status is the game's own.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
public abstract class TableSeat<TState> : Component where TState : DorvelDO, new()
{
    /// <summary>A single-player seat's message to the local authority.</summary>
    public delegate void ClientHasUpdates(PaktObject server);

    /// <summary>Raised with every seat message of this game on its process-wide single-player transport (one event
    /// per game, as a static member of a generic class is).</summary>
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

    /// <summary>The seat number, 1 to 4 (-1 for a Dorvel spectator).</summary>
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

    private TableContext? context;
    private IDisposable? authorityMessages;
    private bool listening;
    private readonly Stack<PaktObject> spareMessages = new();
    private readonly List<PaktObject> lentMessages = new();
    private SharedState? sharedState;

    /// <summary>The table this client belongs to.</summary>
    public TableContext Context => context ??= TableContext.For(this);

    /// <summary>The transport to the authority.</summary>
    protected IGameTransport Transport => Context.Transport;

    /// <summary>The room extension command of the game's seat messages.</summary>
    protected abstract string GameStep { get; }

    /// <summary>A watching seat: it sends nothing online, and at seat -1 it holds seat 1's flag and hand.</summary>
    protected virtual bool Watching => false;

    /// <summary>Whether the game's card messages carry the "slow" flag.</summary>
    protected virtual bool HasSlowFlag => false;

    /// <summary>The wait before a single-player seat message reaches the local authority.</summary>
    protected abstract double SingleSendDelay(bool longWait);

    /// <summary>Writes the groups of <paramref name="scope"/> of <paramref name="state"/> with the game's writer.</summary>
    protected abstract PaktObject Write(TState state, string scope);

    /// <summary>Handles an authority message, local or from the game server.</summary>
    protected abstract void HearAuthority(PaktObject message);

    /// <summary>Handles a publication handed over unwritten: as its written object by default.</summary>
    protected virtual void HearPublication(StatePublication publication) => HearAuthority(publication.ToPaktObject());

    /// <summary>The state a message is merged into: the one the computer seats share, else the seat's own.</summary>
    protected TState? MergeTarget => sharedState?.State ?? clientDO;

    /// <summary>Copies <paramref name="publication"/> into the seat's state (made when there is none) and returns it;
    /// the computer seats that share a state copy each publication once.</summary>
    protected TState MergePublication(StatePublication publication)
    {
        if (sharedState is { } shared)
        {
            if (shared.Number != publication.Number)
            {
                publication.MergeInto(shared.State);
                shared.Number = publication.Number;
            }
            return clientDO = shared.State;
        }
        var state = clientDO ??= new TState();
        publication.MergeInto(state);
        return state;
    }

    /// <summary>Makes this computer seat hold <paramref name="shared"/> as its state, as the other computer seats of
    /// its table do; none of them writes into it.</summary>
    internal void ShareState(SharedState shared) => sharedState = shared;

    /// <summary>The state the computer seats of one table hold together, and the publication it was last copied from.</summary>
    internal sealed class SharedState
    {
        public TState State { get; } = new();
        public long Number { get; set; }
    }

    /// <summary>Finds the table's game-server client and deck and makes the computer player.</summary>
    protected abstract void Resolve();

    /// <summary>The card the computer player plays now.</summary>
    protected abstract string? ComputerCard(TState state);

    /// <summary>Subscribes to the game's own table events.</summary>
    protected virtual void ListenToTable(TableContext table) { }

    /// <summary>Unsubscribes from the game's own table events.</summary>
    protected virtual void StopListeningToTable(TableContext table) { }

    /// <summary>Runs at start, after the seat has resolved its table and before it is marked initialised.</summary>
    protected virtual void Started() { }

    // A seat listens from the moment it is built: the authority publishes "rdy" soon after adding the computer
    // seats, and a seat that waited for a later start step would miss it and stall the table.
    /// <inheritdoc />
    protected override void Awake() => Listen();

    /// <inheritdoc />
    protected override void Start()
    {
        Listen();
        Resolve();
        waitingOnRestart = false;
        Started();
        isObjectInitialized = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => StopListening();

    /// <summary>Leaves the game at once: no more reactions, no more messages, even those already waiting to be
    /// sent (its waits end with it); the component itself is destroyed at the end of the frame.</summary>
    public void Retire()
    {
        StopListening();
        GameObject.Scene?.Destroy(this);
    }

    private void Listen()
    {
        if (listening)
            return;
        listening = true;
        var table = Context;
        authorityMessages = Transport is LocalGameTransport local
            ? local.ListenAsSeat(HearAuthority, HearPublication)
            : Transport.ListenAsSeat(HearAuthority);
        table.GameObjUpdated += HearAuthority;
        ListenToTable(table);
    }

    private void StopListening()
    {
        if (!listening)
            return;
        listening = false;
        authorityMessages?.Dispose();
        authorityMessages = null;
        var table = Context;
        table.GameObjUpdated -= HearAuthority;
        StopListeningToTable(table);
    }

    /// <summary>Makes the client the person's seat 1 with a fresh state that names it ready and starts with
    /// <paramref name="status"/>.</summary>
    protected TState BecomeSeat1(string agentName, string gameName, bool single, string status)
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

    /// <summary>Names seats 2 to 4 of a new online game: from the room's variables when there are any (each seat
    /// named by <paramref name="nameSeat"/> as the game has it), else from the room's players.</summary>
    protected static void NameOtherSeats(TState state, Room? room, IRoomHelper? roomHelper, Action<TState, int, bool, string?> nameSeat)
    {
        if (roomHelper is not null)
        {
            nameSeat(state, 2, roomHelper.p2AI, roomHelper.p2);
            nameSeat(state, 3, roomHelper.p3AI, roomHelper.p3);
            nameSeat(state, 4, roomHelper.p4AI, roomHelper.p4);
        }
        else
        {
            state.p2Name = room?.PlayerAt(1)?.Name ?? "";
            state.p3Name = room?.PlayerAt(2)?.Name ?? "";
            state.p4Name = room?.PlayerAt(3)?.Name ?? "";
        }
    }

    /// <summary>Makes the client a person's seat joining the online game in <paramref name="room"/> as seat
    /// <paramref name="seat"/>, seen from <paramref name="playerIndex"/>'s side; returns its announcement.</summary>
    protected PaktObject BecomeJoiningSeat(Room room, string agentName, int seat, int playerIndex)
    {
        this.room = room;
        clientDO = new TState();
        index = seat;
        playerName = agentName;
        isSingle = false;
        isAI = false;
        ready = true;
        position = PositionMethods.positionFromIndex(playerIndex);
        return new PaktObject().PutBool(ReadyKey(index), true).PutText(NameKey(index), agentName);
    }

    /// <summary>The game room was joined again after a lost connection: the room sends this seat the whole state
    /// next, and the seat redraws the table from it.</summary>
    public abstract void ExpectReload();

    /// <summary>Makes the client a computer seat of a single-player game.</summary>
    public virtual void setupAsAIAgent(string agentName, Position pos, int index)
    {
        ArgumentNullException.ThrowIfNull(agentName);
        BecomeComputerSeat(agentName, index);
    }

    /// <summary>Makes the client computer seat <paramref name="seat"/> of a single-player game; its side follows
    /// from its seat.</summary>
    protected void BecomeComputerSeat(string agentName, int seat)
    {
        playerName = agentName;
        isAI = true;
        isSingle = true;
        index = seat;
        position = PositionMethods.positionFromIndex(seat);
    }

    /// <summary>The four hands of <paramref name="state"/>, seat 1 first.</summary>
    protected static List<string>[] HandsOf(TState state) =>
        [state.getHList4Index(1), state.getHList4Index(2), state.getHList4Index(3), state.getHList4Index(4)];

    /// <summary>Online deal: sorts the hands this seat holds with <paramref name="deck"/> into the state and the seat's
    /// hand. The sorted hands stay here: a seat sends no hand of another seat, and the room keeps its own order of this
    /// seat's.</summary>
    protected void SortDealtHands(TState state, List<string>[] hands, CardsMgr deck)
    {
        for (var s = 1; s <= 4; s++)
        {
            if (hands[s - 1].Count == 0)
                continue;
            hands[s - 1] = deck.sortSet(hands[s - 1]);
            state.setHandForIndex(s, CardsMgr.ToString(hands[s - 1]));
        }
        updateHand(index);
    }

    /// <summary>Lays out the four hands as seat 1 sees them: seat 1 at the bottom, 2 right, 3 at the top, 4 left;
    /// with <paramref name="hideSeat1"/> seat 1's cards face down. Online a seat holds no other seat's cards before the
    /// set's end, so such a seat is laid out with as many cards as it holds, of those no hand shows.</summary>
    protected void LayOutHands(List<string>[] hands, bool hideSeat1 = false)
    {
        if (!isSingle && clientDO is { } state)
            FillHiddenHands(state, hands, cardsMgr ?? Context.CardsMgr);
        var view = Context.CardView;
        for (var s = 1; s <= 4; s++)
            view.positionhand(hands[s - 1], PositionMethods.positionFromIndex(s), true, s == 1 && hideSeat1, false);
    }

    /// <summary>
    /// Gives every empty hand of <paramref name="hands"/> the number of cards its seat holds in <paramref name="state"/>
    /// (13 less the tricks played, less its card on the table), taken in <paramref name="deck"/>'s order from the cards
    /// that neither a hand of <paramref name="hands"/> nor the table shows.
    /// </summary>
    public static void FillHiddenHands(DorvelDO state, List<string>[] hands, CardsMgr deck)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(hands);
        ArgumentNullException.ThrowIfNull(deck);
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var hand in hands)
            shown.UnionWith(hand);
        for (var s = 1; s <= 4; s++)
            if (state.getPlayedCardForIndex(s) is { Length: > 0 } played)
                shown.Add(played);
        var free = deck.playSet.Select(c => c.name).Where(n => !shown.Contains(n)).GetEnumerator();
        var tricks = state.t1SetPoints + state.t2SetPoints;
        for (var s = 1; s <= 4; s++)
        {
            if (hands[s - 1].Count > 0)
                continue;
            var held = 13 - tricks - (string.IsNullOrEmpty(state.getPlayedCardForIndex(s)) ? 0 : 1);
            for (var k = 0; k < held && free.MoveNext(); k++)
                hands[s - 1].Add(free.Current);
        }
    }

    /// <summary>Adds the seat's name and ready flag to <paramref name="payload"/> and sends it.</summary>
    protected void SendWithSeatFields(PaktObject payload)
    {
        payload.PutText(NameKey(index), playerName).PutBool(ReadyKey(index), ready);
        SaveGame(payload, false, false);
    }

    /// <summary>Plays <paramref name="card"/> (a computer seat picks its own) and sends it with the top flag and,
    /// where the game has it, the slow flag.</summary>
    protected void PlayCard(string? card, bool isTop, bool isSlow)
    {
        if (isAI && clientDO is { } state)
            card = ComputerCard(state);
        if (string.IsNullOrEmpty(card))
        {
            Host.Log.Warning($"{GetType().Name}: seat {index} has no card to play");
            return;
        }
        hand = CardsMgr.Without(hand, card);
        ready = true;
        if (!isAI)
            Context.CardView.positionhand(CardsMgr.ToList(hand), position, false, false, false);
        var payload = NewMessage()
            .PutText(HandKey(index), hand)
            .PutBool(ReadyKey(index), true)
            .PutText(PlayedKey(index), card)
            .PutBool("top", isTop);
        if (HasSlowFlag)
            payload.PutBool("slow", isSlow);
        payload.PutText("st", TableAuthority.ST_CardPlayed);
        SaveGame(payload, false, false);
    }

    /// <summary>Acknowledges "pcA" after the card was shown.</summary>
    public void cardMovedAckn() => After(200, this, static seat => seat.SendCardShown());

    private void SendCardShown()
    {
        var payload = NewMessage().PutBool("top", false);
        if (HasSlowFlag)
            payload.PutBool("slow", false);
        SaveGame(payload.PutBool(ReadyKey(index), ready), false, false);
    }

    /// <summary>Acknowledges "hen" after the trick went to its winner.</summary>
    public void processHandEnded() => AcknowledgeAfter(500);

    /// <summary>Acknowledges "sen" after the set-end display.</summary>
    public void processSetEnded() => AcknowledgeAfter(800);

    /// <summary>Acknowledges "gen" after the game-end display.</summary>
    public void processGameEnded() => AcknowledgeAfter(800);

    /// <summary>Tells the authority this seat wants to play again.</summary>
    public void processPlayerReadyForReplay() => After(800, this, static seat =>
    {
        seat.ready = true;
        seat.SaveGame(seat.NewMessage().PutBool(ReadyKey(seat.index), true), false, false);
    });

    /// <summary>Sends the seat's ready flag alone.</summary>
    protected void SendReadyFlag() => SaveGame(NewMessage().PutBool(ReadyKey(index), ready), false, false);

    /// <summary>Sends the seat's ready flag after <paramref name="waitMs"/>.</summary>
    protected void AcknowledgeAfter(double waitMs) => After(waitMs, this, static seat => seat.SendReadyFlag());

    /// <summary>A computer seat's thinking time (1400 ms) when <paramref name="aiOnly"/>; at once otherwise.</summary>
    public Task AIDesicionDelay(bool aiOnly) => isAI && aiOnly ? Delay(1400) : Task.CompletedTask;

    /// <summary>Sends <paramref name="payload"/> after the computer seat's thinking time (1400 ms), at once for a person.</summary>
    protected void SendAfterThinking(PaktObject payload)
    {
        if (isAI)
            After(1400, this, payload, static (seat, p) => seat.SaveGame(p, false, false));
        else
            SaveGame(payload, false, false);
    }

    /// <summary>The client's state.</summary>
    public TState? getClientDO() => clientDO;

    /// <summary>
    /// Sends a seat message: a single-player seat after the game's wait to the local authority, an online seat
    /// after the long wait when asked (4000 ms) to the game room; a watching seat sends nothing online. With
    /// <paramref name="saveFull"/> the whole state is sent as it is when the wait is over. Nothing is sent once the
    /// seat has left its game: its waits end with it.
    /// </summary>
    public void SaveGame(PaktObject? payload, bool saveFull, bool delayBeforeSending)
    {
        var message = saveFull ? WholeState : payload;
        if (isSingle)
        {
            After(SingleSendDelay(delayBeforeSending), this, message, static (seat, m) => seat.DeliverLocally(m));
            return;
        }
        if (Watching)
            return;
        if (delayBeforeSending)
            After(4000, this, message, static (seat, m) => seat.DeliverToRoom(m));
        else
            DeliverToRoom(message);
    }

    // Stands for the whole state, written when the message leaves.
    private static readonly PaktObject WholeState = new(0);

    private PaktObject? Outgoing(PaktObject? message) =>
        ReferenceEquals(message, WholeState) ? clientDO is { } state ? Write(state, "HTS") : null : message;

    private void DeliverLocally(PaktObject? message)
    {
        if (Outgoing(message) is not { } local)
            return;
        Transport.SendToAuthority(local, index);
        Returned(local, Transport is LocalGameTransport { SeatMessagesReusable: true });
    }

    private void DeliverToRoom(PaktObject? message)
    {
        if (Outgoing(message) is not { } online)
            return;
        SendToRoom(online);
        Returned(online, reusable: false);
    }

    /// <summary>A new, empty message to send; inside one process the seat reuses the objects of messages already
    /// delivered.</summary>
    protected PaktObject NewMessage()
    {
        var message = spareMessages.Count > 0 ? spareMessages.Pop() : new PaktObject();
        lentMessages.Add(message);
        return message;
    }

    // A message of this seat's own is taken back once delivered: for reuse when no listener keeps it.
    private void Returned(PaktObject message, bool reusable)
    {
        var i = lentMessages.IndexOf(message);
        if (i < 0)
            return;
        lentMessages.RemoveAt(i);
        if (!reusable)
            return;
        message.Clear();
        spareMessages.Push(message);
    }

    /// <summary>Sends <paramref name="message"/> to the game room at once; logs and drops it without a connection.</summary>
    protected void SendToRoom(PaktObject message)
    {
        var client = (nfM ??= Context.NetfortMgr)?.pakt;
        if (client is null || room is null)
        {
            Host.Log.Warning($"{GetType().Name}: no game-server connection, message of seat {index} not sent");
            return;
        }
        client.SendExtensionRequest(GameStep, message, room);
    }

    /// <summary>Copies seat <paramref name="index"/>'s ready flag and hand out of the state (seat 1's for a watching
    /// seat at -1); nothing for any other seat outside 1 to 4.</summary>
    public void fillMyReplicaFields(int index)
    {
        var state = clientDO;
        if (state is null)
            return;
        var seat = index is >= 1 and <= 4 ? index : index == -1 && Watching ? 1 : 0;
        if (seat == 0)
            return;
        ready = state.getReadyForPIndex(seat);
        hand = state.getHandForIndex(seat);
    }

    /// <summary>A new message with this seat's name and ready flag.</summary>
    public PaktObject writeMyReplicFields(int index) => WriteSeatFields(new PaktObject(), index);

    /// <summary>Puts seat <paramref name="index"/>'s name and this seat's ready flag into <paramref name="message"/>.</summary>
    protected PaktObject WriteSeatFields(PaktObject message, int index) =>
        message.PutText(NameKey(index), playerName).PutBool(ReadyKey(index), ready);

    /// <summary>Takes seat <paramref name="index"/>'s hand string from the state.</summary>
    public void updateHand(int index)
    {
        if (clientDO is not null && index is >= 1 and <= 4)
            hand = clientDO.getHandForIndex(index);
    }

    // The keys of a seat's own fields, spelled once for the four seats.
    /// <summary>The key of seat <paramref name="seat"/>'s ready flag.</summary>
    protected static string ReadyKey(int seat) => seat switch { 1 => "r1", 2 => "r2", 3 => "r3", 4 => "r4", _ => "r" + seat };

    /// <summary>The key of seat <paramref name="seat"/>'s name.</summary>
    protected static string NameKey(int seat) => seat switch { 1 => "p1", 2 => "p2", 3 => "p3", 4 => "p4", _ => "p" + seat };

    /// <summary>The key of seat <paramref name="seat"/>'s hand.</summary>
    protected static string HandKey(int seat) => seat switch { 1 => "h1", 2 => "h2", 3 => "h3", 4 => "h4", _ => "h" + seat };

    /// <summary>The key of seat <paramref name="seat"/>'s played card.</summary>
    protected static string PlayedKey(int seat) => seat switch { 1 => "d1", 2 => "d2", 3 => "d3", 4 => "d4", _ => "d" + seat };

    /// <summary>Lets a timed step run on; its fault is logged.</summary>
    protected void Run(Task task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        Host.Observe(task);
    }
}
