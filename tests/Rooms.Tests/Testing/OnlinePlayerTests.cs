/*
 * Plays a game to its end, has the four seated players stand up and leave, and checks that pings
 * measured afterwards cause no refused extension call in the client log.
 */
using Cardroom.Rooms.Tests.Games;

namespace Cardroom.Rooms.Tests.Testing;

public class OnlinePlayerTests
{
    [Fact]
    public void Players_who_stood_up_and_left_a_finished_game_send_its_room_nothing_more()
    {
        var room = GameRoom.Start();
        room.SitDown();
        Assert.True(room.RunUntil(() => Enumerable.Range(1, 4).All(s => room.Seats[s].State?.status == "gen")), "the game's end");
        var refusals = new List<string>();
        // Listening starts only after the game has ended, so lines logged during play are not
        // counted.
        room.ClientLog.LineLogged += e => refusals.Add(e.Message);
        for (var seat = 1; seat <= 4; seat++)
        {
            var player = room.Seats[seat];
            // Read while the player still sits, because LeaveRoom needs it after StandUp.
            var left = room.RoomOf(player);
            player.StandUp();
            player.Client.LeaveRoom(left);
            // Measured pings are relayed to the room the player sits in, and to none once it stood up.
            player.Client.EnableLagMonitor(true, 1);
        }
        room.Settle(0);
        Assert.Null(room.Server.FindRoom(room.RoomId));

        for (var i = 0; i < 4; i++)
            room.Wait(1_500);
        room.ClientLog.Deliver();

        Assert.DoesNotContain(refusals, line => line.Contains("\"extension\"", StringComparison.Ordinal));
    }
}
