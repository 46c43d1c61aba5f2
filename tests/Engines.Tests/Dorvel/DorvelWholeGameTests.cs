/*
 * Plays complete single-player games on a virtual clock, once per seed on a private transport and
 * once on the process-wide events, and checks that they end with the restart status.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelWholeGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Single_player_game_runs_from_bgS_to_gen(int seed)
    {
        var capture = new LogCapture();
        var game = new DorvelHeadlessGame(seed, log: capture.Log);
        var statuses = new List<string>();
        // Attached before Start, since statuses[0] has to be the very first publication.
        game.Transport.ListenAsSeat(m => statuses.Add(m.GetText("st")));

        game.Start();
        Assert.True(game.RunUntilIdle());
        // A run that reaches its end can still have logged an exception, so the log is checked as
        // well.
        Assert.Empty(capture.Lines(Cardroom.Platform.Logging.LogType.Exception));

        Assert.Equal(DorvelServer.ST_Ready, statuses[0]);
        Assert.Equal(DorvelServer.ST_GameEndRestart, statuses[^1]);
        var end = game.Client.clientDO!;
        Assert.True(end.getMaxScore() >= DorvelServer.gameEndScore);
        Assert.Equal(DorvelServer.ST_GameEndRestart, game.Server.serverDO!.status);
        Assert.True(game.Server.serverDO.AllPlayersReady());
    }

    [Fact]
    public void Game_on_the_process_wide_events_runs_to_its_end()
    {
        // The only test on the static single-player events, so no other game can hear it.
        var game = new DorvelHeadlessGame(3, transport: StaticTableTransport<DorvelDO, DorvelClient>.Instance);
        var seatMessages = 0;
        // Kept in a variable so that the finally block removes the same delegate from the static
        // event, which would otherwise hold it after the test.
        DorvelClient.ClientHasUpdates count = _ => seatMessages++;
        DorvelClient.clientHasUpdates += count;
        try
        {
            game.Start();
            Assert.True(game.RunUntilIdle());
        }
        finally
        {
            DorvelClient.clientHasUpdates -= count;
        }

        Assert.Equal(DorvelServer.ST_GameEndRestart, game.Client.clientDO!.status);
        Assert.True(seatMessages > 100);
    }
}
