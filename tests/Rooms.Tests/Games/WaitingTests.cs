/*
 * Checks how the room tracks a table that is kept waiting: the reports it sends out and the moves
 * the computer makes in a player's place. In a report "w" is the seat waited on and "d" the seat
 * whose player is away, with 0 for none. Time is the room's own clock, moved by Wait in
 * milliseconds, so limits are probed just before and just after they fall due. Settle(0) follows a
 * message or a drop before its effect is read.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class WaitingTests
{
    private static PaktObject Relay(int seat, int ping) => new PaktObject().PutInt("p" + seat, ping).PutText("n" + seat, "ConnInfo");

    private static (int W, int D) WaitAndAway(PaktObject report) => (report.GetInt("w"), report.GetInt("d"));

    [Fact]
    public void The_report_names_the_turn_seat_once_it_has_kept_the_table_20_seconds_and_each_relayed_seats_ping_and_age()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        var turn = room.State.turnPlayer;
        var bo = room.Seats[2];
        var start = room.Clock.CurrentTime;

        // The wait is worked out from the recorded start, so clock time already used since then
        // does not push the probe past 19 seconds.
        room.Wait(start + 19_000 - room.Clock.CurrentTime);
        room.Send(bo, Relay(2, 120), "CONN");
        room.Settle(0);
        var at19 = bo.Reports[^1];
        room.Wait(2_000);
        // No relay was sent since the last report, so this one comes from the 20-second limit
        // itself.
        var changed = bo.Reports[^1];
        room.Send(room.Seats[3], Relay(3, 480), "CONN");
        room.Settle(0);
        var at21 = room.Seats[1].Reports[^1];

        Assert.Equal((0, 0, 120, 0), (at19.GetInt("w"), at19.GetInt("d"), at19.GetInt("p2"), at19.GetInt("p2Age")));
        // Seats that have not relayed have no entry at all, rather than a ping of 0.
        Assert.False(at19.containsKey("p1") || at19.containsKey("p3Age"));
        Assert.Equal((turn, 0), WaitAndAway(changed));
        // Bo's relay came at 19 seconds and this report at 21, so p2Age is 2: ages are in whole
        // seconds while the clock runs in milliseconds.
        Assert.Equal((turn, 0, 120, 2, 480, 0), (at21.GetInt("w"), at21.GetInt("d"), at21.GetInt("p2"), at21.GetInt("p2Age"), at21.GetInt("p3"), at21.GetInt("p3Age")));
    }

    // The seat that answers a status last is asked again by the next one; its wait there counts from that status on.
    [Theory]
    [InlineData(false, 20_000)] // its turn to play, after the card before it that it acknowledged last
    [InlineData(true, 10_000)] // the trick's end, after the trick's last card that it acknowledged last
    public void The_seat_that_answered_last_is_waited_on_from_the_next_status_on(bool trickEnd, double limit)
    {
        var room = GameRoom.Start();
        room.Reach("pcA");
        // For the trick-end case, cards are added until four lie on the table, which leaves the
        // last card still to be acknowledged. The other case skips the loop and stays at the first
        // card.
        while (trickEnd && room.State.handsPlayed() < 4)
        {
            room.AcknowledgeAll();
            room.PlayFirstLegalCard(room.State.turnPlayer);
        }
        // This seat plays next in the "ply" case, so the seat that answers last is also the one
        // the table then waits on.
        var last = room.State.getNextPlayer(room.State.turnPlayer);
        var observer = last == 1 ? 2 : 1;
        for (var seat = 1; seat <= 4; seat++)
            if (seat != last)
                room.Send(room.Seats[seat], Acknowledgement(seat));
        room.Settle(0);
        // These 8 seconds tell the two ways of counting apart. Counted from the older status, the
        // first probe below would stand at 19 + 8 = 27 seconds, past the limit of 20, and would
        // already name the seat.
        room.Wait(8_000);
        room.Send(room.Seats[last], Acknowledgement(last));
        room.Settle(0);
        var next = room.State.status;

        room.Wait(limit - 1_000);
        var before = Report(room, observer);
        room.Wait(2_000);
        var after = Report(room, observer);

        Assert.Equal(trickEnd ? "hen" : "ply", next);
        Assert.Equal(0, before.GetInt("w"));
        // At the trick's end every seat is waited on, and the report names the lowest.
        Assert.Equal(trickEnd ? 1 : last, after.GetInt("w"));
    }

    private static PaktObject Acknowledgement(int seat) => new PaktObject().PutText("p" + seat, GameRoom.Names[seat]).PutBool("r" + seat, true);

    /// <summary>
    /// Relays a ping for the observer's own seat to provoke a fresh report, then returns the newest
    /// one that seat received.
    /// </summary>
    private static PaktObject Report(GameRoom room, int seat)
    {
        room.Send(room.Seats[seat], Relay(seat, 100), "CONN");
        room.Settle(0);
        return room.Seats[seat].Reports[^1];
    }

    [Fact]
    public void A_seat_whose_player_is_away_is_named_disconnected_at_once_and_waited_on_at_once_when_the_table_waits_on_it()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        var turn = room.State.turnPlayer;
        // The highest seat not on turn: with turn 2 it is 4, with turn 4 it is 3. The observer is
        // then a third seat that stays connected.
        var idle = Enumerable.Range(1, 4).Where(s => s != turn).Max();

        room.Server.Drop(GameRoom.Names[idle]);
        room.Settle(0);
        var observer = room.Seats[Enumerable.Range(1, 4).First(s => s != turn && s != idle)];
        var afterIdle = observer.Reports[^1];
        room.Server.Drop(GameRoom.Names[turn]);
        room.Settle(0);

        Assert.Equal((0, idle), WaitAndAway(afterIdle));
        // The seat on turn is waited on without the usual 20 seconds. Of two absent seats "d"
        // names the lower, so turn 4 and idle 3 give 3.
        Assert.Equal((turn, Math.Min(turn, idle)), WaitAndAway(observer.Reports[^1]));
    }

    [Fact]
    public void Only_a_seat_holder_relays_and_only_for_its_own_seat()
    {
        var room = GameRoom.Start();
        room.Reach("bid");
        var eve = room.Watch("Eve");

        room.Send(eve, Relay(1, 100), "CONN");
        room.Send(room.Seats[2], Relay(3, 100), "CONN");
        room.Settle(0);

        // Eve holds no seat and Bo relays for seat 3, so neither message leads to a report.
        Assert.Empty(room.Seats[1].Reports);
    }

    [Fact]
    public void After_70_seconds_of_waiting_the_computer_plays_once_for_a_seat_whose_player_is_there()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        var turn = room.State.turnPlayer;
        var start = room.Clock.CurrentTime;

        // The 70 seconds start once the seat counts as waited on, 20 seconds into its turn, so the
        // move falls at 90: nothing at 89.9, a card at 90.1.
        room.Wait(start + 89_900 - room.Clock.CurrentTime);
        Assert.Equal(("ply", ""), (room.State.status, room.State.getPlayedCardForIndex(turn)));
        room.Wait(200);

        Assert.Equal("pcA", room.State.status);
        Assert.NotEqual("", room.State.getPlayedCardForIndex(turn));
        // The computer made one move only; the seat still belongs to its present player.
        Assert.False(room.Extension.PlaysSeat(turn));
    }

    [Fact]
    public void A_seat_whose_player_is_away_is_played_by_the_computer_70_seconds_on_until_the_player_is_back()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        var away = room.State.turnPlayer;
        room.Server.Drop(GameRoom.Names[away]);
        room.Settle(0);
        // An absent player is waited on from the drop, so the move is due at 70 seconds rather
        // than 90.
        room.Wait(69_900);
        Assert.Equal("ply", room.State.status);
        room.Wait(200);
        Assert.Equal("pcA", room.State.status);
        Assert.True(room.Extension.PlaysSeat(away));

        // From now on the computer answers for the seat at once, every time the table waits on it.
        for (var moves = 0; moves < 12 && room.State.status != "hen"; moves++)
        {
            var before = room.Clock.CurrentTime;
            if (room.State.status == "ply" && room.State.turnPlayer != away)
                room.PlayFirstLegalCard(room.State.turnPlayer);
            else
                room.AcknowledgeAll();
            room.Settle();
            // Far below 70 seconds, which shows that the full wait is not repeated for each move.
            Assert.True(room.Clock.CurrentTime - before < 3_000);
        }
        Assert.Equal("hen", room.State.status);

        var back = room.LogIn(GameRoom.Names[away]);
        back.Client.JoinRoom(room.RoomId);
        room.Settle(0);

        Assert.False(room.Extension.PlaysSeat(away));
        // Single also demands that the returning player gets exactly one whole state, with the
        // current hand in it.
        var whole = back.States.Single(s => s.containsKey("gn"));
        Assert.Equal(room.State.getHandForIndex(away), whole.GetText("h" + away));
    }
}
