/*
 * Checks what Bob's app does when its connection goes while he is at a table. AtATableAsync builds
 * the common start, and the tests then cut his socket or stop the server, step the rig, and read
 * his log, the times in it and whether the reconnect image is shown. Times are taken from the
 * app's virtual clock, so waits of 30 or 40 s are stepped through and not sat out.
 */
using Cardroom.Online.Rig;
using Cardroom.Online.Tests.Rig;

namespace Cardroom.Online.Tests;

/// <summary>Reconnection of whole apps against the real server: a cut socket, a server away, monitoring switched off.</summary>
public sealed class ReconnectionTests
{
    // Ann's started game with Bob in it, Bob's table watching the connection.
    private static async Task<(OnlineRig Rig, int Room)> AtATableAsync(bool rejoinOnConnectionLost = true)
    {
        // Not declared with await using, because the rig must outlive this method; the caller
        // takes it over and disposes it.
        var rig = await OnlineRig.StartAsync("Ann", "Bob");
        rig.LogIn("Ann", "Bob");
        var ann = rig["Ann"];
        var bob = rig["Bob"];
        ann.Call(nameof(AppInstance.CreateRoom));
        rig.RunUntil(() => ann.Call<int>(nameof(AppInstance.RoomId), "Anns Room") >= 0 && bob.Call<int>(nameof(AppInstance.RoomId), "Anns Room") >= 0, "the room listed");
        var room = ann.Call<int>(nameof(AppInstance.RoomId), "Anns Room");
        ann.Call(nameof(AppInstance.JoinRoom), room);
        bob.Call(nameof(AppInstance.JoinRoom), room);
        rig.RunUntil(() => bob.Call<string[]>(nameof(AppInstance.UsersIn), "Anns Room").Length == 2, "both in the room");
        ann.Call(nameof(AppInstance.StartGame), room);
        rig.RunUntil(() => bob.Call<string[]>(nameof(AppInstance.JoinedRooms)).Contains("__Anns Room - 1"), "the game started");
        // Set before WatchAtTable, so that the watching starts with the setting already in place.
        bob.Call(nameof(AppInstance.SetRejoinOnConnectionLost), rejoinOnConnectionLost);
        bob.Call(nameof(AppInstance.WatchAtTable), room);
        return (rig, room);
    }

    [Fact]
    public async Task A_cut_socket_at_a_table_shows_the_image_connects_logs_in_and_joins_the_same_room_again()
    {
        var (rig, room) = await AtATableAsync();
        // A deconstructed tuple can't be declared with await using, so this extra variable takes
        // on the disposal.
        await using var _ = rig;
        var bob = rig["Bob"];
        var imageSeen = false;

        rig.CutSocket("Bob");
        // The image is gone again by the end, so it is sampled at every step; a single look
        // afterwards would miss it.
        rig.RunUntil(() => rig.Logged("Bob", "reconnection - Back in Room"), "back in the room",
            eachStep: () => imageSeen |= bob.Call<bool>(nameof(AppInstance.ReconnectImageShown)));

        Assert.True(imageSeen);
        Assert.False(bob.Call<bool>(nameof(AppInstance.ReconnectImageShown)));
        string[] steps = ["reconnection lost", "reconnection started", "reconnectio - connected,  login now", "reconnection - logged in", "reconnection - Back in Room"];
        // Keeps only the five known lines in the order they were logged, so a missing, repeated or
        // misplaced step fails while other lines are ignored.
        Assert.Equal(steps, bob.Call<string[]>(nameof(AppInstance.Log)).Where(steps.Contains));
        // The started game goes by a new name under the id the room had before, so this id shows
        // that Bob is back in the same room.
        Assert.Equal(room, bob.Call<int>(nameof(AppInstance.RoomId), "__Anns Room - 1"));
        Assert.Contains("__Anns Room - 1", bob.Call<string[]>(nameof(AppInstance.JoinedRooms)));
    }

    [Fact]
    public async Task A_server_away_40_s_times_out_at_30_s_retries_a_second_apart_and_keeps_the_image_shown()
    {
        var (rig, _) = await AtATableAsync();
        await using var __ = rig;
        var bob = rig["Bob"];
        var start = bob.Call<double>(nameof(AppInstance.Now));

        await rig.StopServerAsync();
        rig.RunUntil(() => rig.Logged("Bob", "reconnection lost"), "the loss heard");
        var lostAt = bob.Call<double>(nameof(AppInstance.TimeLogged), "reconnection lost");
        var hidden = 0;
        // Takes off the time already spent waiting for the loss: if that took 500 ms, 39,500 ms
        // remain of the 40 s. Every step without the image adds one to hidden.
        rig.RunFor(40_000 - (bob.Call<double>(nameof(AppInstance.Now)) - start), () => hidden += bob.Call<bool>(nameof(AppInstance.ReconnectImageShown)) ? 0 : 1);

        Assert.Equal(0, hidden);
        // Measured from the logged loss and not from the server's stop, with 100 ms of slack.
        Assert.InRange(bob.Call<double>(nameof(AppInstance.TimeLogged), "Reconnection timeout") - lostAt, 30_000, 30_100);
        var failures = bob.Call<double[]>(nameof(AppInstance.ConnectionFailureTimes)).Where(t => t > lostAt).ToList();
        // Without a minimum, an empty list would pass the check of the gaps below.
        Assert.True(failures.Count >= 20, $"{failures.Count} attempts");
        // Times on the virtual clock are sums of frame lengths, so a whole second may come out a hair short.
        Assert.All(failures.Zip(failures.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 1000 - 1e-6, $"attempts {gap} ms apart"));
    }

    [Fact]
    public async Task With_rejoinOnConnectionLost_off_a_cut_socket_starts_nothing()
    {
        var (rig, room) = await AtATableAsync(rejoinOnConnectionLost: false);
        await using var _ = rig;
        var bob = rig["Bob"];
        // Only the app that was switched off: Ann's configuration is its own.
        rig["Ann"].Call(nameof(AppInstance.WatchAtTable), room);

        rig.CutSocket("Bob");
        rig.RunUntil(() => rig.Has("Bob", "connected:False:unknown"), "the loss heard");
        // Gives an unwanted reconnection three seconds in which to show itself.
        rig.RunFor(3_000);

        Assert.False(bob.Call<bool>(nameof(AppInstance.IsConnected)));
        Assert.False(bob.Call<bool>(nameof(AppInstance.ReconnectImageShown)));
        Assert.DoesNotContain(bob.Call<string[]>(nameof(AppInstance.Log)), l => l.StartsWith("reconnection", StringComparison.Ordinal));
        // Ann's table does log its start, so the silence in Bob's log comes from his own setting.
        Assert.True(rig.Logged("Ann", "reconnection - starting for room:" + room));
    }
}
