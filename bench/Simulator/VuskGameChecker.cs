/*
 * Rebuilds each Vusk set from the published states and compares its own tally with what the state
 * claims. OnStatus is the entry: it picks the check by the status just published, and by the one
 * before it where the same status can close different steps. Order matters within a set: OnDeal
 * clears the tally, OnCallAsked gathers the calls, OnFirstLead turns them into declarer and
 * targets, OnTrickScored counts, and OnSetEnd scores. Calls and tricks are taken up one status
 * late, when the state shows their result.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one Vusk game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal (52 distinct cards, 13 per hand, the dealer),
/// the auction and the declarer, the targets, the trump, every card (held by its seat and following suit), every
/// trick's winner, the raises, the set ends and their scores, and the game end at 104 points.
/// </summary>
internal sealed class VuskGameChecker : TableGameChecker<VuskDO>
{
    private static readonly string[] Play = [VuskServer.ST_CardPlayedAckn, VuskServer.ST_BidUpShow];

    /// <summary>
    /// Maps each status to those that may follow it. The table does not limit repeats: it lets
    /// ST_Bid follow itself any number of times, and OnCallAsked is what holds an auction to four
    /// calls.
    /// </summary>
    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [VuskServer.ST_Ready],
        [VuskServer.ST_Ready] = [VuskServer.ST_DealCards],
        [VuskServer.ST_DealCards] = [VuskServer.ST_Bid],
        [VuskServer.ST_Bid] = [VuskServer.ST_Bid, VuskServer.ST_BidAccept],
        [VuskServer.ST_BidAccept] = [VuskServer.ST_PlayCard],
        [VuskServer.ST_PlayCard] = Play,
        [VuskServer.ST_BidUpShow] = [VuskServer.ST_BidUpAccept],
        [VuskServer.ST_BidUpAccept] = [VuskServer.ST_BidUpAccept, VuskServer.ST_BidUpAccptCompleted, VuskServer.ST_BidUpRejctCompleted],
        [VuskServer.ST_BidUpAccptCompleted] = [VuskServer.ST_PlayCard],
        [VuskServer.ST_BidUpRejctCompleted] = [VuskServer.ST_SetEnd, VuskServer.ST_GameEndRestart],
        [VuskServer.ST_CardPlayedAckn] = [VuskServer.ST_PlayCard, VuskServer.ST_HandEnd],
        [VuskServer.ST_HandEnd] = [VuskServer.ST_PlayCard, VuskServer.ST_SetEnd, VuskServer.ST_GameEndRestart],
        [VuskServer.ST_SetEnd] = [VuskServer.ST_DealCards],
        [VuskServer.ST_GameEndRestart] = [],
    };

    /// <summary>
    /// Indexed by seat number minus one. An accepted raise overwrites the declarer's entry, so
    /// targets and scores follow the raised call.
    /// </summary>
    private readonly int[] calls = new int[4];
    private int bidsAsked;
    /// <summary>
    /// Kept apart from View.dealer, which must name the declarer once the auction is over.
    /// </summary>
    private int dealer;
    private int declarer;
    private int lastDeclarer;
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    private int t1Target, t2Target;
    private bool raiseRejected;

    /// <summary>Creates the checker of one game.</summary>
    public VuskGameChecker()
        : base(Next)
    {
    }

    /// <summary>Raises seen.</summary>
    public int Raises { get; private set; }

    /// <summary>Rejected raises seen.</summary>
    public int Rejections { get; private set; }

    /// <inheritdoc />
    protected override void Merge(PaktObject message) => VuskDO.newFromPaktObject(message, View);

    /// <inheritdoc />
    protected override string ViewTrump => View.trumpCard;

    /// <inheritdoc />
    protected override bool FixesTrump(int seat, string card)
    {
        // The set's first card is the declarer's lead and makes the trump.
        Expect(seat == declarer, $"seat {seat} led the set, not the declarer {declarer}");
        return true;
    }

    /// <inheritdoc />
    protected override void OnStatus(string status)
    {
        switch (status)
        {
            case VuskServer.ST_DealCards:
                OnDeal();
                break;
            case VuskServer.ST_Bid:
            case VuskServer.ST_BidAccept:
                OnCallAsked(status == VuskServer.ST_BidAccept);
                break;
            case VuskServer.ST_PlayCard:
                // The lead after the auction, after a trick and after an accepted raise each has
                // its own check; a turn within a trick follows ST_CardPlayedAckn and needs none
                // here.
                if (Previous == VuskServer.ST_BidAccept)
                    OnFirstLead();
                else if (Previous == VuskServer.ST_HandEnd)
                    OnTrickScored(setOver: false);
                else if (Previous == VuskServer.ST_BidUpAccptCompleted)
                    OnRaiseAccepted();
                break;
            case VuskServer.ST_BidUpShow:
                Raises++;
                Expect(View.turnPlayer == declarer && View.dealer == declarer, "a raise out of the declarer's turn");
                // Either comparison is enough. Were the highest call 5, the targets would be 5 and
                // 8, and a raise to 6 would pass by the second comparison although it is below 8.
                Expect(View.bidUpTo > Math.Max(t1Target, t2Target) || View.bidUpTo > calls.Max(), $"raise to {View.bidUpTo} is no raise");
                break;
            case VuskServer.ST_BidUpRejctCompleted:
                Rejections++;
                raiseRejected = true;
                Expect(View.msg == "The bid increase was rejected", $"rejection message \"{View.msg}\"");
                break;
            case VuskServer.ST_BidUpAccptCompleted:
                Expect(View.msg == $"The increased bid to {View.bidUpTo} was accepted!", $"acceptance message \"{View.msg}\"");
                break;
            case VuskServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case VuskServer.ST_HandEnd:
                Expect(CardsInTrick == 4, $"trick ended after {CardsInTrick} cards");
                expectedWinner = TrickWinner();
                break;
            case VuskServer.ST_SetEnd:
            case VuskServer.ST_GameEndRestart:
                // A rejected raise ends the set with no trick to count. Otherwise the last trick
                // is still uncounted, as no ST_PlayCard came after it.
                if (raiseRejected)
                    OnSetEnd();
                else
                    OnTrickScored(setOver: true);
                break;
        }
    }

    private void OnDeal()
    {
        Sets++;
        // Sets is already raised, so 1 means the first deal; each later set is dealt by the
        // declarer of the one before.
        var expectedDealer = Sets == 1 ? View.IdentifyDealer() : lastDeclarer;
        Expect(View.dealer == expectedDealer, $"set {Sets} dealt by seat {View.dealer}, expected {expectedDealer}");
        dealer = View.dealer;
        bidsAsked = 0;
        t1Tricks = t2Tricks = 0;
        raiseRejected = false;
        Trump = "";
        Array.Clear(calls);
        Expect(View.t1SetBid == 0 && View.t2SetBid == 0 && View.p1Bid + View.p2Bid + View.p3Bid + View.p4Bid == 0, "a new set starts with calls");
        Expect(View.trumpCard == "", "a new set starts with a trump");
        TakeHands("the deal");
    }

    private void OnCallAsked(bool dealerCalls)
    {
        // Calls already made are in the state; the seat asked before this one has called.
        if (bidsAsked > 0)
        {
            // Here bidsAsked still counts only the earlier requests, so it leads from the dealer
            // to the seat asked last. At the third request it is 2, and the second caller's call
            // is stored.
            var caller = NextSeat(dealer, bidsAsked);
            calls[caller - 1] = View.getBidForPIndex(caller);
            Expect(IsCall(calls[caller - 1]), $"seat {caller} called {calls[caller - 1]}");
        }
        bidsAsked++;
        Expect(View.turnPlayer == NextSeat(dealer, bidsAsked), $"call {bidsAsked} asked of seat {View.turnPlayer}");
        Expect(dealerCalls == (bidsAsked == 4), $"call {bidsAsked} asked with {(dealerCalls ? "bac" : "bid")}");
    }

    private static bool IsCall(int call) =>
        call is VuskServer.VUSK_BID_FULLPASS or VuskServer.VUSK_BID_PASS || call is >= VuskServer.VUSK_BID_MIN and <= VuskServer.VUSK_BID_DOUBLE13;

    private void OnFirstLead()
    {
        // No further request follows the dealer's call, so it is picked up here.
        calls[dealer - 1] = View.getBidForPIndex(dealer);
        Expect(IsCall(calls[dealer - 1]), $"dealer {dealer} called {calls[dealer - 1]}");
        // The highest call declares; on equal calls the seat latest in the order after the dealer.
        var best = dealer;
        // Step 4 comes back to the dealer, who calls last. With calls of 7, 8, 8 and 6 in that
        // order, the second 8 replaces the first because of the >=, and the dealer's 6 does not,
        // so the third caller declares.
        for (var step = 1; step <= 4; step++)
        {
            var seat = NextSeat(dealer, step);
            if (calls[seat - 1] >= calls[best - 1])
                best = seat;
        }
        declarer = best;
        Expect(View.dealer == declarer && View.turnPlayer == declarer, $"seat {View.turnPlayer} leads, declarer is {declarer}");
        SetTargets();
    }

    private void SetTargets()
    {
        var a = Math.Max(calls[0], calls[2]);
        // A team's call is the higher of its two seats' calls. Calls of 8 against 7 give targets 8
        // and 5; a call above 13 is capped, giving 13 and 0.
        var b = Math.Max(calls[1], calls[3]);
        (t1Target, t2Target) = a > b ? (Math.Min(13, a), 13 - Math.Min(13, a)) : (13 - Math.Min(13, b), Math.Min(13, b));
        Expect(View.t1SetBid == t1Target && View.t2SetBid == t2Target, $"targets {View.t1SetBid}-{View.t2SetBid}, expected {t1Target}-{t2Target}");
    }

    private void OnRaiseAccepted()
    {
        Expect(View.turnPlayer == declarer, "play after an accepted raise is not the declarer's");
        // Must precede SetTargets, which works from calls: raising 8 to 9 turns 8-5 into 9-4.
        calls[declarer - 1] = View.bidUpTo;
        Expect(View.getBidForPIndex(declarer) == View.bidUpTo, "the accepted raise is not the declarer's call");
        SetTargets();
    }

    private void OnTrickScored(bool setOver)
    {
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        EndTrick();
        // The targets add up to 13, so a team that passes its own has put the other's out of
        // reach. At 8-5 the second team's sixth trick leaves at most 7 for the first, while the
        // first team's eighth decides nothing yet.
        var decided = t1Tricks > t1Target || t2Tricks > t2Target || t1Tricks + t2Tricks == 13;
        if (!setOver)
        {
            Expect(View.turnPlayer == expectedWinner, $"seat {View.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(View.t1SetPoints == t1Tricks && View.t2SetPoints == t2Tricks, $"tricks {View.t1SetPoints}-{View.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            Expect(View.p1Points + View.p3Points == t1Tricks && View.p2Points + View.p4Points == t2Tricks, "seat tricks do not add up to team tricks");
            Expect(!decided, "the set went on after it was decided");
            return;
        }
        Expect(decided, $"set ended at {t1Tricks}-{t2Tricks} against {t1Target}-{t2Target}");
        OnSetEnd();
    }

    private void OnSetEnd()
    {
        var team1Declares = declarer is 1 or 3;
        var target = team1Declares ? t1Target : t2Target;
        var made = raiseRejected || (team1Declares ? t1Tricks : t2Tricks) >= target;
        // The second index is the partner's: declarer 1 gives index 2, which is seat 3, and
        // declarer 4 gives index 1, which is seat 2.
        var doubled = calls[declarer - 1] == VuskServer.VUSK_BID_DOUBLE13 || calls[(declarer + 1) % 4] == VuskServer.VUSK_BID_DOUBLE13;
        var value = doubled ? 2 * target : target;
        var penalty = calls[declarer - 1] == VuskServer.VUSK_BID_MIN ? value : 2 * value;
        // Team 1 scores when it declares and makes its target, or when team 2 declares and fails.
        // An undoubled target of 8 is worth 8 to the declaring side if made; if failed, the other
        // side gets 16, or 8 when the declarer's call was the minimum.
        int s1 = 0, s2 = 0;
        if (made == team1Declares)
            s1 = made ? value : penalty;
        else
            s2 = made ? value : penalty;
        ScoreSet(s1, s2, VuskServer.gameEndScore, VuskServer.ST_GameEndRestart);
        lastDeclarer = declarer;
    }
}
