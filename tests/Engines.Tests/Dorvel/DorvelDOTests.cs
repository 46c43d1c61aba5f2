/*
 * Covers DorvelDO, the state of the game that travels between the seats: writing it as groups of
 * short keys, merging full or partial messages into it, and the queries that answer by seat or
 * team. Most tests start from Filled, a state with known values in nearly all fields, and compare
 * whole states through Serialize, so a field changed by mistake shows up even if no assertion
 * names it. The object reader and the JSON reader are held against each other on random partial
 * messages. Filled, Serialize, PartialObjects and the key lists are internal, so other tests in
 * the assembly can use them.
 */
using System.Text.Json;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelDOTests
{
    /// <summary>
    /// The keys of the three groups stand in the order they are written. A new key has to be added
    /// here at the right position, and to the total count checked below.
    /// </summary>
    internal const string HKeys = "gn,ers,p1,p2,p3,p4,a1,a2,a3,a4,sc1,sc2,sc3,sc4";
    internal const string TKeys = "r1,r2,r3,r4,top,st,p1P,p2P,p3P,p4P,t1P,t2P,trn,d1,d2,d3,d4,hSc,fc1,fc2,fc3,fc4,lc1,lc2,lc3,lc4,msg";
    internal const string SKeys = "h1,h2,h3,h4,p1B,p2B,p3B,p4B,t1B,t2B,t1GP,t2GP,t1LP,t2LP,dlr,swp,hsb,ssb,ssc";

    /// <summary>
    /// The letters of the scope only choose groups: TS and ST give the same order, and a letter
    /// without a group adds nothing.
    /// </summary>
    [Theory]
    [InlineData("H", HKeys)]
    [InlineData("T", TKeys)]
    [InlineData("S", SKeys)]
    [InlineData("HT", HKeys + "," + TKeys)]
    [InlineData("TS", TKeys + "," + SKeys)]
    [InlineData("ST", TKeys + "," + SKeys)]
    [InlineData("HST", HKeys + "," + TKeys + "," + SKeys)]
    [InlineData("TSH", HKeys + "," + TKeys + "," + SKeys)]
    [InlineData("x", "")]
    public void Writer_puts_the_named_groups_in_fixed_order(string scope, string keys)
    {
        Assert.Equal(keys, string.Join(",", Filled().ToPaktObject(scope).Keys));
    }

    [Fact]
    public void Writer_writes_values_with_their_kinds()
    {
        var o = Filled().ToPaktObject("HTS");
        // The groups hold 14 + 27 + 19 = 60 keys, and none is shared between them.
        Assert.Equal(60, o.Count);
        Assert.Equal("Ann", o.GetText("p1"));
        Assert.True(o.GetBool("a2"));
        Assert.Equal(3, o.GetInt("trn"));
        Assert.Equal("pld", o.GetText("st"));
        Assert.Equal("SA|D10|", o.GetText("h1"));
        // A new state has an empty status, and it is written as empty text, not left out.
        Assert.Equal("", new DorvelDO().ToPaktObject("T").GetText("st"));
    }

    [Fact]
    public void A_written_state_reads_back_whole_except_computer_flags_quits_and_series()
    {
        var source = Filled();
        var copy = DorvelDO.newFromPaktObject(source.ToPaktObject("HST"), null);

        // The computer flags are written but not read back, and the quit flags and series counts
        // are in none of the three groups. Setting them to their defaults in the source lets the
        // rest be compared as a whole.
        source.p1AI = source.p2AI = source.p3AI = source.p4AI = false;
        source.quit2 = false;
        source.t1series = source.t2series = 0;
        Assert.Equal(Serialize(source), Serialize(copy));
    }

    [Fact]
    public void Merging_a_partial_object_changes_only_the_fields_it_carries()
    {
        var state = Filled();
        var before = Serialize(state);
        // Makes sure the text really contains the field values; two texts that lacked them would
        // be equal whatever the merge did.
        Assert.Contains("\"hand1\":\"SA|D10|\"", before);
        var result = DorvelDO.newFromPaktObject(new PaktObject().PutBool("r3", false).PutText("zz", "unknown"), state);

        Assert.Same(state, result);
        Assert.False(state.p3Ready);
        // Putting back the one field the message carried must restore the old text exactly, which
        // proves that nothing else moved.
        state.p3Ready = true;
        Assert.Equal(before, Serialize(state));
    }

    [Fact]
    public void Merging_into_no_target_starts_from_a_new_object()
    {
        // The quit and series keys are read although the writer does not produce them, so a
        // message that has them must be built by hand.
        var state = DorvelDO.newFromPaktObject(new PaktObject().PutInt("dlr", 2).PutBool("q3", true).PutInt("t1s", 4), null);

        Assert.Equal((2, true, 4), (state.dealer, state.quit3, state.t1series));
        Assert.Equal("", state.status);
        Assert.Equal("", state.hand1);
        Assert.Equal(0, state.p1Bid);
        Assert.False(state.p1Ready);
    }

    [Fact]
    public void A_key_of_the_wrong_kind_is_skipped_with_a_warning_and_the_rest_is_merged()
    {
        var log = new LogCapture();
        var state = Filled();
        // Three keys hold the wrong kind: text for a number, a number for text, and a list for
        // text. Only r1 fits, so it is the one field that changes, and the other three give a
        // warning apiece.
        var obj = new PaktObject().PutText("p2B", "5").PutInt("st", 7).PutBool("r1", false).PutTextArray("h2", new[] { "SA" });

        DorvelDO.newFromPaktObject(obj, state, log.Log);

        Assert.Equal((4, "pld", "H2|"), (state.p2Bid, state.status, state.hand2));
        Assert.False(state.p1Ready);
        Assert.Equal(3, log.Lines(LogType.Warning).Count);
        Assert.Contains(log.Lines(LogType.Warning), line => line.Contains("\"p2B\""));
    }

    [Fact]
    public void Merging_any_partial_object_matches_the_ordered_read_of_every_known_key()
    {
        // Both readers get the same message and a fresh target, one directly and one by way of
        // JSON text. They must agree on the final state and on the warnings, including their
        // order.
        foreach (var obj in PartialObjects(Filled().ToPaktObject("HTS"), 400))
        {
            var mergedLog = new LogCapture();
            var readLog = new LogCapture();

            var merged = DorvelDO.newFromPaktObject(obj, Filled(), mergedLog.Log);
            var read = DorvelDO.newFromJsonString(obj.ToJson(), Filled(), readLog.Log);

            Assert.Equal(Serialize(read), Serialize(merged));
            Assert.Equal(readLog.Lines(LogType.Warning), mergedLog.Lines(LogType.Warning));
        }
    }

    /// <summary>Objects holding random subsets, in random order, of the keys of <paramref name="full"/> plus the quit,
    /// series and an unknown key; about one key in twelve holds a random kind.</summary>
    internal static IEnumerable<PaktObject> PartialObjects(PaktObject full, int count)
    {
        var keys = full.Keys.Select(k => (k, full.TypeOf(k)!.Value)).ToList();
        // These keys are missing from a written state, so they are added by hand: four that the
        // reader knows and one that it does not.
        keys.AddRange(new[] { ("q1", PaktType.Bool), ("q4", PaktType.Bool), ("t1s", PaktType.Int), ("t2s", PaktType.Int), ("zz", PaktType.Text) });
        var kinds = new[] { PaktType.Text, PaktType.Int, PaktType.Bool, PaktType.TextArray };
        // The fixed seed makes the same messages on each run, so a failure can be repeated.
        var random = new Random(7);

        for (var round = 0; round < count; round++)
        {
            var obj = new PaktObject();
            // Sorting by random numbers shuffles the keys. The upper bound of Next is exclusive,
            // hence the + 1, which lets a message hold the whole list.
            foreach (var (key, kind) in keys.OrderBy(_ => random.Next()).Take(random.Next(1, keys.Count + 1)))
            {
                // The replacement kind is drawn from all four and may hit the right one, so about
                // one key in sixteen really ends up with a wrong kind.
                var put = random.Next(12) == 0 ? kinds[random.Next(kinds.Length)] : kind;
                _ = put switch
                {
                    PaktType.Text => obj.PutText(key, "v" + random.Next(100)),
                    PaktType.Int => obj.PutInt(key, random.Next(-5, 60)),
                    PaktType.Bool => obj.PutBool(key, random.Next(2) == 0),
                    _ => obj.PutTextArray(key, new[] { "SA" }),
                };
            }
            yield return obj;
        }
    }

    [Fact]
    public void Json_steps_merge_like_objects_and_null_keeps_the_field()
    {
        var state = Filled();
        // Null leaves the bid of 4 alone, while 0 and false are real values and overwrite. The
        // unknown key is passed over even though it holds a nested object.
        DorvelDO.newFromJsonString("{\"p2B\":null,\"p3B\":0,\"st\":\"hen\",\"top\":false,\"extra\":{\"a\":1}}", state);
        Assert.Equal((4, 0, "hen", false), (state.p2Bid, state.p3Bid, state.status, state.top));

        var fresh = DorvelDO.newFromJsonString(Filled().ToPaktObject("HTS").ToJson(), null);
        Assert.Equal(Serialize(DorvelDO.newFromPaktObject(Filled().ToPaktObject("HTS"), null)), Serialize(fresh));
    }

    [Fact]
    public void Json_values_that_fit_no_field_are_skipped_with_a_warning()
    {
        var log = new LogCapture();
        var state = Filled();
        // A fraction, a number in quotes and a list are skipped with a warning each. The fraction
        // under zz gives none, because the key is unknown, and dlr after them is still merged.
        // Since the turn is 3 to begin with, it is the warning count that shows the quoted "3" was
        // not taken.
        DorvelDO.newFromJsonString("{\"p2B\":5.5,\"trn\":\"3\",\"p1\":[\"x\"],\"zz\":1.5,\"dlr\":4}", state, log.Log);

        Assert.Equal((4, 3, "Ann", 4), (state.p2Bid, state.turnPlayer, state.p1Name, state.dealer));
        Assert.Equal(3, log.Lines(LogType.Warning).Count);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"st\":\"hen\",")]
    public void Json_text_that_is_not_an_object_fails_and_leaves_the_target_unchanged(string json)
    {
        var state = Filled();
        var before = Serialize(state);
        // In the cut-off text the status comes before the break, yet it must not reach the target:
        // a reader that merged while still parsing would fail here.
        Assert.ThrowsAny<JsonException>(() => DorvelDO.newFromJsonString(json, state));
        Assert.Equal(before, Serialize(state));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_bad_seat_index_gives_fixed_defaults_and_setters_ignore_it(int index)
    {
        var state = Filled();
        var before = Serialize(state);
        Assert.Equal("", state.getNameForPIndex(index));
        Assert.Equal("", state.getHandForIndex(index));
        Assert.Empty(state.getHList4Index(index));
        // Callers cannot tell a bad seat from these numbers: bid and score both come back as 1,
        // not as 0 or -1.
        Assert.Equal(1, state.getBidForPIndex(index));
        Assert.Equal(1, state.getScoreForIndex(index));
        Assert.False(state.getReadyForPIndex(index));
        Assert.Equal("", state.getFirstCardForPIndex(index));
        Assert.Equal("", state.getLastCardForPIndex(index));
        // The played-card getter falls back to seat 1's card, here SA, where the other text
        // getters give an empty text.
        Assert.Equal(state.played1, state.getPlayedCardForIndex(index));
        Assert.Equal(Position.Player, state.getPositionForIndex(index));
        // The two team lookups differ for a bad seat: this one reports -1, while getMyTeam below
        // answers team 2 even for the odd numbers 5 and -1.
        Assert.Equal(-1, state.getTeamForPIndex(index));
        Assert.Equal(2, state.getMyTeam(index));
        Assert.Equal(1, state.getOtherTeam(index));
        state.setBidForPIndex(index, 9);
        state.setHandForIndex(index, "S2|");
        Assert.Equal(before, Serialize(state));
    }

    [Fact]
    public void Seat_getters_and_setters_reach_their_seat()
    {
        var state = Filled();
        state.setBidForPIndex(3, 6);
        state.setHandForIndex(4, "C2|C3|");
        Assert.Equal((6, "C2|C3|"), (state.p3Bid, state.hand4));
        Assert.Equal(new[] { "C2", "C3" }, state.getHList4Index(4));
        Assert.Equal(("Cy", 30, "D9", "H4"), (state.getNameForPIndex(3), state.getScoreForIndex(3), state.getPlayedCardForIndex(3), state.getLastCardForPIndex(3)));
        // Positions are as seen from seat 1, with its partner at seat 3.
        Assert.Equal(new[] { Position.Player, Position.Right, Position.Partner, Position.Left },
            Enumerable.Range(1, 4).Select(state.getPositionForIndex));
        Assert.Equal(new[] { 1, 2, 1, 2 }, Enumerable.Range(1, 4).Select(state.getTeamForPIndex));
        Assert.Equal(new[] { 2, 3, 4, 1 }, Enumerable.Range(1, 4).Select(state.getNextPlayer));
        // Seat 3 belongs to team 1 and seat 2 to team 2, so these are the game points 40 and 20.
        Assert.Equal((40, 20), (state.getMyTeamScore(3), state.getMyTeamScore(2)));
    }

    [Theory]
    [InlineData(5, 4, 3, 3, 0)]
    [InlineData(3, 3, 2, 1, 4)]
    [InlineData(0, 0, 0, 0, 13)]
    public void Remaining_bid_is_never_negative(int b1, int b2, int b3, int b4, int remaining)
    {
        // The bids are taken from the 13 tricks of a set: 3 + 3 + 2 + 1 = 9 leaves 4, and 5 + 4 +
        // 3 + 3 = 15 gives 0 instead of -2.
        var state = new DorvelDO { p1Bid = b1, p2Bid = b2, p3Bid = b3, p4Bid = b4 };
        Assert.Equal(remaining, state.getRemainingBid());
    }

    [Theory]
    [InlineData("SA", 1)]
    [InlineData("D9", 3)]
    [InlineData("HQ", 4)]   // not on the table: the first empty seat
    [InlineData("", 4)]
    public void Player_for_card_finds_the_card_or_the_first_empty_seat(string card, int seat)
    {
        var state = new DorvelDO { played1 = "SA", played2 = "H2", played3 = "D9" };
        Assert.Equal(seat, state.getPlayerForCard(card));
        // With the last place filled there is no empty seat to fall back on, so a card that is not
        // on the table gives -1.
        state.played4 = "C3";
        Assert.Equal(card is "SA" or "D9" ? seat : -1, state.getPlayerForCard(card));
    }

    [Theory]
    [InlineData("H5", "H5", "HK", "S2", "HA", Suit.Spades, 3)]
    [InlineData("H5", "H5", "HK", "D2", "HA", Suit.Spades, 4)]
    [InlineData("D2", "D2", "DA", "HK", "CA", Suit.Hearts, 3)]
    [InlineData("C4", "C4", "C9", "C9", "C2", Suit.Spades, 2)]
    public void Trick_winner_follows_the_trick_comparison(string led, string p1, string p2, string p3, string p4, Suit trump, int winner)
    {
        // In the first case the trump S2 beats HA, and in the second D2 is a mere discard, so HA
        // wins. Of two equal C9 cards the earlier seat takes the trick.
        var state = new DorvelDO { handStartCard = led, played1 = p1, played2 = p2, played3 = p3, played4 = p4 };
        Assert.Equal(winner, state.calculateWinner(trump));
    }

    [Fact]
    public void Table_queries()
    {
        var state = Filled();
        Assert.Equal(1, state.getWinningTeam());
        // At 40 each the answer is team 2, so a tie goes to team 2 and team 1 needs at least one
        // point more.
        state.t2GamePoints = state.t1GamePoints;
        Assert.Equal(2, state.getWinningTeam());
        state.t1GamePoints++;
        Assert.Equal(1, state.getWinningTeam());
        Assert.Equal(41, state.getMaxScore());
        Assert.Equal(2, state.getLastSetWinningTeam());

        // Seats 2 and 4 are the unready ones; their names come in seat order, each closed by a
        // line break.
        Assert.Equal("Bo\nDi\n", state.getWaitingPlayerString());
        Assert.False(state.AllPlayersReady());
        state.p2Ready = state.p4Ready = true;
        Assert.Equal("", state.getWaitingPlayerString());
        Assert.True(state.AllPlayersReady());

        Assert.Equal(3, state.handsPlayed());
        Assert.Equal(2, state.getNumAIPLayer());
        Assert.Equal(1, state.getFirstNonAIPlayerIndex());
        // Seats count from 1, so 0 means that there is no person at the table.
        Assert.Equal(0, new DorvelDO { p1AI = true, p2AI = true, p3AI = true, p4AI = true }.getFirstNonAIPlayerIndex());
        Assert.Equal(3, new DorvelDO { p1AI = true, p2AI = true }.getFirstNonAIPlayerIndex());

        // None of the filled hands points to a dealer, hence -1, until seat 3 is given C2 and H4.
        Assert.Equal(-1, state.IdentifyDealer());
        state.hand3 = "C2|H4|";
        Assert.Equal(3, state.IdentifyDealer());
    }

    [Theory]
    [InlineData("ply", 0, false)]
    [InlineData("ply", 1, true)]
    [InlineData("gen", 1, false)]
    [InlineData("rdy", 1, false)]
    [InlineData("bgM", 1, false)]
    [InlineData("", 1, true)]
    public void Game_in_progress_needs_a_playing_status_and_some_points(string status, int points, bool inProgress)
    {
        // Points in a single field, the last set score of team 2, are enough to make the state
        // count as not all zero.
        var state = new DorvelDO { status = status, t2LastSetScore = points };
        Assert.Equal(points == 0, state.allZeros());
        Assert.Equal(inProgress, state.isGameInProgress());
    }

    internal static DorvelDO Filled() => Fill(new DorvelDO());

    /// <summary>
    /// Takes the concrete type and returns the same object, so a class derived from DorvelDO can be
    /// filled without a cast. Neighbouring fields mostly get different values, so that a getter or
    /// key wired to the wrong seat is noticed. Many assertions above rely on these numbers.
    /// </summary>
    internal static T Fill<T>(T s) where T : DorvelDO
    {
        s.gameName = "Game"; s.endReason = "why";
        s.p1Name = "Ann"; s.p2Name = "Bo"; s.p3Name = "Cy"; s.p4Name = "Di";
        s.p2AI = s.p4AI = true;
        s.score1 = 10; s.score2 = 20; s.score3 = 30; s.score4 = 40;
        s.p1Ready = true; s.p3Ready = true;
        s.status = "pld";
        s.p1Points = 1; s.p2Points = 2; s.p3Points = 3; s.p4Points = 4;
        s.t1SetPoints = 4; s.t2SetPoints = 6; s.turnPlayer = 3; s.handStartedBy = 2; s.setStartedBy = 4;
        s.played1 = "SA"; s.played2 = "H2"; s.played3 = "D9"; s.played4 = "";
        s.handStartCard = "H2"; s.setStartCard = "C5";
        s.fcPlay1 = "S3"; s.fcPlay2 = "S4"; s.fcPlay3 = "S5"; s.fcPlay4 = "S6";
        s.lcPlay1 = "H7"; s.lcPlay2 = "H8"; s.lcPlay3 = "H4"; s.lcPlay4 = "H9";
        s.top = true;
        s.hand1 = "SA|D10|"; s.hand2 = "H2|"; s.hand3 = "D9|"; s.hand4 = "";
        s.t1GamePoints = 40; s.t2GamePoints = 20; s.t1SetBid = 7; s.t2SetBid = 5;
        s.p1Bid = 3; s.p2Bid = 4; s.p3Bid = 2; s.p4Bid = 1;
        s.dealer = 2; s.swapped = true; s.t1LastSetScore = 5; s.t2LastSetScore = 8;
        s.quit2 = true; s.msg = "hello"; s.t1series = 2; s.t2series = 1;
        return s;
    }

    /// <summary>
    /// Serializes by the runtime type, so that what a derived class adds is compared too, and
    /// includes public fields, which the serializer leaves out by default.
    /// </summary>
    internal static string Serialize(object state) =>
        JsonSerializer.Serialize(state, state.GetType(), new JsonSerializerOptions { IncludeFields = true });
}
