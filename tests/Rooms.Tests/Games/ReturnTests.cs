/*
 * Checks how a seat gets the whole state again, either by asking for it with "rld" or by rejoining
 * after a lost connection. Both tests bring a table into play, then look at the states each client
 * received and at what the server holds.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class ReturnTests
{
    [Fact]
    public void A_seats_rld_brings_the_whole_state_to_that_seat_alone()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        var counts = Enumerable.Range(1, 4).Select(s => room.Seats[s].States.Count).ToArray();

        room.Send(room.Seats[3], new PaktObject().PutText("p3", "Cy").PutText("st", "rld"));
        room.Settle(0);

        // Seat 3 is at index 2 of the counts, the one place where a state more is expected.
        Assert.Equal([counts[0], counts[1], counts[2] + 1, counts[3]], Enumerable.Range(1, 4).Select(s => room.Seats[s].States.Count));
        var whole = room.Seats[3].States[^1];
        // Even the whole state is cut to the seat: its own hand is filled in and seat 1's is
        // blank.
        Assert.Equal((room.State.hand3, "", "ply"), (whole.GetText("h3"), whole.GetText("h1"), whole.GetText("st")));
    }

    [Fact]
    public void A_player_who_comes_back_in_the_middle_of_a_trick_gets_the_whole_state_and_is_asked_for_its_card_again()
    {
        var room = GameRoom.Start();
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State is { status: "ply" } s && s.handsPlayed() == 2));
        var seat = room.State.turnPlayer;
        var name = GameRoom.Names[seat];
        room.Seats[seat].StandUp();
        room.Server.Drop(name);
        room.Settle(0);

        var back = room.LogIn(name);
        back.Client.JoinRoom(room.RoomId);
        room.Settle(0);
        var whole = Assert.Single(back.States);
        Assert.Equal(("ply", seat, 2), (whole.GetText("st"), whole.GetInt("trn"), new[] { "d1", "d2", "d3", "d4" }.Count(d => whole.GetText(d) != "")));
        back.SitDown(room.RoomOf(back), seat, rejoin: true);
        // The seat must point to the new connection before play goes on, or the dropped player
        // would still stand for it.
        room.Seats[seat] = back;
        Assert.True(room.RunUntil(() => room.State.handsPlayed() == 3 || room.State.status != "ply"));

        Assert.NotEqual("", room.State.getPlayedCardForIndex(seat));
        // The extension must not be playing the seat, so the card found above came from the
        // returned player.
        Assert.False(room.Extension.PlaysSeat(seat));
        Assert.True(room.RunUntil(() => room.State.status == "gen"));
    }
}
