using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// What the local authorities of Vusk and Gral share: the state merged from every seat message, the quit, the
/// three computer seats, the delayed publication of a scope of the state, the ready flags and the trick. The game's
/// own steps are <see cref="Step"/>; the start, the card shown, the trick's end and the set's end are the same in
/// both. The status codes and raise codes are declared here once for both games; the
/// process-wide event is one per game, as a static member of a generic class is. All game state is per instance,
/// so many run in one process.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client, used for the computer seats.</typeparam>
public abstract class TrumpGameServer<TState, TClient> : Component
    where TState : DorvelDO, new()
    where TClient : TrumpSeatClient<TState>, new()
{
    /// <summary>First state of an online game, sent whole by the room creator.</summary>
    public const string ST_BeginMulti = "bgM";
    /// <summary>First state of a single-player game, sent whole by the person's client.</summary>
    public const string ST_BeginSingle = "bgS";
    /// <summary>Every seat confirms it is at the table.</summary>
    public const string ST_Ready = "rdy";
    /// <summary>Hands were dealt; every seat confirms.</summary>
    public const string ST_DealCards = "dcr";
    /// <summary>The turn seat must call (Vusk).</summary>
    public const string ST_Bid = "bid";
    /// <summary>A seat's call (seat to authority).</summary>
    public const string ST_BidMade = "bad";
    /// <summary>The dealer, last in the round, must call.</summary>
    public const string ST_BidAccept = "bac";
    /// <summary>The declarer raises its bid (seat to authority).</summary>
    public const string ST_BidUp = "bup";
    /// <summary>The turn seat must answer the raise.</summary>
    public const string ST_BidUpAccept = "bua";
    /// <summary>Every seat is shown the raise and confirms.</summary>
    public const string ST_BidUpShow = "bsh";
    /// <summary>A raise answer (seat to authority).</summary>
    public const string ST_BidUpProcessed = "bpr";
    /// <summary>The raise was accepted; every seat confirms.</summary>
    public const string ST_BidUpAccptCompleted = "bca";
    /// <summary>The raise was rejected; every seat confirms.</summary>
    public const string ST_BidUpRejctCompleted = "bcr";
    /// <summary>The dealer's call; ends the auction (seat to authority).</summary>
    public const string ST_BidAccepted = "bat";
    /// <summary>Declared; has no step.</summary>
    public const string ST_BidRejected = "brj";
    /// <summary>Declared only.</summary>
    public const string ST_SwappTimerStart = "sst";
    /// <summary>Declared only.</summary>
    public const string ST_SwappTimerEnd = "sse";
    /// <summary>Declared only.</summary>
    public const string ST_SwapCards = "scr";
    /// <summary>Declared only.</summary>
    public const string ST_SwapComplete = "scm";
    /// <summary>Step inside the authority just before the first lead; never published.</summary>
    public const string ST_StartSet = "sSt";
    /// <summary>The turn seat must play.</summary>
    public const string ST_PlayCard = "ply";
    /// <summary>A seat's card (seat to authority).</summary>
    public const string ST_CardPlayed = "pld";
    /// <summary>Every seat shows the card and confirms.</summary>
    public const string ST_CardPlayedAckn = "pcA";
    /// <summary>The trick is complete; every seat confirms.</summary>
    public const string ST_HandEnd = "hen";
    /// <summary>The set is scored; every seat confirms.</summary>
    public const string ST_SetEnd = "sen";
    /// <summary>Declared only.</summary>
    public const string ST_SetEndByReject = "ser";
    /// <summary>Declared only.</summary>
    public const string ST_ScoreUpdate = "sup";
    /// <summary>The game is over.</summary>
    public const string ST_GameEndRestart = "gen";
    /// <summary>Play-again offer; only an online authority sends it.</summary>
    public const string ST_Replay = "rep";
    /// <summary>A quit was seen.</summary>
    public const string ST_Exit = "ext";
    /// <summary>The game ended early; only an online authority sends it.</summary>
    public const string ST_EarlyEnded = "eed";

    /// <summary>No raise has been asked in this game yet.</summary>
    public const int BUST_DONOTHING = 0;
    /// <summary>An opponent of the declarer must answer the raise.</summary>
    public const int BUST_REQUIRED = 1;
    /// <summary>The declarer's side is only shown the raise.</summary>
    public const int BUST_DISPLAYONLY = 2;
    /// <summary>The seat accepted the raise.</summary>
    public const int BUST_ACCEPTED = 10;
    /// <summary>The seat rejected the raise.</summary>
    public const int BUST_REJECTED = 11;

    /// <summary>Tricks in a set.</summary>
    public const int setEndNumber = 13;

    /// <summary>The authority's message to all seats on the process-wide transport.</summary>
    public delegate void ServerUpdated(PaktObject server);

    /// <summary>Raised with every publication of an authority of this game on the process-wide transport.</summary>
    public static event ServerUpdated? serverHasUpdates;

    internal static void raiseServerHasUpdates(PaktObject message) => serverHasUpdates?.Invoke(message);

    /// <summary>The authority's state; none until the first seat message arrives.</summary>
    public TState? serverDO;

    /// <summary>The computer seats while a game runs.</summary>
    public TClient? p2, p3, p4;

    /// <summary>The table's deck, used for dealing and keeping the play order.</summary>
    public CardsMgr? cardsMgr;

    private DorvelGameContext? context;
    private IGameTransport? transport;
    private IDisposable? seatMessages;
    private HostContext? host;

    /// <summary>The table this authority belongs to.</summary>
    public DorvelGameContext Context => context ??= DorvelGameContext.For(this);

    /// <summary>The game's process-wide single-player transport.</summary>
    protected abstract IGameTransport StaticTransport { get; }

    /// <summary>The transport the authority talks on.</summary>
    protected IGameTransport Transport => transport ??= GameTables.TransportOf(Context, StaticTransport);

    /// <summary>The host this authority runs in.</summary>
    protected HostContext Runtime => host ??= Host;

    /// <summary>The table's deck.</summary>
    protected CardsMgr Deck => cardsMgr ??= Context.CardsMgr;

    /// <summary>Merges <paramref name="message"/> into <paramref name="state"/> with the game's reader.</summary>
    protected abstract TState Merge(PaktObject message, TState? state, LogStream log);

    /// <summary>Writes the groups of <paramref name="scope"/> of <paramref name="state"/> with the game's writer.</summary>
    protected abstract PaktObject Write(TState state, string scope);

    /// <summary>The suit of the set's trump; <see cref="Suit.None"/> while none is fixed.</summary>
    protected abstract Suit TrumpOf(TState state);

    /// <summary>Takes the step that <paramref name="status"/>, the status after the merge, calls for.</summary>
    protected abstract void Step(TState state, string status);

    /// <inheritdoc />
    protected override void Start()
    {
        host = Host;
        cardsMgr ??= Context.CardsMgr;
        seatMessages ??= Transport.ListenAsAuthority(clientUpdated);
        Context.PlayerHasQuitGame += playerHasQuitGame;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        seatMessages?.Dispose();
        seatMessages = null;
        Context.PlayerHasQuitGame -= playerHasQuitGame;
    }

    /// <summary>Handles one seat message (with none, re-runs the status handling).</summary>
    public void clientUpdated(PaktObject? client) => clientUpdated(client, IGameTransport.UnknownSeat);

    /// <summary>Handles one seat message from <paramref name="senderSeat"/>; the local authority trusts its seats.</summary>
    public void clientUpdated(PaktObject? client, int senderSeat)
    {
        if (client is not null)
            serverDO = Merge(client, serverDO, Runtime.Log);
        var state = serverDO;
        if (state is null)
            return;
        if (state.quit1)
        {
            log("Exit");
            state.status = DorvelServer.ST_Exit;
            Transport.Publish(Write(state, "HST"));
            cleanup();
            return;
        }
        var status = state.status;
        if (!StepOfBothGames(state, status))
            Step(state, status);
    }

    // The steps Vusk and Gral take alike: the start, the card shown, the trick's end and the set's end.
    private bool StepOfBothGames(TState state, string status)
    {
        switch (status)
        {
            case ST_BeginSingle:
                log("Begin");
                state.status = ST_Ready;
                setPlayerToWaiting();
                setupSingleGame();
                SaveGame("HT", 100);
                return true;
            case ST_CardPlayedAckn when allPlayersReady():
                if (state.handsPlayed() < 4)
                {
                    state.turnPlayer = state.getNextPlayer(state.turnPlayer);
                    state.status = ST_PlayCard;
                }
                else
                {
                    state.status = ST_HandEnd;
                }
                setPlayerToWaiting();
                SaveGame("T", 100);
                return true;
            case ST_HandEnd when allPlayersReady():
                log("Hand has ended processing");
                processWinHand();
                Deck.savePlayedCards(state.lcPlay1, state.lcPlay2, state.lcPlay3, state.lcPlay4);
                if (isSetComplete())
                {
                    // The cards left in hand complete the play order the next deal starts from.
                    Deck.saveRemainingHandCards(state.hand1);
                    Deck.saveRemainingHandCards(state.hand2);
                    Deck.saveRemainingHandCards(state.hand3);
                    Deck.saveRemainingHandCards(state.hand4);
                    processSetEnded();
                }
                else
                {
                    state.status = ST_PlayCard;
                }
                setPlayerToWaiting();
                SaveGame("TS", 100);
                return true;
            case ST_SetEnd when allPlayersReady():
                // The dealer stays: the next step of the game moves the deal on or keeps it.
                log("Set end started");
                dealAndUpdateDO();
                state.status = ST_DealCards;
                setPlayerToWaiting();
                SaveGame("TS", 1000);
                return true;
            case ST_GameEndRestart when allPlayersReady():
                log("Game Has Ended");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Deals four new hands into the state.</summary>
    public abstract void dealAndUpdateDO();

    /// <summary>Whether the set is over.</summary>
    public abstract bool isSetComplete();

    /// <summary>Scores the set, resets it and sets "sen", or "gen" when the game is over.</summary>
    public abstract void processSetEnded();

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
        p2 = AddComputerSeat(state.p2Name, 2);
        p3 = AddComputerSeat(state.p3Name, 3);
        p4 = AddComputerSeat(state.p4Name, 4);
        state.p2AI = true;
        state.p3AI = true;
        state.p4AI = true;
    }

    private TClient AddComputerSeat(string name, int seat)
    {
        var client = GameObject.AddComponent<TClient>();
        client.setupAsAIAgent(name, PositionMethods.positionFromIndex(seat), seat);
        return client;
    }

    private void RemoveComputerSeats()
    {
        foreach (var seat in new[] { p2, p3, p4 })
            seat?.Retire();
        p2 = p3 = p4 = null;
    }

    /// <summary>Publishes <paramref name="saveScope"/> of the state <paramref name="sleep"/> ms from now, written at that moment.</summary>
    public void SaveGame(string saveScope, int sleep) => Runtime.Observe(PublishLaterAsync(saveScope, sleep));

    private async Task PublishLaterAsync(string saveScope, int sleep)
    {
        // A game that was reset or an authority that was removed meanwhile publishes nothing.
        var state = serverDO;
        await Runtime.Delay(sleep);
        if (IsDestroyed || state is null || !ReferenceEquals(state, serverDO))
            return;
        Transport.Publish(Write(state, saveScope));
    }

    /// <summary>Whether all four seats have acknowledged the current status.</summary>
    public bool allPlayersReady() => serverDO?.AllPlayersReady() ?? false;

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

    /// <summary>Clears the set's counters, bids and cards on the table after the set was scored.</summary>
    protected static void ResetSet(TState state)
    {
        state.p1Points = state.p2Points = state.p3Points = state.p4Points = 0;
        state.p1Bid = state.p2Bid = state.p3Bid = state.p4Bid = 0;
        state.t1SetPoints = state.t2SetPoints = 0;
        state.t1SetBid = state.t2SetBid = 0;
        state.handStartedBy = state.setStartedBy = 0;
        state.played1 = state.played2 = state.played3 = state.played4 = "";
        state.fcPlay1 = state.fcPlay2 = state.fcPlay3 = state.fcPlay4 = "";
        state.handStartCard = "";
        state.swapped = false;
    }

    /// <summary>Empties the state and removes the computer seats.</summary>
    public void cleanup()
    {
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

    /// <summary>Writes a step line "Server Saving: " + <paramref name="str"/>.</summary>
    public void log(string str)
    {
        var lines = Runtime.Log;
        if (lines.HasListeners)
            lines.Log("Server Saving: " + str);
    }
}
