/*
 * Pins the trick comparison of DorvelAI: maxCard over four places and maxCard6 over six, called
 * directly with a led card and a trump suit.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelAITests
{
    [Theory]
    [InlineData("H5", "H2,HK,H9,HA", "HA")]
    [InlineData("H5", "H2,S2,HA,HK", "S2")]      // any trump beats the led suit
    [InlineData("H5", "H2,DA,CA,H3", "H3")]      // off-suit cards never win
    [InlineData("H5", "DA,CA,,", "DA")]          // equal comparison values keep the earlier card
    [InlineData("D9", "CA,DA,SK,SA", "SA")]
    [InlineData("", "C7,D7,HK,H2", "HK")]        // no led card: no led-suit bonus
    public void Max_card_picks_trump_then_led_suit_then_value_keeping_the_earlier_on_ties(string led, string played, string winner)
    {
        // An empty entry becomes a null place, so "DA,CA,," stands for two cards followed by two
        // places nobody has filled.
        var cards = played.Split(',').Select(n => n.Length == 0 ? null : new Card(n)).ToArray();
        Assert.Equal(winner, DorvelAI.maxCard(cards[0], cards[1], cards[2], cards[3], new Card(led), Suit.Spades)?.name);
    }

    [Fact]
    public void Max_card6_skips_nulls_and_gives_null_when_all_are_null()
    {
        var led = new Card("H5");
        Assert.Null(DorvelAI.maxCard6(null, null, null, null, null, null, led, Suit.Spades));
        Assert.Equal("HQ", DorvelAI.maxCard6(null, new Card("H2"), null, null, null, new Card("HQ"), led, Suit.Spades)?.name);
        // Trump is diamonds here, so D2 beats S9 from a later place: spades get no bonus of their
        // own, and the led suit, hearts, is not on the table.
        Assert.Equal("D2", DorvelAI.maxCard6(new Card("S9"), null, null, null, new Card("D2"), null, led, Suit.Diamonds)?.name);
    }
}
