/*
 * Checks the voice manager against a fake voice service that records what it was asked to do.
 * VoiceApp supplies the manager, the service, the log lines and the events raised for the rest of
 * the app; tests call the manager through Host.Invoke and then Run, so that pending work finishes
 * before anything is asserted. The cases follow a session: one manager, login, joining and leaving
 * a channel, participants' speech, logout. The last test covers the microphone and speaker buttons
 * together with the menu.
 */
using Cardroom.App.Config;
using Cardroom.App.Table;
using Cardroom.App.Voice;
using Cardroom.Platform.Scene;
using Xunit;

namespace Cardroom.App.Tests.Voice;

public sealed class ParloMgrTests
{
    [Fact]
    public void Instance_makes_one_manager_that_starts_the_service_once()
    {
        using var app = new VoiceApp();
        var first = app.Manager();
        Assert.Equal("ParloVoiceManager (Singleton)", first.GameObject.Name);
        // Asking again before any frame has run must already give the same manager, and the
        // service must still be started once.
        Assert.Same(first, app.Manager());
        app.Run();
        Assert.Equal(1, app.Voice.Starts);
        Assert.True(app.Voice.IsStarted);
    }

    [Fact]
    public void A_duplicate_manager_logs_destroys_itself_and_changes_nothing()
    {
        using var app = new VoiceApp();
        var first = app.Manager();
        app.Run();
        // Made as an ordinary object, not through the shared instance, so it has to find the first
        // manager itself and give way without starting the service again.
        var duplicate = app.Make<ParloMgr>("Another");
        app.Run();
        Assert.True(duplicate.IsDestroyed);
        Assert.Contains("ERROR Multiple ParloVoiceManager detected in the scene. Only one ParloVoiceManager can exist at a time. The duplicate ParloVoiceManager will be destroyed.", app.VoiceLog);
        Assert.Equal(1, app.Voice.Starts);
        Assert.Same(first, app.Manager());
    }

    /// <summary>
    /// The last column is what reached the service, not what succeeded: a refused login is still
    /// listed, while one with voice switched off or made while logged in never gets there.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, string[]> LoginCases => new()
    {
        // what, voice enabled, the service refuses, already logged in, the logins the service saw
        { "a first login", true, false, false, ["Ann"] },
        { "voice chat switched off", false, false, false, [] },
        { "a login the service refuses", true, true, false, ["Ann"] },
        { "a second login while logged in", true, false, true, ["Ann"] },
    };

    [Theory]
    [MemberData(nameof(LoginCases))]
    public void Login_runs_only_when_enabled_and_not_logged_in_and_fails_quietly(string what, bool enabled, bool refused, bool again, string[] logins)
    {
        // Works on a copy of the built-in defaults, so the changed switch cannot leak into other
        // tests.
        using var app = new VoiceApp(new Dictionary<string, string>(ConfigMgr.BuiltInDefaults()) { ["enableVoiceChat"] = enabled ? "true" : "false" });
        var manager = app.Manager();
        app.Voice.RefuseLogins = refused;
        var raised = 0;
        manager.OnUserLoggedInEvent += () => raised++;
        app.App.Ui.Host.Invoke(() => manager.LoginToParlo("Ann"));
        app.Run();
        // The second name, Bob, must not appear among the logins, which shows that the manager
        // stops it before the service.
        if (again)
        {
            app.App.Ui.Host.Invoke(() => manager.LoginToParlo("Bob"));
            app.Run();
        }
        Assert.True(logins.SequenceEqual(app.Voice.Logins), what);
        // Only an enabled and accepted login makes voice ready. The refused case also expects an
        // empty log, which is the quiet failure.
        var up = enabled && !refused;
        Assert.Equal(up, manager.isReady);
        Assert.Equal(up ? 1 : 0, raised);
        Assert.Equal(up ? ["ready True"] : [], app.Events);
        Assert.Equal(up ? ["The user has successfully logged in", "Connected to voice server and logged in."] : [], app.VoiceLog);
    }

    [Fact]
    public void Joining_mutes_the_microphone_and_logs_and_a_refused_join_is_logged_not_thrown()
    {
        using var app = new VoiceApp();
        var manager = app.Joined("Ann", room: 5);
        // Skips the two lines written by the login. The microphone is muted between joining and
        // done, so nobody is heard by accident on entering.
        Assert.Equal(["Joining channel:room5", "Speaking......False", "Done joining channel room5", "ParticipantAdded: Participant Ann added to channel room5"],
            app.VoiceLog.Skip(2).ToList());
        Assert.True(app.Voice.InputMuted);

        // Refuses room6 alone, so the membership of room5 stays in place for the disconnect below.
        app.Voice.RefuseJoin = c => c == "room6";
        Task join = null!;
        app.App.Ui.Host.Invoke(() => join = manager.JoinChannelAsync("room6"));
        app.Run();
        // The refusal ends in the log and the task still completes normally, so a caller that
        // awaits it gets no exception.
        Assert.True(join.IsCompletedSuccessfully);
        Assert.Contains(app.VoiceLog, l => l.StartsWith("ERROR Cardroom.Platform.Voice.VoiceRefusedException: No right to the channel room6.", StringComparison.Ordinal));

        app.App.Ui.Host.Invoke(manager.DisconnectAllChannels);
        app.Run();
        // One leave only: the refused room6 never became a channel to disconnect from.
        Assert.Equal(1, app.Voice.Leaves);
        Assert.Equal(["Disconnecting all channels", "Left Channelroom5"], app.VoiceLog.TakeLast(2));
        Assert.Empty(manager.participantList);
    }

    [Fact]
    public void A_join_without_a_login_is_logged_and_completes()
    {
        using var app = new VoiceApp();
        var manager = app.Manager();
        Task join = null!;
        app.App.Ui.Host.Invoke(() => join = manager.JoinChannelAsync("room9"));
        app.Run();
        // Being logged out is handled like a refused join: logged as an error, with the task
        // completed.
        Assert.True(join.IsCompletedSuccessfully);
        Assert.StartsWith("ERROR Cardroom.Platform.Voice.VoiceRefusedException: Nobody is logged in", app.VoiceLog.Last());
    }

    [Fact]
    public void Participants_speech_reaches_the_seat_boxes_and_a_speaker_who_leaves_ends_first()
    {
        using var app = new VoiceApp();
        var manager = app.Joined();
        // Bob enters twice but leaves once, and the list then holds only Ann and Cy, so a repeated
        // entry must not add a second one.
        app.Voice.Enter("Bob");
        app.Voice.Enter("Bob");
        app.Voice.Enter("Cy");
        app.Voice.Speak("Bob", true);
        app.Voice.Mute("Cy", true);
        app.Voice.Exit("Bob");
        app.Run();
        // Bob leaves while speaking, so a closing False is raised for him; otherwise his seat box
        // would stay marked. Cy's mute is only logged and raises no event.
        Assert.Equal(["ready True", "speech Bob True", "speech Bob False"], app.Events);
        Assert.Equal(["Ann", "Cy"], manager.participantList.Select(h => h.DisplayName));
        Assert.Contains("ParticipantSpeechDetected: Bob -> True", app.VoiceLog);
        Assert.Contains("OnSpeechDetected:  Bob", app.VoiceLog);
        Assert.Contains("ParticipantMuteStateChanged:  Cy -> True", app.VoiceLog);
        Assert.Contains("OnParticipantRemoved: Participant Bob removed to channel room5", app.VoiceLog);

        // Leaving the channel ends every speech mark.
        app.Voice.Speak("Cy", true);
        // Cy is still speaking when the channel is lost, so the same closing event must come
        // without a separate exit.
        app.Voice.DropFromChannel();
        app.Run();
        Assert.Equal(["speech Cy True", "speech Cy False"], app.Events.TakeLast(2));
        Assert.Empty(manager.participantList);
    }

    [Fact]
    public void A_logout_makes_voice_unready()
    {
        using var app = new VoiceApp();
        var manager = app.Joined();
        // The session ends from the service's side, without a call to the manager, which must
        // still announce that voice is no longer ready.
        app.Voice.EndSession();
        app.Run();
        Assert.False(manager.isReady);
        Assert.Equal(["ready True", "ready False"], app.Events);
        Assert.Equal("The user has logged out", app.VoiceLog.Last());
    }

    [Fact]
    public void Push_to_talk_opens_the_microphone_and_the_last_speaker_toggle_wins()
    {
        using var app = new VoiceApp();
        app.Joined();
        var mic = app.Make<micButton>("micButton");
        var speaker = app.Make<muteButton>("speaker", "muteOn");
        var menu = app.App.Ui.Root.GetComponentInChildren<MenuMgr>(includeInactive: true);

        // The microphone is open only between press and release; joining has left it muted.
        app.App.Ui.PointerDown("Canvas/micButton");
        Assert.False(app.Voice.InputMuted);
        app.App.Ui.Release();
        Assert.True(app.Voice.InputMuted);

        // The first click sets both the speaker button's own state and the output to muted.
        app.App.Ui.Click("Canvas/speaker");
        Assert.True(app.Voice.OutputMuted);
        Assert.True(app.App.Ui.IsActive("Canvas/speaker/muteOn"));
        Assert.NotNull(menu);
        // The menu's toggle and the speaker button drive one output: the last one wins.
        app.App.Ui.Host.Invoke(() => menu!.enableVoiceChat());
        // The menu changes the output but not the button's state, which still says muted.
        Assert.False(app.Voice.OutputMuted);
        app.App.Ui.Host.Invoke(() => menu!.disableVoiceChat());
        Assert.True(app.Voice.OutputMuted);
        // The button flips its own state, whatever the menu said last.
        app.App.Ui.Click("Canvas/speaker");
        // The button's state goes from muted to unmuted, so this click opens the output although
        // the menu had just closed it. The next click mutes both again.
        Assert.False(app.Voice.OutputMuted);
        Assert.False(app.App.Ui.IsActive("Canvas/speaker/muteOn"));
        app.App.Ui.Click("Canvas/speaker");
        Assert.True(app.Voice.OutputMuted);
        Assert.True(speaker.isMuted);
        // The menu's voice-off also stops push-to-talk.
        Assert.True(mic.muted);
        // With voice switched off in the menu, a press must leave the microphone closed, unlike
        // the first press above.
        app.App.Ui.PointerDown("Canvas/micButton");
        Assert.True(app.Voice.InputMuted);
        app.App.Ui.Release();
    }
}
