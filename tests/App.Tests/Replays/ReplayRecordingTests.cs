/*
 * Plays whole online games with a ReplayMgr attached and checks the recorded ReplayData against
 * what happened. Play runs a seeded game until seat 1 reaches the "gen" status and returns it with
 * each recorder the game asked for; the tests then inspect the single record's players, keys,
 * rounds, steps and result.
 */
using Cardroom.App.Replays;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Testing;

namespace Cardroom.App.Tests.Replays;

public class ReplayRecordingTests
{
    private static (OnlineDorvelGame Game, List<ReplayMgr> Made) Play(int seed, string?[] names, int spectators = 0)
    {
        var made = new List<ReplayMgr>();
        // The factory notes each recorder it hands out, so Assert.Single in the tests proves that
        // a table of four creates just one.
        var game = new OnlineDorvelGame(seed, names, () =>
        {
            var recorder = new ReplayMgr("90");
            made.Add(recorder);
            return recorder;
        }, spectators);
        Assert.True(game.RunUntil(() => game.Seats[1]!.State?.status == "gen"), "the game stalled at " + game.State?.status);
        return (game, made);
    }

    [Fact]
    public void Seat_1_records_what_it_was_sent_of_a_whole_online_game()
    {
        var (game, made) = Play(5, ["Ann", "Bo", "Cy", "Di"], spectators: 1);

        var record = Assert.Single(made).gameData!;
        // Index 0 is an empty filler, so a seat's number is also its index.
        Assert.Equal(["", "Ann", "Bo", "Cy", "Di"], record.players);
        Assert.Equal(["", "keyAnn", "keyBo", "keyCy", "keyDi"], record.playerIDs);
        Assert.Equal("Spades", record.game_settings!.trump_suit);
        Assert.Equal(Enumerable.Range(0, record.rounds!.Count), record.rounds.Select(r => r.round_number));
        var final = game.State!;
        foreach (var round in record.rounds)
        {
            var steps = round.replay_steps!;
            Assert.Equal("dcr", steps[0].game_state);
            Assert.Equal(Enumerable.Range(0, steps.Count), steps.Select(s => s.step_number));
            Assert.Equal(4, round.round_info!.bidding_order!.Count);
            Assert.Equal(round.round_info.dealer, round.round_info.bidding_order[^1]);
            // The other seats' hands reach seat 1 only with the set's end.
            var end = steps.FindIndex(s => s.game_state is "sen" or "gen");
            // Rules out both -1, a round with no closing step, and 0, which would leave the loop
            // below nothing to check.
            Assert.True(end > 0, "a round ends with its set");
            foreach (var step in steps.Take(end))
            {
                var sent = PaktObject.FromJson(step.stepString!);
                for (var seat = 2; seat <= 4; seat++)
                    Assert.Empty(CardsMgr.ToList(sent.TryGetText("h" + seat, out var hand) ? hand : ""));
            }
            // Seat 1's own bid and accept prompts are not kept; its answers show in the later updates.
            Assert.DoesNotContain(steps, s => s.game_state is "bid" or "bac" && s.player == "Ann" && !PaktObject.FromJson(s.stepString!).GetBool("r1"));
        }
        var result = record.game_result!;
        // Team 1 wins only with strictly more points; equal scores count for team 2.
        Assert.Equal((final.t1GamePoints > final.t2GamePoints ? 1 : 2, final.t1GamePoints, final.t2GamePoints, true),
            (result.winning_team, result.team1Score, result.team2Score, result.completed));
    }

    [Fact]
    public void A_table_with_computer_seats_records_one_key_per_person_in_seat_order()
    {
        var (_, made) = Play(6, ["Ann", null, "Cy", null]);

        // Computer seats are skipped, not left blank, so Cy of seat 3 has his key at index 2. With
        // such tables an index into playerIDs is not a seat number.
        Assert.Equal(["", "keyAnn", "keyCy"], Assert.Single(made).gameData!.playerIDs);
    }
}
