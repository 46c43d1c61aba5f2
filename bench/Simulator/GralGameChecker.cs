/*
 * Follows one game beside its authority, keeping its own dealer, targets, trick counts and swap
 * terms, and records a problem where the published state differs. The base class merges a
 * publication into View, calls OnStatus and then moves Previous on, so the earlier status tells
 * which phase has just ended. A set runs from the deal, through an optional swap, to the first
 * lead and 13 tricks. The surplus tricks of one set are kept in t1Last and t2Last, because they
 * decide who swaps how many cards after the next deal.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one Gral game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal and every swap (52 distinct cards, 13 per hand),
/// the dealer, the targets, the trump fixed by the first card off the led suit, every card (held by its seat and
/// following suit), every trick's winner, the swap's taker, giver, amount and exchange, the set scores and the
/// game end at 21 points.
/// </summary>
internal sealed class GralGameChecker : TableGameChecker<GralDO>
{
    /// <summary>
    /// Keys are the previous status, with "" for the start. A failed swap goes straight to play,
    /// while a successful one passes through two more statuses, the first publishing the returned
    /// cards and the second the new hands.
    /// </summary>
    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [GralServer.ST_Ready],
        [GralServer.ST_Ready] = [GralServer.ST_DealCards],
        [GralServer.ST_DealCards] = [GralServer.ST_PlayCard, GralServer.ST_GralSwapStarted],
        [GralServer.ST_GralSwapStarted] = [GralServer.ST_GralSwapEndedSuccess, GralServer.ST_GralSwapEndedFailed],
        [GralServer.ST_GralSwapEndedFailed] = [GralServer.ST_PlayCard],
        [GralServer.ST_GralSwapEndedSuccess] = [GralServer.ST_GralSwapAniStart],
        [GralServer.ST_GralSwapAniStart] = [GralServer.ST_GralSwapAniEnd],
        [GralServer.ST_GralSwapAniEnd] = [GralServer.ST_PlayCard],
        [GralServer.ST_PlayCard] = [GralServer.ST_CardPlayedAckn],
        [GralServer.ST_CardPlayedAckn] = [GralServer.ST_PlayCard, GralServer.ST_HandEnd],
        [GralServer.ST_HandEnd] = [GralServer.ST_PlayCard, GralServer.ST_SetEnd, GralServer.ST_GameEndRestart],
        [GralServer.ST_SetEnd] = [GralServer.ST_DealCards],
        [GralServer.ST_GameEndRestart] = [],
    };

    /// <summary>
    /// Still the last set's dealer during the deal and the swap; OnFirstLead moves it on.
    /// </summary>
    private int dealer;
    private int tricks;
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    /// <summary>
    /// Tricks over target in the last finished set. They must outlive OnDeal, since OnSwapStarted
    /// reads them after it.
    /// </summary>
    private int t1Last, t2Last;
    /// <summary>
    /// Worked out at the swap's start and compared with the published terms when the swap is
    /// decided; OnExchanged uses both seats again.
    /// </summary>
    private int taker, giver, amount;
    private List<string> given = new(), returned = new();

    /// <summary>Creates the checker of one game.</summary>
    public GralGameChecker()
        : base(Next)
    {
    }

    /// <summary>Swaps that exchanged cards.</summary>
    public int Swaps { get; private set; }

    /// <summary>Swaps that failed.</summary>
    public int FailedSwaps { get; private set; }

    /// <inheritdoc />
    protected override void Merge(PaktObject message) => GralDO.newFromPaktObject(message, View);

    /// <inheritdoc />
    protected override string ViewTrump => View.trumpCard;

    /// <inheritdoc />
    protected override bool FixesTrump(int seat, string card) => new Card(card).suit != new Card(Led).suit;

    /// <inheritdoc />
    protected override void OnStatus(string status)
    {
        switch (status)
        {
            case GralServer.ST_DealCards:
                OnDeal();
                break;
            case GralServer.ST_GralSwapStarted:
                OnSwapStarted();
                break;
            case GralServer.ST_GralSwapEndedSuccess:
            case GralServer.ST_GralSwapEndedFailed:
                OnSwapDecided(status == GralServer.ST_GralSwapEndedSuccess);
                break;
            case GralServer.ST_GralSwapAniStart:
                // Hands are not read again until ST_GralSwapAniEnd, so the list is kept for
                // OnExchanged to compare with the hands before and after.
                returned = CardsMgr.ToList(View.gralReturnList);
                Expect(returned.Count == given.Count, $"{returned.Count} cards returned for {given.Count}");
                break;
            case GralServer.ST_GralSwapAniEnd:
                OnExchanged();
                break;
            case GralServer.ST_PlayCard:
                if (Previous is GralServer.ST_DealCards or GralServer.ST_GralSwapEndedFailed or GralServer.ST_GralSwapAniEnd)
                    OnFirstLead();
                else if (Previous == GralServer.ST_HandEnd)
                    OnTrickScored(setOver: false);
                break;
            case GralServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case GralServer.ST_HandEnd:
                Expect(CardsInTrick == 4, $"trick ended after {CardsInTrick} cards");
                // Must come before EndTrick, which clears the table; the winner is credited on the
                // next status.
                expectedWinner = TrickWinner();
                break;
            case GralServer.ST_SetEnd:
            case GralServer.ST_GameEndRestart:
                OnTrickScored(setOver: true);
                break;
        }
    }

    private void OnDeal()
    {
        Sets++;
        // Three seats on is one seat back. If seat 1 is identified, the deal is expected with
        // dealer 4, and OnFirstLead then moves it on to 1.
        if (Sets == 1)
            dealer = NextSeat(View.IdentifyDealer(), 3);
        Expect(View.dealer == dealer, $"set {Sets} dealt with dealer {View.dealer}, expected {dealer}");
        Expect(View.trumpCard == "" && View.setStartedBy == 0, "a new set starts with a trump or a leader");
        TakeHands("the deal");
        tricks = 0;
        // With no trump fixed, the base class asks FixesTrump about each card again.
        Trump = "";
    }

    private void OnSwapStarted()
    {
        Expect(t1Last > 0 || t2Last > 0, "a swap after a set nobody scored");
        // Targets of 5 and 8 add up to the 13 tricks, so at most one side can be over its target.
        // The larger value below is therefore that side's whole surplus.
        var winners = t1Last > t2Last ? 1 : 2;
        // The swap is between the two seats after the old dealer, who belong to different teams;
        // the one on the winning team takes. With dealer 4 and team 2 winning, first is seat 1, so
        // seat 2 takes and seat 1 gives.
        var first = NextSeat(dealer, 1);
        (taker, giver) = TeamOf(first) == winners ? (first, NextSeat(first, 1)) : (NextSeat(first, 1), first);
        amount = Math.Max(t1Last, t2Last);
        Expect(View.dealer == dealer, "the dealer moved before the swap");
    }

    private void OnSwapDecided(bool success)
    {
        given = CardsMgr.ToList(View.gralSwapList);
        Expect((View.gralSwapTaker, View.gralSwapGiver, View.gralSwappedCount) == (taker, giver, amount),
            $"swap reported as taker {View.gralSwapTaker}, giver {View.gralSwapGiver}, {View.gralSwappedCount} cards; expected {taker}, {giver}, {amount}");
        // The selection must succeed exactly when its size equals the amount owed; too few or too
        // many cards must be published as a failure.
        Expect(success == (given.Count == amount), $"swap of {given.Count} cards for {amount} published {View.status}");
        var takerName = View.getNameForPIndex(taker);
        var expected = success
            ? $"{takerName} selected {given.Count} cards to swap with {View.getNameForPIndex(giver)}"
            : $"{takerName} selected {given.Count} cards instead of {amount}";
        Expect(View.msg == expected, $"swap message \"{View.msg}\", expected \"{expected}\"");
        // Hands still hold the dealt cards here, so this applies to failed selections too.
        Expect(given.All(Hands[taker - 1].Contains), $"the taker gave cards it does not hold: {View.gralSwapList}");
        if (success)
            Swaps++;
        else
            FailedSwaps++;
    }

    private void OnExchanged()
    {
        // Keeps the hands from before the exchange, since TakeHands puts the new ones in their
        // place.
        var before = Hands.Select(h => new List<string>(h)).ToArray();
        TakeHands("the swap");
        tricks = 0;
        Trump = "";
        Expect(View.msg == "Gral Swap Completed", $"swap end message \"{View.msg}\"");
        // Compared as sets, because the order of cards in a hand does not matter.
        for (var s = 1; s <= 4; s++)
            if (s != taker && s != giver)
                Expect(before[s - 1].ToHashSet().SetEquals(Hands[s - 1]), $"seat {s} outside the swap changed its hand");
        Expect(returned.All(Hands[taker - 1].Contains), "the taker lacks a returned card");
        // A given card may come straight back, so such cards are left out here and below. If A and
        // B are given and B and C returned, the taker must hold B and C, the giver must hold A,
        // and only C must come from the giver's old hand.
        Expect(given.Where(c => !returned.Contains(c)).All(Hands[giver - 1].Contains), "the giver lacks a given card");
        foreach (var r in returned.Where(c => !given.Contains(c)))
            Expect(before[giver - 1].Contains(r), $"the giver returned {r}, which it did not hold");
    }

    private void OnFirstLead()
    {
        // The dealer moves on here and not at the deal, because the deal and the swap are
        // published with the old one.
        dealer = NextSeat(dealer, 1);
        Expect(View.dealer == dealer, $"set played with dealer {View.dealer}, expected {dealer}");
        Expect(View.turnPlayer == NextSeat(dealer, 1), $"first lead by seat {View.turnPlayer}, dealer {dealer}");
        // The dealer's team needs 5 tricks and the other 8, so dealer 2 means targets of 8-5 for
        // teams 1 and 2.
        var (d, o) = dealer is 1 or 3 ? (View.t1SetBid, View.t2SetBid) : (View.t2SetBid, View.t1SetBid);
        Expect(d == 5 && o == 8, $"targets {View.t1SetBid}-{View.t2SetBid} with dealer {dealer}");
        t1Tricks = t2Tricks = 0;
    }

    private void OnTrickScored(bool setOver)
    {
        // Counted before the set-end test, so the last trick brings the count to 13. Unlike a
        // contract, passing a target does not end the set.
        tricks++;
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        EndTrick();
        if (!setOver)
        {
            Expect(View.turnPlayer == expectedWinner, $"seat {View.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(View.t1SetPoints == t1Tricks && View.t2SetPoints == t2Tricks, $"tricks {View.t1SetPoints}-{View.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            Expect(tricks < 13, "the set went on after 13 tricks");
            return;
        }
        Expect(tricks == 13, $"set ended after {tricks} tricks");
        // Uses the rule's targets, not those in View, so the expected score does not depend on
        // what the set-end publication carries.
        var (c1, c2) = dealer is 1 or 3 ? (5, 8) : (8, 5);
        // Only tricks above the target score: with dealer 1, tricks of 7-6 give 2-0, and 5-8 gives
        // 0-0, after which no swap may follow.
        t1Last = Math.Max(0, t1Tricks - c1);
        t2Last = Math.Max(0, t2Tricks - c2);
        ScoreSet(t1Last, t2Last, GralServer.gameEndScore, GralServer.ST_GameEndRestart);
    }

    private static int TeamOf(int seat) => seat is 1 or 3 ? 1 : 2;
}
