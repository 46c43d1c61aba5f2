/*
 * Sets up a game room by direct room calls instead of lobby screens, then plays part of a game at
 * its four tables. OpenTables takes a test from login to open tables; after that RunUntil steps
 * the game while ActAll answers for the players it is given. Leaving a player out is how a test
 * makes the table wait. Explained wraps the steps whose failure needs the tables' states to be
 * understood.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Four whole apps at the tables of one game room on the real server: what each may hold, and a seat that drops out.</summary>
public sealed class OnlineTablesTests
{
    /// <summary>
    /// In seat order and also in alphabetical order. OpenTables relies on the first, the comparison
    /// with the sorted box names on the second.
    /// </summary>
    private static readonly string[] Four = ["Ann", "Bob", "Cid", "Dee"];

    // Ann's room of the game, the others seated in order, started and every table open at its seat.
    private static int OpenTables(OnlineRig rig, string group)
    {
        rig.LogIn(Four);
        var ann = rig["Ann"];
        ann.Call(nameof(AppInstance.CreateGameRoom), group);
        // All four apps must list the room, since all of them join it by the id read from Ann's
        // app.
        rig.RunUntil(() => Four.All(p => rig[p].Call<int>(nameof(AppInstance.RoomId), "Anns Room") >= 0), "the room listed");
        var room = ann.Call<int>(nameof(AppInstance.RoomId), "Anns Room");
        foreach (var p in Four)
            rig[p].Call(nameof(AppInstance.JoinRoom), room);
        rig.RunUntil(() => ann.Call<string[]>(nameof(AppInstance.UsersIn), "Anns Room").Length == 4, "all four in the room");
        ann.Call(nameof(AppInstance.SetUpRoom), room);
        // No state is awaited here, so a fixed 200 ms lets the set-up go through before the others
        // sit.
        rig.RunFor(200);
        // Seats 2 to 4 go to Bob, Cid and Dee, since seat 2 is index 1. Ann is not told to sit,
        // yet is expected at seat 1 below.
        for (var seat = 2; seat <= 4; seat++)
            rig[Four[seat - 1]].Call(nameof(AppInstance.Sit), room, seat);
        rig.RunFor(200);
        ann.Call(nameof(AppInstance.StartRoom), room);
        // Once started, the room is looked for under a new name: Anns Room becomes __Anns Room -
        // 1. Every app must have it before the tables are opened.
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("__Anns Room - 1")), "the game started");
        // OpenTable answers with a seat number, so this loop opens the tables and checks the
        // seating at once.
        for (var seat = 1; seat <= 4; seat++)
            Assert.Equal(seat, rig[Four[seat - 1]].Call<int>(nameof(AppInstance.OpenTable), room));
        return room;
    }

    // What each table is at, and the last lines of its log, for a failure's message.
    private static void Explained(OnlineRig rig, Action run)
    {
        try
        {
            run();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            var tables = Four.Select(p => $"{p} at {rig[p].Call<string>(nameof(AppInstance.Status))}: "
                + string.Join(" / ", rig[p].Call<string[]>(nameof(AppInstance.Log)).TakeLast(8)));
            throw new Xunit.Sdk.XunitException(e.Message + "\ntables:\n" + string.Join("\n", tables));
        }
    }

    private static void ActAll(OnlineRig rig, params string[] players)
    {
        foreach (var p in players)
            rig[p].Call<bool>(nameof(AppInstance.Act));
    }

    // Four players who answer at once never keep the table waiting: a seat named as waited on is a step lost or
    // counted wrongly, which the computer would only cover 70 s later.
    [Fact]
    public async Task No_app_holds_another_seats_hand_or_is_told_the_table_waits_on_a_seat_before_the_set_ends()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        OpenTables(rig, "dorvel");
        var held = new List<string>();
        // Players are only ever added, so the run ends when all four have shown the end of the
        // first set.
        var setEnded = new HashSet<string>();

        Explained(rig, () => rig.RunUntil(() => setEnded.Count == 4, "the first set's end", maxVirtualMs: 600_000, eachStep: () =>
        {
            ActAll(rig, Four);
            foreach (var p in Four)
            {
                // Hands are read in every step before the one where this player's status first
                // shows sen:, and no longer from then on.
                var status = rig[p].Call<string>(nameof(AppInstance.Status));
                if (status.StartsWith("sen:", StringComparison.Ordinal))
                    setEnded.Add(p);
                else if (!setEnded.Contains(p))
                    held.AddRange(rig[p].Call<string[]>(nameof(AppInstance.OtherHandsHeld)).Select(h => p + " " + h));
            }
        }));

        Assert.Empty(held);
        // Searched after the run, as the log keeps its lines; the name put in front tells whose
        // app it was.
        Assert.Empty(Four.SelectMany(p => rig[p].Call<string[]>(nameof(AppInstance.Log)).Where(l => l.StartsWith("Waiting On:", StringComparison.Ordinal))
            .Select(l => p + " " + l)));
    }

    [Fact]
    public async Task A_seat_cut_off_at_its_play_is_named_by_the_others_waiting_panel_comes_back_redrawn_and_plays_on()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        OpenTables(rig, "vusk");
        var cid = rig["Cid"];
        var others = new[] { "Ann", "Bob", "Dee" };
        // Cid is left out, so the run stops with his card still unplayed.
        rig.RunUntil(() => cid.Call<bool>(nameof(AppInstance.AwaitsCard)), "Cid's turn to play", maxVirtualMs: 300_000, eachStep: () => ActAll(rig, others));

        Explained(rig, () =>
        {
            rig.CutSocket("Cid");
            // Cid comes back and is asked again, but keeps the table waiting a while: the others are shown whom they wait for.
            rig.RunUntil(() => rig.Logged("Cid", "reconnection - Back in Room") && rig.Logged("Cid", "Processing Reload Msg #1"), "Cid back and redrawn",
                maxVirtualMs: 30_000, eachStep: () => ActAll(rig, others));
            rig.RunUntil(() => others.All(p => rig[p].Call<string>(nameof(AppInstance.WaitingPanel)) == "Cid"), "the waiting panels naming Cid",
                maxVirtualMs: 60_000, eachStep: () => ActAll(rig, others));
            // Cid has not acted since the cut, so an open turn here shows that neither the loss
            // nor the redrawing used it up.
            Assert.True(cid.Call<bool>(nameof(AppInstance.AwaitsCard)));

            var before = cid.Call<string>(nameof(AppInstance.Status));
            // A changed status alone is not enough, as it may still belong to seat 3, which is
            // Cid's. From ply:3, a step to ply:4 ends the wait, while another status ending in :3
            // does not.
            rig.RunUntil(() => cid.Call<string>(nameof(AppInstance.Status)) != before && !cid.Call<string>(nameof(AppInstance.Status)).EndsWith(":3", StringComparison.Ordinal),
                "Cid's card played", maxVirtualMs: 30_000, eachStep: () => ActAll(rig, Four));
            rig.RunUntil(() => others.All(p => rig[p].Call<string>(nameof(AppInstance.WaitingPanel)) == ""), "the waiting panels gone",
                maxVirtualMs: 30_000, eachStep: () => ActAll(rig, Four));
        });
    }

    [Fact]
    public async Task An_emoji_and_a_line_from_Bob_show_on_all_four_tables()
    {
        await using var rig = await OnlineRig.StartAsync(Four);
        OpenTables(rig, "dorvel");
        var bob = rig["Bob"];
        // Sorted before comparing, so the order in which a table lists its boxes does not matter.
        rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.SeatBoxNames)).Order().SequenceEqual(Four)), "every box named",
            maxVirtualMs: 30_000);

        bob.Call(nameof(AppInstance.SendEmoji), "Love");
        bob.Call(nameof(AppInstance.SayAtTable), "good luck");

        // The chat must equal Bob's line exactly, so a doubled line would keep this wait from
        // ending.
        Explained(rig, () => rig.RunUntil(() => Four.All(p => rig[p].Call<string[]>(nameof(AppInstance.EmojisShown)).Contains("Love:Bob")
                && rig[p].Call<string>(nameof(AppInstance.TableChat)) == "Bob: good luck\n"),
            "Bob's emoji over his box and his line in the log on every table", maxVirtualMs: 4_000));
        // Shown for 5 s.
        rig.RunFor(4_000);
        Assert.All(Four, p => Assert.Contains("Love:Bob", rig[p].Call<string[]>(nameof(AppInstance.EmojisShown))));
        // With the 4,000 ms above this makes 5,200 ms since the emoji was seen, just past its 5 s,
        // so it must be gone everywhere.
        rig.RunFor(1_200);
        Assert.All(Four, p => Assert.Empty(rig[p].Call<string[]>(nameof(AppInstance.EmojisShown))));
    }
}
