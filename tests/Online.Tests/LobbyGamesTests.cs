/*
 * Plays a full game in each of three zones with four apps, from the lobby to the statistics the
 * server keeps. A test runs FromLobbyToTables, PlayToSummary and LeaveAndReadStatistics in that
 * order inside Explained, which adds the apps' states to a failure's message. Two tests disturb
 * the game: one cuts a seat's socket, the other rebuilds an app that must then rejoin. Hands seen
 * too early are collected in a list, which the test expects to be empty once the game is over.
 */
using System.Diagnostics;
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;
using Xunit.Abstractions;

namespace Cardroom.Online.Tests;

/// <summary>Four whole apps play whole games of each of the three games from the lobby against the real server.</summary>
public sealed class LobbyGamesTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order is the seating: index plus one is the seat, so Ann is expected at 1 and Dee at 4.
    /// </summary>
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    // Everyone in the zone's lobby; Ann makes her room, the others join it from its row and sit in turn, Ann
    // starts, and every table opens at its seat.
    private static void FromLobbyToTables(OnlineRig rig, string zone)
    {
        rig.ComeHome();
        foreach (var p in Four)
            rig[p].Call(nameof(AppInstance.EnterLobby), zone);
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.UsersIn), "The Lobby").Length == 4), "all four in the lobby");

        rig.SeatFromLobby(zone.ToLowerInvariant(), Four);
        rig["Ann"].Call(nameof(AppInstance.PressStart));
        rig.RunUntil(() => Four.Select((p, i) => rig[p].Call<int>(nameof(AppInstance.TableSeat)) == i + 1).All(x => x), "the four tables at seats 1 to 4", maxVirtualMs: 20_000);
        // A whole game is long: a tenth of a second a step runs it in fewer steps.
        rig.SetFrameLength(100);
    }

    /// <summary>
    /// Calls Act once for each player named and drops the answer. A caller leaves a player out to
    /// keep that seat's card unplayed.
    /// </summary>
    private static void ActAll(OnlineRig rig, IEnumerable<string> players)
    {
        foreach (var p in players)
            rig[p].Call<bool>(nameof(AppInstance.Act));
    }

    // Plays until every table shows the summary, checking at every step that no app holds another seat's hand
    // before its set ends; <paramref name="interlude"/> may take over a step.
    private static List<string> PlayToSummary(OnlineRig rig, Func<bool>? interlude = null)
    {
        // Findings pile up here and are returned instead of thrown, so the game still reaches its
        // summary and the caller sees them all.
        var held = new List<string>();
        // Kept per player, because one app may show the end of a set some steps before another
        // does.
        var setEnded = new HashSet<string>();
        rig.RunUntil(() => Four.All(p => rig[p].Call<bool>(nameof(AppInstance.SummaryShown))), "every summary", maxVirtualMs: 3_000_000, eachStep: () =>
        {
            // An interlude that returns true has stepped the rig itself, so nobody acts and no
            // hands are read in this step. One that returns false has only looked or changed a
            // setting, and the step goes on as usual.
            if (interlude?.Invoke() == true)
                return;
            ActAll(rig, Four);
            foreach (var p in Four)
            {
                // Read after everyone has acted, so the status and the hands checked with it
                // belong to the same moment.
                var status = rig[p].Call<string>(nameof(AppInstance.Status));
                // A status of sen: or gen: lifts the check for this player, and dcr: or bid:
                // brings it back for the next set. Others change nothing: ply:4 after bid: is
                // still checked, while an unlisted status after sen: is still let through.
                if (status.StartsWith("sen:", StringComparison.Ordinal) || status.StartsWith("gen:", StringComparison.Ordinal))
                    setEnded.Add(p);
                else if (status.StartsWith("dcr:", StringComparison.Ordinal) || status.StartsWith("bid:", StringComparison.Ordinal))
                    setEnded.Remove(p);
                if (!setEnded.Contains(p))
                    held.AddRange(rig[p].Call<string[]>(nameof(AppInstance.OtherHandsHeld)).Select(h => p + " at " + status + " holds " + h));
            }
        });
        return held;
    }

    // Everyone leaves from the summary and goes home without a connection; the server wrote one game for each.
    private static void LeaveAndReadStatistics(OnlineRig rig, string prefix)
    {
        foreach (var p in Four)
            rig[p].Call(nameof(AppInstance.LeaveFromSummary));
        // Both signs are awaited, the panel and the lost connection, before the server's documents
        // are read.
        rig.RunUntil(() => Four.All(p => rig[p].Call<string>(nameof(AppInstance.CurrentPanel)) == "HomePanel" && !rig[p].Call<bool>(nameof(AppInstance.IsConnected))), "everyone home and offline");
        foreach (var p in Four)
        {
            var user = rig.Server!.Cloud.Documents.Get("Users", "key" + p)!;
            // One game played out must leave 1 in both counters under the game's prefix, dPly and
            // dCmp for Dorvel. A counter missing from the document reads as null and fails too.
            Assert.Equal((1L, 1L), (user.GetValueOrDefault(prefix + "Ply"), user.GetValueOrDefault(prefix + "Cmp")));
        }
    }

    /// <summary>
    /// Tells a raise to an amount from other raise steps: raise:90 leaves 90, which is all digits,
    /// while a toast: text fails at the prefix.
    /// </summary>
    private static bool IsRaise(string step) => step.StartsWith("raise:", StringComparison.Ordinal) && step["raise:".Length..].All(char.IsAsciiDigit);

    /// <summary>
    /// Runs the steps and rethrows an xunit failure with the status, panel and last ten log lines
    /// of every app. They are read in the catch because the rig is still up there; it is disposed
    /// when the test method ends. Other exceptions pass through unchanged.
    /// </summary>
    private static void Explained(OnlineRig rig, Action run)
    {
        try
        {
            run();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            var tables = rig.Apps.Select(a => $"{a.Player} at {a.Call<string>(nameof(AppInstance.Status))} on {a.Call<string>(nameof(AppInstance.CurrentPanel))}: "
                + string.Join(" / ", a.Call<string[]>(nameof(AppInstance.Log)).TakeLast(10)));
            throw new Xunit.Sdk.XunitException(e.Message + "\napps:\n" + string.Join("\n", tables));
        }
    }

    [Fact]
    public async Task A_whole_Dorvel_game_from_the_lobby_with_a_seat_cut_off_at_its_play_who_comes_back_and_plays_on()
    {
        var watch = Stopwatch.StartNew();
        await using var rig = await OnlineRig.StartAsync(Four);
        var held = new List<string>();
        Explained(rig, () =>
        {
            FromLobbyToTables(rig, "Dorvel");
            var cid = rig["Cid"];
            var others = new[] { "Ann", "Bob", "Dee" };
            // The first flag lets the cut happen once, the second records that the waiting panels
            // named Cid. Both are asserted after the game, so a run in which Cid was never cut off
            // can't pass.
            var cut = false;
            var namedByAll = false;
            held = PlayToSummary(rig, () =>
            {
                if (!cut && cid.Call<bool>(nameof(AppInstance.AwaitsCard)))
                {
                    cut = true;
                    rig.CutSocket("Cid");
                    // While Cid is away the others play on and are shown whom they wait for.
                    rig.RunUntil(() => others.All(p => rig[p].Call<string>(nameof(AppInstance.WaitingPanel)) == "Cid"), "the waiting panels naming Cid",
                        maxVirtualMs: 60_000, eachStep: () => ActAll(rig, others));
                    namedByAll = true;
                    // The log line shows Cid back in the room, AwaitsCard that the table wants his
                    // card. He is left out of ActAll until both hold, so the test does not play
                    // for him early.
                    rig.RunUntil(() => rig.Logged("Cid", "reconnection - Back in Room") && cid.Call<bool>(nameof(AppInstance.AwaitsCard)), "Cid back and asked again",
                        maxVirtualMs: 60_000, eachStep: () => ActAll(rig, others));
                    return true;
                }
                return false;
            });
            Assert.True(cut && namedByAll);
            LeaveAndReadStatistics(rig, "d");
        });
        Assert.Empty(held);
        output.WriteLine($"Dorvel from the lobby: {watch.Elapsed.TotalSeconds:F0} s, {rig.ServerClock.CurrentTime / 1000:F0} s of game time");
    }

    [Fact]
    public async Task A_whole_Vusk_game_from_the_lobby_with_an_app_built_again_that_rejoins_its_seat_through_the_prompt()
    {
        var watch = Stopwatch.StartNew();
        await using var rig = await OnlineRig.StartAsync(Four);
        string[] others = ["Ann", "Bob", "Cid"];
        var held = new List<string>();
        Explained(rig, () =>
        {
            FromLobbyToTables(rig, "Vusk");
            var rebuilt = false;
            // At Dee's first card her program ends; it is built again over its files and opened at the lobby.
            rig.RunUntil(() => rebuilt, "Dee's first card", maxVirtualMs: 300_000, eachStep: () =>
            {
                // In the step where Dee is found waiting for a card nobody acts, so her card is
                // still unplayed when her app is rebuilt.
                if (rig["Dee"].Call<bool>(nameof(AppInstance.AwaitsCard)))
                    rebuilt = true;
                else
                    ActAll(rig, Four);
            });
            rig.Rebuild("Dee");
            // Looked up after Rebuild, so that the calls below go to the new app.
            var dee = rig["Dee"];
            // The others keep acting through all of Dee's return, so the game goes as far as it
            // can without her.
            rig.ComeHome(["Dee"], () => ActAll(rig, others));
            dee.Call(nameof(AppInstance.EnterLobby), "Vusk");
            rig.RunUntil(() => dee.Call<string>(nameof(AppInstance.RejoinPrompt)) == "Game [Anns Room] is still in progress. Do you want to rejoin",
                "the rejoin prompt", maxVirtualMs: 30_000, eachStep: () => ActAll(rig, others));
            dee.Call(nameof(AppInstance.AnswerRejoin));
            rig.RunUntil(() => dee.Call<int>(nameof(AppInstance.TableSeat)) == 4, "Dee at seat 4 again", maxVirtualMs: 30_000, eachStep: () => ActAll(rig, others));
            // An open table is not enough: ply:4 together with AwaitsCard means that play stands
            // at Dee's own seat and she can answer.
            rig.RunUntil(() => dee.Call<string>(nameof(AppInstance.Status)) == "ply:4" && dee.Call<bool>(nameof(AppInstance.AwaitsCard)), "Dee asked for her card again",
                maxVirtualMs: 60_000, eachStep: () => ActAll(rig, others));
            // The first declarer to be offered a raise raises once; the opponents accept it as soon as it shows.
            string[][] raise = [];
            held = PlayToSummary(rig, () =>
            {
                // The var pattern matches any array and only gives it a name, so the steps tested
                // are the very ones kept. Once a raise is found, raise has four entries and this
                // branch stays shut for the rest of the game.
                if (raise.Length == 0 && Four.Select(p => rig[p].Call<string[]>(nameof(AppInstance.RaiseSteps))).ToArray() is var steps
                    && steps.Any(s => s.Any(IsRaise)))
                {
                    raise = steps;
                    // Switched off in all four apps, so that the game is held to this one raise.
                    foreach (var p in Four)
                        rig[p].Call(nameof(AppInstance.SetRaising), false);
                }
                return false;
            });
            Assert.NotEmpty(raise);
            // Single throws unless the four captured lists hold exactly one raise between them.
            // From raise:90 the range leaves 90, and every app's toast must name that amount.
            var raisedTo = raise.SelectMany(s => s).Single(IsRaise)["raise:".Length..];
            Assert.All(Four, p => Assert.Contains("toast:The bid increase to " + raisedTo + " was accepted!", rig[p].Call<string[]>(nameof(AppInstance.RaiseSteps))));
            LeaveAndReadStatistics(rig, "v");
        });
        Assert.Empty(held);
        output.WriteLine($"Vusk from the lobby: {watch.Elapsed.TotalSeconds:F0} s, {rig.ServerClock.CurrentTime / 1000:F0} s of game time");
    }

    [Fact]
    public async Task A_whole_Gral_game_from_the_lobby()
    {
        var watch = Stopwatch.StartNew();
        await using var rig = await OnlineRig.StartAsync(Four);
        var held = new List<string>();
        Explained(rig, () =>
        {
            FromLobbyToTables(rig, "Gral");
            // Without an interlude everyone acts and is checked in every step.
            held = PlayToSummary(rig);
            LeaveAndReadStatistics(rig, "g");
        });
        Assert.Empty(held);
        output.WriteLine($"Gral from the lobby: {watch.Elapsed.TotalSeconds:F0} s, {rig.ServerClock.CurrentTime / 1000:F0} s of game time");
    }
}
