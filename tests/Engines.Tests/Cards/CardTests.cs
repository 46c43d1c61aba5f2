/*
 * Checks the Card type: how a name such as SK is read into suit, rank and value, and how the
 * static helpers search, compare and pick from hands held as lists of names. Many rows write a
 * hand as comma-separated text, which Names turns into the list the helpers take.
 * getLeastvaluableCards removes from that list what it picks, so its tests also check what is
 * left. The last test compares cards obtained through Card.Of with newly built ones.
 */
using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Tests.Cards;

public class CardTests
{
    /// <summary>
    /// The two numbers are the rank, with 11 to 14 for jack to ace, and the value, which equals the
    /// rank up to 10 and may exceed it above. High spades are worth more than the other suits'
    /// cards: SK is 22 and HK 21. The suit letter counts in upper case only, so s5 has no suit and
    /// no rank.
    /// </summary>
    [Theory]
    [InlineData("", Suit.None, 0, 0)]
    [InlineData("S10", Suit.Spades, 10, 10)]
    [InlineData("S2", Suit.Spades, 2, 2)]
    [InlineData("SJ", Suit.Spades, 11, 13)]
    [InlineData("SQ", Suit.Spades, 12, 16)]
    [InlineData("SK", Suit.Spades, 13, 22)]
    [InlineData("SA", Suit.Spades, 14, 28)]
    [InlineData("HJ", Suit.Hearts, 11, 11)]
    [InlineData("CQ", Suit.Clubs, 12, 14)]
    [InlineData("HK", Suit.Hearts, 13, 21)]
    [InlineData("DA", Suit.Diamonds, 14, 24)]
    [InlineData("D9", Suit.Diamonds, 9, 9)]
    // Gral stores suit names as the set's first card: the suit letter counts, the rest is no rank.
    [InlineData("Diamonds", Suit.Diamonds, 0, 0)]
    [InlineData("Spades", Suit.Spades, 0, 0)]
    [InlineData("Hearts", Suit.Hearts, 0, 0)]
    [InlineData("Clubs", Suit.Clubs, 0, 0)]
    [InlineData("S", Suit.Spades, 0, 0)]
    [InlineData("X5", Suit.None, 0, 0)]
    [InlineData("s5", Suit.None, 0, 0)]
    [InlineData("|", Suit.None, 0, 0)]
    public void A_card_takes_suit_rank_and_value_from_its_name(string name, Suit suit, int normalValue, int value)
    {
        var card = new Card(name);
        Assert.Equal((name, suit, normalValue, value), (card.name, card.suit, card.normalValue, card.value));
        Assert.Equal(name, card.ToString());
    }

    /// <summary>
    /// The card's value gains 500 in the trump suit and 100 in the led suit, and both when they are
    /// the same: SK is 22 + 500 + 100 = 622, while HA under a heart lead is 24 + 100 = 124.
    /// </summary>
    [Theory]
    [InlineData("HA", Suit.Hearts, Suit.Spades, 124)]
    [InlineData("S2", Suit.Hearts, Suit.Spades, 502)]
    [InlineData("SK", Suit.Spades, Suit.Spades, 622)]
    [InlineData("D5", Suit.Hearts, Suit.Spades, 5)]
    [InlineData("C7", Suit.None, Suit.Spades, 7)]
    public void Comparison_value_adds_trump_and_led_suit_bonuses(string name, Suit led, Suit trump, int expected)
    {
        Assert.Equal(expected, new Card(name).getCompValue(led, trump));
    }

    /// <summary>
    /// The limit is strict: the total is the value plus runValue, so SK stays out at 22 and counts
    /// at 23.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_card_counts_for_a_bid_only_above_22(int extra, bool counts)
    {
        // SK is worth 22 on its own.
        var card = new Card("SK") { runValue = extra };
        Assert.Equal(counts, card.countsForBid());
        Assert.Equal(22 + extra, card.total);
    }

    [Fact]
    public void Suit_membership_and_counts()
    {
        var hand = new List<string> { "S2", "HK", "H5", "C9" };
        Assert.True(Card.handNamesHasSuit(hand, Suit.Hearts));
        Assert.False(Card.handNamesHasSuit(hand, Suit.Diamonds));
        // An empty hand passes, since it holds no card of another suit.
        Assert.True(Card.handNamesHasOnlySuit(new List<string>(), Suit.Hearts));
        Assert.True(Card.handNamesHasOnlySuit(new List<string> { "H2", "HA" }, Suit.Hearts));
        Assert.False(Card.handNamesHasOnlySuit(hand, Suit.Hearts));
        Assert.Equal(2, Card.cardCountBySuit(hand, Suit.Hearts));
        // The sum takes ranks and not values: HK and H5 give 13 + 5 = 18, where values would give
        // 21 + 5 = 26.
        Assert.Equal(18, Card.cardsValueBySuit(hand, Suit.Hearts));
        Assert.Equal(0, Card.cardsValueBySuit(hand, Suit.Diamonds));
    }

    [Fact]
    public void Lookups_find_the_first_match_or_nothing()
    {
        var hand = new List<string> { "H5", "S9", "H5", "HK", "HK" };
        Assert.Equal(1, Card.getIndexOfCardIn(hand, new Card("S9")));
        // A missing card is -1 for the index lookup but null for the lookups below that return a
        // card.
        Assert.Equal(-1, Card.getIndexOfCardIn(hand, new Card("S8")));
        Assert.Equal("HK", Card.findCard(hand, Suit.Hearts, 13)?.name);
        Assert.Null(Card.findCard(hand, Suit.Clubs, 13));
        Assert.Equal("HK", Card.getMaxCardOfSuit(hand, Suit.Hearts)?.name);
        Assert.Equal("H5", Card.getLeastCardOfSuit(hand, Suit.Hearts)?.name);
        Assert.Null(Card.getMaxCardOfSuit(hand, Suit.Diamonds));
        Assert.Null(Card.getLeastCardOfSuit(hand, Suit.Diamonds));
    }

    /// <summary>
    /// SA stays the answer for SA,H5 although spades are excluded, because the first card is taken
    /// without that check. In H5,SA,D9 the ace comes later and is passed over, so D9 beats H5.
    /// </summary>
    [Theory]
    [InlineData("S9,H5,HQ", Suit.Spades, "HQ")]
    [InlineData("SA,H5", Suit.Spades, "SA")]
    [InlineData("H5,SA,D9", Suit.Spades, "D9")]
    [InlineData("D9,DK", Suit.None, "DK")]
    public void Max_card_starts_from_the_first_card_and_skips_later_cards_of_the_excluded_suit(string hand, Suit exclude, string expected)
    {
        Assert.Equal(expected, Card.getMaxCard(hand.Split(',').ToList(), exclude).name);
    }

    /// <summary>
    /// Trump is spades in each row, so H3 is chosen over the lower S2. On equal values the earlier
    /// card stays, D4 before C4, and an empty hand gives null.
    /// </summary>
    [Theory]
    [InlineData("S2,H9,D4,H3", Suit.Spades, "H3")]
    [InlineData("S2,S9", Suit.Spades, "S2")]
    [InlineData("D4,C4,S2", Suit.Spades, "D4")]
    [InlineData("", Suit.Spades, null)]
    public void Least_valuable_card_ignores_trump_unless_only_trump_is_held(string hand, Suit trump, string? expected)
    {
        Assert.Equal(expected, Card.getLeasValuableCardInHand(Names(hand), trump)?.name);
    }

    [Fact]
    public void Copies_and_suit_removal_keep_order_and_leave_the_input()
    {
        var hand = new List<string> { "S2", "H9", "S5", "D4" };
        var copy = Card.getCardNameListFromCardList(hand);
        Assert.NotSame(hand, copy);
        Assert.Equal(hand, copy);
        Assert.Equal(new[] { "H9", "D4" }, Card.removeSuiteFromCards(hand, Suit.Spades));
        // The hand still has its four cards, so removing a suit must return a separate list.
        Assert.Equal(4, hand.Count);
    }

    /// <summary>
    /// An empty hand gives clubs for the minimum and the maximum alike, as no suit beats the first
    /// one tried.
    /// </summary>
    [Theory]
    [InlineData("H2,D9,S9", true, Suit.Hearts)]      // Clubs absent counts 100
    [InlineData("H5,D5,S9,CK", true, Suit.Hearts)]   // Hearts and Diamonds tie, Hearts first
    [InlineData("C2,C3,D9,H9,S5", true, Suit.Clubs)]
    [InlineData("H5,D9,S9", false, Suit.Diamonds)]   // Diamonds and Spades tie at the top
    [InlineData("SA,H2", false, Suit.Spades)]
    [InlineData("", true, Suit.Clubs)]
    [InlineData("", false, Suit.Clubs)]
    public void Suit_with_min_or_max_value_breaks_ties_clubs_hearts_diamonds_spades(string hand, bool min, Suit expected)
    {
        Assert.Equal(expected, Card.suitWithMinMaxValue(Names(hand), min));
    }

    /// <summary>
    /// Suit.None is accepted and starts the cycle at clubs, just as the step after spades does.
    /// </summary>
    [Theory]
    [InlineData(Suit.Clubs, Suit.Diamonds)]
    [InlineData(Suit.Diamonds, Suit.Hearts)]
    [InlineData(Suit.Hearts, Suit.Spades)]
    [InlineData(Suit.Spades, Suit.Clubs)]
    [InlineData(Suit.None, Suit.Clubs)]
    public void Next_suit_cycles_clubs_diamonds_hearts_spades(Suit suit, Suit expected)
    {
        Assert.Equal(expected, Card.nextSuit(suit));
    }

    [Fact]
    public void Least_valuable_cards_take_one_lowest_card_per_suit_and_remove_them_from_the_input()
    {
        var cards = Names("C2,C3,D9,H9,S5");
        // The pick goes suit by suit and not by rank over the whole hand: clubs, diamonds and
        // hearts give the three cards asked for, and S5 stays although it is lower than both
        // nines.
        Assert.Equal(new[] { "C2", "D9", "H9" }, Card.getLeastvaluableCards(cards, 3));
        Assert.Equal(new[] { "C3", "S5" }, cards);
    }

    [Fact]
    public void Least_valuable_cards_stop_when_no_card_is_left_to_take()
    {
        var cards = Names("C2,X9,HK");
        // X9 belongs to no suit and cannot be taken, so a request for five has to end with two
        // cards while the list is still not empty.
        Assert.Equal(new[] { "C2", "HK" }, Card.getLeastvaluableCards(cards, 5));
        Assert.Equal(new[] { "X9" }, cards);
        Assert.Empty(Card.getLeastvaluableCards(Names("C2"), 0));
    }

    /// <summary>
    /// A gap ends the run: with HA, HK and HJ but no queen, it stops at HK and the jack is left
    /// out.
    /// </summary>
    [Theory]
    [InlineData("HA,HK,HJ,S2", "HK", "HA,HK")]
    [InlineData("HA,HK,HQ,H2", "HQ", "HA,HK,HQ")]
    [InlineData("H3,HA,S2", "HA", "HA")]
    [InlineData("HK,HQ", null, null)]
    [InlineData("S2,DA", null, "")]
    public void Run_from_the_ace_goes_down_while_unbroken(string hand, string? lowest, string? run)
    {
        Assert.Equal(lowest, Card.getLowestHighCardFromAce(Names(hand), Suit.Hearts)?.name);
        var all = Card.getAllCardsLowestHighCardFromAce(Names(hand), Suit.Hearts);
        // Null and an empty list mean different things here: hearts without the ace give null,
        // while a hand with no hearts gives an empty list. The lowest card is null in both cases.
        Assert.Equal(run, all is null ? null : string.Join(",", all));
    }

    /// <summary>
    /// A suit qualifies when it holds the searched rank, holds none of the excluded ranks, is not
    /// the excluded suit and has at least minCount cards. In the second row CA rules clubs out, so
    /// hearts win; in the fourth each king stands alone where two cards are needed, so the answer
    /// is Suit.None.
    /// </summary>
    [Theory]
    [InlineData("CK,C2,HK,HA", 13, new[] { 14 }, Suit.None, 1, Suit.Clubs)]
    [InlineData("CK,CA,HK,H3", 13, new[] { 14 }, Suit.None, 1, Suit.Hearts)]
    [InlineData("CK,HK,H3", 13, new int[0], Suit.Clubs, 2, Suit.Hearts)]
    [InlineData("CK,HK", 13, new int[0], Suit.None, 2, Suit.None)]
    [InlineData("SK,S2", 13, new int[0], Suit.Hearts, 2, Suit.Spades)]
    public void Suit_with_card_excluding_takes_the_first_qualifying_suit(
        string hand, int search, int[] exclude, Suit excludeSuit, int minCount, Suit expected)
    {
        Assert.Equal(expected, Card.findSuiteWithCardExlcuding(Names(hand), search, exclude, excludeSuit, minCount));
    }

    /// <summary>
    /// With no led card, null or empty, S2 may be played even beside a heart. Once H5 is led it is
    /// refused while H3 is in the hand, and allowed when the hand has no heart.
    /// </summary>
    [Theory]
    [InlineData(null, "S2", "S2,H3", true)]
    [InlineData("", "S2", "S2,H3", true)]
    [InlineData("H5", "H3", "S2,H3", true)]
    [InlineData("H5", "S2", "S2,H3", false)]
    [InlineData("H5", "S2", "S2,D3", true)]
    public void Follow_suit_rule(string? led, string card, string hand, bool valid)
    {
        Assert.Equal(valid, Card.isValidPlayFromGOList(led, card, Names(hand)));
    }

    [Fact]
    public void Valid_play_list_keeps_hand_order()
    {
        Assert.Equal(new[] { "H3", "HK" }, Card.getValidPlayList("H5", Names("S2,H3,D4,HK")));
        // With no heart to follow suit, the whole hand is valid.
        Assert.Equal(new[] { "S2", "D4" }, Card.getValidPlayList("H5", Names("S2,D4")));
    }

    [Fact]
    public void Card_list_helpers_compare_with_spades_as_trump()
    {
        var cards = Card.getCardListFromNameList(Names("H9,D2,S2,HA"));
        Assert.Equal(new[] { "H9", "D2", "S2", "HA" }, Card.getNameListFromGOList(cards));
        // With hearts led, HK compares as 21 + 100 = 121. HA at 124 and S2 at 502 both beat it,
        // and S2 is the earlier in the list as well as the higher. SA at 528 is beaten by none of
        // them, hence the null below.
        Assert.Equal("S2", Card.getGreaterThanCompTo(cards, new Card("HK"), new Card("H4"))?.name);
        Assert.Null(Card.getGreaterThanCompTo(cards, new Card("SA"), new Card("H4")));
    }

    /// <summary>
    /// Rewrites the commas of the rows as the bars that CardsMgr.ToList is given.
    /// </summary>
    private static List<string> Names(string csv) => CardsMgr.ToList(csv.Replace(',', '|'));

    [Theory]
    [InlineData("SA", true)]
    [InlineData("D10", true)]
    [InlineData("C2", true)]
    [InlineData("", true)]
    [InlineData("Diamonds", false)]
    [InlineData("S1", false)]
    [InlineData("X9", false)]
    public void A_shared_card_reads_as_a_new_card_of_its_name(string name, bool shared)
    {
        var made = new Card(name);
        var card = Card.Of(name);

        Assert.Equal((made.name, made.suit, made.value, made.normalValue), (card.name, card.suit, card.value, card.normalValue));
        // Asking twice must give the same object for a real card's name or the empty name. Other
        // names, such as S1 or Diamonds, give a new object each time, though its fields still
        // match those of a new card.
        Assert.Equal(shared, ReferenceEquals(card, Card.Of(name)));
    }
}
