/*
 * Runs DorvelClient seats on a simulated table and checks what they send, and at which
 * millisecond. A test builds a dealt state for one status, publishes it to the seats, lets the
 * table's clock run, and then reads the recorded messages. The ready flags inside the published
 * state decide whether a seat reacts, so several tests publish twice with the flag changed or left
 * alone. The later tests replace the network manager with a recording one to follow spectators,
 * joining seats and the creator of a room.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelClientTests
{
    private static PaktObject State(DorvelDO state) => state.ToPaktObject("HTS");

    [Theory]
    [InlineData("rdy")]
    [InlineData("dcr")]
    [InlineData("pcA")]
    [InlineData("hen")]
    [InlineData("sen")]
    [InlineData("gen")]
    [InlineData("bid")]
    [InlineData("ply")]
    public void Seat_whose_flag_is_already_true_ignores_the_status(string status)
    {
        var table = new DorvelTestTable();
        table.AddComputerSeat(2);
        var state = DorvelTestTable.DealtState(status, turnPlayer: 2);
        // The flag travels in the published state, so the seat learns from the message itself that
        // its answer has already been counted.
        state.p2Ready = true;

        table.Publish(State(state));
        table.Run();

        Assert.Empty(table.Sent);
    }

    [Theory]
    [InlineData("rdy", 2)]
    [InlineData("dcr", 2)]
    [InlineData("pcA", 202)]
    [InlineData("hen", 502)]
    [InlineData("sen", 802)]
    [InlineData("gen", 802)]
    [InlineData("bid", 1402)]
    [InlineData("bac", 1402)]
    [InlineData("ply", 2)]
    public void Computer_seat_answers_after_its_exact_wait(string status, double expectedMs)
    {
        var table = new DorvelTestTable();
        table.AddComputerSeat(2);
        var state = DorvelTestTable.DealtState(status, turnPlayer: 2);
        // Seat 2 holds both the turn and the deal, so one set of cases can serve the statuses
        // meant for the turn seat and those meant for the dealer.
        state.dealer = 2;
        if (status == "pcA")
            state.played2 = state.getHList4Index(2)[0];

        table.Publish(State(state));
        table.Run();

        var answer = Assert.Single(table.Sent);
        // The times are exact, so a change to a wait in the client must be matched in the cases
        // above.
        Assert.Equal(expectedMs, answer.At);
        Assert.True(answer.Message.GetBool("r2"));
    }

    [Theory]
    [InlineData("dcr", 2702)]
    [InlineData("pcA", 202)]
    [InlineData("hen", 502)]
    [InlineData("sen", 802)]
    [InlineData("gen", 802)]
    [InlineData("sst", 2)]
    public void Person_seat_acknowledges_after_the_screen_and_its_wait(string status, double expectedMs)
    {
        var table = new DorvelTestTable();
        var (client, _) = table.AddPersonSeat();
        // The headless table takes the place of the screen that came with the person seat, and the
        // acknowledgement is timed with it in place. For dcr it comes 2700 ms later than a
        // computer seat's.
        var headless = new DorvelHeadlessTable(client);
        client.dorvelMgr = headless;
        // Taken after the seat is set up, so that the expected times count from the publishing of
        // the state and not from the start of the clock.
        var start = table.Now;

        table.Publish(State(DorvelTestTable.DealtState(status, turnPlayer: 1)));
        table.Run();

        var answer = Assert.Single(table.Sent);
        Assert.Equal(expectedMs, answer.At - start);
        Assert.True(answer.Message.GetBool("r1"));
    }

    [Theory]
    [InlineData("bid")]
    [InlineData("bac")]
    [InlineData("ply")]
    public void Only_the_turn_seat_acts_on_a_turn_status_and_it_acts_once(string status)
    {
        var table = new DorvelTestTable();
        table.AddComputerSeat(2);
        table.AddComputerSeat(3);
        table.AddComputerSeat(4);
        var state = DorvelTestTable.DealtState(status, turnPlayer: 3);
        state.dealer = 3;

        table.Publish(State(state));
        table.Run();
        // The second state shows seat 3 as ready, as it would once its answer had been taken in,
        // so the repeat must not bring a second message.
        state.p3Ready = true;
        table.Publish(State(state));
        table.Run();

        var answer = Assert.Single(table.Sent);
        Assert.Equal(3, answer.Seat);
    }

    [Fact]
    public void Repeated_status_with_the_flag_still_false_acts_again()
    {
        var table = new DorvelTestTable();
        table.AddComputerSeat(2);
        // The published state still says that seat 2 is not ready. The seat keeps no memory of
        // having answered, so a repeated status works as a request to send the answer again.
        var state = DorvelTestTable.DealtState("hen");

        table.Publish(State(state));
        table.Run();
        table.Publish(State(state));
        table.Run();

        Assert.Equal(2, table.Sent.Count);
    }

    [Fact]
    public void Person_seat_sends_the_card_the_person_played_not_the_computer_players_pick()
    {
        var table = new DorvelTestTable();
        var (client, _) = table.AddPersonSeat();
        var state = DorvelTestTable.DealtState("ply", turnPlayer: 1);
        table.Publish(State(state));
        // The computer player's pick is worked out first so that a different card can be chosen; a
        // client that sent the pick instead of the person's card would fail here.
        var pick = client.dorvelAI!.calculateCardToPlay(client.clientDO!, 1);
        var card = state.getHList4Index(1).First(c => c != pick);

        table.Invoke(() => client.processCardPlay(card, false));
        table.Run();

        var sent = Assert.Single(table.Sent).Message;
        Assert.Equal(card, sent.GetText("d1"));
        // The message also carries the hand without the played card, with the remaining cards in
        // their former order.
        Assert.Equal(CardsMgr.ToString(state.getHList4Index(1).Where(c => c != card).ToList()), sent.GetText("h1"));
    }

    [Fact]
    public void Person_prompted_to_play_stays_unready_so_a_repeated_ply_prompts_again()
    {
        var table = new DorvelTestTable();
        var (client, screen) = table.AddPersonSeat();
        var state = DorvelTestTable.DealtState("ply", turnPlayer: 1);

        table.Publish(State(state));
        Assert.False(client.ready);
        // This message carries nothing but the status. The turn and the ready flag come from the
        // state the client already holds, which is why the second prompt appears.
        table.Publish(new PaktObject().PutText("st", "ply"));
        table.Run();

        Assert.Equal(2, screen.Count("needPlayedCard"));
        Assert.Empty(table.Sent);
    }

    [Theory]
    [InlineData(4, true, "bat")]
    [InlineData(3, false, "brj")]
    public void Computer_dealer_accepts_exactly_when_its_estimate_reaches_the_required_bid(int estimate, bool accepts, string answer)
    {
        var table = new DorvelTestTable();
        var dealer = table.AddComputerSeat(4);
        var state = DorvelTestTable.DealtState("bac", turnPlayer: 4);
        state.dealer = 4;
        // The other bids add up to 4 + 3 + 2 = 9, which leaves 13 - 9 = 4 for the dealer. An
        // estimate of 4 accepts and one of 3 rejects, but both answers carry the required bid of
        // 4.
        state.p1Bid = 4;
        state.p2Bid = 3;
        state.p3Bid = 2;
        state.hand4 = HandWithEstimate(dealer, estimate);

        table.Publish(State(state));
        table.Run();

        var sent = Assert.Single(table.Sent);
        Assert.Equal(answer, sent.Status);
        Assert.Equal(4, sent.Message.GetInt("p4B"));
        Assert.Equal(accepts, sent.Status == DorvelServer.ST_BidAccepted);
    }

    [Fact]
    public void Computer_bidder_never_bids_more_than_the_tricks_left()
    {
        var table = new DorvelTestTable();
        var bidder = table.AddComputerSeat(4);
        var state = DorvelTestTable.DealtState("bid", turnPlayer: 4);
        // The bids so far make 5 + 3 + 3 = 11, so two tricks are left and the estimate of 5 is cut
        // down to 2.
        state.p1Bid = 5;
        state.p2Bid = 3;
        state.p3Bid = 3;
        state.hand4 = HandWithEstimate(bidder, 5);

        table.Publish(State(state));
        table.Run();

        Assert.Equal(2, Assert.Single(table.Sent).Message.GetInt("p4B"));
    }

    [Fact]
    public void Seat_removed_by_its_authority_sends_nothing_it_had_waiting()
    {
        var table = new DorvelTestTable();
        var authority = table.AddAuthority();
        table.Invoke(() => authority.setupSingleGame());
        var state = DorvelTestTable.DealtState("bid", turnPlayer: 2);

        table.Publish(State(state));
        // A computer seat answers a bid after 1402 ms, so at 1000 ms its message is still waiting.
        // Removing the seat at this point must cancel that message, and the second run gives it
        // the time to appear if it does not.
        table.Run(untilTime: 1000);
        table.Invoke(() => authority.playerHasQuitGame(null));
        table.Run();

        Assert.Empty(table.Sent);
        Assert.Null(authority.p2);
    }

    [Fact]
    public void Spectator_reacts_for_display_but_never_acknowledges()
    {
        var table = new DorvelTestTable();
        var client = table.Table.AddComponent<DorvelClient>();
        var screen = new RecordingTable();
        var server = new RecordingServerClient();
        table.Context.NetfortMgr = new FixedNetfort(server);
        table.Invoke(() => client.setupAsJoiningMulti(new Room(7, "Table 7"), "Watcher", screen, 1, false, true));

        // These four statuses draw an acknowledgement from a seated player, so the silence that
        // follows is due to the spectator role.
        foreach (var status in new[] { "pcA", "hen", "sen", "gen" })
            table.Publish(State(DorvelTestTable.DealtState(status)));
        table.Run();

        // The one request is the one that announces the watcher by name; an acknowledgement sent
        // through the room would show up here as a second request.
        var only = Assert.Single(server.Requests);
        Assert.Equal("dorvel", only.Command);
        Assert.Equal("Watcher", only.Parameters.GetText("requestor"));
        Assert.Equal(-1, client.index);
        Assert.Contains("processGameEnd", screen.Calls);
        Assert.Contains("processSetEnd", screen.Calls);
        Assert.Empty(table.Sent);
    }

    [Fact]
    public void Online_seat_sends_to_its_room_and_a_joining_seat_waits_4000_ms()
    {
        var table = new DorvelTestTable();
        var server = new RecordingServerClient(() => table.Now);
        table.Context.NetfortMgr = new FixedNetfort(server);
        var joining = table.Table.AddComponent<DorvelClient>();
        var rejoining = table.Table.AddComponent<DorvelClient>();
        var room = new Room(3, "Room 3");

        // The joining seat is set up first but its request comes second: it waits 4000 ms, while
        // the rejoining seat asks for the state at once with rld.
        table.Invoke(() => joining.setupAsJoiningMulti(room, "Joe", null, 3, false, false));
        table.Invoke(() => rejoining.setupAsJoiningMulti(room, "Ann", null, 2, true, false));
        table.Run();

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal((0d, "rld"), (server.Requests[0].At, server.Requests[0].Parameters.GetText("st")));
        Assert.Equal(4000d, server.Requests[1].At);
        Assert.True(server.Requests[1].Parameters.GetBool("r3"));
        Assert.Equal("Joe", server.Requests[1].Parameters.GetText("p3"));
        Assert.All(server.Requests, r => Assert.Same(room, r.Room));
    }

    [Fact]
    public void Room_creator_names_computer_seats_and_marks_them_ready()
    {
        var table = new DorvelTestTable();
        var server = new RecordingServerClient();
        table.Context.NetfortMgr = new FixedNetfort(server);
        var creator = table.Table.AddComponent<DorvelClient>();
        // Seat 3 has a name and the computer flag; the flag wins, and the seat is called "Computer
        // 3".
        var helper = new FakeRoomHelper { p2 = "Bob", p3 = "ignored", p3AI = true, p4 = "Cy" };

        table.Invoke(() => creator.setupAsMultiGame(new Room(1, "R"), "Al", null, helper));
        table.Run();

        var first = DorvelDO.newFromPaktObject(Assert.Single(server.Requests).Parameters, null);
        Assert.Equal(("Al", "Bob", "Computer 3", "Cy"), (first.p1Name, first.p2Name, first.p3Name, first.p4Name));
        // The creator and the computer seat start ready, while Bob and Cy stay unready.
        Assert.Equal((true, false, true, false), (first.p1Ready, first.p2Ready, first.p3Ready, first.p4Ready));
        Assert.Equal("bgM", first.status);
        Assert.Equal("Al' Game", first.gameName);
    }

    /// <summary>
    /// Searches with the seat's own blindBid, so the tests need no hand-made cards that would go
    /// stale if the estimate changed. The estimate also seeds the deck, which gives the same hand
    /// on each run. After 10,000 deals without a match it throws, so the test ends with a clear
    /// message.
    /// </summary>
    private static string HandWithEstimate(DorvelClient seat, int estimate)
    {
        // Deal until the computer player's own estimate of a hand is the one the test needs.
        var deck = new Cardroom.Engines.Cards.CardsMgr(null, new Cardroom.Platform.Runtime.SeededRandom(estimate));
        for (var i = 0; i < 10_000; i++)
        {
            deck.dealCards(out var h, out _, out _, out _);
            if (seat.dorvelAI!.blindBid(h) == estimate)
                return Cardroom.Engines.Cards.CardsMgr.ToString(h);
        }
        throw new InvalidOperationException($"no hand with estimate {estimate}");
    }
}
