/*
 * Checks how a private game holds a spectator back until its organizer, seat 1, decides about him.
 * Watch brings the spectator in, Answer sends a decision as a private message, and Hears collects
 * the message texts a client receives. Hears records only from its call on, so it must come before
 * the messages a test wants to see.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Testing;

namespace Cardroom.Rooms.Tests.Games;

public class PrivateGameTests
{
    private static List<string> Hears(OnlinePlayer player, GameServerEventKind kind)
    {
        var heard = new List<string>();
        player.Client.AddEventListener(kind, e => heard.Add(e.Message));
        return heard;
    }

    /// <summary>
    /// The addressee's id goes out twice, as the recipient argument and under "rcp" in the data.
    /// </summary>
    private static void Answer(GameRoom room, OnlinePlayer from, string to, string text) =>
        from.Client.SendPrivateMessage(text, room.Server.UserId(to), new PaktObject().PutInt("rcp", room.Server.UserId(to)));

    [Fact]
    public void A_spectator_of_a_private_game_hears_neither_the_game_nor_the_talk_until_the_organizer_accepts_him()
    {
        var room = GameRoom.Start(privateGame: true);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "ply"));
        var eve = room.Watch("Eve");
        var eveHears = Hears(eve, GameServerEventKind.PublicMessage);
        var boHears = Hears(room.Seats[2], GameServerEventKind.PublicMessage);

        room.Send(eve, new PaktObject().PutText("requestor", "Eve"));
        eve.Client.SendPublicMessage("hello", room.RoomOf(eve));
        room.Seats[1].Client.SendPublicMessage("table talk", room.RoomOf(room.Seats[1]));
        // Bo sits in seat 2 and is not the organizer, so his acceptance must open nothing.
        Answer(room, room.Seats[2], "Eve", PrivateGate.Accepted);
        room.Settle();
        Assert.Empty(eve.States);
        Assert.Empty(eveHears);
        Assert.Equal(["table talk"], boHears);

        Answer(room, room.Seats[1], "Eve", PrivateGate.Accepted);
        // The acceptance has to be handled before Eve asks again, or her second request would meet
        // a closed gate.
        room.Settle(0);
        room.Send(eve, new PaktObject().PutText("requestor", "Eve"));
        room.Seats[1].Client.SendPublicMessage("welcome", room.RoomOf(room.Seats[1]));
        room.Settle();

        Assert.Contains(eve.States, s => s.containsKey("gn"));
        // Only "welcome" is there: talk from before the acceptance is not delivered later.
        Assert.Equal(["welcome"], eveHears);
    }

    [Fact]
    public void The_organizers_refusal_takes_the_spectator_out_and_so_do_30_seconds_without_an_answer_with_the_servers_own_refusal()
    {
        var room = GameRoom.Start(privateGame: true);
        room.Reach("bid");
        var fay = room.Watch("Fay");
        Answer(room, room.Seats[1], "Fay", PrivateGate.Rejected);
        room.Settle(0);
        Assert.DoesNotContain(fay.Client.JoinedRooms, r => r.Id == room.RoomId);

        var gus = room.Watch("Gus");
        var told = Hears(gus, GameServerEventKind.ModeratorMessage);
        // The two waits add up to 30,100 ms. Gus is still in the room at 29,900 and out once the
        // 30 seconds have passed.
        room.Wait(29_900);
        Assert.Contains(gus.Client.JoinedRooms, r => r.Id == room.RoomId);
        room.Wait(200);

        Assert.Equal([PrivateGate.Rejected], told);
        Assert.DoesNotContain(gus.Client.JoinedRooms, r => r.Id == room.RoomId);
        Assert.Null(room.Server.FindRoom(room.RoomId)!.Member(room.Server.UserId("Gus")));
    }
}
