/*
 * Pins down the decisions of the Vusk computer player: its trick estimates, its calls in the
 * auction and the card it picks in given positions. Most tests build hands from short card names,
 * put them into a VuskDO and compare one answer of VuskAI with the expected one. The last test
 * instead plays whole random deals and checks that the chosen card is legal. The generators have
 * fixed seeds, so a failure can be repeated.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskAITests
{
    private const string MixedHand = "S2 S9 SK SA H5 HK C3 C7 CQ D2 D4 D6 DA";
    private const string StrongSpades = "S9 S10 SJ SQ SK SA HK HA CA D2 DQ DK DA";
    private const string ThirteenTricks = "S2 S4 S6 S7 S8 S9 SJ SQ SA HA C2 C3 C4";
    private const string FourTricks = "S4 S5 S10 SA H2 H4 H8 C6 C7 D6 D7 D10 DQ";

    private readonly CardsMgr cards = new(null, new SeededRandom(1));
    private readonly VuskAI ai;

    public VuskAITests() => ai = new VuskAI(cards, new SeededRandom(1), new LogStream());

    /// <summary>
    /// Sorts the cards, because some answers are positions in the sorted list and one strategy
    /// takes the first card of a list.
    /// </summary>
    private List<string> Hand(string names) => cards.sortSet(names.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList());

    [Theory]
    [InlineData(MixedHand, 6, 6, 5, 5)]
    [InlineData(StrongSpades, 12, 10, 8, 10)]
    public void Estimate_is_made_per_trump_suit(string hand, int spades, int diamonds, int clubs, int hearts)
    {
        var h = Hand(hand);
        Assert.Equal(spades, ai.blindBidByTrumpSuite(h, Suit.Spades));
        Assert.Equal(diamonds, ai.blindBidByTrumpSuite(h, Suit.Diamonds));
        Assert.Equal(clubs, ai.blindBidByTrumpSuite(h, Suit.Clubs));
        Assert.Equal(hearts, ai.blindBidByTrumpSuite(h, Suit.Hearts));
    }

    [Fact]
    public void Trump_choice_prefers_clubs_on_ties_then_the_first_best_of_spades_hearts_diamonds()
    {
        // Spades and Diamonds both estimate 6: Spades comes first.
        Assert.Equal(Suit.Spades, ai.getTrumpSuit(Hand(MixedHand)));
        // Clubs long and strong beats everything else.
        Assert.Equal(Suit.Clubs, ai.getTrumpSuit(Hand("C9 C10 CJ CQ CK CA H2 H3 D2 D3 S2 S3 S4")));
    }

    /// <summary>
    /// The results are calls, not plain trick counts: 1 is a full pass, 2 a pass, 14 Double 13, and
    /// the rest are tricks bid. A strong hand opens with 9 even when it estimates 12 or 13. Over a
    /// 9 the 12-trick hand goes up by one to 10, and over a 12 it passes because its estimate is
    /// not higher.
    /// </summary>
    [Theory]
    [InlineData(MixedHand, 0, false, 2)]       // best 6: pass
    [InlineData(MixedHand, 0, true, 8)]        // the dealer takes 8 when nobody called a number
    [InlineData(MixedHand, 9, true, 2)]
    [InlineData(StrongSpades, 0, false, 9)]
    [InlineData(StrongSpades, 9, false, 10)]
    [InlineData(StrongSpades, 12, false, 2)]
    [InlineData(ThirteenTricks, 13, false, 14)] // best 13 over a 13: Double 13
    [InlineData(ThirteenTricks, 0, false, 9)]
    [InlineData(FourTricks, 0, false, 1)]       // best 4: full pass
    [InlineData(FourTricks, 0, true, 8)]
    public void Blind_bid_follows_the_auction_rules(string hand, int currentMax, bool isLastHand, int expected)
    {
        Assert.Equal(expected, ai.blindBid(currentMax, Hand(hand), isLastHand));
    }

    [Fact]
    public void Visible_bid_adds_both_estimates_and_one()
    {
        // The hands estimate 6 and 12 with Spades as trump, so the result is 19: the sum is not
        // cut down to the 13 tricks of a deal.
        Assert.Equal(6 + 12 + 1, ai.visibleBid(0, Hand(MixedHand), Hand(StrongSpades), Suit.Spades));
    }

    [Theory]
    [InlineData(MixedHand, "SK")]                                    // spade trump, A-K run: the King
    [InlineData("C9 C10 CJ CQ CK CA H2 H3 D2 D3 S2 S3 S4", "C9")]    // the run from the Ace reaches the Nine
    [InlineData("C2 C5 C9 CJ CK H2 H3 D2 D3 S2 S3 S4 S5", "C2")]     // no Ace: the lowest card of the trump
    public void Declarer_first_lead_picks_its_trump_and_leads_its_ace_run_or_lowest_card(string hand, string expected)
    {
        // The trump card is left unset, which makes the player choose the suit itself before it
        // leads.
        var room = new VuskDO { hand1 = CardsMgr.ToString(Hand(hand)) };
        Assert.Equal(expected, ai.calculateCardToPlay(room, 1));
        // Choosing the lead must not write the trump into the state; whoever plays the card does
        // that.
        Assert.Equal("", room.trumpCard);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void In_the_first_trick_a_seat_holding_the_trump_ace_plays_the_end_of_its_run(int seat)
    {
        var room = new VuskDO { trumpCard = "H5", handStartCard = "H5", played1 = "H5", handStartedBy = 1 };
        // Fills in the seats that played before this one, so the trick looks as it would at that
        // seat's turn.
        if (seat >= 3)
            room.played2 = "H2";
        if (seat == 4)
            room.played3 = "H3";
        // The run from the Ace is HA, HK. It ends there because HQ is missing, so HJ does not
        // count and HK is the expected card.
        var hand = Hand("HA HK HJ S2 S3 S4 S5 C2 C3 C4 D2 D3 D4");
        room.setHandForIndex(seat, CardsMgr.ToString(hand));
        room.hand1 = "H6|S6|";
        Assert.Equal("HK", ai.calculateCardToPlay(room, seat));
    }

    [Theory]
    [InlineData("S5 S6 H4 H5", "S2")] // partner's trumps match the opponents': the first card of the list
    [InlineData("S5 H4 H5 H6", "S4")] // partner short of trumps: the highest trump
    public void Leader_with_three_trumps_attacks_when_the_opponents_hold_trumps(string partner, string expected)
    {
        // Seat 1 leads, as no start card is set, and S9 only names the trump suit. The opponents
        // hold S7 and S8, two trumps together. A partner with S5 and S6 matches them, giving S2; a
        // partner with S5 alone falls short, giving S4.
        var room = new VuskDO
        {
            trumpCard = "S9",
            hand1 = CardsMgr.ToString(Hand("S2 S3 S4 H2 H3")),
            hand2 = CardsMgr.ToString(Hand("S7 H7 H8 H9 H10")),
            hand3 = CardsMgr.ToString(Hand(partner)),
            hand4 = CardsMgr.ToString(Hand("S8 HJ HQ HK HA")),
        };
        Assert.Equal(expected, ai.calculateCardToPlay(room, 1));
    }

    [Theory]
    [InlineData("H2 H3 H6 C2 D2", "H5 C3 DA", "D2")]        // partner's top at its index 2; the leader's index 2 is H6
    [InlineData("H2 C2 D2", "H5 H7 C3 DA", "D2")]           // partner's top at its index 3, past the leader's list
    [InlineData("H2 H3 C2 C9", "H5 C3 DA", "C9")]           // leader void in that suit: play high instead
    public void Leader_leads_towards_the_partners_top_card_from_its_own_list(string leader, string partner, string expected)
    {
        // The partner's DA is the top diamond in all the rows, with only D3 and D4 against it. In
        // the last row the leader has no diamond and turns to C9, which beats the C7, C5 and C3
        // held elsewhere.
        var room = new VuskDO
        {
            trumpCard = "S9", // nobody holds a trump
            hand1 = CardsMgr.ToString(Hand(leader)),
            hand2 = CardsMgr.ToString(Hand("HK C5 D3")),
            hand3 = CardsMgr.ToString(Hand(partner)),
            hand4 = CardsMgr.ToString(Hand("HQ C7 D4")),
        };
        var played = ai.calculateCardToPlay(room, 1);
        Assert.Equal(expected, played);
        // An index found in the partner's list means nothing in the leader's, so the card must be
        // shown to come from hand 1.
        Assert.Contains(played!, room.getHList4Index(1));
    }

    [Fact]
    public void Leader_plays_its_own_top_side_card_first_in_spades_diamonds_hearts_clubs_order()
    {
        // HA stands above HK and HQ, and CA above the other clubs, so both would win. Hearts are
        // looked at before clubs, which decides for HA.
        var room = new VuskDO
        {
            trumpCard = "D9",
            hand1 = CardsMgr.ToString(Hand("HA H2 CA C2")),
            hand2 = CardsMgr.ToString(Hand("HK C5")),
            hand3 = CardsMgr.ToString(Hand("H5 C3")),
            hand4 = CardsMgr.ToString(Hand("HQ C7")),
        };
        Assert.Equal("HA", ai.calculateCardToPlay(room, 1));
        // The result is an index into the list passed in, here 1 for HA, or -1 when no side card
        // wins, as with H5 and C3.
        Assert.Equal(1, ai.findNextNonTrumpWinningCard(room, room.getHList4Index(1), Suit.Diamonds)); // H2 HA C2 CA
        Assert.Equal(-1, ai.findNextNonTrumpWinningCard(room, room.getHList4Index(3), Suit.Diamonds));
    }

    [Fact]
    public void Second_seat_spends_its_least_valuable_sure_winner()
    {
        // Trump hearts. Seat 1 leads C5; seat 2 (9 cards, so its own wins count) can win with CK or CA:
        // the third seat holds only low clubs and no trumps.
        var room = new VuskDO
        {
            trumpCard = "H2",
            handStartCard = "C5",
            played1 = "C5",
            hand1 = CardsMgr.ToString(Hand("D2 D3 D4 D5 D6 D7 D8 D9")),
            hand2 = CardsMgr.ToString(Hand("CK CA S2 S3 S4 S5 S6 S7 S8")),
            hand3 = CardsMgr.ToString(Hand("C2 C3 S9 S10 SJ SQ SK SA D10")),
            hand4 = CardsMgr.ToString(Hand("C4 C6 DJ DQ DK DA H3 H4 H5")),
        };
        // Seat 4 holds trumps but also C4 and C6 to follow with, so CK already wins and CA is kept
        // for later.
        Assert.Equal("CK", ai.calculateCardToPlay(room, 2));
    }

    [Fact]
    public void Strategies_only_ever_play_a_card_the_seat_may_play()
    {
        var random = new SeededRandom(7);
        var deck = new CardsMgr(null, random);
        for (var deal = 0; deal < 40; deal++)
        {
            deck.dealVuskCards(out var h1, out var h2, out var h3, out var h4);
            var room = new VuskDO
            {
                hand1 = CardsMgr.ToString(h1), hand2 = CardsMgr.ToString(h2),
                hand3 = CardsMgr.ToString(h3), hand4 = CardsMgr.ToString(h4),
            };
            // The first leader moves round with the deal number, so that each seat opens ten of
            // the forty deals.
            var seat = 1 + deal % 4;
            for (var trick = 0; trick < 13; trick++)
            {
                for (var n = 0; n < 4; n++)
                {
                    var hand = room.getHList4Index(seat);
                    var card = ai.calculateCardToPlay(room, seat);
                    Assert.NotNull(card);
                    // Checked before the start card is set, so a leader is judged against an empty
                    // start card and a follower against the card led.
                    Assert.Contains(card, Card.getValidPlayList(room.handStartCard, hand));
                    if (room.handStartCard == "")
                        room.handStartCard = card;
                    // The first card of the deal fixes the trump, and it is not cleared between
                    // tricks.
                    if (room.trumpCard == "")
                        room.trumpCard = card;
                    hand.Remove(card);
                    // The state keeps hands as text, so the shortened list is written back for the
                    // next choice to see it.
                    room.setHandForIndex(seat, CardsMgr.ToString(hand));
                    SetPlayed(room, seat, card);
                    seat = seat % 4 + 1;
                }
                // The winner is worked out from the played cards and leads the next trick, so this
                // must come before they are cleared.
                seat = room.calculateWinner(new Card(room.trumpCard).suit);
                room.played1 = room.played2 = room.played3 = room.played4 = room.handStartCard = "";
            }
        }
    }

    private static void SetPlayed(VuskDO room, int seat, string card)
    {
        switch (seat)
        {
            case 1: room.played1 = card; break;
            case 2: room.played2 = card; break;
            case 3: room.played3 = card; break;
            default: room.played4 = card; break;
        }
    }
}
