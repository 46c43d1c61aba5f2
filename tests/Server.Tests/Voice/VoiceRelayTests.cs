/*
 * Runs players against a real test server and checks whose voice frames reach whom, which speech
 * changes each player sees, and who is refused a ticket or a channel. xUnit makes a new instance
 * per test, so each test has its own server, clock and user list, set up by InitializeAsync and
 * torn down by DisposeAsync. A typical test gathers its players with RoomAsync, lets one talk,
 * waits for the frames to arrive and calls EndSpeech. The clock is manual and shared with the
 * server, so a speech's hang-over runs out when a test advances the clock, not by waiting.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Testing;
using Cardroom.Platform.Voice.Audio;
using Cardroom.Platform.Voice;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using Cardroom.Server.Voice;
using Microsoft.Extensions.DependencyInjection;
using static Cardroom.Platform.Net.RoomVariableNames;
using static Cardroom.Platform.Testing.ToneAnalysis;

namespace Cardroom.Server.Tests.Voice;

public sealed class VoiceRelayTests : IAsyncLifetime
{
    private readonly ManualClock clock = new();
    private readonly List<VoiceUser> users = [];
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(clock);

    public async Task DisposeAsync()
    {
        // Users go before the server, so their sockets close against a host that is still running.
        foreach (var user in users)
            await user.DisposeAsync();
        await server.DisposeAsync();
    }

    private async Task<VoiceUser> UserAsync(string name, IVoiceAudio? audio = null)
    {
        var user = await VoiceUser.StartAsync(server, name, audio);
        // Listing the user here hands its disposal to DisposeAsync; a user started by another
        // route must be added by hand.
        users.Add(user);
        return user;
    }

    // Ann creates a room; the others join it (as players, or as spectators when named so); everyone logs in to voice
    // and joins the room's channel.
    private async Task<(int Room, VoiceUser[] Users)> RoomAsync(string[] players, string[] spectators, Func<string, IVoiceAudio>? audio = null)
    {
        var all = new List<VoiceUser>();
        foreach (var name in players.Concat(spectators))
            all.Add(await UserAsync(name, audio?.Invoke(name)));
        var room = await all[0].CreateRoomAsync();
        // The first player is already in the room, because CreateRoomAsync also joins it. With
        // three players and one spectator this takes users 1 and 2, and the spectator loop below
        // starts at index 3.
        foreach (var user in all.Skip(1).Take(players.Length - 1))
            await user.JoinRoomAsync(room);
        // The game has to be started before spectators join, since starting it is what makes the
        // room watchable.
        if (spectators.Length > 0)
            await all[0].StartGameAsync(room);
        foreach (var user in all.Skip(players.Length))
            await user.JoinRoomAsync(room, spectator: true);
        foreach (var user in all)
        {
            user.Login();
            user.Join(room);
        }
        // A separate loop, because the first to join sees the full count only after the last has
        // joined. Without this wait a test could talk before a listener is in the channel.
        foreach (var user in all)
            user.Wait(() => user.Voice.Participants.Count == all.Count);
        return (room, [.. all]);
    }

    // Each listener sees the speech start, then the relay's clock passes the hang-over and each sees it end.
    private void EndSpeech(params VoiceUser[] listeners)
    {
        // An odd count means a start without its end yet, so the lists must hold complete pairs
        // when this is called: 2 entries become 3 at the start and 4 at the end. Advancing before
        // the start is seen could spend the hang-over too early, and nothing would move the clock
        // again to end the speech.
        foreach (var listener in listeners)
            listener.Wait(() => listener.Speech.Count % 2 == 1);
        clock.Advance(VoiceRelay.SpeechHangMs + 50);
        foreach (var listener in listeners)
            listener.Wait(() => listener.Speech.Count % 2 == 0);
    }

    [Fact]
    public async Task Members_of_a_room_hear_each_other_without_echo_and_see_speech_start_and_end()
    {
        var (_, users) = await RoomAsync(["Ann", "Bo", "Cy"], []);
        var (ann, bo, cy) = (users[0], users[1], users[2]);
        Assert.Equal(["Ann", "Bo", "Cy"], ann.Voice.Participants.Select(p => p.DisplayName).Order());
        Assert.Equal("Ann", ann.Voice.LoggedInName);

        ann.Talk(frames: 5);
        bo.Wait(() => bo.Audio.Received.Count == 5);
        cy.Wait(() => cy.Audio.Received.Count == 5);
        // The scripted audio numbers its frames from 1, so five frames sent once each arrive as
        // exactly 1 to 5; a lost or doubled frame breaks the equality.
        Assert.Equal([1L, 2, 3, 4, 5], bo.Audio.Received.Select(f => f.Sequence).Order());
        Assert.All(bo.Audio.Received, f => Assert.Equal("Ann", f.Speaker));
        EndSpeech(ann, bo, cy);

        // Checked after the speech has ended, so an echo would have had time to arrive. The
        // speaker does see its own speech changes, as the loop below shows.
        Assert.Empty(ann.Audio.Received);
        foreach (var user in users)
            Assert.Equal([("Ann", true), ("Ann", false)], user.Speech);
    }

    [Fact]
    public async Task A_tone_from_a_microphone_file_reaches_the_others_speakers_and_not_its_own()
    {
        var log = new LogStream();
        var speakers = new Dictionary<string, RecordingVoicePlayback>();
        IVoiceAudio Audio(string name)
        {
            speakers[name] = new RecordingVoicePlayback();
            IVoiceCapture microphone = name == "Ann" ? new WavCapture(WavCapture.Write(Tone(440, 1000)), loop: true) : new NullCapture();
            return new VoiceAudioEngine(microphone, speakers[name], log);
        }
        var (_, users) = await RoomAsync(["Ann", "Bo", "Cy"], [], Audio);
        var (ann, bo, cy) = (users[0], users[1], users[2]);
        // The Audio property casts to the scripted side, which this test replaces with a real
        // engine, so it uses the push-to-talk button and the recorded speakers instead of Talk.
        ann.PushToTalk(true);
        // Each run loses its first five frames, so one unbroken run of 20 is enough, while two
        // runs of 12 give 14 and the wait goes on.
        foreach (var listener in new[] { bo, cy })
            listener.Wait(() => Settled(speakers[listener.Name].FrameSources).Sum(run => run.Count) >= 15);
        ann.PushToTalk(false);
        foreach (var name in new[] { "Bo", "Cy" })
        {
            // The frame list is read before the samples, as the slices below need samples for each
            // frame listed; playback going on between the two reads then does no harm.
            var sources = speakers[name].FrameSources;
            var samples = speakers[name].Samples;
            // Frame n covers the samples from n to n + 1 times FrameSamples, so a run starting at
            // 7 with 3 frames is cut from frame 7 up to, not including, frame 10.
            var runs = Settled(sources).Select(run => samples[(run.Start * VoiceFormat.FrameSamples)..((run.Start + run.Count) * VoiceFormat.FrameSamples)]).ToList();
            Assert.InRange(Frequency(runs), 430, 450);
            Assert.InRange(Rms(runs.SelectMany(run => run).ToArray()) / Rms(Tone(440, 1000)), 0.6, 1.4);
        }
        Assert.Equal(0, Rms(speakers["Ann"].Samples));
        EndSpeech(ann, bo, cy);
    }

    // The frames a speaker played from frames that arrived, in runs without a gap, each frame once the decoder has had
    // five such frames in a row to settle (after the first sound and after every loss). A slow machine's audio threads
    // fall behind now and then, and what was stood in for meanwhile, or the silence, is not the tone that was sent.
    private static List<(int Start, int Count)> Settled((int Decoded, int Concealed)[] sources)
    {
        const int settle = 5;
        var runs = new List<(int Start, int Count)>();
        var inRow = 0;
        // Goes one step past the end, where nothing counts as arrived, so a run that reaches the
        // last frame is closed too.
        for (var i = 0; i <= sources.Length; i++)
        {
            var arrived = i < sources.Length && sources[i] is { Decoded: > 0, Concealed: 0 };
            if (arrived)
                inRow++;
            else if (inRow > settle)
                runs.Add((i - inRow + settle, inRow - settle));
            if (!arrived)
                inRow = 0;
        }
        return runs;
    }

    [Fact]
    public async Task A_speaker_who_leaves_the_channel_or_the_room_ends_its_speech_first()
    {
        var (room, users) = await RoomAsync(["Ann", "Bo"], []);
        var (ann, bo) = (users[0], users[1]);
        ann.Talk();
        bo.Wait(() => bo.Speech.Count == 1);
        ann.Cloud.Run(() => ann.Voice.LeaveAllChannelsAsync());
        bo.Wait(() => bo.Voice.Participants.Count == 1);
        // Asserted without a wait and without moving the clock: the end of speech must come from
        // the leave itself, and be there before the participant is gone.
        Assert.Equal([("Ann", true), ("Ann", false)], bo.Speech);

        bo.Talk();
        bo.Wait(() => bo.Voice.Participants.Single().SpeechDetected);
        // Bo leaves through the game connection, not the voice service, so the server has to take
        // him out of the channel.
        await bo.Game.SendAsync(WireNames.Request.LeaveRoom, new PaktObject().PutInt(WireNames.Field.Room, room));
        bo.Wait(() => bo.Voice.ChannelName is null);
        Assert.Equal([("Ann", true), ("Ann", false), ("Bo", true), ("Bo", false)], bo.Speech);
    }

    [Fact]
    public async Task A_join_outside_the_own_room_is_refused()
    {
        var ann = await UserAsync("Ann");
        var bo = await UserAsync("Bo");
        var room = await ann.CreateRoomAsync();
        bo.Login();
        // Bo is in no room yet, so even the channel of Ann's existing room is refused, as are
        // names that match no room he is in.
        foreach (var channel in new[] { "room" + room, "room999", "lobby", "room-1" })
        {
            var failure = bo.Cloud.Fails(() => bo.Voice.JoinGroupChannelAsync(channel, VoiceChatCapability.TextAndAudio));
            Assert.IsType<VoiceRefusedException>(failure);
        }
        Assert.Null(bo.Voice.ChannelName);
        await ann.StartGameAsync(room);
        await bo.JoinRoomAsync(room, spectator: true);
        // The same channel that was refused above now admits him, as membership of the game room
        // has changed.
        bo.Join(room);
        Assert.Equal("room" + room, bo.Voice.ChannelName);
    }

    [Fact]
    public async Task Nothing_is_forwarded_from_a_voice_banned_player_or_a_muted_spectator()
    {
        var (_, users) = await RoomAsync(["Ann", "Bo"], ["Cy"]);
        var (ann, bo, cy) = (users[0], users[1], users[2]);
        // The ban goes straight into the server's store, under the user key that registration gave
        // Bo.
        server.Cloud.Documents.Set("Bans", "b1", new Dictionary<string, object?> { ["Key"] = "keyBo", ["Type"] = "voice" }, merge: false);
        await ann.Game.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(MuteSpectatorPrefix + "Cy", "X")]);
        await ann.Game.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Name == MuteSpectatorPrefix + "Cy"));

        bo.Talk();
        cy.Talk();
        // A frame of Ann's after theirs: once it arrives, theirs would have.
        ann.Talk(frames: 1);
        bo.Wait(() => bo.Audio.Received.Count == 1);
        cy.Wait(() => cy.Audio.Received.Count == 1);
        EndSpeech(ann, bo, cy);
        foreach (var user in users)
        {
            // This also holds for Ann's empty queue, so a frame of Bo's or Cy's reaching her would
            // fail it.
            Assert.All(user.Audio.Received, f => Assert.Equal("Ann", f.Speaker));
            Assert.Equal([("Ann", true), ("Ann", false)], user.Speech);
        }

        // The spectator's voice comes back when the room lifts its mute.
        await ann.Game.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(MuteSpectatorPrefix + "Cy", "")]);
        // The earlier update was taken off the event queue by the first wait, so matching on the
        // name finds the one that clears the value.
        await ann.Game.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Name == MuteSpectatorPrefix + "Cy"));
        clock.Advance(2000);
        cy.Talk(frames: 2);
        ann.Wait(() => ann.Audio.Received.Count(f => f.Speaker == "Cy") == 2);
    }

    [Fact]
    public async Task A_ticket_admits_its_player_once_under_its_name_within_90_seconds()
    {
        var tickets = server.Services.GetRequiredService<VoiceTickets>();
        Players.Register(server, "Ann");
        var (used, _) = await tickets.IssueAsync("keyAnn");
        Assert.Equal(new VoiceTicketHolder("keyAnn", "Ann"), await tickets.RedeemAsync(used));
        Assert.Null(await tickets.RedeemAsync(used));
        var (late, name) = await tickets.IssueAsync("keyAnn");
        Assert.Equal("Ann", name);
        // One millisecond past the lifetime, on the manual clock.
        clock.Advance(VoiceTickets.Lifetime.TotalMilliseconds + 1);
        Assert.Null(await tickets.RedeemAsync(late));
        Assert.Null(await tickets.RedeemAsync("never-issued"));
        await Assert.ThrowsAsync<Platform.Cloud.CloudRefusedException>(() => tickets.IssueAsync("keyNobody"));

        // On the wire: a ticket presented under another name is refused, and so is a second login with it.
        var bo = await UserAsync("Bo");
        var failure = bo.Cloud.Fails(() => bo.Voice.LoginAsync("Ann", []));
        Assert.IsType<VoiceRefusedException>(failure);
        Assert.False(bo.Voice.IsLoggedIn);
        // The refused attempt does not lock Bo out: under his own name the login succeeds.
        bo.Login();
        Assert.Equal("Bo", bo.Voice.LoggedInName);
    }

    [Fact]
    public async Task An_anonymous_cloud_session_gets_no_ticket()
    {
        using var anonymous = new CloudUser(server.CloudUri);
        anonymous.Run(() => anonymous.Auth.SignInAsync());
        Assert.IsType<Platform.Cloud.CloudRefusedException>(anonymous.Fails(() => anonymous.Client.RequestVoiceTicketAsync()));
        await Task.CompletedTask;
    }

    [Fact]
    public async Task Members_on_two_silos_hear_each_other()
    {
        await using var second = await GameServerHost.StartAsync(clock, server.Cloud, primary: server);
        var ann = await UserAsync("Ann");
        // UserAsync would connect to the first server, so Bo is started on the second directly and
        // listed for disposal.
        var bo = await VoiceUser.StartAsync(second, "Bo");
        users.Add(bo);
        var room = await ann.CreateRoomAsync();
        await bo.JoinRoomAsync(room);
        foreach (var user in new[] { ann, bo })
        {
            user.Login();
            user.Join(room);
        }
        ann.Wait(() => ann.Voice.Participants.Count == 2);
        bo.Talk(frames: 3);
        ann.Wait(() => ann.Audio.Received.Count == 3);
        // Both hosts run on the same clock, so one advance ends the speech for listeners on either
        // silo.
        EndSpeech(ann, bo);
        ann.Talk(frames: 2);
        bo.Wait(() => bo.Audio.Received.Count == 2);
        EndSpeech(ann, bo);
        Assert.Equal([("Bo", true), ("Bo", false), ("Ann", true), ("Ann", false)], ann.Speech);
    }
}
