using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// What the local authorities of Vusk and Gral share beyond <see cref="TableAuthority{TState, TClient}"/>: the
/// game's transport, the publication waits and the steps the start, the card shown, the trick's end and the set's
/// end take, which are the same in both. The game's own steps are <see cref="Step"/>. The status codes and raise
/// codes of both games are declared here once. All game state is per instance, so many run in one process.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client, used for the computer seats.</typeparam>
public abstract class TrumpGameServer<TState, TClient> : TableAuthority<TState, TClient>
    where TState : DorvelDO, new()
    where TClient : TrumpSeatClient<TState>, new()
{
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
    /// <summary>Declared only.</summary>
    public const string ST_SetEndByReject = "ser";
    /// <summary>Declared only.</summary>
    public const string ST_ScoreUpdate = "sup";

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

    /// <summary>The table's deck.</summary>
    protected CardsMgr Deck => cardsMgr ??= Context.CardsMgr;

    /// <inheritdoc />
    protected sealed override TState Merge(PaktObject message, TState? state) => Merge(message, state, Host.Log);

    /// <summary>Merges <paramref name="message"/> into <paramref name="state"/> with the game's reader.</summary>
    protected abstract TState Merge(PaktObject message, TState? state, LogStream log);

    /// <summary>Takes the step that <paramref name="status"/>, the status after the merge, calls for.</summary>
    protected abstract void Step(TState state, string status);

    /// <inheritdoc />
    protected sealed override string? StatusAsking(string action) => action switch
    {
        ST_CardPlayed or ST_BidUp => ST_PlayCard,
        ST_BidMade => ST_Bid,
        ST_BidAccepted or ST_BidRejected => ST_BidAccept,
        ST_BidUpProcessed => ST_BidUpAccept,
        _ => null,
    };

    /// <inheritdoc />
    protected sealed override void TakeStep(TState state, string status, int senderSeat)
    {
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

    /// <summary>Publishes <paramref name="saveScope"/> of the state <paramref name="sleep"/> ms from now, written at that moment.</summary>
    public void SaveGame(string saveScope, int sleep) => PublishLater(saveScope, sleep);

    /// <summary>Clears the set's counters, bids, openers and cards on the table after the set was scored.</summary>
    protected static void ResetSet(TState state)
    {
        ClearSetCounters(state);
        state.handStartedBy = state.setStartedBy = 0;
    }

    /// <summary>Writes a step line "Server Saving: " + <paramref name="str"/>.</summary>
    public override void log(string str)
    {
        var lines = Host.Log;
        if (lines.HasListeners)
            lines.Log("Server Saving: " + str);
    }
}
