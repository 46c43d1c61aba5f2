/*
 * Checks the Vusk state object: the keys it writes, how it reads partial messages and JSON back,
 * and the values it works out from calls and tricks. The round-trip and merge tests mostly start
 * from Filled(), which lays the Vusk fields over the Dorvel base values. With a null target the
 * readers build a new state; with a state they write into that object and return it, so a test
 * needing an untouched state calls Filled() again.
 */
using Cardroom.Engines.Tests.Dorvel;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskDOTests
{
    /// <summary>
    /// The strings fix the order as well as the set of keys. With "HST" the base groups still come
    /// out as H, T, S, and the Vusk keys follow the last of them instead of sitting beside their
    /// own group.
    /// </summary>
    [Theory]
    [InlineData("T", DorvelDOTests.TKeys + ",bup,slow")]
    [InlineData("S", DorvelDOTests.SKeys + ",trm,p1BA,p2BA,p3BA,p4BA")]
    [InlineData("H", DorvelDOTests.HKeys)]
    [InlineData("HST", DorvelDOTests.HKeys + "," + DorvelDOTests.TKeys + "," + DorvelDOTests.SKeys + ",bup,slow,trm,p1BA,p2BA,p3BA,p4BA")]
    public void Writer_adds_the_vusk_keys_after_the_base_groups(string scope, string keys)
    {
        Assert.Equal(keys, string.Join(",", Filled().ToPaktObject(scope).Keys));
    }

    [Fact]
    public void A_written_state_reads_back_except_the_trick_leader_and_the_series()
    {
        var source = Filled();
        var copy = VuskDO.newFromPaktObject(source.ToPaktObject("HTS"), null);

        Assert.Equal((source.trumpCard, source.bidUpTo, source.slow), (copy.trumpCard, copy.bidUpTo, copy.slow));
        // Seats count from 1, and the four answers differ, so two swapped seats would show.
        Assert.Equal(new[] { 1, 2, 10, 11 }, Enumerable.Range(1, 4).Select(copy.getBidUpStatusForIndex));
        Assert.Equal(0, copy.handStartedBy);
        Assert.Equal(source.setStartedBy, copy.setStartedBy);
    }

    [Fact]
    public void Merge_ignores_leader_and_series_keys_and_keeps_absent_fields()
    {
        var state = Filled();
        var obj = new PaktObject().PutInt("hsb", 4).PutInt("t1s", 9).PutInt("t2s", 9).PutInt("bup", 12);

        Assert.Same(state, VuskDO.newFromPaktObject(obj, state));
        // Leader 2 and series 2 and 1 come from the base fill and survive the 4 and 9s sent; "bup"
        // goes from 11 to 12, and the trump card stays because its key is absent.
        Assert.Equal((2, 2, 1, 12, "HQ"), (state.handStartedBy, state.t1series, state.t2series, state.bidUpTo, state.trumpCard));
    }

    [Fact]
    public void Merge_skips_vusk_keys_of_the_wrong_kind_with_a_warning()
    {
        var log = new LogCapture();
        var state = VuskDO.newFromPaktObject(new PaktObject().PutText("bup", "12").PutInt("slow", 1).PutInt("p1BA", 10), null, log.Log);
        // Text for a number and a number for a flag leave the defaults 0 and false, with one
        // warning each. The valid "p1BA" is still read, so a bad key does not stop the rest.
        Assert.Equal((0, false, 10), (state.bidUpTo, state.slow, state.p1BidUpAccept));
        Assert.Equal(2, log.Lines(LogType.Warning).Count);
    }

    /// <summary>
    /// Seats are ranked from the one after the dealer round to the dealer. With dealer 3 the order
    /// is 4, 1, 2, 3, so seats 1 and 2 tied at 8 give seat 2; with no calls at all the dealer wins
    /// the tie at 0.
    /// </summary>
    [Theory]
    [InlineData(4, 9, 2, 10, 10, 4)]
    [InlineData(4, 10, 10, 2, 9, 2)]
    [InlineData(1, 14, 2, 2, 13, 1)]
    [InlineData(2, 0, 0, 0, 0, 2)]
    [InlineData(3, 8, 8, 1, 2, 2)]
    public void Declarer_is_the_highest_call_ties_going_latest_after_the_dealer(int dealer, int b1, int b2, int b3, int b4, int declarer)
    {
        var log = new LogCapture();
        var state = new VuskDO { dealer = dealer, p1Bid = b1, p2Bid = b2, p3Bid = b3, p4Bid = b4 };
        Assert.Equal(declarer, state.getStartingPlayer(log.Log));
        Assert.Equal(new[] { $"getStartingPlayer:{declarer} - maxBid:{new[] { b1, b2, b3, b4 }.Max()}" }, log.Lines(LogType.Log));
        Assert.Equal(new[] { b1, b2, b3, b4 }.Max(), state.getCurrentMaxBid());
    }

    [Theory]
    [InlineData(2, 4, 0, 9)]
    [InlineData(2, 0, 0, 13)]
    [InlineData(3, 4, 5, 8)]
    [InlineData(1, 7, 2, 11)]
    public void Max_allowed_raise_is_13_less_the_opponents_tricks(int declarer, int t1Tricks, int t2Tricks, int max)
    {
        // The dealer field holds the declarer here. Seat 3 plays for team 1, so team 2's 5 tricks
        // leave 13 - 5 = 8, and its own 4 tricks do not count.
        Assert.Equal(max, new VuskDO { dealer = declarer, t1SetPoints = t1Tricks, t2SetPoints = t2Tricks }.getMaxAllowedBid());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-2)]
    public void Raise_answer_of_a_bad_seat_throws_invalid_index(int index)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => new VuskDO().getBidUpStatusForIndex(index));
        // The whole message is compared, so passing a parameter name to the exception would break
        // this, as .NET appends it to the text.
        Assert.Equal("Invalid index:" + index, error.Message);
    }

    [Fact]
    public void Merging_any_partial_object_matches_the_ordered_read_of_every_known_key()
    {
        // "hsb" is in the written state; the quit, series and unknown keys come on top.
        foreach (var obj in DorvelDOTests.PartialObjects(Filled().ToPaktObject("HTS"), 400))
        {
            // Each path gets its own log and its own filled state, because a merge changes the
            // state it is given. The warnings must match in order too, not just the resulting
            // fields.
            var mergedLog = new LogCapture();
            var readLog = new LogCapture();

            var merged = VuskDO.newFromPaktObject(obj, Filled(), mergedLog.Log);
            var read = VuskDO.readInOrder(obj, Filled(), readLog.Log);

            Assert.Equal(DorvelDOTests.Serialize(read), DorvelDOTests.Serialize(merged));
            Assert.Equal(readLog.Lines(LogType.Warning), mergedLog.Lines(LogType.Warning));
        }
    }

    [Fact]
    public void A_json_step_merges_the_vusk_keys_into_a_vusk_state()
    {
        // The Vusk state's own JSON reader: the Dorvel one returned a Dorvel state and dropped these keys.
        var state = new VuskDO();
        VuskDO merged = VuskDO.newFromJsonString("{\"trm\":\"SA\",\"bup\":9,\"hsb\":3}", state);

        Assert.Same(state, merged);
        Assert.Equal(("SA", 9, 0), (state.trumpCard, state.bidUpTo, state.handStartedBy));
        Assert.IsType<VuskDO>(VuskDO.newFromJsonString("{\"slow\":true}", null));
    }

    private static VuskDO Filled()
    {
        var s = DorvelDOTests.Fill(new VuskDO());
        s.trumpCard = "HQ";
        s.bidUpTo = 11;
        s.slow = true;
        s.p1BidUpAccept = 1; s.p2BidUpAccept = 2; s.p3BidUpAccept = 10; s.p4BidUpAccept = 11;
        return s;
    }
}
