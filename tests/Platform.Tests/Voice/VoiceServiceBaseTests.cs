/*
 * Checks the session rules of the voice service base through a fake service on a virtual host. The
 * constructor turns each notification into a line of text in one list, so a test can compare
 * content and order at once. Work queued on the host runs when a test pumps it, through Run or
 * RunUntilIdle, and expectations on the list come after that. Most tests begin with JoinAsAnn,
 * which takes the steps in the order the service demands: start, log in, join.
 */
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Testing;
using Cardroom.Platform.Voice;
using Xunit;

namespace Cardroom.Platform.Tests.Voice;

public sealed class VoiceServiceBaseTests
{
    private readonly HostContext host = HostContext.CreateVirtual();
    private readonly FakeVoiceService service;
    private readonly List<string> heard = [];

    public VoiceServiceBaseTests()
    {
        service = new FakeVoiceService(host);
        service.LoggedIn += () => heard.Add("in");
        service.LoggedOut += () => heard.Add("out");
        service.ChannelJoined += c => heard.Add("joined " + c);
        service.ChannelLeft += c => heard.Add("left " + c);
        service.ParticipantAdded += p =>
        {
            heard.Add("added " + p.DisplayName);
            // Subscribing as the participant is added means that no later change of speech is
            // missed.
            p.SpeechDetectedChanged += () => heard.Add($"speech {p.DisplayName} {p.SpeechDetected}");
        };
        service.ParticipantRemoved += p => heard.Add("removed " + p.DisplayName);
    }

    /// <summary>
    /// Pumps the host instead of awaiting, since the task finishes through work queued there.
    /// </summary>
    private void Run(Task task)
    {
        host.RunUntilIdle();
        Assert.True(task.IsCompleted);
    }

    private void JoinAsAnn(string channel = "room7")
    {
        Run(service.StartAsync(new VoiceServiceOptions()));
        Run(service.LoginAsync("Ann", []));
        Run(service.JoinGroupChannelAsync(channel, VoiceChatCapability.TextAndAudio));
    }

    [Fact]
    public void A_second_start_changes_nothing()
    {
        Run(service.StartAsync(new VoiceServiceOptions { Server = "a" }));
        Run(service.StartAsync(new VoiceServiceOptions { Server = "b" }));
        Assert.Equal(1, service.Starts);
        Assert.Equal("a", service.Options!.Server);
    }

    [Fact]
    public void Requests_before_their_step_are_refused()
    {
        var login = service.LoginAsync("Ann", []);
        // The task has already failed when it is returned, without a pump. A pending task would
        // have a null Exception and fail this check.
        Assert.IsType<VoiceRefusedException>(login.Exception?.InnerException);
        Run(service.StartAsync(new VoiceServiceOptions()));
        var join = service.JoinGroupChannelAsync("room1", VoiceChatCapability.TextAndAudio);
        Assert.IsType<VoiceRefusedException>(join.Exception?.InnerException);
        // The refused join never got as far as the fake's own record of joins.
        Assert.Empty(service.Joins);
    }

    [Fact]
    public void Notifications_come_at_the_pump_not_before()
    {
        Run(service.StartAsync(new VoiceServiceOptions()));
        var login = service.LoginAsync("Ann", []);
        // The request alone changes nothing visible: the event and IsLoggedIn both wait for the
        // pump.
        Assert.Empty(heard);
        Assert.False(service.IsLoggedIn);
        Run(login);
        Assert.Equal(["in"], heard);
        Assert.Equal("Ann", service.LoggedInName);
    }

    [Fact]
    public void A_speaker_who_leaves_stops_speaking_first()
    {
        JoinAsAnn();
        service.Enter("Bob");
        service.Speak("Bob", true);
        // Bob leaves while still speaking. The "speech Bob False" below comes from the service, as
        // the test never calls Speak with false.
        service.Exit("Bob");
        host.RunUntilIdle();
        Assert.Equal(["in", "joined room7", "added Ann", "added Bob", "speech Bob True", "speech Bob False", "removed Bob"], heard);
        Assert.Equal(["Ann"], service.Participants.Select(p => p.DisplayName));
    }

    [Fact]
    public void Leaving_or_losing_the_session_ends_every_speech()
    {
        JoinAsAnn();
        service.Enter("Bob");
        service.Enter("Cy");
        service.Speak("Bob", true);
        service.Speak("Cy", true);
        host.RunUntilIdle();
        // Drops the lines of joining and speaking, so the list below holds what the end of the
        // session causes: speeches end first, then the channel is left, then the login ends.
        // Participants vanish without a "removed" line.
        heard.Clear();
        service.EndSession();
        host.RunUntilIdle();
        Assert.Equal(["speech Bob False", "speech Cy False", "left room7", "out"], heard);
        Assert.Empty(service.Participants);
        Assert.Null(service.ChannelName);
    }

    [Fact]
    public void A_new_join_leaves_the_old_channel_first()
    {
        JoinAsAnn("room1");
        Run(service.JoinGroupChannelAsync("room2", VoiceChatCapability.TextAndAudio));
        // Ann is added anew for room2, and her place in room1 ends with "left room1" alone.
        Assert.Equal(["in", "joined room1", "added Ann", "left room1", "joined room2", "added Ann"], heard);
        Assert.All(service.Participants, p => Assert.Equal("room2", p.ChannelName));
    }

    [Fact]
    public void Mutes_are_kept_and_the_microphone_starts_muted()
    {
        // The service is neither started nor pumped here, so mutes can be set before any session
        // exists.
        Assert.True(service.InputMuted);
        Assert.False(service.OutputMuted);
        service.SetInputMuted(false);
        service.SetOutputMuted(true);
        Assert.False(service.InputMuted);
        Assert.True(service.OutputMuted);
    }
}
