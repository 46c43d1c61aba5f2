/*
 * Exercises CirrusMgr through a CloudScene: connecting and its time-out, ban handling, ban
 * messages and stamped writes. Tests put settings and backend documents in place, let the manager
 * run with Connect or RunFrames, then compare scene.Events, whose strings record the notices in
 * the order they were raised. Stored players and bans have to be there before Connect, since
 * connecting reads them. Settle lets later backend changes reach the manager, and Await drives its
 * asynchronous calls to a result.
 */
using Cardroom.App.Accounts;

namespace Cardroom.App.Tests.Accounts;

public class CirrusMgrTests
{
    private const string ErrorBox = "error:Connection Error/Unable to establish a connection to server";

    /// <summary>
    /// Each row pairs a connection delay in milliseconds, null when no ready ever comes, with the
    /// expected notices in order. 7900 beats the time-out; 9000 misses it, yet the late connection
    /// still reports ready after notReady.
    /// </summary>
    public static TheoryData<double?, string[]> Timings() => new()
    {
        // Frames are 125 ms; the timer passes 8.0 s on frame 65.
        { 7900, new[] { "ready" } },
        { null, new[] { ErrorBox, "notReady" } },
        { 9000, new[] { ErrorBox, "notReady", "ready" } },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Connection_reports_ready_or_times_out_once_after_eight_seconds(double? connectMs, string[] expected)
    {
        using var scene = new CloudScene((cloud, host) => new SlowCloud(cloud, host, connectMs));
        var firedOnFrame = 0;
        CirrusMgr.ConnNotEstablished onNotReady = () => firedOnFrame = scene.Frames;
        CirrusMgr.cirrusNotReady += onNotReady;
        try
        {
            // 160 frames of 125 ms are 20 seconds, enough for the 9000 ms connection to arrive and
            // for a second time-out to show up if the timer started over.
            scene.RunFrames(160);
        }
        finally
        {
            // The event is static, so the handler must come off even when a run throws, or it
            // would stay attached during other tests.
            CirrusMgr.cirrusNotReady -= onNotReady;
        }

        Assert.Equal(expected, scene.Events.Where(e => e is "ready" or "notReady" || e.StartsWith("error:")));
        // Frame 64 lands on exactly 8000 ms and does not fire; frame 65, at 8125 ms, does. The
        // limit must be exceeded, not just reached.
        if (expected.Contains("notReady"))
            Assert.Equal(65, firedOnFrame);
    }

    [Fact]
    public void A_failing_sequence_leaves_the_references_empty_and_only_times_out()
    {
        using var scene = new CloudScene();
        scene.Cirrus.Settings = null;

        // 70 frames are 8750 ms, just past the time-out on frame 65.
        scene.RunFrames(70);

        Assert.Equal(new[] { ErrorBox, "notReady" }, scene.Events);
        Assert.Null(scene.Cirrus.GetRegDocumentRef());
        Assert.Contains(scene.Log, l => l.Message.Contains("No settings store"));
    }

    [Fact]
    public void Connecting_without_a_stored_player_clears_the_room_block_and_stores_no_voice_ban()
    {
        using var scene = new CloudScene();
        scene.Settings.SetString("BlockedRoom", "Bobs Room");
        scene.Settings.SetInt("voiceMuted", 1);

        scene.Connect();

        Assert.Equal(new[] { "ready" }, scene.Events);
        Assert.False(scene.Settings.HasKey("BlockedRoom"));
        // The default of -1 tells a stored 0 from a missing key: the old mute of 1 must be
        // overwritten, not removed.
        Assert.Equal(0, scene.Settings.GetInt("voiceMuted", -1));
        Assert.Null(scene.Cirrus.BanUpdatelistener);
        Assert.Equal("F", scene.Cirrus.getFriendRef()!.Path);
        Assert.Equal("Users", scene.Cirrus.GetRegDocumentRef()!.Name);
        Assert.Contains(scene.Log, l => l.Message == "VOICE MUTE READ: 0");
    }

    [Fact]
    public void Stored_players_bans_set_the_voice_mute_and_the_watch_reports_each_ban()
    {
        using var scene = new CloudScene();
        scene.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "p1");
        // The first ban in the database's answer is a login ban; the voice read finds the mute behind it.
        scene.Backend.Documents.Set("Bans", "a1", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "login", ["Msg"] = "Banned", ["Timer"] = 4320L }, merge: false);
        scene.Backend.Documents.Set("Bans", "b2", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "voice", ["Msg"] = "Chat Blocked", ["Timer"] = 12960L }, merge: false);
        scene.Backend.Documents.Set("Bans", "c3", new Dictionary<string, object?> { ["Key"] = "other", ["Type"] = "voice" }, merge: false);

        scene.Connect();

        Assert.Equal(1, scene.Settings.GetInt("voiceMuted", -1));
        Assert.Equal(new[]
        {
            "ready",
            "toast:Player has been banned. Please be respectful:2800", "banned:login",
            "toast:Player has been muted. Please be respectful:2800", "banned:voice",
        }, scene.Events);

        // Deleting one ban makes the watch report the bans that remain, so b2 is announced again
        // although it did not change.
        scene.Events.Clear();
        scene.Backend.Documents.Delete("Bans", "a1");
        scene.Settle();
        Assert.Equal(new[] { "toast:Player has been muted. Please be respectful:2800", "banned:voice" }, scene.Events);

        scene.Events.Clear();
        // Destroying the manager's object has to end the watch; the deletion of b2 that follows
        // would otherwise be a change for it to handle.
        scene.Scene.DestroyImmediate(scene.Scene.Root.Find("CloudMgr")!);
        scene.Backend.Documents.Delete("Bans", "b2");
        scene.Settle();
        Assert.Empty(scene.Events);
        Assert.Contains(scene.Log, l => l.Message == "Signed Out");
    }

    [Fact]
    public void Voice_ban_message_carries_the_stored_message_and_its_duration()
    {
        using var scene = new CloudScene();
        scene.Backend.Documents.Set("Bans", "b1", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "voice", ["Msg"] = "Chat Blocked: Please be respectful. . rude", ["Timer"] = 12960L }, merge: false);
        scene.Backend.Documents.Set("Bans", "b2", new Dictionary<string, object?> { ["Key"] = "p2", ["Type"] = "login", ["Timer"] = 4320L }, merge: false);
        scene.Backend.Documents.Set("Bans", "b3", new Dictionary<string, object?> { ["Key"] = "p3", ["Type"] = "voice", ["Timer"] = "long" }, merge: false);
        scene.Connect();

        // 12960 minutes / 1440 = 9 days, and 4320 / 1440 = 3 days. The p2 ban has no Msg, so its
        // text starts directly with the full stop.
        Assert.Equal("Chat Blocked: Please be respectful. . rude. Banned for (9 days)", scene.Await(() => scene.Cirrus.getBannedMsg("p1", "voice")));
        Assert.Equal(". Banned for (3 days)", scene.Await(() => scene.Cirrus.getBannedMsg("p2", "login")));
        // A ban counts only for its own type: p2 has a login ban, so asking for voice gives null.
        // The p3 timer is text instead of a number, and that too ends in null rather than an
        // exception.
        Assert.Null(scene.Await(() => scene.Cirrus.getBannedMsg("p2", "voice")));
        Assert.Null(scene.Await(() => scene.Cirrus.getBannedMsg("p3", "voice")));
        Assert.Null(scene.Await(() => scene.Cirrus.getBannedMsg("", "voice")));
        Assert.Contains(scene.Log, l => l.Message == "getBannedMsg:voice->null1");
        Assert.Contains(scene.Log, l => l.Message.StartsWith("Error in GetBannedMessageAsync: "));
    }

    /// <summary>
    /// The unit is chosen before rounding, so 1439 minutes read as 24 hours, not 1 day. Halves go
    /// to the even number: 90 minutes are 1.5 hours and become 2, while 150 are 2.5 and also become
    /// 2; 2160 and 3600 do the same in days. Zero takes the singular.
    /// </summary>
    [Theory]
    [InlineData(1, " (1 minute)")]
    [InlineData(0, " (0 minute)")]
    [InlineData(59, " (59 minutes)")]
    [InlineData(60, " (1 hour)")]
    [InlineData(90, " (2 hours)")]
    [InlineData(150, " (2 hours)")]
    [InlineData(1439, " (24 hours)")]
    [InlineData(1440, " (1 day)")]
    [InlineData(2160, " (2 days)")]
    [InlineData(3600, " (2 days)")]
    [InlineData(12960, " (9 days)")]
    [InlineData(43200, " (30 days)")]
    public void Ban_durations_read_as_minutes_hours_or_days(long minutes, string expected)
    {
        Assert.Equal(expected, CirrusMgr.minutesToString(minutes));
    }

    [Fact]
    public void Write_then_stamp_replaces_the_document_and_stamps_it_with_server_time()
    {
        using var scene = new CloudScene();
        scene.Connect();
        var doc = scene.Cirrus.registryRepCollRef!.Document("r1");
        // The old field is there to show that the write replaces the document: a merge would leave
        // it among the stored keys.
        scene.Backend.Documents.Set("Reports", "r1", new Dictionary<string, object?> { ["old"] = 1L }, merge: false);

        // Await expects a function with a result, so the write, which has none to check, returns a
        // dummy 0.
        scene.Await(async () =>
        {
            await CirrusMgr.UpdateDocumentAsyncWithTime(doc, new Dictionary<string, object?> { ["Key"] = "p2", ["Cheat"] = true });
            return 0;
        });

        var stored = scene.Backend.Documents.Get("Reports", "r1")!;
        Assert.Equal(new[] { "Cheat", "Key", "ts" }, stored.Keys.Order());
        Assert.IsType<Cardroom.Platform.Cloud.CloudTimestamp>(stored["ts"]);
    }
}
