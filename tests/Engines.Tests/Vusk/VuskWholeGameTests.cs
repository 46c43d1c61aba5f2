/*
 * Plays complete Vusk games on VuskHeadlessGame from fixed seeds and checks the messages a
 * listening seat receives. One test follows a game from its first status to its last and compares
 * the server's totals with the client's. The other makes the person raise whenever possible and
 * checks each outcome against the message right after it.
 */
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
        // The listener has to be in place before Start, or the first status would be missed.
        game.Transport.ListenAsSeat(m => statuses.Add(m.GetText("st")));

        game.Start();
        Assert.True(game.RunUntilIdle());
        // Reaching the end is not enough: an exception that was logged and survived also fails the
        // test.
        Assert.Empty(capture.Lines(LogType.Exception));

        Assert.Equal(VuskServer.ST_Ready, statuses[0]);
        Assert.Equal(VuskServer.ST_GameEndRestart, statuses[^1]);
        var end = game.Server.serverDO!;
        Assert.True(Math.Max(end.t1GamePoints, end.t2GamePoints) >= VuskServer.gameEndScore);
        Assert.Equal(end.t1GamePoints, game.Client.clientDO!.t1GamePoints);
        Assert.Equal(end.t2GamePoints, game.Client.clientDO.t2GamePoints);
    }

    [Fact]
    public void Raises_by_the_person_declarer_are_accepted_or_rejected_end_to_end()
    {
        var outcomes = new List<string>();
        // One game need not produce both outcomes, so they are gathered over six seeds and checked
        // after the loop.
        for (var seed = 1; seed <= 6; seed++)
        {
            var game = new VuskHeadlessGame(seed);
            // Raise by one at every own turn while the dialog offers a raise.
            game.Screen.ChooseRaise = (state, lowest, highest) => lowest;
            var published = new List<Cardroom.Platform.Net.PaktObject>();
            game.Transport.ListenAsSeat(published.Add);
            game.Start();
            Assert.True(game.RunUntilIdle());
            Assert.Equal(VuskServer.ST_GameEndRestart, published[^1].GetText("st"));

            for (var i = 0; i < published.Count; i++)
            {
                var m = published[i];
                var st = m.GetText("st");
                if (st is not (VuskServer.ST_BidUpAccptCompleted or VuskServer.ST_BidUpRejctCompleted))
                    continue;
                outcomes.Add(st);
                var declarer = m.GetInt("dlr");
                // A next message exists, because the last one published was just shown to be the
                // game end, not a raise outcome.
                var next = published[i + 1];
                if (st == VuskServer.ST_BidUpAccptCompleted)
                {
                    Assert.Equal($"The increased bid to {m.GetInt("bup")} was accepted!", m.GetText("msg"));
                    Assert.Equal((VuskServer.ST_PlayCard, declarer), (next.GetText("st"), next.GetInt("trn")));
                    Assert.Equal(m.GetInt("bup"), next.GetInt("p" + declarer + "B"));
                    // Odd seats belong to team 1: declarer 3 raises "p3B" and "t1B", declarer 2
                    // "p2B" and "t2B".
                    Assert.Equal(m.GetInt("bup"), next.GetInt(declarer % 2 == 1 ? "t1B" : "t2B"));
                }
                else
                {
                    Assert.Equal("The bid increase was rejected", m.GetText("msg"));
                    // The rejected raise closes the set, and the game too if the points awarded
                    // bring a team to 104.
                    Assert.Contains(next.GetText("st"), new[] { VuskServer.ST_SetEnd, VuskServer.ST_GameEndRestart });
                    var (own, other) = declarer % 2 == 1 ? ("t1", "t2") : ("t2", "t1");
                    // The target is read from the outcome message, since closing the set clears
                    // it. The declarer's side scores exactly that target and the opponents 0.
                    Assert.Equal((m.GetInt(own + "B"), 0), (next.GetInt(own + "LP"), next.GetInt(other + "LP")));
                }
            }
        }
        Assert.Contains(VuskServer.ST_BidUpAccptCompleted, outcomes);
        Assert.Contains(VuskServer.ST_BidUpRejctCompleted, outcomes);
    }
}
