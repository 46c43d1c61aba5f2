using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using static Cardroom.Engines.Tests.Dorvel.AiTable;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelAILeadTests
{
    private const string NoLeadHand = "S2 S3 S4 H2 H3 H4 C2 C3 C4 D2 D3 D4 D5";
    private const string NoHonourNextHand = "S5 S6 S7 H5 H6 H7 C5 C6 C7 D6 D7 D8 DJ";

    [Theory]
    // Contract 10 with one spade: the spade.
    [InlineData("S5 H2 H3 H4 C2 C3 C4 C5 D2 D3 D4 D5 D6", 10, "S5")]
    // Contract 7, a singleton heart and spades: the singleton.
    [InlineData("S2 S3 H9 C2 C5 C8 CJ D3 D4 D6 D8 D10 DQ", 7, "H9")]
    // Without spades the singleton rule is skipped; four diamonds to the Queen lead.
    [InlineData("H9 C2 C3 C4 C5 C8 CJ D3 D4 D6 D8 D10 DQ", 7, "D3")]
    // Contract 5, doubleton Ace of Clubs, no singleton: the Ace.
    [InlineData("S2 S3 S4 H2 H3 H4 C5 CA D2 D3 D4 D5 D6", 5, "CA")]
    // Three or four to the King beat four to the Queen; the later suit of the order wins.
    [InlineData("S2 S3 H2 H3 HK C2 C4 CK D2 D3 D4 D5 DQ", 5, "C2")]
    // Contract 8 with spades: the lowest spade.
    [InlineData("S4 S9 H2 H3 H4 C2 C3 C4 D2 D3 D4 D5 D6", 8, "S4")]
    public void Opening_lead_follows_contract_lengths_and_honours(string hand, int contract, string expected)
    {
        var room = Room(hand, "", "", "");
        room.t1SetBid = contract;
        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 1));
    }

    [Theory]
    // The next seat holds the bare Ace of Diamonds: lead through it.
    [InlineData("S2 S3 H2 H3 H4 C2 C3 C4 C5 D4 D9 D10 DJ", "D4")]
    // Without diamonds: the lowest side card.
    [InlineData("S2 S3 H2 H3 H4 C2 C3 C4 C5 C6 C7 C8 C9", "H2")]
    public void Swapped_opening_leads_through_the_next_seats_bare_honour(string hand, string expected)
    {
        var room = Room(hand, "S5 S6 H5 H6 H7 C6 C7 C8 C9 D2 D3 D5 DA", "", "");
        room.t1SetBid = 5;
        room.swapped = true;
        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 1));
    }

    [Fact]
    public void Swapped_opening_with_nothing_to_go_on_leads_the_suit_of_a_random_card()
    {
        var capture = new LogCapture();
        var random = new ScriptedRandom(7); // the eighth card, C3: clubs
        var ai = NewAI(random, capture.Log);
        var room = Room(NoLeadHand, NoHonourNextHand, "", "");
        room.t1SetBid = 5;
        room.p3Bid = 3;
        room.swapped = true;

        Assert.Equal("C2", ai.calculateCardToPlay(room, 1));
        Assert.Equal(0, random.Remaining);
        var hand = Hand(NoLeadHand);
        Assert.Equal(["FirstCard Play For:" + hand], capture.Lines(LogType.Log));
        Assert.Equal(
            ["****Could not pick 1st card /w swap for: " + hand, "****Could not pick 1st card for: " + hand],
            capture.Lines(LogType.Warning));
    }

    [Fact]
    public void Unswapped_opening_with_nothing_to_go_on_plays_low()
    {
        var room = Room(NoLeadHand, NoHonourNextHand, "", "");
        room.t1SetBid = 5;
        room.p3Bid = 3;
        Assert.Equal("H2", NewAI().calculateCardToPlay(room, 1));
    }

    [Theory]
    [InlineData(6, "H2")] // below 8 no spade rule: back to the partner's first suit
    [InlineData(8, "SA")]
    [InlineData(11, "SA")] // the top spade out is cashed
    public void Later_lead_cashes_the_top_spade_only_for_a_high_contract(int contract, string expected)
    {
        var room = Room("SA S3 H2 D4", "S7 H3 D5 D6", "S5 H4 D7 D8", "S9 H5 D9 D10");
        room.t1SetBid = contract;
        room.fcPlay3 = "H9";
        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 1));
    }

    [Theory]
    // Four cards: the sure own winner comes before the partner's winner.
    [InlineData("H3 HA C2 D4", "H5 C3 D5 D6", "H6 CA D7 D8", "H7 C4 D9 D10", "HA")]
    // Five cards: the partner's winner first.
    [InlineData("S2 H3 HA C2 D4", "S3 H5 C3 D5 D6", "S4 H6 CA D7 D8", "S5 H7 C4 D9 D10", "C2")]
    public void Later_lead_prefers_its_own_sure_winner_only_with_four_cards_or_fewer(string h1, string h2, string h3, string h4, string expected)
    {
        var room = Room(h1, h2, h3, h4);
        room.t1SetBid = 5;
        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 1));
    }

    [Fact]
    public void Lead_is_chosen_for_the_seats_own_team_and_neighbours()
    {
        // Seat 2 leads for team 2 (contract 11); seat 4 is its partner, seats 3 and 1 the opponents.
        var room = Room("S9 H5 D9 D10", "SA S3 H2 D4", "S7 H3 D5 D6", "S5 H4 D7 D8");
        room.t1SetBid = 3;
        room.t2SetBid = 11;
        Assert.Equal("SA", NewAI().calculateCardToPlay(room, 2));
    }
}
