using Cardroom.Platform.Logging;
using static Cardroom.Engines.Tests.Dorvel.AiTable;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelAIBidTests
{
    public static TheoryData<string, int, string> Hands => new()
    {
        // No void or singleton; a side King or Ace counts once its run carries it past 22.
        {
            "S2 S9 SK SA H5 HK C3 C7 CQ D2 D4 D6 DA", 4,
            "S2:4, S9:20, SK:58, SA:114, H5:6, HK:23, C3:4, C7:8, CQ:17, D2:3, D4:5, D6:8, DA:29, "
        },
        // HA doubles the multiplier left by H3; CK follows C2 and C5 at 3.4.
        {
            "S4 S6 S8 S10 SJ H3 HA C2 C5 CK D3 D7 D9", 5,
            "S4:6, S6:16, S8:42, S10:92, SJ:178, H3:4, HA:26, C2:3, C5:6, CK:24, D3:4, D7:8, D9:12, "
        },
        // Two spades and no short suit: the side runs are halved, so HQ drops from 23 to 18.
        {
            "S2 S3 H2 H3 H4 H5 HQ C2 C3 C4 D2 D3 D4", 0,
            "S2:4, S3:13, H2:2, H3:3, H4:5, H5:7, HQ:18, C2:2, C3:3, C4:5, D2:2, D3:3, D4:5, "
        },
        // Three spades and no short suit: no halving, the third spade and HQ count.
        {
            "S2 S3 S4 H2 H3 H4 H5 HQ C2 C3 C4 D2 D3", 2,
            "S2:4, S3:13, S4:38, H2:3, H3:4, H4:6, H5:9, HQ:23, C2:3, C3:4, C4:6, D2:3, D3:4, "
        },
        // A diamond void gives every spade a cut weight of 3 and, with three spades, halves the side runs.
        {
            "S2 S3 S4 H2 H3 H4 H5 HQ C2 C3 C4 C5 C6", 1,
            "S2:7, S3:16, S4:41, H2:2, H3:3, H4:5, H5:7, HQ:18, C2:2, C3:3, C4:5, C5:7, C6:10, "
        },
        // A bare King after the spades totals exactly 22 and does not count; the singleton adds 2 to each spade.
        {
            "S2 S3 S4 S5 HK C2 C3 C4 C5 D2 D3 D4 D5", 2,
            "S2:6, S3:15, S4:40, S5:88, HK:22, C2:3, C3:4, C4:6, C5:9, D2:3, D3:4, D4:6, D5:9, "
        },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Estimate_counts_the_cards_whose_total_exceeds_22(string hand, int expected, string totals)
    {
        var capture = new LogCapture();
        var ai = NewAI(log: capture.Log);

        Assert.Equal(expected, ai.blindBid(Names(hand)));

        Assert.Equal([$"Bidding:{expected} for - {totals}"], capture.Lines(LogType.Log));
    }

    [Fact]
    public void Estimate_of_thirteen_spades_counts_every_card()
    {
        Assert.Equal(13, NewAI().blindBid(Names("S2 S3 S4 S5 S6 S7 S8 S9 S10 SJ SQ SK SA")));
    }

    [Fact]
    public void Estimate_depends_on_the_hand_order()
    {
        // Read first of its suit the King of Clubs no longer ends a run and stays at 22.
        var ai = NewAI();
        Assert.Equal(5, ai.blindBid(Names("S4 S6 S8 S10 SJ H3 HA C2 C5 CK D3 D7 D9")));
        Assert.Equal(4, ai.blindBid(Names("S4 S6 S8 S10 SJ H3 HA CK C2 C5 D3 D7 D9")));
    }

    [Theory]
    [InlineData(5, 5, 5, true)]
    [InlineData(4, 5, 9, false)]
    [InlineData(9, 5, 9, true)]
    [InlineData(10, 5, 9, false)]
    public void Within_includes_both_bounds(int value, int minimum, int maximum, bool expected)
    {
        Assert.Equal(expected, NewAI().within(value, minimum, maximum));
    }
}
