using Cardroom.Engines.Cards;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The local authority of a single-player Gral game: no bidding, targets of 5 for the dealer's team and 8 for the
/// other, the trump fixed by the set's first card played off its trick's led suit, sets played out to 13 tricks and
/// scored over the target, the game ending at <see cref="gameEndScore"/>, and between sets the card swap from the
/// side that scored. It adds the three computer seats to its own object and talks to the seats only through its
/// table's transport.
/// </summary>
public sealed class GralServer : TrumpGameServer<GralDO, GralClient>
{
    /// <summary>The swap: the taker picks its cards, the other seats confirm.</summary>
    public const string ST_GralSwapStarted = "gss";
    /// <summary>The taker gave the required number of cards; the giver returns its cards.</summary>
    public const string ST_GralSwapEndedSuccess = "ges";
    /// <summary>The taker gave another number of cards; no exchange.</summary>
    public const string ST_GralSwapEndedFailed = "gef";
    /// <summary>Seat 1 exchanges the cards in the two hands and reports them.</summary>
    public const string ST_GralSwapAniStart = "gsa";
    /// <summary>Every seat shows the new hands and confirms.</summary>
    public const string ST_GralSwapAniEnd = "gsb";

    /// <summary>Game points that end a game.</summary>
    public const int gameEndScore = 21;

    /// <inheritdoc />
    protected override GralDO Merge(PaktObject message, GralDO? state, LogStream log) => GralDO.newFromPaktObject(message, state, log);

    /// <inheritdoc />
    protected override PaktObject Write(GralDO state, string scope) => state.ToPaktObject(scope);

    /// <inheritdoc />
    protected override Suit TrumpOf(GralDO state) => Card.SuitOfName(state.trumpCard);

    /// <inheritdoc />
    protected override void Step(GralDO state, string st)
    {
        switch (st)
        {
            case ST_Ready when allPlayersReady():
                log("Deal Cards");
                dealAndUpdateDO();
                // The seat before the holder of the two of clubs: the deal step moves it on to that holder.
                var holder = state.IdentifyDealer();
                state.dealer = state.getNextPlayer(state.getNextPlayer(state.getNextPlayer(holder)));
                state.status = ST_DealCards;
                setPlayerToWaiting();
                SaveGame("TS", 100);
                return;
            case ST_DealCards when allPlayersReady():
                log("Deal Cards");
                if (state.t1LastSetScore > 0 || state.t2LastSetScore > 0)
                {
                    state.status = ST_GralSwapStarted;
                }
                else
                {
                    StartSet(state);
                }
                setPlayerToWaiting();
                SaveGame("HTS", 100);
                return;
            case ST_GralSwapStarted when allPlayersReady():
                log("Deal Cards GralSwap started");
                var given = CardsMgr.ToList(state.gralSwapList).Count;
                var taker = state.getNameForPIndex(state.gralSwapTaker);
                var giver = state.getNameForPIndex(state.gralSwapGiver);
                if (given == state.gralSwappedCount)
                {
                    state.msg = taker + " selected " + given + " cards to swap with " + giver;
                    state.status = ST_GralSwapEndedSuccess;
                }
                else
                {
                    state.msg = taker + " selected " + given + " cards instead of " + state.gralSwappedCount;
                    state.status = ST_GralSwapEndedFailed;
                }
                setPlayerToWaiting();
                SaveGame("TS", 1000);
                return;
            case ST_GralSwapEndedFailed when allPlayersReady():
                log("ST_GralSwapEndedFailed");
                StartSet(state);
                setPlayerToWaiting();
                SaveGame("TS", 1000);
                return;
            case ST_GralSwapEndedSuccess when allPlayersReady():
                log("ST_GralSwapEndedSuccess");
                if (Context.IsOnlineRoom)
                    onlineExchange = ExchangedHands(state);
                state.status = ST_GralSwapAniStart;
                setPlayerToWaiting();
                SaveGame("TS", 1000);
                return;
            case ST_GralSwapAniStart when allPlayersReady():
                log("ST_GralSwapAniStart");
                if (onlineExchange is { } exchanged)
                {
                    state.setHandForIndex(state.getGralGiver(), exchanged.Giver);
                    state.setHandForIndex(state.getGralTaker(), exchanged.Taker);
                    onlineExchange = null;
                }
                state.msg = "Gral Swap Completed";
                state.status = ST_GralSwapAniEnd;
                setPlayerToWaiting();
                SaveGame("HTS", 1000);
                return;
            case ST_GralSwapAniEnd when allPlayersReady():
                log("ST_GralSwapAniEnd");
                state.gralSwappedCount = 0;
                state.gralSwapList = "";
                state.gralReturnList = "";
                StartSet(state);
                setPlayerToWaiting();
                SaveGame("HTS", 1000);
                return;
            case ST_CardPlayed:
                log("Card PLayed - Server");
                setPlayerToWaiting();
                var card = state.getPlayedCardForIndex(state.turnPlayer);
                if (state.handsPlayed() == 1 && string.IsNullOrEmpty(state.handStartCard))
                {
                    state.handStartedBy = state.turnPlayer;
                    state.handStartCard = card;
                }
                var played = Card.SuitOfName(card);
                var led = Card.SuitOfName(state.handStartCard);
                if (state.setStartedBy == 0)
                {
                    state.setStartedBy = state.turnPlayer;
                    state.setStartCard = played.ToString();
                }
                if (string.IsNullOrEmpty(state.trumpCard) && played != led)
                {
                    state.trumpCard = card;
                    log("trump card set:" + card);
                }
                state.status = ST_CardPlayedAckn;
                SaveGame("TS", 100);
                return;
            default:
                // Every status without a step, or still waiting for ready flags: merge only.
                return;
        }
    }

    // Online no seat sees the hands of both sides of the swap, so the authority works the exchange out itself as soon
    // as the giver's cards are in, and what seat 1 reports at "gsa" gives way to it.
    private (string Giver, string Taker)? onlineExchange;

    /// <inheritdoc />
    protected override void Restored(GralDO state)
    {
        // The exchange is worked out again from the hands and lists the state still holds until it is applied.
        onlineExchange = Context.IsOnlineRoom && state.status == ST_GralSwapAniStart ? ExchangedHands(state) : null;
    }

    private (string Giver, string Taker) ExchangedHands(GralDO state)
    {
        var giverHand = state.getHList4Index(state.getGralGiver());
        var takerHand = state.getHList4Index(state.getGralTaker());
        GralSwap.Exchange(giverHand, takerHand, CardsMgr.ToList(state.gralSwapList), CardsMgr.ToList(state.gralReturnList));
        return (CardsMgr.ToString(Deck.sortSet(giverHand)), CardsMgr.ToString(Deck.sortSet(takerHand)));
    }

    // The deal passes one seat on and the seat after the new dealer leads.
    private void StartSet(GralDO state)
    {
        state.dealer = state.getNextPlayer(state.dealer);
        state.turnPlayer = state.getNextPlayer(state.dealer);
        state.status = ST_PlayCard;
        updateTeamBidCounts();
    }

    /// <summary>Deals four new hands into the state, from the last set's play order when it is complete.</summary>
    public override void dealAndUpdateDO()
    {
        Deck.dealGralCards(out var h1, out var h2, out var h3, out var h4);
        StoreHands(h1, h2, h3, h4);
        var state = serverDO!;
        if (Host.Log.HasListeners)
            for (var seat = 1; seat <= 4; seat++)
                Host.Log.Log("H" + seat + " : " + state.getHandForIndex(seat));
    }

    /// <summary>Sets the targets: 5 tricks for the dealer's team, 8 for the other.</summary>
    public void updateTeamBidCounts()
    {
        var state = serverDO;
        if (state is null)
            return;
        (state.t1SetBid, state.t2SetBid) = state.dealer is 1 or 3 ? (5, 8) : (8, 5);
    }

    /// <summary>Whether the set is played out: seat 1 holds no card.</summary>
    public override bool isSetComplete() => serverDO is { } state && CardsMgr.ToList(state.hand1).Count == 0;

    /// <summary>Scores the set: each team the tricks it took above its target, then resets the set and sets "sen",
    /// or "gen" when the game is over.</summary>
    public override void processSetEnded()
    {
        var state = serverDO;
        if (state is null)
            return;
        state.t1LastSetScore = Math.Max(0, state.t1SetPoints - state.t1SetBid);
        state.t2LastSetScore = Math.Max(0, state.t2SetPoints - state.t2SetBid);
        state.t1GamePoints += state.t1LastSetScore;
        state.t2GamePoints += state.t2LastSetScore;
        ResetSet(state);
        state.trumpCard = "";
        state.status = isGameOver() ? ST_GameEndRestart : ST_SetEnd;
    }

    /// <summary>Whether a team has reached <see cref="gameEndScore"/>.</summary>
    public bool isGameOver()
    {
        var state = serverDO;
        return state is not null && (state.t1GamePoints >= gameEndScore || state.t2GamePoints >= gameEndScore);
    }
}
