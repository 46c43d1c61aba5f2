/*
 * Checks how VuskServer runs the auction, trump, raises, scoring, quitting and the next deal. The
 * scoring tests set a state on the server and call updateTeamBidCounts and then processSetEnded
 * directly. The table tests load a whole state through clientUpdated, send the seats' partial
 * messages the same way, and read the last message published. The final test plays a complete
 * headless game and looks through its messages and log. Seats 1 and 3 form team 1, seats 2 and 4
 * team 2.
 */
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

using Cardroom.Engines.Tests.TrumpGames;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskServerTests
{
    private const int Pass = VuskServer.VUSK_BID_PASS;
    private const int FullPass = VuskServer.VUSK_BID_FULLPASS;
    private const int Double13 = VuskServer.VUSK_BID_DOUBLE13;

    /// <summary>
    /// A team's call is the higher of its two seats' calls, with Double 13 counting as 13. In the
    /// first row seat 3's 10 beats seat 2's 9, so team 1 needs 10 and team 2 the remaining 3. One
    /// seat still at 0 keeps both targets at 0, even when the other three have called.
    /// </summary>
    [Theory]
    [InlineData(Pass, 9, 10, FullPass, 10, 3)]
    [InlineData(Pass, 11, FullPass, Double13, 0, 13)]
    [InlineData(9, 9, Pass, Pass, 4, 9)]        // equal calls favour team 2
    [InlineData(13, Pass, 12, Pass, 13, 0)]
    [InlineData(0, 9, 10, 8, 0, 0)]             // a call still missing: no targets yet
    public void Targets_go_to_the_higher_call_and_the_rest_of_13_to_the_other_team(int b1, int b2, int b3, int b4, int t1, int t2)
    {
        var server = new VuskServer { serverDO = new VuskDO { p1Bid = b1, p2Bid = b2, p3Bid = b3, p4Bid = b4 } };
        server.updateTeamBidCounts();
        Assert.Equal((t1, t2), (server.serverDO.t1SetBid, server.serverDO.t2SetBid));
    }

    /// <summary>
    /// The contract is the declaring team's target, and success depends on that team's tricks. A
    /// failed Double 13 pays 4 x 13 = 52, a failed 9 pays 2 x 9 = 18 and a failed 8 just 8. Making
    /// 10 with 11 tricks still scores 10.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { Pass, 11, FullPass, Double13 }, 0, 13, 0, 26)]   // Double 13 made: twice the target
    [InlineData(2, new[] { Pass, 11, FullPass, Double13 }, 1, 12, 52, 0)]   // Double 13 failed: the opponents get four times
    [InlineData(1, new[] { 8, Pass, FullPass, Pass }, 7, 6, 0, 8)]          // the declarer's own 8 failed: paid once
    [InlineData(1, new[] { 9, Pass, FullPass, Pass }, 8, 5, 0, 18)]         // any other failed call: paid twice
    [InlineData(3, new[] { Pass, 9, 10, FullPass }, 10, 3, 10, 0)]          // made: the target
    [InlineData(3, new[] { Pass, 9, 10, FullPass }, 11, 2, 10, 0)]          // overtricks score nothing
    public void Set_scores_the_contract_value_for_the_declarer_or_the_penalty_for_the_opponents(
        int declarer, int[] calls, int t1Tricks, int t2Tricks, int t1Score, int t2Score)
    {
        var state = new VuskDO
        {
            dealer = declarer, setStartedBy = declarer,
            p1Bid = calls[0], p2Bid = calls[1], p3Bid = calls[2], p4Bid = calls[3],
            t1GamePoints = 20, t2GamePoints = 30, trumpCard = "H4",
        };
        var server = new VuskServer { serverDO = state };
        // The targets have to be worked out from the calls before the set is closed, since closing
        // it clears calls, targets and tricks alike.
        server.updateTeamBidCounts();
        state.t1SetPoints = t1Tricks;
        state.t2SetPoints = t2Tricks;
        server.processSetEnded();

        Assert.Equal((t1Score, t2Score), (state.t1LastSetScore, state.t2LastSetScore));
        // The starting totals of 20 and 30 differ, so a score credited to the wrong team shows up
        // here.
        Assert.Equal((20 + t1Score, 30 + t2Score), (state.t1GamePoints, state.t2GamePoints));
        Assert.Equal(VuskServer.ST_SetEnd, state.status);
        Assert.Equal((0, 0, 0, 0), (state.p1Bid, state.t1SetBid, state.t1SetPoints, state.setStartedBy));
        Assert.Equal("", state.trumpCard);
        Assert.Equal(declarer, state.dealer); // the declarer deals the next set
    }

    /// <summary>
    /// Team 1 makes its call exactly in each row, so the call is what it gains: 96 + 8 = 104 ends
    /// the game, while 95 + 8 = 103 does not.
    /// </summary>
    [Theory]
    [InlineData(96, 50, 8, VuskServer.ST_GameEndRestart)]
    [InlineData(95, 50, 8, VuskServer.ST_SetEnd)]
    [InlineData(100, 110, 10, VuskServer.ST_GameEndRestart)] // both teams at 104 or more
    public void Game_ends_when_a_team_reaches_104(int t1Game, int t2Game, int call, string status)
    {
        var state = new VuskDO
        {
            dealer = 1, setStartedBy = 1, p1Bid = call, p2Bid = Pass, p3Bid = Pass, p4Bid = Pass,
            t1GamePoints = t1Game, t2GamePoints = t2Game,
        };
        var server = new VuskServer { serverDO = state };
        server.updateTeamBidCounts();
        state.t1SetPoints = call;
        state.t2SetPoints = 13 - call;
        server.processSetEnded();
        Assert.Equal(status, state.status);
    }

    [Fact]
    public void Auction_calls_round_the_table_and_the_highest_call_declares_and_leads()
    {
        var table = new TrumpTable();
        var server = table.AddServer();
        // Seat 4 deals, so seat 1 calls first and the dealer last.
        var state = new VuskDO { dealer = 4, turnPlayer = 1, status = VuskServer.ST_Bid, hand1 = "H2|" };
        table.Do(() => server.clientUpdated(state.ToPaktObject("HTS")));

        // A caller sends its flag, its call and the status together; the server answers by
        // publishing the turn of the next seat.
        Send(table, server, new PaktObject().PutBool("r1", true).PutInt("p1B", Pass).PutText("st", VuskServer.ST_BidMade));
        AssertPublished(table, VuskServer.ST_Bid, 2);
        Send(table, server, new PaktObject().PutBool("r2", true).PutInt("p2B", 9).PutText("st", VuskServer.ST_BidMade));
        Send(table, server, new PaktObject().PutBool("r3", true).PutInt("p3B", 10).PutText("st", VuskServer.ST_BidMade));
        // The dealer's turn is published under a status of its own, and the dealer answers with
        // ST_BidAccepted instead of ST_BidMade.
        var toDealer = AssertPublished(table, VuskServer.ST_BidAccept, 4);
        // Seats that called keep their flags until the next clearing.
        Assert.True(toDealer.GetBool("r1") && toDealer.GetBool("r3"));
        Assert.False(toDealer.GetBool("r4"));

        Send(table, server, new PaktObject().PutBool("r4", true).PutInt("p4B", FullPass).PutText("st", VuskServer.ST_BidAccepted));
        var lead = AssertPublished(table, VuskServer.ST_PlayCard, 3);
        // Seat 3's 10 is the highest call, so the dealer moves from seat 4 to seat 3, which also
        // leads. Team 1 gets target 10 and team 2 the other 3.
        Assert.Equal(3, lead.GetInt("dlr"));
        Assert.Equal((10, 3), (lead.GetInt("t1B"), lead.GetInt("t2B")));
        // The flags kept through the auction are cleared when play begins; a flag left set would
        // look like an answer already given.
        Assert.False(lead.GetBool("r3"));
    }

    [Fact]
    public void The_first_card_of_the_set_fixes_trump_and_the_leader()
    {
        var table = new TrumpTable();
        var server = table.AddServer();
        var state = new VuskDO { dealer = 3, turnPlayer = 3, status = VuskServer.ST_PlayCard };
        table.Do(() => server.clientUpdated(state.ToPaktObject("HTS")));
        Send(table, server, new PaktObject().PutText("d3", "D9").PutText("h3", "").PutBool("r3", true).PutText("st", VuskServer.ST_CardPlayed));
        var shown = AssertPublished(table, VuskServer.ST_CardPlayedAckn, 3);
        // The state was loaded without a trump card or set leader, so the D9 becomes both the
        // trump card and the card led, and seat 3 is recorded as the one who started the set.
        Assert.Equal(("D9", "D9", 3), (shown.GetText("trm"), shown.GetText("hSc"), shown.GetInt("ssb")));
        Assert.False(shown.GetBool("r3"));
    }

    /// <summary>
    /// One refusal from either opponent is enough to reject the raise, whichever of them answers
    /// first.
    /// </summary>
    [Theory]
    [InlineData(VuskServer.BUST_ACCEPTED, VuskServer.BUST_ACCEPTED)]
    [InlineData(VuskServer.BUST_ACCEPTED, VuskServer.BUST_REJECTED)]
    [InlineData(VuskServer.BUST_REJECTED, VuskServer.BUST_ACCEPTED)]
    public void Raise_is_shown_answered_round_the_table_and_then_accepted_or_rejected(int firstOpponent, int secondOpponent)
    {
        var table = new TrumpTable();
        var server = table.AddServer();
        // Seat 1 declared 10 (partner 9); four tricks played, team 1 holds 3 of them.
        var state = new VuskDO
        {
            dealer = 1, turnPlayer = 1, setStartedBy = 1, trumpCard = "H7", status = VuskServer.ST_PlayCard,
            p1Bid = 10, p2Bid = Pass, p3Bid = 9, p4Bid = FullPass, t1SetBid = 10, t2SetBid = 3, t1SetPoints = 3, t2SetPoints = 1,
            t1GamePoints = 40, t2GamePoints = 20, hand1 = "H2|H3|", hand2 = "C2|C3|", hand3 = "D2|D3|", hand4 = "S2|S3|",
        };
        table.Do(() => server.clientUpdated(state.ToPaktObject("HTS")));

        Send(table, server, new PaktObject().PutBool("r1", false).PutInt("bup", 11).PutText("st", VuskServer.ST_BidUp));
        var shown = AssertPublished(table, VuskServer.ST_BidUpShow, 1);
        // Showing the raise already fills in the answers: 2 for the declarer and partner, 1 for
        // the two opponents.
        Assert.Equal(new[] { 2, 1, 2, 1 }, new[] { shown.GetInt("p1BA"), shown.GetInt("p2BA"), shown.GetInt("p3BA"), shown.GetInt("p4BA") });
        // All four seats confirm having seen the raise before the questions start at seat 1.
        for (var seat = 1; seat <= 4; seat++)
            Send(table, server, new PaktObject().PutBool("r" + seat, true));
        AssertPublished(table, VuskServer.ST_BidUpAccept, 1);

        var answers = new[] { VuskServer.BUST_ACCEPTED, firstOpponent, VuskServer.BUST_ACCEPTED, secondOpponent };
        // A refusal by seat 2 does not cut the round short: seats 3 and 4 are still asked. Seat 4
        // is sent after the loop because its answer brings the outcome, not another turn.
        for (var seat = 1; seat <= 3; seat++)
        {
            Send(table, server, new PaktObject().PutBool("r" + seat, true).PutInt("p" + seat + "BA", answers[seat - 1]).PutText("st", VuskServer.ST_BidUpProcessed));
            AssertPublished(table, VuskServer.ST_BidUpAccept, seat + 1);
        }
        Send(table, server, new PaktObject().PutBool("r4", true).PutInt("p4BA", secondOpponent).PutText("st", VuskServer.ST_BidUpProcessed));
        var accepted = firstOpponent == VuskServer.BUST_ACCEPTED && secondOpponent == VuskServer.BUST_ACCEPTED;
        var outcome = AssertPublished(table, accepted ? VuskServer.ST_BidUpAccptCompleted : VuskServer.ST_BidUpRejctCompleted, 1);
        Assert.Equal(accepted ? "The increased bid to 11 was accepted!" : "The bid increase was rejected", outcome.GetText("msg"));

        // The outcome also waits for the four seats' flags before the game moves on.
        for (var seat = 1; seat <= 4; seat++)
            Send(table, server, new PaktObject().PutBool("r" + seat, true));
        var next = table.Published[^1].Message;
        if (accepted)
        {
            Assert.Equal((VuskServer.ST_PlayCard, 1), (next.GetText("st"), next.GetInt("trn")));
            // The accepted raise replaces seat 1's call and team 1's target with 11, and team 2's
            // target falls from 3 to 13 - 11 = 2.
            Assert.Equal((11, 11, 2), (next.GetInt("p1B"), next.GetInt("t1B"), next.GetInt("t2B")));
        }
        else
        {
            // The set ends at once; the declarer's side scores its unraised contract, the opponents nothing.
            Assert.Equal(VuskServer.ST_SetEnd, next.GetText("st"));
            // Team 1 scores the 10 it had before the raise to 11, taking its total from 40 to 50,
            // though it holds just 3 tricks.
            Assert.Equal((10, 0), (next.GetInt("t1LP"), next.GetInt("t2LP")));
            Assert.Equal((50, 20), (next.GetInt("t1GP"), next.GetInt("t2GP")));
        }
    }

    [Fact]
    public void A_rejected_raise_that_reaches_104_ends_the_game()
    {
        var table = new TrumpTable();
        var server = table.AddServer();
        // The state starts at the rejected outcome, so the four flags alone close the set.
        // Declarer 2's side gets its target of 9, and 99 + 9 = 108 passes 104.
        var state = new VuskDO
        {
            dealer = 2, turnPlayer = 2, setStartedBy = 2, trumpCard = "S7", status = VuskServer.ST_BidUpRejctCompleted,
            p1Bid = Pass, p2Bid = 9, p3Bid = Pass, p4Bid = 8, t1SetBid = 4, t2SetBid = 9, t2GamePoints = 99,
        };
        table.Do(() => server.clientUpdated(state.ToPaktObject("HTS")));
        for (var seat = 1; seat <= 4; seat++)
            Send(table, server, new PaktObject().PutBool("r" + seat, true));
        var end = table.Published[^1].Message;
        Assert.Equal((VuskServer.ST_GameEndRestart, 108), (end.GetText("st"), end.GetInt("t2GP")));
    }

    [Fact]
    public void A_quit_of_seat_1_publishes_the_exit_at_once_and_resets()
    {
        var table = new TrumpTable();
        var server = table.AddServer();
        table.Do(() => server.clientUpdated(new VuskDO { status = VuskServer.ST_PlayCard, t1GamePoints = 30 }.ToPaktObject("HTS")));
        var before = table.Published.Count;
        // This goes through Host.Invoke and not table.Do, and the exit must be the one new message
        // as soon as the call returns.
        table.Host.Invoke(() => server.clientUpdated(new PaktObject().PutBool("q1", true)));
        Assert.Equal(before + 1, table.Published.Count);
        Assert.Equal(VuskServer.ST_Exit, table.Published[^1].Message.GetText("st"));
        Assert.Equal(0, server.serverDO!.t1GamePoints);
    }

    [Fact]
    public void Later_deals_start_from_the_play_order_and_the_declarer_deals()
    {
        var capture = new LogCapture();
        var game = new VuskHeadlessGame(11, log: capture.Log);
        var published = new List<PaktObject>();
        // Listening starts before the game does, so the search below sees the messages from the
        // first one on.
        game.Transport.ListenAsSeat(published.Add);
        game.Start();
        Assert.True(game.RunUntilIdle());

        // Only the first deal starts from the unplayed deck; every later one re-cuts the last set's play order.
        Assert.Single(capture.Lines(LogType.Warning), "Initial Card Deal");
        // The last set's order is kept whole: its tricks in seat order, then the cards left in hand.
        Assert.Equal(52, game.Context.CardsMgr.playedCardsStrList.Distinct().Count());

        var setEnd = published.FindIndex(m => m.GetText("st") == VuskServer.ST_SetEnd);
        var declarer = published[setEnd].GetInt("dlr");
        var firstCall = published.Skip(setEnd).First(m => m.GetText("st") == VuskServer.ST_Bid);
        // The caller after the first set end sits next to the old declarer, which shows the
        // declarer is now the dealer. Declarer 4 gives 4 % 4 + 1 = 1, and declarer 2 gives 3.
        Assert.Equal(declarer % 4 + 1, firstCall.GetInt("trn"));
    }

    private static void Send(TrumpTable table, VuskServer server, PaktObject message) => table.Do(() => server.clientUpdated(message));

    private static PaktObject AssertPublished(TrumpTable table, string status, int turn)
    {
        // Looks at the last message alone, so a test must call this before sending anything that
        // publishes again. The message is returned for further checks.
        var last = table.Published[^1].Message;
        Assert.Equal((status, turn), (last.GetText("st"), last.GetInt("trn")));
        return last;
    }
}
