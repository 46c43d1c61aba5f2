/*
 * Checks when a room leaves its waiting phase and who then sits where. Each test builds a
 * GameRoom, brings players in through hand-made messages, SitDown or Reach, and lets the room
 * catch up with Settle or RunUntil. Results are read from the authority's state or from the states
 * a seat received. While no start has been accepted, room.Extension.State stays null, and two
 * tests use that as their proof that nothing began.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class StartTests
{
    private static PaktObject Join(int seat) => new PaktObject().PutBool("r" + seat, true).PutText("p" + seat, GameRoom.Names[seat]);

    // The creator's whole first state, as its client sends it: its own seat ready, the others not, names of its own.
    private static PaktObject CreatorsWholeState() => new PaktObject()
        .PutText("gn", "Ann' Game").PutText("p1", "Ann").PutText("p2", "Mallory").PutText("p3", "Cy").PutText("p4", "Di")
        .PutBool("r1", true).PutBool("r2", false).PutBool("r3", false).PutBool("r4", false)
        .PutText("h1", "SA|").PutInt("t1GP", 50).PutText("st", "bgM");

    [Fact]
    public void Joins_count_before_and_after_the_creators_bgM_and_each_publishes_the_waiting_state_until_rdy()
    {
        var room = GameRoom.Start();
        var bo = room.Seats[2];
        room.Send(bo, Join(2));
        room.Settle();
        // A join that arrives before the creator's first state is remembered but publishes nothing
        // yet.
        Assert.Empty(bo.States);

        room.Send(room.Seats[1], CreatorsWholeState());
        room.Settle();
        // Bo's early join outlasts the creator's message: that one says r2 false and p2 "Mallory",
        // yet the published state has r2 true and p2 "Bo".
        var waiting = bo.States[^1];
        Assert.Equal(("bgM", true, false), (waiting.GetText("st"), waiting.GetBool("r2"), waiting.GetBool("r3")));
        Assert.Equal(["Ann", "Bo", "Cy", "Di"], new[] { "p1", "p2", "p3", "p4" }.Select(waiting.GetText));
        // The creator's message claimed 50 in t1GP; the authority still begins at 0.
        Assert.Equal(0, room.State.t1GamePoints);

        room.Send(room.Seats[3], Join(3));
        room.Settle();
        Assert.Equal(("bgM", true, true, false), (bo.States[^1].GetText("st"), bo.States[^1].GetBool("r2"), bo.States[^1].GetBool("r3"), bo.States[^1].GetBool("r4")));
        room.Send(room.Seats[4], Join(4));
        room.Settle();

        // The two bgM states stem from the creator's message and seat 3's join. Seat 4 completes
        // the table, so its join brings rdy instead, with the four ready flags cleared.
        Assert.Equal(2, bo.States.Count(s => s.GetText("st") == "bgM"));
        var ready = bo.States[^1];
        Assert.Equal("rdy", ready.GetText("st"));
        Assert.False(ready.GetBool("r1") || ready.GetBool("r2") || ready.GetBool("r3") || ready.GetBool("r4"));
    }

    [Fact]
    public void Only_the_creators_first_bgM_starts_the_game()
    {
        var room = GameRoom.Start();
        room.Send(room.Seats[2], CreatorsWholeState().PutText("p1", "Bo"));
        room.Settle();
        Assert.Null(room.Extension.State);

        room.Reach("rdy");
        room.Send(room.Seats[1], CreatorsWholeState());
        room.Settle();

        // A second whole state from the creator changes nothing: the status is not thrown back to
        // bgM, and seat 2 does not become "Mallory".
        Assert.Equal("rdy", room.State.status);
        Assert.Equal("Bo", room.State.p2Name);
    }

    [Fact]
    public void A_quick_start_room_seats_its_first_four_players_in_join_order()
    {
        var room = GameRoom.Start(quickStart: true);
        room.SitDown();

        Assert.True(room.RunUntil(() => room.Extension.State?.status == "bid"));
        Assert.Equal(["Ann", "Bo", "Cy", "Di"], Enumerable.Range(1, 4).Select(room.State.getNameForPIndex));
    }

    [Fact]
    public void The_server_plays_the_computer_seats_the_creator_gave_computers()
    {
        var room = GameRoom.Start("vusk", computerSeats: [2, 4]);
        room.SitDown();

        Assert.True(room.RunUntil(() => room.Extension.State?.status == "gen"));
        Assert.Equal(["Ann", "Computer 2", "Cy", "Computer 4"], Enumerable.Range(1, 4).Select(room.State.getNameForPIndex));
    }

    [Fact]
    public void Without_the_servers_computer_seats_a_room_with_an_empty_seat_does_not_start()
    {
        // The creator gave seat 3 to a computer but the server does not allow it, so the seat
        // counts as empty and even the creator's own message starts nothing.
        var room = GameRoom.Start(computerSeats: [3], serverAllowsComputers: false);
        room.Send(room.Seats[1], CreatorsWholeState());
        room.Settle();

        Assert.Null(room.Extension.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rooms_dealer_first_option_decides_who_leads_the_first_trick(bool dealerFirst)
    {
        var room = GameRoom.Start(dealerFirst: dealerFirst);
        room.Reach("ply");

        // With the option on the dealer leads; with it off the lead goes to the seat that
        // getNextPlayer returns for the dealer.
        Assert.Equal(dealerFirst ? room.State.dealer : room.State.getNextPlayer(room.State.dealer), room.State.turnPlayer);
    }
}
