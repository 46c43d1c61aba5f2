/*
 * Checks the Gral state object: the keys it writes for each scope, what it reads back, how a
 * partial message merges into an existing state, and how taker, giver and amount follow from the
 * dealer and the last set scores. Several tests start from Filled(), which lets DorvelDOTests fill
 * the base fields and then sets the Gral ones. Key lists, partial objects and the serializer also
 * come from DorvelDOTests, so a change to the base keys shows up here too.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Tests.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Gral;

public class GralDOTests
{
    /// <summary>
    /// The keys are joined in written order, so order counts as well as presence. "slow" goes with
    /// scope T and the six swap and trump keys with S; for "HTS" the three base groups come first,
    /// then "slow", then the six.
    /// </summary>
    [Theory]
    [InlineData("T", DorvelDOTests.TKeys + ",slow")]
    [InlineData("S", DorvelDOTests.SKeys + ",trm,gsl,grl,gsg,gst,gsa")]
    [InlineData("HTS", DorvelDOTests.HKeys + "," + DorvelDOTests.TKeys + "," + DorvelDOTests.SKeys + ",slow,trm,gsl,grl,gsg,gst,gsa")]
    public void Writer_adds_the_gral_keys_after_the_base_groups(string scope, string keys)
    {
        Assert.Equal(keys, string.Join(",", Filled().ToPaktObject(scope).Keys));
    }

    [Fact]
    public void A_written_state_reads_back_except_the_trick_leader_and_the_series()
    {
        var source = Filled();
        // A null target makes the reader create a new state, so a field the reader skips shows up
        // with its default.
        var copy = GralDO.newFromPaktObject(source.ToPaktObject("HTS"), null);

        Assert.Equal((source.trumpCard, source.gralSwapList, source.gralReturnList, source.gralSwapGiver, source.gralSwapTaker, source.gralSwappedCount, source.slow),
            (copy.trumpCard, copy.gralSwapList, copy.gralReturnList, copy.gralSwapGiver, copy.gralSwapTaker, copy.gralSwappedCount, copy.slow));
        // Filled() has leader 2 and series 2 and 1, so the zeros show that these values did not
        // come across.
        Assert.Equal((0, 0, 0), (copy.handStartedBy, copy.t1series, copy.t2series));
        Assert.Equal("Diamonds", copy.setStartCard);
    }

    [Fact]
    public void Merge_ignores_leader_and_series_keys_and_keeps_absent_fields()
    {
        // The target holds leader 2 and series 2 and 1; the message offers 4, 9 and 9 and must
        // change none of them. "trm" is absent, so "SK" stays, while "q1" is taken over.
        var state = Filled();
        Assert.Same(state, GralDO.newFromPaktObject(new PaktObject().PutInt("hsb", 4).PutInt("t1s", 9).PutInt("t2s", 9).PutBool("q1", true), state));
        Assert.Equal((2, 2, 1, "SK", true), (state.handStartedBy, state.t1series, state.t2series, state.trumpCard, state.quit1));
    }

    /// <summary>
    /// Odd seats are team 1, even seats team 2. With dealer 4 and scores 0 to 3, the next seats are
    /// 1 and 2; team 2 won, so seat 2 takes, seat 1 gives, and the amount is the winner's 3.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3, 2, 1, 3)]
    [InlineData(4, 2, 0, 1, 2, 2)]
    [InlineData(2, 1, 0, 3, 4, 1)]
    [InlineData(1, 0, 0, 2, 3, 0)]   // a tie counts as won by team 2
    [InlineData(3, 4, 0, 1, 4, 4)]
    public void Taker_and_giver_are_the_two_seats_after_the_dealer(int dealer, int t1, int t2, int taker, int giver, int amount)
    {
        var state = new GralDO { dealer = dealer, t1LastSetScore = t1, t2LastSetScore = t2 };
        Assert.Equal((taker, giver, amount), (state.getGralTaker(), state.getGralGiver(), state.getGralAmount()));
    }

    [Fact]
    public void The_set_start_suit_name_reads_as_a_card_of_that_suit()
    {
        // The field holds a suit name here and not a card code such as "D4", so Card has to accept
        // both.
        var state = GralDO.newFromPaktObject(new PaktObject().PutText("ssc", "Diamonds"), null);
        Assert.Equal(Suit.Diamonds, new Card(state.setStartCard).suit);
    }

    [Fact]
    public void Merging_any_partial_object_matches_the_ordered_read_of_every_known_key()
    {
        // "hsb" is in the written state; the quit, series and unknown keys come on top.
        foreach (var obj in DorvelDOTests.PartialObjects(Filled().ToPaktObject("HTS"), 400))
        {
            // Each reader gets its own log and its own Filled() state, because merging writes into
            // the state passed in. Equal warnings matter as much as equal states: both readers
            // must complain about the same values in the same order.
            var mergedLog = new LogCapture();
            var readLog = new LogCapture();

            var merged = GralDO.newFromPaktObject(obj, Filled(), mergedLog.Log);
            var read = GralDO.readInOrder(obj, Filled(), readLog.Log);

            Assert.Equal(DorvelDOTests.Serialize(read), DorvelDOTests.Serialize(merged));
            Assert.Equal(readLog.Lines(LogType.Warning), mergedLog.Lines(LogType.Warning));
        }
    }

    [Fact]
    public void A_json_step_merges_the_gral_keys_into_a_gral_state()
    {
        // The Gral state's own JSON reader: the Dorvel one returned a Dorvel state and dropped these keys.
        var state = new GralDO();
        // "t1s" is in the text but t1series stays 0, so the JSON path keeps the same rule for
        // series keys as the message path.
        GralDO merged = GralDO.newFromJsonString("{\"gsl\":\"SA|\",\"gsa\":1,\"t1s\":4}", state);

        Assert.Same(state, merged);
        Assert.Equal(("SA|", 1, 0), (state.gralSwapList, state.gralSwappedCount, state.t1series));
        Assert.IsType<GralDO>(GralDO.newFromJsonString("{\"slow\":true}", null));
    }

    private static GralDO Filled()
    {
        // Fill runs first because it supplies the base values the tests rely on; the assignments
        // below then win wherever both set a field, as with the suit name in setStartCard.
        var s = DorvelDOTests.Fill(new GralDO());
        s.setStartCard = "Diamonds";
        s.trumpCard = "SK";
        s.gralSwapList = "H2|H3|";
        s.gralReturnList = "D4|D5|";
        s.gralSwapGiver = 1;
        s.gralSwapTaker = 2;
        s.gralSwappedCount = 2;
        s.slow = true;
        return s;
    }
}
