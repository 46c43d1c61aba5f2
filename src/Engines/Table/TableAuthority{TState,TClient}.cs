using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Table;

/// <summary>
/// What the local authorities of all three games share: the state merged from every seat message, the quit, the
/// three computer seats, the delayed publication of a scope of the state, the ready flags and the end of a trick.
/// The status codes every game's flow has are those of <see cref="TableAuthority"/>; the game's own codes and steps
/// (<see cref="TakeStep"/>) are the game's. All state is per instance, so many run in one process.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client, used for the computer seats.</typeparam>
public abstract class TableAuthority<TState, TClient> : TableAuthority
    where TState : DorvelDO, new()
    where TClient : TableSeat<TState>, new()
{
    /// <summary>The authority's message to all seats on the process-wide transport.</summary>
    public delegate void ServerUpdated(PaktObject server);

    /// <summary>Raised with every publication of an authority of this game on its process-wide transport (one event
    /// per game, as a static member of a generic class is).</summary>
    public static event ServerUpdated? serverHasUpdates;

    internal static void raiseServerHasUpdates(PaktObject message) => serverHasUpdates?.Invoke(message);

    /// <summary>The authority's state; none until the first seat message arrives.</summary>
    public TState? serverDO;

    /// <summary>The computer seats while a game runs.</summary>
    public TClient? p2, p3, p4;

    /// <summary>The table's deck, used for dealing.</summary>
    public CardsMgr? cardsMgr;

    private TableContext? context;
    private IDisposable? seatMessages;

    /// <summary>The table this authority belongs to.</summary>
    public TableContext Context => context ??= TableContext.For(this);

    /// <summary>The transport the authority talks on.</summary>
    protected IGameTransport Transport => Context.Transport;

    /// <summary>Merges <paramref name="message"/> into <paramref name="state"/> with the game's reader.</summary>
    protected abstract TState Merge(PaktObject message, TState? state);

    /// <summary>Writes the groups of <paramref name="scope"/> of <paramref name="state"/> with the game's writer.</summary>
    protected abstract PaktObject Write(TState state, string scope);

    /// <summary>The suit that wins a trick over the led suit; <see cref="Suit.None"/> while none is fixed.</summary>
    protected abstract Suit TrumpOf(TState state);

    /// <summary>Takes the step that <paramref name="status"/>, the status after the merge, calls for.</summary>
    protected abstract void TakeStep(TState state, string status, int senderSeat);

    /// <summary>Writes a step line of the authority.</summary>
    public abstract void log(string str);

    /// <inheritdoc />
    protected override void Start()
    {
        cardsMgr = DeckAtStart();
        // The authority merges each message as it comes and keeps none of them.
        seatMessages ??= Transport is LocalGameTransport local
            ? local.ListenAsAuthority(clientUpdated, keepsMessages: false)
            : Transport.ListenAsAuthority(clientUpdated);
        Context.PlayerHasQuitGame += playerHasQuitGame;
    }

    /// <summary>The deck the authority holds once started.</summary>
    protected virtual CardsMgr DeckAtStart() => cardsMgr ?? Context.CardsMgr;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        seatMessages?.Dispose();
        seatMessages = null;
        Context.PlayerHasQuitGame -= playerHasQuitGame;
    }

    /// <summary>Handles one seat message of an unknown sender (or, with none, re-runs the status handling).</summary>
    public void clientUpdated(PaktObject? client) => clientUpdated(client, IGameTransport.UnknownSeat);

    /// <summary>
    /// Handles one seat message from <paramref name="senderSeat"/> (1 to 4, or unknown), or with none re-runs the
    /// status handling. The local authority trusts its seats; the sender is passed for authorities that must check
    /// what a seat writes. A quit of seat 1 publishes the whole state once and resets.
    /// </summary>
    public void clientUpdated(PaktObject? client, int senderSeat)
    {
        if (client is not null && serverDO is { } current && IsUnaskedAction(client, current, senderSeat, out var action))
        {
            Host.Log.Warning($"{GetType().Name}: \"{action}\" of seat {ActingSeat(client, senderSeat)} was not asked for now; ignored");
            return;
        }
        if (client is not null)
            serverDO = Merge(client, serverDO);
        var state = serverDO;
        if (state is null)
            return;
        if (state.quit1)
        {
            log("Exit");
            state.status = ST_Exit;
            PublishNow(state, "HST");
            cleanup();
            return;
        }
        if (state.status == ST_BeginMulti && Context.IsOnlineRoom)
        {
            BeginOnline(state);
            return;
        }
        TakeStep(state, state.status, senderSeat);
    }

    /// <summary>The wait before the online start's publications.</summary>
    private const int OnlineStartWait = 100;

    // The online start: the creator's "bgM" and every join publish the waiting state again until all four seats are
    // ready; then the game begins as a single-player one does after "bgS", its seats already seated.
    private void BeginOnline(TState state)
    {
        if (state.AllPlayersReady())
        {
            log("Begin");
            state.status = ST_Ready;
            setPlayerToWaiting();
        }
        PublishLater("HT", OnlineStartWait);
    }

    /// <summary>The status at which the authority asks the turn seat for <paramref name="action"/> (a card, a bid, an
    /// answer); null for a message that is no such action.</summary>
    protected abstract string? StatusAsking(string action);

    // An action is taken once, when the authority asks the turn seat for it: a repeat of one already taken (a seat that
    // heard the same "ply" twice plays twice) or one nobody asked for is ignored whole, so it neither changes the state
    // nor takes a step.
    private bool IsUnaskedAction(PaktObject message, TState state, int senderSeat, out string action)
    {
        if (!message.TryGetText("st", out action) || StatusAsking(action) is not { } asking)
            return false;
        var seat = ActingSeat(message, senderSeat);
        return state.status != asking || (seat != IGameTransport.UnknownSeat && seat != state.turnPlayer);
    }

    // The sender when the transport tells it, else the one seat whose ready flag the message carries.
    private static int ActingSeat(PaktObject message, int senderSeat)
    {
        if (senderSeat is >= 1 and <= 4)
            return senderSeat;
        var seat = IGameTransport.UnknownSeat;
        for (var s = 1; s <= 4; s++)
        {
            if (!message.containsKey(ReadyKeys[s - 1]))
                continue;
            if (seat != IGameTransport.UnknownSeat)
                return IGameTransport.UnknownSeat;
            seat = s;
        }
        return seat;
    }

    private static readonly string[] ReadyKeys = ["r1", "r2", "r3", "r4"];

    /// <summary>The table screen was left: removes the computer seats. The state stays.</summary>
    public void playerHasQuitGame(Room? room) => RemoveComputerSeats();

    /// <summary>Creates the three computer seats, named "Opponent 1", "Partner" and "Opponent 2".</summary>
    public void setupSingleGame()
    {
        RemoveComputerSeats();
        var state = serverDO ??= new TState();
        state.p2Name = "Opponent 1";
        state.p3Name = "Partner";
        state.p4Name = "Opponent 2";
        // The computer seats all see every publication alike, so they hold one copy of the state between them.
        var shared = new TableSeat<TState>.SharedState();
        p2 = AddComputerSeat(state.p2Name, 2, shared);
        p3 = AddComputerSeat(state.p3Name, 3, shared);
        p4 = AddComputerSeat(state.p4Name, 4, shared);
        state.p2AI = true;
        state.p3AI = true;
        state.p4AI = true;
    }

    private TClient AddComputerSeat(string name, int seat, TableSeat<TState>.SharedState shared)
    {
        var client = GameObject.AddComponent<TClient>();
        client.ShareState(shared);
        client.setupAsAIAgent(name, PositionMethods.positionFromIndex(seat), seat);
        return client;
    }

    private void RemoveComputerSeats()
    {
        foreach (var seat in new[] { p2, p3, p4 })
            seat?.Retire();
        p2 = p3 = p4 = null;
    }

    /// <summary>Publishes <paramref name="saveScope"/> of the state <paramref name="sleep"/> ms from now, written at
    /// that moment. A reset of the game (<see cref="cleanup"/>) or the end of the authority ends the wait.</summary>
    protected void PublishLater(string saveScope, int sleep) =>
        After(sleep, this, saveScope, static (authority, scope) => authority.Publish(scope));

    private void Publish(string scope) => PublishNow(serverDO!, scope);

    // Inside one process the seats copy the state itself; any other transport carries the written object.
    private void PublishNow(TState state, string scope)
    {
        if (Transport is LocalGameTransport local)
            local.Publish(state, scope);
        else
            Transport.Publish(Write(state, scope));
    }

    /// <summary>Stores four dealt hands in the state.</summary>
    protected void StoreHands(List<string> h1, List<string> h2, List<string> h3, List<string> h4)
    {
        var state = serverDO ??= new TState();
        state.hand1 = CardsMgr.ToString(h1);
        state.hand2 = CardsMgr.ToString(h2);
        state.hand3 = CardsMgr.ToString(h3);
        state.hand4 = CardsMgr.ToString(h4);
    }

    /// <summary>Ends the trick: the winner's team and the winner score one trick and the winner leads next.</summary>
    public void processWinHand()
    {
        var state = serverDO;
        if (state is null)
            return;
        var winner = state.calculateWinner(TrumpOf(state));
        log("Hand Won By " + winner);
        if (state.getTeamForPIndex(winner) == 1)
            state.t1SetPoints++;
        else
            state.t2SetPoints++;
        switch (winner)
        {
            case 1: state.p1Points++; break;
            case 2: state.p2Points++; break;
            case 3: state.p3Points++; break;
            case 4: state.p4Points++; break;
        }
        state.turnPlayer = winner;
        (state.lcPlay1, state.lcPlay2, state.lcPlay3, state.lcPlay4) = (state.played1, state.played2, state.played3, state.played4);
        state.played1 = state.played2 = state.played3 = state.played4 = "";
        state.handStartCard = "";
    }

    /// <summary>Clears the set's tricks, bids, contracts and cards on the table after the set was scored.</summary>
    protected static void ClearSetCounters(TState state)
    {
        state.p1Points = state.p2Points = state.p3Points = state.p4Points = 0;
        state.p1Bid = state.p2Bid = state.p3Bid = state.p4Bid = 0;
        state.t1SetPoints = state.t2SetPoints = 0;
        state.t1SetBid = state.t2SetBid = 0;
        state.played1 = state.played2 = state.played3 = state.played4 = "";
        state.fcPlay1 = state.fcPlay2 = state.fcPlay3 = state.fcPlay4 = "";
        state.handStartCard = "";
        state.swapped = false;
    }

    /// <summary>Takes up a game where it was: <paramref name="whole"/> is a whole state this authority (or one of the
    /// same game before a restart) published, "HTS" as every seat may be sent it. Nothing is published; the seats,
    /// handed the same state, answer its status as they would have.</summary>
    public void Restore(PaktObject whole)
    {
        ArgumentNullException.ThrowIfNull(whole);
        CancelWaits();
        serverDO = Merge(whole, null);
        Restored(serverDO);
    }

    /// <summary>Rebuilds what the authority keeps beside the state, after <see cref="Restore"/>.</summary>
    protected virtual void Restored(TState state) { }

    /// <summary>Whether all four seats have acknowledged the current status.</summary>
    public bool allPlayersReady() => serverDO?.AllPlayersReady() ?? false;

    /// <summary>Empties the state and removes the computer seats.</summary>
    public void cleanup()
    {
        CancelWaits();
        serverDO = new TState();
        RemoveComputerSeats();
    }

    /// <summary>1 when seat 1 has quit, else -1.</summary>
    public int anyPlayerQuit() => serverDO?.quit1 == true ? 1 : -1;

    /// <summary>Clears the four ready flags.</summary>
    public void setPlayerToWaiting()
    {
        var state = serverDO;
        if (state is null)
            return;
        state.p1Ready = state.p2Ready = state.p3Ready = state.p4Ready = false;
    }
}
