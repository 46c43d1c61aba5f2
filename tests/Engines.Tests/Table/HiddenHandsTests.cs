/*
 * Checks how TableSeat.FillHiddenHands fills, in place, the empty hands of seats the viewer cannot
 * see. The counts follow from the tricks played and the cards on the table, and the cards laid out
 * must not repeat one already visible.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Tests.Table;

public class HiddenHandsTests
{
    // Rows: the seat's own hand, the cards on the table (seats 1 to 4), the tricks played; the counts laid out for
    // seats 2 to 4.
    [Theory]
    [InlineData("S2 S3 S4 S5 S6 S7 S8 S9 S10 SJ SQ SK SA", ",,,", 0, "13 13 13")]
    [InlineData("S2 S3 S4 S5 S6 S7 S8 S9 S10", ",H2,,D7", 3, "9 10 9")]
    [InlineData("S5", "S6,C2,C3,", 11, "1 1 2")]
    public void An_unseen_hand_is_laid_out_with_as_many_cards_as_its_seat_holds_of_those_no_hand_or_table_shows(string own, string table, int tricks, string counts)
    {
        var played = table.Split(',');
        // Only the sum of the two sides matters here: 11 tricks become 5 and 6. Thirteen less 11
        // leaves 2 cards a seat, and one fewer where the seat has a card on the table, hence "1 1
        // 2".
        var state = new DorvelDO { played1 = played[0], played2 = played[1], played3 = played[2], played4 = played[3], t1SetPoints = tricks / 2, t2SetPoints = tricks - tricks / 2 };
        List<string>[] hands = [CardsMgr.ToList(own), [], [], []];

        TableSeat<DorvelDO>.FillHiddenHands(state, hands, new CardsMgr(null, new ScriptedRandom(0)));

        Assert.Equal(counts, string.Join(" ", hands.Skip(1).Select(h => h.Count)));
        var laid = hands.SelectMany(h => h).ToList();
        Assert.Equal(laid.Count, laid.Distinct().Count());
        Assert.DoesNotContain(laid, played.Contains);
    }

    [Fact]
    public void A_hand_the_seat_sees_is_left_as_it_is()
    {
        var state = new DorvelDO { t1SetPoints = 4 };
        List<string>[] hands = [["S2"], ["H2", "H3"], [], ["D2"]];

        TableSeat<DorvelDO>.FillHiddenHands(state, hands, new CardsMgr(null, new ScriptedRandom(0)));

        Assert.Equal(["H2", "H3"], hands[1]);
        Assert.Equal(["D2"], hands[3]);
        // Four tricks are gone and the table is empty, so the hidden hand gets 13 - 4 = 9 cards.
        // The seen hands stay shorter than that.
        Assert.Equal(9, hands[2].Count);
    }
}
