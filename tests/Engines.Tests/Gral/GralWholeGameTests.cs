/*
 * Plays whole Gral games with GralHeadlessGame, from Start until nothing is left to run, and
 * judges them by the messages heard at the seat. The seed fixes the course of a game, so a failure
 * can be repeated. One test follows the statuses from ready to game end; the other has the person
 * choose a wrong number of swap cards and checks what comes after.
 */
using Cardroom.Engines.Gral;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Gral;

public class GralWholeGameTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Single_player_game_runs_from_bgS_to_gen_at_21(int seed)
    {
        var capture = new LogCapture();
        var game = new GralHeadlessGame(seed, log: capture.Log);
        var statuses = new List<string>();
        // Attached before Start, so that the ready status is the first one heard.
        game.Transport.ListenAsSeat(m => statuses.Add(m.GetText("st")));

        game.Start();
        Assert.True(game.RunUntilIdle());
        Assert.Empty(capture.Lines(LogType.Exception));

        Assert.Equal(GralServer.ST_Ready, statuses[0]);
        Assert.Equal(GralServer.ST_GameEndRestart, statuses[^1]);
        // Needs at least one completed swap in the game, so a new seed must produce one too.
        Assert.Contains(GralServer.ST_GralSwapAniEnd, statuses);
        var end = game.Server.serverDO!;
        Assert.True(Math.Max(end.t1GamePoints, end.t2GamePoints) >= GralServer.gameEndScore);
        Assert.Equal((end.t1GamePoints, end.t2GamePoints), (game.Client.clientDO!.t1GamePoints, game.Client.clientDO.t2GamePoints));
    }

    [Theory]
    [InlineData(1)]   // one card too many
    [InlineData(-1)]  // none at all
    public void A_person_taker_picking_the_wrong_number_of_cards_gets_no_swap(int extra)
    {
        var personTook = 0;
        // Whether the person becomes the taker depends on the seed, so seeds are tried until it
        // happens once.
        for (var seed = 1; seed <= 8 && personTook == 0; seed++)
        {
            var game = new GralHeadlessGame(seed);
            // With amount 2 and extra 1 this picks three cards; a negative extra picks none,
            // whatever the amount.
            game.Screen.ChooseSwapCards = (state, hand) =>
                extra < 0 ? new List<string>() : hand.Take(state.getGralAmount() + extra).ToList();
            var published = new List<PaktObject>();
            game.Transport.ListenAsSeat(published.Add);
            game.Start();
            Assert.True(game.RunUntilIdle());
            Assert.Equal(GralServer.ST_GameEndRestart, published[^1].GetText("st"));

            for (var i = 0; i < published.Count; i++)
            {
                var m = published[i];
                if (m.GetText("st") is not (GralServer.ST_GralSwapEndedSuccess or GralServer.ST_GralSwapEndedFailed))
                    continue;
                // The newest earlier message with hands in it shows them as they were dealt.
                var dealt = published.Take(i).Last(p => p.containsKey("h1"));
                // Seat 1 is the person; a swap taken by another seat has to succeed.
                if (m.GetInt("gst") != 1)
                {
                    Assert.Equal(GralServer.ST_GralSwapEndedSuccess, m.GetText("st"));
                    continue;
                }
                personTook++;
                var amount = m.GetInt("gsa");
                var given = extra < 0 ? 0 : amount + extra;
                Assert.Equal(GralServer.ST_GralSwapEndedFailed, m.GetText("st"));
                Assert.Equal($"Player selected {given} cards instead of {amount}", m.GetText("msg"));
                Assert.Contains(m.GetText("msg"), game.Screen.Toasts);
                // The next set starts with the hands as dealt.
                var next = published[i + 1];
                Assert.Equal(GralServer.ST_PlayCard, next.GetText("st"));
                for (var seat = 1; seat <= 4; seat++)
                    Assert.Equal(dealt.GetText("h" + seat), next.GetText("h" + seat));
            }
        }
        // Without this the test would pass when no seed made the person the taker.
        Assert.True(personTook > 0);
    }
}
