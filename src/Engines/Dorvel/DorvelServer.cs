using Cardroom.Engines.Cards;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The local authority of a single-player Dorvel game: it deals, moves the turn, totals the bids, handles the
/// dealer's answer, scores tricks and sets and ends the game. It adds the three computer seats to its own
/// object and talks to all four seats only through its table's transport: it merges seat messages into its
/// own state and publishes scopes of that state. All its state is per instance, so many run in one process.
/// </summary>
public sealed class DorvelServer : TableAuthority<DorvelDO, DorvelClient>
{
    /// <summary>State of a client set up for replay playback; never sent.</summary>
    public const string ST_BeginReplay = "bgR";
    /// <summary>The turn seat bids.</summary>
    public const string ST_Bid = "bid";
    /// <summary>A seat's bid (seat to authority).</summary>
    public const string ST_BidMade = "bad";
    /// <summary>The dealer accepts or rejects the rest of the bid.</summary>
    public const string ST_BidAccept = "bac";
    /// <summary>The dealer accepted (seat to authority).</summary>
    public const string ST_BidAccepted = "bat";
    /// <summary>The dealer rejected (seat to authority).</summary>
    public const string ST_BidRejected = "brj";
    /// <summary>The swap countdown after a rejection; every seat acknowledges when its countdown ends.</summary>
    public const string ST_SwappTimerStart = "sst";
    /// <summary>Declared, never produced.</summary>
    public const string ST_SwappTimerEnd = "sse";
    /// <summary>Hands were moved one seat on; every seat lays them out and acknowledges.</summary>
    public const string ST_SwapCards = "scr";
    /// <summary>Declared, never produced.</summary>
    public const string ST_SwapComplete = "scm";
    /// <summary>Declared, never produced.</summary>
    public const string ST_ScoreUpdate = "sup";
    /// <summary>A rejoining seat asks for the current state (seat to online authority).</summary>
    public const string ST_ReLoad = "rld";

    /// <summary>Game points that end a game.</summary>
    public const int gameEndScore = 52;

    /// <summary>Tricks in a set, the score of a set won outright, and the total a rejected bid's contracts split.</summary>
    public const int setEndNumber = 13;

    /// <summary>Declared, never used.</summary>
    public string? status;

    /// <inheritdoc />
    protected override CardsMgr DeckAtStart() => Context.CardsMgr;

    /// <inheritdoc />
    protected override DorvelDO Merge(PaktObject message, DorvelDO? state) => DorvelDO.newFromPaktObject(message, state, Host.Log);

    /// <inheritdoc />
    protected override PaktObject Write(DorvelDO state, string scope) => state.ToPaktObject(scope);

    /// <summary>Spades, the trump of every set.</summary>
    protected override Suit TrumpOf(DorvelDO state) => Suit.Spades;

    /// <inheritdoc />
    protected override string? StatusAsking(string action) => action switch
    {
        ST_CardPlayed => ST_PlayCard,
        ST_BidMade => ST_Bid,
        ST_BidAccepted or ST_BidRejected => ST_BidAccept,
        _ => null,
    };

    /// <inheritdoc />
    protected override void TakeStep(DorvelDO state, string s, int senderSeat)
    {
        switch (s)
        {
            case ST_BeginSingle:
                setupSingleGame();
                MoveTo(state, ST_Ready, "HT");
                return;
            case ST_Ready when state.AllPlayersReady():
                dealAndUpdateDO();
                state.dealer = state.IdentifyDealer();
                MoveTo(state, ST_DealCards, "TS");
                return;
            case ST_DealCards when state.AllPlayersReady():
                state.turnPlayer = state.getNextPlayer(state.dealer);
                MoveTo(state, ST_Bid, "T");
                return;
            case ST_BidMade:
                state.turnPlayer = state.getNextPlayer(state.turnPlayer);
                state.status = state.turnPlayer == state.dealer ? ST_BidAccept : ST_Bid;
                updateTeamBidCounts();
                SaveGame("ST");
                return;
            case ST_BidAccepted:
                state.turnPlayer = state.dealer;
                MoveFirstLead(state);
                updateTeamBidCounts();
                MoveTo(state, ST_PlayCard, "TS");
                return;
            case ST_BidRejected:
                state.turnPlayer = state.dealer;
                MoveTo(state, ST_SwappTimerStart, "T");
                return;
            case ST_StartSet:
                MoveTo(state, ST_PlayCard, "TS");
                return;
            case ST_CardPlayed:
                if (state.handsPlayed() == 1 && string.IsNullOrEmpty(state.handStartCard))
                {
                    state.handStartedBy = state.turnPlayer;
                    state.handStartCard = state.getPlayedCardForIndex(state.turnPlayer);
                }
                MoveTo(state, ST_CardPlayedAckn, "T");
                return;
            case ST_CardPlayedAckn when state.AllPlayersReady():
                if (state.handsPlayed() < 4)
                {
                    state.turnPlayer = state.getNextPlayer(state.turnPlayer);
                    MoveTo(state, ST_PlayCard, "T");
                }
                else
                {
                    MoveTo(state, ST_HandEnd, "T");
                }
                return;
            case ST_SwappTimerStart when state.AllPlayersReady():
                state.turnPlayer = state.getNextPlayer(state.turnPlayer);
                processOnReject();
                MoveTo(state, ST_SwapCards, "TS");
                return;
            case ST_SwapCards when state.AllPlayersReady():
                state.turnPlayer = state.dealer;
                state.status = ST_StartSet;
                MoveFirstLead(state);
                clientUpdated(null, senderSeat);
                return;
            case ST_HandEnd when state.AllPlayersReady():
                processWinHand();
                if (isSetComplete())
                    processSetEnded();
                else
                    state.status = ST_PlayCard;
                MoveTo(state, state.status, "TS");
                return;
            case ST_SetEnd when state.AllPlayersReady():
                dealAndUpdateDO();
                state.dealer = state.getNextPlayer(state.dealer);
                MoveTo(state, ST_DealCards, "TS");
                return;
            default:
                // "gen" and every status without a rule, or still waiting for ready flags: merge only.
                return;
        }
    }

    // A new status that every seat must acknowledge, or a new turn seat must act on: all flags are cleared.
    private void MoveTo(DorvelDO state, string next, string scope)
    {
        state.status = next;
        setPlayerToWaiting();
        SaveGame(scope);
    }

    private void MoveFirstLead(DorvelDO state)
    {
        if (isDealerFirstOption())
            Host.Log.Log("Dealer First, skipping moveing turn");
        else
            state.turnPlayer = state.getNextPlayer(state.dealer);
    }

    /// <summary>Publishes <paramref name="saveScope"/> of the state 10 ms from now, written at that moment.</summary>
    public void SaveGame(string saveScope) => PublishLater(saveScope, 10);

    /// <summary>Deals four new hands into the state.</summary>
    public void dealAndUpdateDO()
    {
        (cardsMgr ??= Context.CardsMgr).dealCards(out var h1, out var h2, out var h3, out var h4);
        StoreHands(h1, h2, h3, h4);
    }

    /// <summary>After a rejected bid: hands and bids move one seat on, and the contracts are split against 13.</summary>
    public void processOnReject()
    {
        var state = serverDO;
        if (state is null)
            return;
        (state.hand1, state.hand2, state.hand3, state.hand4) = (state.hand4, state.hand1, state.hand2, state.hand3);
        if (state.dealer is 1 or 3)
        {
            state.t1SetBid = state.p2Bid + state.p4Bid + 1;
            state.t2SetBid = setEndNumber - state.t1SetBid;
        }
        else
        {
            state.t2SetBid = state.p1Bid + state.p3Bid + 1;
            state.t1SetBid = setEndNumber - state.t2SetBid;
        }
        state.swapped = true;
        (state.p1Bid, state.p2Bid, state.p3Bid, state.p4Bid) = (state.p4Bid, state.p1Bid, state.p2Bid, state.p3Bid);
    }

    /// <summary>Whether a team has taken more tricks than its contract or all 13 tricks are played.</summary>
    public bool isSetComplete()
    {
        var state = serverDO;
        return state is not null &&
            (state.t1SetPoints > state.t1SetBid || state.t2SetPoints > state.t2SetBid || state.t1SetPoints + state.t2SetPoints == setEndNumber);
    }

    /// <summary>Scores the set, resets the set's counters and sets "sen", or "gen" when the game is over.</summary>
    public void processSetEnded()
    {
        var state = serverDO;
        if (state is null)
            return;
        state.t1LastSetScore = 0;
        state.t2LastSetScore = 0;
        if (state.t1SetPoints > state.t1SetBid)
            state.t1LastSetScore = setEndNumber;
        else if (state.t2SetPoints > state.t2SetBid)
            state.t2LastSetScore = setEndNumber;
        else
        {
            state.t1LastSetScore = state.t1SetPoints;
            state.t2LastSetScore = state.t2SetPoints;
        }
        state.t1GamePoints += state.t1LastSetScore;
        state.t2GamePoints += state.t2LastSetScore;

        ClearSetCounters(state);

        state.status = isGameOver() ? ST_GameEndRestart : ST_SetEnd;
    }

    /// <summary>Whether a team has reached <see cref="gameEndScore"/>.</summary>
    public bool isGameOver()
    {
        var state = serverDO;
        return state is not null && (state.t2GamePoints >= gameEndScore || state.t1GamePoints >= gameEndScore);
    }

    /// <summary>Whether the dealer leads the first trick: the room's option online, else the local setting
    /// "dpDealerFirstOn" = "T".</summary>
    public bool isDealerFirstOption()
    {
        if (Context.DealerFirst is { } roomOption)
            return roomOption();
        var settings = Context.Settings;
        return settings is not null && settings.HasKey("dpDealerFirstOn") && settings.GetString("dpDealerFirstOn") == "T";
    }

    /// <summary>Sets each team's contract to the sum of its two bids.</summary>
    public void updateTeamBidCounts()
    {
        var state = serverDO;
        if (state is null)
            return;
        state.t1SetBid = state.p1Bid + state.p3Bid;
        state.t2SetBid = state.p2Bid + state.p4Bid;
    }

    /// <summary>Discards its text.</summary>
    public override void log(string str) { }
}
