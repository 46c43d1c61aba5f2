/*
 * Runs one full game per group to the "gen" status with players that act by themselves; a stall
 * fails the test and names the status where it stuck.
 */
namespace Cardroom.Rooms.Tests.Games;

public class WholeGameTests
{
    [Theory]
    [InlineData("default")]
    [InlineData("vusk")]
    [InlineData("gral")]
    public void Four_headless_players_finish_a_game_on_the_fake_server(string group)
    {
        var room = GameRoom.Start(group);
        room.SitDown();

        Assert.True(room.RunUntil(() => room.Extension.State?.status == "gen"), "the game stalled at " + room.Extension.State?.status);
        Console.WriteLine($"{group}: {room.Seats[1].States.Count} states, {room.Clock.CurrentTime / 1000:0} s, {room.State.t1GamePoints}:{room.State.t2GamePoints}");
    }
}
