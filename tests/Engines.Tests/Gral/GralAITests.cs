using Cardroom.Engines.Cards;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Tests.Gral;

public class GralAITests
{
    private readonly CardsMgr cards = new(null, new SeededRandom(1));
    private readonly GralAI ai;

    public GralAITests() => ai = new GralAI(cards, new SeededRandom(1), new LogStream());

    private string Hand(string names) => CardsMgr.ToString(cards.sortSet(names.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList()));

    [Fact]
    public void Void_before_any_trump_plays_the_lowest_card_of_its_strongest_suit()
    {
        // Hearts total 30, Clubs 20; no diamonds to follow the lead.
        var room = new GralDO
        {
            handStartCard = "D4", played1 = "D4", setStartedBy = 1,
            hand1 = Hand("D5 D6 S2"), hand2 = Hand("H2 H5 H10 HK C5 C7 C8"),
            hand3 = Hand("D9 S3"), hand4 = Hand("DJ S4"),
        };
        Assert.Equal("H2", ai.calculateCardToPlay(room, 2));
    }

    [Theory]
    [InlineData("SA H9 HJ C8 C9 C10 D2 D3 D4 D5 D6 D7 DK", "SA")]   // weakest suit Spades holds the Ace
    [InlineData("S4 S2 H9 HJ C8 C9 C10 D2 D3 D4 D5 D6 DK", "S2")]   // no Ace: its lowest card
    public void First_lead_of_the_set_comes_from_the_weakest_suit(string hand, string expected)
    {
        var room = new GralDO { dealer = 4, hand1 = Hand(hand) };
        Assert.Equal(expected, ai.calculateCardToPlay(room, 1));
    }

    [Theory]
    [InlineData(3, "DQ")]  // the partner opened with Diamonds: its highest Diamond
    [InlineData(2, "HA")]  // an opponent opened with Diamonds: those are left out
    public void Second_lead_follows_the_partners_opening_suit_and_avoids_the_opponents(int opener, string expected)
    {
        var room = new GralDO
        {
            setStartedBy = opener, setStartCard = "Diamonds",
            hand1 = Hand("D2 D5 DQ H3 HA C2 C4 S2 S3 S4 S5 S6"),
            hand2 = Hand("D3 H4 C3"), hand3 = Hand("D4 H5 C5"), hand4 = Hand("D6 H6 C6"),
        };
        Assert.Equal(expected, ai.calculateCardToPlay(room, 1));
    }

    [Fact]
    public void Leader_holding_only_the_opponents_opening_suit_chooses_from_its_whole_hand()
    {
        var room = new GralDO
        {
            setStartedBy = 2, setStartCard = "Hearts",
            hand1 = Hand("H2 H3 H4 H5 H6 H7 H8 H9 H10 HJ HQ HK"),
            hand2 = Hand("S2"), hand3 = Hand("S3"), hand4 = Hand("S4"),
        };
        Assert.Equal("HK", ai.calculateCardToPlay(room, 1));
    }

    [Theory]
    [InlineData("H2 H3 H6 C2 D2", "H5 C3 DA", "D2")]        // partner's top card at its index 2; the leader's index 2 is H6
    [InlineData("H2 C2 D2", "H5 H7 C3 DA", "D2")]           // partner's top card past the end of the leader's list
    [InlineData("H2 H3 C2 C9", "H5 C3 DA", "C9")]           // leader void in that suit: its highest card
    public void Leader_leads_towards_the_partners_top_card_from_its_own_list(string leader, string partner, string expected)
    {
        var room = new GralDO
        {
            trumpCard = "S9", setStartedBy = 3, setStartCard = "Spades",
            hand1 = Hand(leader), hand2 = Hand("HK C5 D3"), hand3 = Hand(partner), hand4 = Hand("HQ C7 D4"),
        };
        Assert.Equal(expected, ai.calculateCardToPlay(room, 1));
    }

    [Fact]
    public void Taker_gives_the_lowest_card_of_each_suit_in_turn_from_its_weakest()
    {
        var hand = CardsMgr.ToList(Hand("C2 C3 D5 D9 H4 HK S6 SQ"));
        Assert.Equal(new[] { "C2", "D5", "H4" }, ai.pickGralSwapCards(hand, 3));
        Assert.Equal(5, hand.Count);
    }

    [Theory]
    [InlineData("H5 H9 C2", "HK H7", "HK|H9|")]   // no higher Heart for the King; the Nine for the Seven
    [InlineData("HK C2", "HQ H3", "HK|HQ|")]      // the Queen received is returned for the Three
    [InlineData("C2 D4", "H3 S5", "H3|S5|")]      // suits it lacks come back as given
    public void Giver_returns_its_highest_card_of_each_suit_when_that_is_higher(string hand, string given, string expected)
    {
        Assert.Equal(expected, ai.gralReturnListForSwapList(Hand(hand), given.Split(' ').ToList()));
    }
}
