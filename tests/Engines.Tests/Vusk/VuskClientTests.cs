/*
 * Checks how a Vusk seat reacts to the authority's states, as a computer, as the person of a
 * single-player game and as an online player. Each test puts one or more clients on a TrumpTable,
 * delivers states through the local transport or the game server event, and reads what the seats
 * sent back. Single-player answers arrive in FromSeats, online ones in the recorded requests.
 * Since the virtual clock runs until the table is idle, the times show how long a seat waited.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

using Cardroom.Engines.Tests.TrumpGames;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskClientTests
{
    // With Hearts as trump the first hand estimates 3 tricks and the second 4.
    private const string ThreeHearts = "S3|S4|S7|SQ|H2|C3|C5|C9|C10|D2|D6|D8|DA|";
    private const string FourHearts = "S5|S10|SJ|SK|SA|H3|H5|H9|C2|C7|C8|D9|DJ|";

    /// <summary>
    /// Both hands of the side are in the state, with estimates of 3 and 4. The two rows sit on
    /// either side of the limit: a raise to 8 is accepted and one to 9 rejected.
    /// </summary>
    [Theory]
    [InlineData(8, VuskServer.BUST_ACCEPTED)]
    [InlineData(9, VuskServer.BUST_REJECTED)]
    public void Computer_opponent_accepts_a_raise_its_side_expects_to_defeat(int raiseTo, int answer)
    {
        var table = new TrumpTable();
        var seat = table.AddComputerSeat(2);
        var state = new VuskDO
        {
            dealer = 1, turnPlayer = 2, trumpCard = "H6", bidUpTo = raiseTo, status = VuskServer.ST_BidUpAccept,
            p1BidUpAccept = 2, p2BidUpAccept = 1, p3BidUpAccept = 2, p4BidUpAccept = 1,
            hand2 = ThreeHearts, hand4 = FourHearts,
        };
        table.FromAuthority(state);

        var (at, reply) = Assert.Single(table.FromSeats);
        // A computer thinks for 1400 before it answers. The other 20 also passes for a person's
        // seat that answers without being asked.
        Assert.Equal(1400 + 20, at);
        Assert.Equal((VuskServer.ST_BidUpProcessed, answer, true), (reply.GetText("st"), reply.GetInt("p2BA"), reply.GetBool("r2")));
        Assert.Equal(answer, seat.RaiseAnswer());
    }

    [Fact]
    public void Only_the_turn_seat_calls_and_a_computer_calls_after_its_thinking_time()
    {
        var table = new TrumpTable();
        // All three computer seats hear the same state, so a single message from them proves that
        // seats 2 and 4 kept quiet.
        for (var s = 2; s <= 4; s++)
            table.AddComputerSeat(s);
        var state = new VuskDO { dealer = 2, turnPlayer = 3, status = VuskServer.ST_Bid, hand3 = FourHearts };
        table.FromAuthority(state, "ST");

        var (at, call) = Assert.Single(table.FromSeats);
        Assert.Equal(1420, at);
        Assert.Equal(VuskServer.ST_BidMade, call.GetText("st"));
        Assert.True(call.containsKey("p3B"));

        // The same status again with the seat's flag set causes nothing.
        state.p3Ready = true;
        // The list is not cleared, so it must still hold just the first call.
        table.FromAuthority(state, "ST");
        Assert.Single(table.FromSeats);
    }

    [Fact]
    public void Persons_seat_on_the_declarers_side_accepts_a_raise_without_asking()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var screen = new VuskHeadlessTable(client);
        table.Do(() => client.setupAsSingleGame("Ann", screen));
        // Setting up may send messages of its own. They are dropped, and the start time is read
        // after setup has run, so that what follows measures the answer alone.
        table.FromSeats.Clear();
        var start = table.Now;
        // Partners sit opposite each other, so seat 1 belongs to the side of declarer 3.
        table.FromAuthority(new VuskDO
        {
            dealer = 3, turnPlayer = 1, bidUpTo = 10, status = VuskServer.ST_BidUpAccept,
            p1BidUpAccept = 2, p2BidUpAccept = 1, p3BidUpAccept = 2, p4BidUpAccept = 1,
        });

        var (at, reply) = Assert.Single(table.FromSeats);
        Assert.Equal(start + 20, at);
        Assert.Equal(VuskServer.BUST_ACCEPTED, reply.GetInt("p1BA"));
        // The raise is still displayed once, although nothing is asked.
        Assert.Equal(1, screen.Calls["updateBidUpBox"]);
    }

    // The raise to 10 of declarer 1 as an online opponent at seat 2 sees it: shown, then the declarer's turn to
    // answer, then its own, then the partner's.
    private static VuskDO RaiseAt(string status, int turn) => new()
    {
        dealer = 1, turnPlayer = turn, bidUpTo = 10, trumpCard = "H6", status = status,
        p1Name = "Ann", p2Name = "Bob", p3Name = "Cid", p4Name = "Dee",
        p1BidUpAccept = 2, p2BidUpAccept = 1, p3BidUpAccept = 2, p4BidUpAccept = 1,
    };

    /// <summary>
    /// The steps are: raise shown, declarer's turn, seat 2's turn, partner's turn. An answer given
    /// at step 0 or 1 is held until step 2, and one given at step 2 goes out straight away.
    /// </summary>
    [Theory]
    [InlineData(0, VuskServer.BUST_REJECTED)]
    [InlineData(1, VuskServer.BUST_ACCEPTED)]
    [InlineData(2, VuskServer.BUST_REJECTED)]
    public void An_online_persons_raise_answer_goes_out_once_at_its_own_turn_whenever_it_was_given(int answeredAt, int answer)
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        table.Do(() => client.setupAsJoiningMulti(new Room(3, "t", "vusk"), "Bob", null, 2));
        VuskDO[] road = [RaiseAt(VuskServer.ST_BidUpShow, 1), RaiseAt(VuskServer.ST_BidUpAccept, 1), RaiseAt(VuskServer.ST_BidUpAccept, 2), RaiseAt(VuskServer.ST_BidUpAccept, 3)];
        // By the last step the authority already has seat 2's answer, so the seat must not send it
        // again.
        road[^1].p2BidUpAccept = answer;
        var sentAt = new List<int>();
        for (var step = 0; step < road.Length; step++)
        {
            // Cleared at each step, so that a request found below belongs to the step just
            // delivered.
            table.GameServer.Requests.Clear();
            table.FromGameServer(road[step]);
            if (step == answeredAt)
                table.Do(() => client.processBidUpAccept(answer));
            // Requests without a status are left out, since plain acknowledgements carry no "st"
            // and are not answers.
            foreach (var (_, sent, _) in table.GameServer.Requests.Where(r => r.Parameters.containsKey("st")))
            {
                Assert.Equal((VuskServer.ST_BidUpProcessed, answer, true), (sent.GetText("st"), sent.GetInt("p2BA"), sent.GetBool("r2")));
                sentAt.Add(step);
            }
        }

        Assert.Equal([2], sentAt);
    }

    [Fact]
    public void A_persons_table_that_missed_the_raise_being_shown_is_shown_it_at_the_answers()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var screen = new VuskHeadlessTable(client) { AnswerRaise = _ => VuskServer.BUST_ACCEPTED };
        table.Do(() => client.setupAsJoiningMulti(new Room(3, "t", "vusk"), "Bob", screen, 2));
        table.GameServer.Requests.Clear();

        // The state that shows the raise is never delivered. The screen is asked at the declarer's
        // turn instead, and its immediate answer has to wait for the next state.
        table.FromGameServer(RaiseAt(VuskServer.ST_BidUpAccept, 1));
        table.FromGameServer(RaiseAt(VuskServer.ST_BidUpAccept, 2));

        // Two states reach the seat while the raise is open, but the person is asked once.
        Assert.Equal(1, screen.Calls["needPlayerToBidUp"]);
        var sent = Assert.Single(table.GameServer.Requests).Parameters;
        Assert.Equal((VuskServer.ST_BidUpProcessed, VuskServer.BUST_ACCEPTED), (sent.GetText("st"), sent.GetInt("p2BA")));
    }

    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void Raise_result_is_acknowledged_after_a_second_in_single_player_and_at_once_online(bool single, double wait)
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var room = new Room(7, "r", "vusk");
        table.Do(() =>
        {
            if (single)
                client.setupAsSingleGame("Ann", null);
            else
                client.setupAsMultiGame(room, "Ann", null, null);
        });
        table.FromSeats.Clear();
        table.GameServer.Requests.Clear();
        var start = table.Now;
        var state = new VuskDO { status = VuskServer.ST_BidUpRejctCompleted, msg = "The bid increase was rejected" };
        if (single)
        {
            table.FromAuthority(state);
            Assert.Equal(start + wait, Assert.Single(table.FromSeats).At);
        }
        else
        {
            table.FromGameServer(state);
            // The clock has not moved although the table ran until idle, so no delay was
            // scheduled.
            Assert.Equal(start, table.Now);
            Assert.True(Assert.Single(table.GameServer.Requests).Parameters.GetBool("r1"));
        }
    }

    [Fact]
    public void Room_creator_sends_the_whole_state_with_names_from_the_room_variables()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var screen = new VuskHeadlessTable(client);
        var room = new Room(3, "Ann's table", "vusk");
        // Seat 3 is marked as a computer and has no name, so the client has to make one up from
        // the seat number.
        var helper = new TestRoomHelper { p2 = "Bob", p3AI = true, p4 = "Cid" };
        table.Do(() => client.setupAsMultiGame(room, "Ann", screen, helper));

        var (command, sent, target) = Assert.Single(table.GameServer.Requests);
        Assert.Equal((VuskClient.VUSK_GAME_STEP, room), (command, target));
        Assert.Equal(VuskServer.ST_BeginMulti, sent.GetText("st"));
        Assert.Equal(("Ann' Game", "Ann", "Bob", "Computer 3", "Cid"), (sent.GetText("gn"), sent.GetText("p1"), sent.GetText("p2"), sent.GetText("p3"), sent.GetText("p4")));
        // The creator and the computer seat count as ready from the start; the two other persons
        // still have to announce themselves.
        Assert.Equal((true, false, true, false), (sent.GetBool("r1"), sent.GetBool("r2"), sent.GetBool("r3"), sent.GetBool("r4")));
        Assert.False(sent.GetBool("a3"));
        Assert.Equal(1, screen.Calls["showWaitingMsg"]);
        Assert.Equal(0, helper.Saves);
    }

    [Fact]
    public void Room_creator_without_room_variables_names_the_seats_from_the_rooms_players()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var room = new Room(3, "t", "vusk");
        // With no room helper, names come from the player list in order: the creator first, then
        // seats 2 to 4.
        room.PlayerList.AddRange(new[] { new User("Ann"), new User("Bob"), new User("Cid"), new User("Dee") });
        table.Do(() => client.setupAsMultiGame(room, "Ann", null, null));
        var sent = Assert.Single(table.GameServer.Requests).Parameters;
        Assert.Equal(("Bob", "Cid", "Dee"), (sent.GetText("p2"), sent.GetText("p3"), sent.GetText("p4")));
    }

    [Fact]
    public void Joining_seat_announces_itself_after_four_seconds()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var room = new Room(3, "t", "vusk");
        // Uses Invoke because Do would run the table until idle and so pass the four seconds
        // before they could be checked.
        table.Host.Invoke(() => client.setupAsJoiningMulti(room, "Bob", null, 2));
        table.Run(3999);
        Assert.Empty(table.GameServer.Requests);
        table.Run();
        Assert.Equal(4000, table.Now);
        var sent = Assert.Single(table.GameServer.Requests).Parameters;
        // The message holds just this seat's flag and name, so it says nothing about the other
        // seats.
        Assert.Equal(new[] { "r2", "p2" }, sent.Keys);
        Assert.True(sent.GetBool("r2"));
        Assert.Equal("Bob", sent.GetText("p2"));
        Assert.Equal(Position.Right, client.position);
    }

    [Fact]
    public void Online_seat_reacts_to_the_start_the_play_again_offer_and_the_early_end()
    {
        var table = new TrumpTable();
        var client = table.Object.AddComponent<VuskClient>();
        var screen = new VuskHeadlessTable(client);
        var room = new Room(3, "t", "vusk");
        table.Do(() => client.setupAsMultiGame(room, "Ann", screen, null));
        table.GameServer.Requests.Clear();

        var state = new VuskDO { status = VuskServer.ST_BeginMulti, p1Name = "Ann", p1Ready = true };
        table.FromGameServer(state);
        // Once from setting up and once from this state.
        Assert.Equal(2, screen.Calls["showWaitingMsg"]);

        state.status = VuskServer.ST_Replay;
        // A seat does not react to a state in which its own flag is set, so the flag is taken back
        // before the offer.
        state.p1Ready = false;
        table.FromGameServer(state);
        Assert.Equal(1, screen.Calls["provideReplayGameOption"]);
        Assert.True(client.waitingOnRestart);
        table.Do(client.processPlayerReadyForReplay);
        // The offer itself sends nothing; the request appears after the person agrees.
        Assert.Equal(new[] { "r1" }, Assert.Single(table.GameServer.Requests).Parameters.Keys);

        state.status = VuskServer.ST_Ready;
        table.FromGameServer(state);
        Assert.Equal(1, screen.Calls["resetWhenGameRestarted"]);
        Assert.False(client.waitingOnRestart);
        // The restart is acknowledged by the seat itself, which makes the second request.
        Assert.Equal(2, table.GameServer.Requests.Count);

        state.status = VuskServer.ST_EarlyEnded;
        state.endReason = "Opponent left";
        table.FromGameServer(state);
        // The same ending arrives again with the seat's flag set, and the screen must not be told
        // twice.
        state.p1Ready = true;
        table.FromGameServer(state);
        Assert.Equal(1, screen.Calls["processGameEndedEarly"]);
    }

    [Fact]
    public void Online_a_seat_sorts_its_own_hand_for_itself_and_sends_no_hand_with_its_deal_acknowledgement()
    {
        var table = new TrumpTable();
        var first = table.Object.AddComponent<VuskClient>();
        var joined = table.Object.AddComponent<VuskClient>();
        var room = new Room(3, "t", "vusk");
        // Both clients sit on one table object, so a single state from the game server reaches
        // both.
        table.Do(() =>
        {
            first.setupAsMultiGame(room, "Ann", new VuskHeadlessTable(first), null);
            joined.setupAsJoiningMulti(room, "Bob", new VuskHeadlessTable(joined), 2);
        });
        table.GameServer.Requests.Clear();
        var start = table.Now;
        table.FromGameServer(new VuskDO
        {
            status = VuskServer.ST_DealCards, p1Name = "Ann", p2Name = "Bob", p3AI = true, p4AI = true,
            hand1 = "DA|S2|HK|", hand2 = "C5|S9|", hand3 = "H2|", hand4 = "S3|",
        });

        // The wait for the deal display has passed once for both seats, not one after the other.
        Assert.Equal(start + 2700, table.Now);
        Assert.Equal(2, table.GameServer.Requests.Count);
        var fromFirst = table.GameServer.Requests.Single(r => r.Parameters.containsKey("r1")).Parameters;
        // The acknowledgement has a name and a flag but no hand, so the sorted order stays with
        // the seat.
        Assert.Equal(new[] { "p1", "r1" }, fromFirst.Keys);
        // Sorted by suit, with spades before hearts and hearts before diamonds.
        Assert.Equal("S2|HK|DA|", first.hand);
        var fromJoined = table.GameServer.Requests.Single(r => r.Parameters.containsKey("r2")).Parameters;
        Assert.Equal(new[] { "p2", "r2" }, fromJoined.Keys);
    }
}
