using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.TrumpGames;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The local authority of a single-player Vusk game: it runs the auction, fixes the declarer and the targets,
/// takes the trump from the set's first card, runs the declarer's raise, scores tricks and sets, ends the game at
/// <see cref="gameEndScore"/> and deals the next set from the order the cards were played. It adds the three
/// computer seats to its own object and talks to the seats only through its table's transport. All its state is
/// per instance, so many run in one process.
/// </summary>
public sealed class VuskServer : TrumpGameServer<VuskDO, VuskClient>
{
    /// <summary>Full Pass.</summary>
    public const int VUSK_BID_FULLPASS = 1;
    /// <summary>Pass.</summary>
    public const int VUSK_BID_PASS = 2;
    /// <summary>The lowest number call.</summary>
    public const int VUSK_BID_MIN = 8;
    /// <summary>"Double 13": a target of 13 at double value.</summary>
    public const int VUSK_BID_DOUBLE13 = 14;

    /// <summary>Game points that end a game.</summary>
    public const int gameEndScore = 104;

    /// <inheritdoc />
    protected override VuskDO Merge(PaktObject message, VuskDO? state, LogStream log) => VuskDO.newFromPaktObject(message, state, log);

    /// <inheritdoc />
    protected override PaktObject Write(VuskDO state, string scope) => state.ToPaktObject(scope);

    /// <inheritdoc />
    protected override Suit TrumpOf(VuskDO state) => Card.SuitOfName(state.trumpCard);

    /// <inheritdoc />
    protected override void Step(VuskDO state, string st)
    {
        switch (st)
        {
            case ST_Ready when allPlayersReady():
                log("Deal Cards");
                dealAndUpdateDO();
                state.dealer = state.IdentifyDealer();
                state.status = ST_DealCards;
                setPlayerToWaiting();
                SaveGame("TS", 100);
                return;
            case ST_DealCards when allPlayersReady():
                log("Start Bidding");
                state.turnPlayer = state.getNextPlayer(state.dealer);
                state.status = ST_Bid;
                setPlayerToWaiting();
                SaveGame("T", 100);
                return;
            case ST_BidMade:
                log("Bid Made");
                state.turnPlayer = state.getNextPlayer(state.turnPlayer);
                state.status = state.turnPlayer == state.dealer ? ST_BidAccept : ST_Bid;
                updateTeamBidCounts();
                SaveGame("ST", 100);
                return;
            case ST_BidAccepted:
                log("Bidding Complete");
                state.turnPlayer = state.getStartingPlayer(Host.Log);
                state.dealer = state.turnPlayer;
                updateTeamBidCounts();
                StartSet(state);
                return;
            case ST_BidUp:
                log("Bid Up to " + state.bidUpTo);
                state.status = ST_BidUpShow;
                SetRaiseCodes(state);
                setPlayerToWaiting();
                updateTeamBidCounts();
                SaveGame("ST", 100);
                return;
            case ST_BidUpShow when allPlayersReady():
                log("Bid Up Answers");
                state.status = ST_BidUpAccept;
                setPlayerToWaiting();
                updateTeamBidCounts();
                SaveGame("ST", 100);
                return;
            case ST_BidUpProcessed:
                log("Bid Up Answered");
                DecideRaise(state);
                updateTeamBidCounts();
                setPlayerToWaiting();
                SaveGame("ST", 100);
                return;
            case ST_BidUpAccptCompleted when allPlayersReady():
                log("Bid Up Accepted");
                state.setBidForPIndex(state.dealer, state.bidUpTo);
                state.status = ST_PlayCard;
                setPlayerToWaiting();
                updateTeamBidCounts();
                SaveGame("TS", 100);
                return;
            case ST_BidUpRejctCompleted when allPlayersReady():
                log("Bid Up Rejected");
                // The declarer's side is credited exactly its target: it scores its unraised contract.
                if (state.dealer is 1 or 3)
                    state.t1SetPoints = state.t1SetBid;
                else
                    state.t2SetPoints = state.t2SetBid;
                state.played1 = state.played2 = state.played3 = state.played4 = "";
                state.handStartCard = "";
                processSetEnded();
                setPlayerToWaiting();
                SaveGame("TS", 100);
                return;
            case ST_StartSet:
                StartSet(state);
                return;
            case ST_CardPlayed:
                log("Card Played");
                setPlayerToWaiting();
                var card = state.getPlayedCardForIndex(state.turnPlayer);
                if (state.handsPlayed() == 1 && string.IsNullOrEmpty(state.handStartCard))
                {
                    state.handStartedBy = state.turnPlayer;
                    state.handStartCard = card;
                }
                if (string.IsNullOrEmpty(state.trumpCard))
                {
                    state.setStartedBy = state.turnPlayer;
                    state.trumpCard = card;
                }
                state.status = ST_CardPlayedAckn;
                SaveGame("TS", 100);
                return;
            default:
                // "gen", "brj" and every status without a step, or still waiting for ready flags: merge only.
                return;
        }
    }

    private void StartSet(VuskDO state)
    {
        state.status = ST_PlayCard;
        setPlayerToWaiting();
        SaveGame("TS", 100);
    }

    private static void SetRaiseCodes(VuskDO state)
    {
        var declarerTeamOdd = state.dealer is 1 or 3;
        var odd = declarerTeamOdd ? BUST_DISPLAYONLY : BUST_REQUIRED;
        var even = declarerTeamOdd ? BUST_REQUIRED : BUST_DISPLAYONLY;
        state.p1BidUpAccept = odd;
        state.p3BidUpAccept = odd;
        state.p2BidUpAccept = even;
        state.p4BidUpAccept = even;
    }

    private static void DecideRaise(VuskDO state)
    {
        state.turnPlayer = state.getNextPlayer(state.turnPlayer);
        var declarerTeamOdd = state.dealer is 1 or 3;
        var (first, second) = declarerTeamOdd
            ? (state.p2BidUpAccept, state.p4BidUpAccept)
            : (state.p1BidUpAccept, state.p3BidUpAccept);
        if (first == BUST_ACCEPTED && second == BUST_ACCEPTED)
        {
            // The higher call of the declarer's team is raised to the new bid.
            if (declarerTeamOdd)
            {
                if (state.p1Bid > state.p3Bid)
                    state.p1Bid = state.bidUpTo;
                else
                    state.p3Bid = state.bidUpTo;
            }
            else
            {
                if (state.p2Bid > state.p4Bid)
                    state.p2Bid = state.bidUpTo;
                else
                    state.p4Bid = state.bidUpTo;
            }
            state.msg = "The increased bid to " + state.bidUpTo + " was accepted!";
            state.status = ST_BidUpAccptCompleted;
        }
        else if (IsAnswered(first) && IsAnswered(second))
        {
            state.msg = "The bid increase was rejected";
            state.status = ST_BidUpRejctCompleted;
        }
        else
        {
            state.status = ST_BidUpAccept;
        }
    }

    private static bool IsAnswered(int code) => code is BUST_ACCEPTED or BUST_REJECTED;

    /// <summary>Deals four new hands into the state, from the last set's play order when it is complete.</summary>
    public override void dealAndUpdateDO()
    {
        Deck.dealVuskCards(out var h1, out var h2, out var h3, out var h4);
        StoreHands(h1, h2, h3, h4);
    }

    /// <summary>Sets the teams' targets from the calls once all four are in: the team with the higher call gets
    /// it (at most 13), the other the rest of 13; equal calls favour team 2.</summary>
    public void updateTeamBidCounts()
    {
        var state = serverDO;
        if (state is null || state.p1Bid < 1 || state.p2Bid < 1 || state.p3Bid < 1 || state.p4Bid < 1)
            return;
        state.t1SetBid = Math.Max(state.p1Bid, state.p3Bid);
        state.t2SetBid = Math.Max(state.p2Bid, state.p4Bid);
        if (state.t1SetBid > state.t2SetBid)
        {
            state.t1SetBid = Math.Min(setEndNumber, state.t1SetBid);
            state.t2SetBid = setEndNumber - state.t1SetBid;
        }
        else
        {
            state.t2SetBid = Math.Min(setEndNumber, state.t2SetBid);
            state.t1SetBid = setEndNumber - state.t2SetBid;
        }
    }

    /// <summary>Whether a team has taken one trick more than its target, or all 13 tricks are played.</summary>
    public override bool isSetComplete()
    {
        var state = serverDO;
        return state is not null &&
            (state.t1SetPoints > state.t1SetBid || state.t2SetPoints > state.t2SetBid || state.t1SetPoints + state.t2SetPoints == setEndNumber);
    }

    /// <summary>
    /// Scores the set: a declaring team that made its target scores it (double for Double 13); otherwise the
    /// opponents score twice that, or once for a declarer's own 8. Then resets the set and sets "sen", or "gen"
    /// when the game is over.
    /// </summary>
    public override void processSetEnded()
    {
        var state = serverDO;
        if (state is null)
            return;
        state.t1LastSetScore = 0;
        state.t2LastSetScore = 0;
        var leader = state.setStartedBy is >= 1 and <= 4 ? state.setStartedBy : state.dealer;
        var declaringTeam = state.getTeamForPIndex(leader);
        var target = declaringTeam == 1 ? state.t1SetBid : state.t2SetBid;
        var tricks = declaringTeam == 1 ? state.t1SetPoints : state.t2SetPoints;
        var partner = leader + 2 > 4 ? leader - 2 : leader + 2;
        var doubled = state.getBidForPIndex(leader) == VUSK_BID_DOUBLE13 || state.getBidForPIndex(partner) == VUSK_BID_DOUBLE13;
        var value = doubled ? 2 * target : target;
        var eight = state.getBidForPIndex(leader) == VUSK_BID_MIN && leader == state.dealer;
        if (tricks >= target)
        {
            if (declaringTeam == 1)
                state.t1LastSetScore = value;
            else
                state.t2LastSetScore = value;
        }
        else
        {
            var paid = eight ? value : 2 * value;
            if (declaringTeam == 1)
                state.t2LastSetScore = paid;
            else
                state.t1LastSetScore = paid;
        }

        ResetSet(state);
        state.trumpCard = "";
        state.t1GamePoints += state.t1LastSetScore;
        state.t2GamePoints += state.t2LastSetScore;

        state.status = isGameOver() ? ST_GameEndRestart : ST_SetEnd;
    }

    /// <summary>Whether a team has reached <see cref="gameEndScore"/>.</summary>
    public bool isGameOver()
    {
        var state = serverDO;
        return state is not null && (state.t1GamePoints >= gameEndScore || state.t2GamePoints >= gameEndScore);
    }
}
