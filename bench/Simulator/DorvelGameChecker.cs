/*
 * Follows one game beside its authority and records a problem wherever the published state differs
 * from its own count. The base class checks the status order, merges the publication into View,
 * calls OnStatus and only then moves Previous on, so OnStatus sees the new state together with the
 * earlier status. A deal resets the bid and trick counters, and the first lead checks the
 * contracts. A trick is judged in two steps: its winner is worked out at ST_HandEnd, and its score
 * is checked on the status after that.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// Listens to every publication of one game's authority and checks, independently of the authority's code,
/// that the game is consistent: the order of statuses, every deal (52 distinct cards, 13 per hand, the
/// dealer), the bids and contracts, every card (held by its seat and following suit), every trick's winner,
/// the set ends and their scores, and the game end at 52 points.
/// </summary>
internal sealed class DorvelGameChecker : TableGameChecker<DorvelDO>
{
    /// <summary>
    /// Keys are the previous status, with "" for the start. The empty list makes whatever follows
    /// the game end a problem. A move missing here is recorded, yet its publication is still merged
    /// and checked.
    /// </summary>
    private static readonly Dictionary<string, string[]> Next = new()
    {
        [""] = [DorvelServer.ST_Ready],
        [DorvelServer.ST_Ready] = [DorvelServer.ST_DealCards],
        [DorvelServer.ST_DealCards] = [DorvelServer.ST_Bid],
        [DorvelServer.ST_Bid] = [DorvelServer.ST_Bid, DorvelServer.ST_BidAccept],
        [DorvelServer.ST_BidAccept] = [DorvelServer.ST_PlayCard, DorvelServer.ST_SwappTimerStart],
        [DorvelServer.ST_SwappTimerStart] = [DorvelServer.ST_SwapCards],
        [DorvelServer.ST_SwapCards] = [DorvelServer.ST_PlayCard],
        [DorvelServer.ST_PlayCard] = [DorvelServer.ST_CardPlayedAckn],
        [DorvelServer.ST_CardPlayedAckn] = [DorvelServer.ST_PlayCard, DorvelServer.ST_HandEnd],
        [DorvelServer.ST_HandEnd] = [DorvelServer.ST_PlayCard, DorvelServer.ST_SetEnd, DorvelServer.ST_GameEndRestart],
        [DorvelServer.ST_SetEnd] = [DorvelServer.ST_DealCards],
        [DorvelServer.ST_GameEndRestart] = [],
    };

    private int bidsAsked;
    private int dealer;
    /// <summary>
    /// Seat worked out at ST_HandEnd and kept for the next status, because EndTrick clears the
    /// cards it came from.
    /// </summary>
    private int expectedWinner;
    private int t1Tricks, t2Tricks;
    /// <summary>
    /// Sum of both teams' published tricks, read before the merge overwrites them in View.
    /// </summary>
    private int trickScoredFrom;
    private (int Team1, int Team2) lastContracts;

    /// <summary>Creates the checker of one game.</summary>
    public DorvelGameChecker()
        : base(Next)
    {
    }

    /// <summary>Rejected bids seen.</summary>
    public int Rejections { get; private set; }

    /// <inheritdoc />
    protected override void Merge(PaktObject message) => DorvelDO.newFromPaktObject(message, View);

    /// <summary>Takes the tricks counted before this publication, to see a trick counted once.</summary>
    protected override void BeforeMerge() => trickScoredFrom = View.t1SetPoints + View.t2SetPoints;

    /// <summary>Spades are always trump; no card fixes it.</summary>
    protected override string ViewTrump => "";

    /// <inheritdoc />
    protected override Suit TrumpSuit => Suit.Spades;

    /// <inheritdoc />
    protected override bool FixesTrump(int seat, string card) => false;

    /// <inheritdoc />
    protected override void OnStatus(string status)
    {
        switch (status)
        {
            case DorvelServer.ST_DealCards:
                OnDeal();
                break;
            case DorvelServer.ST_Bid:
                bidsAsked++;
                // Bids go round from the seat after the dealer: with dealer 3, bids 1, 2 and 3
                // belong to seats 4, 1 and 2.
                Expect(View.turnPlayer == NextSeat(dealer, bidsAsked), $"bid {bidsAsked} asked of seat {View.turnPlayer}");
                break;
            case DorvelServer.ST_BidAccept:
                Expect(bidsAsked == 3, $"dealer asked after {bidsAsked} bids");
                Expect(View.turnPlayer == dealer, "the accept question is not the dealer's");
                // The limit of 13 covers the other three seats, so the dealer's own bid is taken
                // out of the sum.
                Expect(View.p1Bid + View.p2Bid + View.p3Bid + View.p4Bid - View.getBidForPIndex(dealer) <= 13, "bids above 13");
                break;
            case DorvelServer.ST_SwappTimerStart:
                Rejections++;
                break;
            case DorvelServer.ST_SwapCards:
                Expect(View.swapped, "rotation without the swapped flag");
                // Cards change seats here, so the followed hands must be read again, or later
                // cards would seem not to be held.
                TakeHands("the rotation");
                break;
            case DorvelServer.ST_PlayCard:
                // Coming from ST_CardPlayedAckn, this status is just the next turn of the same
                // trick and needs no check here.
                if (Previous is DorvelServer.ST_BidAccept or DorvelServer.ST_SwapCards)
                    OnFirstLead();
                else if (Previous == DorvelServer.ST_HandEnd)
                    OnTrickScored(setOver: false);
                break;
            case DorvelServer.ST_CardPlayedAckn:
                OnCard();
                break;
            case DorvelServer.ST_HandEnd:
                Expect(CardsInTrick == 4, $"trick ended after {CardsInTrick} cards");
                expectedWinner = TrickWinner();
                break;
            case DorvelServer.ST_SetEnd:
            case DorvelServer.ST_GameEndRestart:
                OnTrickScored(setOver: true);
                break;
        }
        // Runs after the switch, so OnTrickScored still works with the contracts of the previous
        // publication. The set-end statuses are left out, or their values would replace the ones
        // needed.
        if (status is DorvelServer.ST_PlayCard or DorvelServer.ST_CardPlayedAckn or DorvelServer.ST_HandEnd)
            lastContracts = (View.t1SetBid, View.t2SetBid);
    }

    private void OnDeal()
    {
        Sets++;
        var expectedDealer = Sets == 1 ? View.IdentifyDealer() : NextSeat(dealer, 1);
        Expect(View.dealer == expectedDealer, $"set {Sets} dealt by seat {View.dealer}, expected {expectedDealer}");
        // The published dealer is adopted even when the check failed, so one mismatch is not
        // reported again at each later deal.
        dealer = View.dealer;
        bidsAsked = 0;
        t1Tricks = t2Tricks = 0;
        Expect(View.t1SetBid == 0 && View.t2SetBid == 0 && View.p1Bid + View.p2Bid + View.p3Bid + View.p4Bid == 0, "a new set starts with bids");
        TakeHands("the deal");
    }

    private void OnFirstLead()
    {
        Expect(View.t1SetBid + View.t2SetBid == 13, $"contracts {View.t1SetBid} + {View.t2SetBid} do not split 13");
        // The sum alone would accept contracts of 14 and -1.
        Expect(View.t1SetBid >= 0 && View.t2SetBid >= 0, "a negative contract");
        var leader = View.turnPlayer;
        Expect(leader == NextSeat(dealer, 1), $"first lead by seat {leader}");
    }

    private void OnTrickScored(bool setOver)
    {
        if (expectedWinner is 1 or 3)
            t1Tricks++;
        else
            t2Tricks++;
        EndTrick();

        // The set-end state has its counters reset, so the contracts are the last ones seen during play.
        var (c1, c2) = lastContracts;
        if (!setOver)
        {
            Expect(View.turnPlayer == expectedWinner, $"seat {View.turnPlayer} leads, the trick went to {expectedWinner}");
            Expect(View.t1SetPoints == t1Tricks && View.t2SetPoints == t2Tricks, $"tricks {View.t1SetPoints}-{View.t2SetPoints}, counted {t1Tricks}-{t2Tricks}");
            // Compares the published totals with those before this merge, whatever the checker's
            // own count says.
            Expect(View.t1SetPoints + View.t2SetPoints == trickScoredFrom + 1, "a trick was not counted once");
            Expect(View.p1Points + View.p3Points == t1Tricks && View.p2Points + View.p4Points == t2Tricks, "seat tricks do not add up to team tricks");
            Expect(!(t1Tricks > c1 || t2Tricks > c2 || t1Tricks + t2Tricks == 13), "the set went on after it was decided");
            return;
        }
        // A set ends early once a side is over its contract. As the contracts split 13, a set that
        // runs all 13 tricks with neither side over has met both exactly.
        Expect(t1Tricks > c1 || t2Tricks > c2 || t1Tricks + t2Tricks == 13, $"set ended at {t1Tricks}-{t2Tricks} against {c1}-{c2}");
        int s1 = 0, s2 = 0;
        // Going over the contract earns 13 and leaves the other side nothing: with contracts 6 and
        // 7, tricks of 7-3 score 13-0, while 6-7 scores 6-7.
        if (t1Tricks > c1)
            s1 = 13;
        else if (t2Tricks > c2)
            s2 = 13;
        else
        {
            s1 = t1Tricks;
            s2 = t2Tricks;
        }
        ScoreSet(s1, s2, DorvelServer.gameEndScore, DorvelServer.ST_GameEndRestart);
    }
}
