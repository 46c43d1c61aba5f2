using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;

namespace Cardroom.Engines.Tests.Vusk;

public class VuskWholeGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Single_player_game_runs_from_bgS_to_gen_at_104(int seed)
    {
        var capture = new LogCapture();
        var game = new VuskHeadlessGame(seed, log: capture.Log);
        var statuses = new List<string>();
        game.Transport.ListenAsSeat(m => statuses.Add(m.GetText("st")));

        game.Start();
        Assert.True(game.RunUntilIdle());
        Assert.Empty(capture.Lines(LogType.Exception));

        Assert.Equal(VuskServer.ST_Ready, statuses[0]);
        Assert.Equal(VuskServer.ST_GameEndRestart, statuses[^1]);
        var end = game.Server.serverDO!;
        Assert.True(Math.Max(end.t1GamePoints, end.t2GamePoints) >= VuskServer.gameEndScore);
        Assert.Equal(end.t1GamePoints, game.Client.clientDO!.t1GamePoints);
        Assert.Equal(end.t2GamePoints, game.Client.clientDO.t2GamePoints);
    }
}
