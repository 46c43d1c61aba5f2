using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using static Cardroom.Engines.Tests.Dorvel.AiTable;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelAIPlayTests
{
    [Theory]
    [InlineData("H2 D5", Startegy.PLAY_HIGHSPADE, false, "H2")] // no spade: the first card
    [InlineData("S5 S2 SK", Startegy.PLAY_LOW, false, "S2")] // only spades: the lowest spade
    [InlineData("S2 H9 D3 C3", Startegy.PLAY_LOW, false, "D3")] // lowest side card, the earlier of equals
    [InlineData("H9 HK SA DQ", Startegy.PLAY_HIGH, false, "HK")] // the spade is not considered
    [InlineData("HK DK", Startegy.PLAY_HIGH, false, "HK")]
    [InlineData("H9 S3 SQ S10", Startegy.PLAY_HIGHSPADE, false, "SQ")]
    [InlineData("H9 S3", Startegy.PLAY_MIDSPADE, false, "H9")]
    [InlineData("H2 S9 S3", Startegy.PLAY_LOW, true, "S3")] // a cut plays among the trumps only
    [InlineData("H2 D9", Startegy.PLAY_LOW, true, "H2")] // a cut without trumps: the first card
    public void Strategy_code_turns_into_a_card(string list, Startegy code, bool cut, string expected)
    {
        var played = NewAI().findCardToPlay(Names(list), code, cut, new Card(""), new DorvelDO(), 1, Suit.Spades);
        Assert.Equal(expected, played);
    }

    [Fact]
    public void Strategy_code_on_an_empty_list_gives_no_card()
    {
        Assert.Null(NewAI().findCardToPlay(new List<string>(), Startegy.PLAY_LOW, false, new Card(""), new DorvelDO(), 1, Suit.Spades));
    }

    public static TheoryData<int, string[], string, string> LastSeatCases => new()
    {
        // Seat 1 leads; seat 4 plays last with partner seat 2.
        // The opponent's HJ holds the trick: the lowest card that overtakes it.
        { 1, ["H5", "H9", "HJ", ""], "H2 HQ HK", "HQ" },
        // The partner's Ace holds the trick: no overtaking, the lowest card.
        { 1, ["H5", "HA", "H9", ""], "H2 HK", "H2" },
        // Every card beats the partner's winning card: the first of them.
        { 1, ["H5", "H9", "H7", ""], "HJ HQ", "HJ" },
        // Void: the trump takes the trick from the opponent.
        { 1, ["H5", "H9", "HK", ""], "S2 D3", "S2" },
        // Void with the partner winning: the discard keeps the trick with the partner.
        { 1, ["H5", "HA", "H9", ""], "S2 D3", "D3" },
        // Seat 3 leads; seat 2 plays last with partner seat 4, over the opponent's trump.
        { 3, ["S9", "", "H5", "HK"], "S2 SJ D2", "SJ" },
        // Nothing overtakes an opponent's trump: the lowest side card.
        { 3, ["SA", "", "H5", "HK"], "S2 D3 C4", "D3" },
    };

    [Theory]
    [MemberData(nameof(LastSeatCases))]
    public void Last_seat_takes_the_trick_only_from_an_opponent(int leader, string[] played, string hand, string expected)
    {
        var last = leader == 1 ? 4 : leader - 1;
        var hands = new[] { "", "", "", "" };
        hands[last - 1] = hand;
        var room = Room(hands[0], hands[1], hands[2], hands[3], leader, played[0], played[1], played[2], played[3]);

        Assert.Equal(expected, NewAI().calculateCardToPlay(room, last));
    }

    [Fact]
    public void Empty_hand_plays_no_card()
    {
        Assert.Null(NewAI().calculateCardToPlay(Room("", "H2", "H3", "H4"), 1));
    }

    [Theory]
    [InlineData(9, "HA")]
    [InlineData(11, "H3")] // early in the set the seat keeps its own winner back
    public void Second_seat_plays_its_own_winner_only_from_the_fifth_trick(int handSize, string expected)
    {
        // Seat 1 leads H5; seat 2's Ace always wins, the partner (seat 4) cannot.
        var fill = new[] { "C2", "C3", "C4", "C5", "C6", "C7", "C8", "C9", "C10" };
        var second = "H3 HA " + string.Join(' ', fill.Take(handSize - 2));
        var room = Room("H6 D2", second, "H7 H8 D3", "H2 D4 D5", 1, d1: "H5");

        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 2));
    }

    [Fact]
    public void Second_seat_leaves_the_trick_to_a_partner_who_always_wins_it()
    {
        // The partner's only hearts are above all others, so any candidate will do: the first in hand order.
        var room = Room("D2", "H3 HK", "H7 H8", "HA D4", 1, d1: "H5");
        Assert.Equal("H3", NewAI().calculateCardToPlay(room, 2));
    }

    public static TheoryData<string, string, string, string, string> ThirdSeatFallbacks => new()
    {
        // Seat 1 (partner) led H5, seat 2 played p2; seat 3 decides; seat 4 plays last.
        // Both void, the second seat trumped above every spade of this seat: a low side card.
        { "H5", "SK", "S2 S9 C4 D3 D7", "S3 S5 C9 D9 D10", "D3" },
        // Both void, three spades against two that can beat them all: the highest spade all the same.
        { "H5", "C2", "S2 S3 S4 C4 D3", "S5 SA C9 D9 D10", "S4" },
        // Both void, one spade against two: only with six cards or fewer.
        { "H5", "C2", "S4 C4 C5 D3 D6 D7 D8", "S5 SA C9 D9 D10 D2 C3", "D3" },
        { "H5", "C2", "S4 C4 C5 D3 D6 D7", "S5 SA C9 D9 D10 D2", "S4" },
        // Both void and the fourth seat's one spade is higher: a low side card.
        { "H5", "C2", "S4 C4 D3", "S5 C9 D9", "D3" },
        // The second seat's heart outranks this seat's top heart: low.
        { "H5", "HK", "H6 HQ", "HA H2", "H6" },
        // This seat's top heart is above both and may be beaten: high.
        { "H5", "H9", "H6 HQ", "HK H2", "HQ" },
        // Top heart just one above the lead: low.
        { "H5", "H2", "H4 H6", "H9 H3", "H4" },
        // Fourth seat void, the second seat discarded below the lead: low.
        { "H5", "C3", "H6 HQ", "S2 C9", "H6" },
        // The second seat trumped a side-suit lead: low.
        { "H5", "S2", "H6 HQ", "S3 HK", "H6" },
    };

    [Theory]
    [MemberData(nameof(ThirdSeatFallbacks))]
    public void Third_seat_falls_back_on_the_cards_left_in_the_fourth_hand(string led, string second, string hand, string fourth, string expected)
    {
        var room = Room("D2", "D4", hand, fourth, 1, d1: led, d2: second);
        Assert.Equal(expected, NewAI().calculateCardToPlay(room, 3));
    }

    [Fact]
    public void Third_seat_spares_its_spades_when_the_lead_already_wins()
    {
        // The partner's Ace wins whatever this seat plays, as long as it does not trump.
        var room = Room("D2", "D4", "S2 S3 C4 D3", "H2 H3 C9 D9", 1, d1: "HA", d2: "H9");
        Assert.Equal("C4", NewAI().calculateCardToPlay(room, 3));
    }

    [Theory]
    [InlineData("SA S2 H3", "S5 H4", "S9 H5", "S7 H6", 0)] // seat 1 holds the top spade
    [InlineData("S2 H3", "SA H4", "S9 H5", "S7 H6", -1)]
    [InlineData("H3 D2", "H4 D3", "H5", "H6", -1)] // nobody holds spades
    public void Top_card_of_a_suit_is_found_in_the_valid_list(string h1, string h2, string h3, string h4, int expected)
    {
        var room = Room(h1, h2, h3, h4);
        Assert.Equal(expected, NewAI().isWinningHandIn(room, Names(h1), Suit.Spades));
    }

    [Theory]
    [InlineData(1, 3, 2)]
    [InlineData(2, 4, 3)]
    [InlineData(3, 1, 4)]
    [InlineData(4, 2, 1)]
    public void Partner_sits_two_seats_on(int seat, int partner, int next)
    {
        var ai = NewAI();
        Assert.Equal(partner, ai.getPartner(seat));
        Assert.Equal(next, ai.getNextPlayer(seat));
    }
}
