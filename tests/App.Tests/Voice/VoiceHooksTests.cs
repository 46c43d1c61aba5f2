/*
 * Checks that the app's own screens call the voice manager at the right moments, using real button
 * presses and lobby calls over the fake voice service. The home screen tests use VoiceApp, the
 * lobby test LobbyApp and the room test RoomScreenApp, each with voice on. The fake service
 * records the logins, joins and leaves asked for, and the tests compare those records after the
 * app has settled. Channel names are "room" plus the room's id, so a join can be traced to its
 * room.
 */
using Cardroom.App.Tests.Lobby;
using Cardroom.App.Voice;
using BoxNames = Cardroom.App.Lobby.RoomPlayerBox.Names;
using Xunit;

namespace Cardroom.App.Tests.Voice;

/// <summary>Where the app's screens reach the voice manager: the voice login of the online starts, the lobby's channel
/// joins and leaves, the room screen's marks.</summary>
public sealed class VoiceHooksTests
{
    private const string Home = "Canvas/Navigator/HomePanel/";

    public static TheoryData<string, bool, string[], string[]> OnlineStarts => new()
    {
        // what, a stored player, the presses, the voice logins asked for
        { "the home screen's online button", true, [Home + "Button_Lobby_Multi (1)"], ["Anna"] },
        { "the home screen's online button without a record", false, [Home + "Button_Lobby_Multi (1)"], [] },
        { "a launcher's online start", true, [Home + "VuskTile/VuskButton", Home + "GameLaunchPanel/Box/multiButton"], ["Anna"] },
        { "a launcher's single-player start", true, [Home + "GralTile/GralButton", Home + "GameLaunchPanel/Box/singleButton"], [] },
    };

    /// <summary>
    /// The presses run in order, because a launcher's button is reached through its game tile. Only
    /// an online start with a stored record logs in; single player and a missing record expect an
    /// empty list, which also rules out a login under some other name.
    /// </summary>
    [Theory]
    [MemberData(nameof(OnlineStarts))]
    public void An_online_start_logs_in_to_voice_under_the_record_s_name(string what, bool stored, string[] presses, string[] logins)
    {
        // The record must be stored before the app starts, which is why it goes through the
        // harness callback.
        using var app = new VoiceApp(before: h =>
        {
            if (stored)
                h.AddStoredPlayer("p1", "Anna");
        });
        // Creates the manager before the first press and registers its object with VoiceApp, which
        // destroys it on disposal.
        app.Manager();
        app.Run();

        foreach (var press in presses)
            app.App.Ui.Click(press);
        app.Run();

        Assert.True(logins.SequenceEqual(app.Voice.Logins), what);
        Assert.Equal(logins.Length > 0, app.Voice.IsLoggedIn);
    }

    /// <summary>
    /// The counts build on each other, so the order of the steps matters: one join for the game
    /// room, one leave on going out, and a second leave for the failed join.
    /// </summary>
    [Fact]
    public void The_lobby_joins_a_game_room_s_channel_and_leaves_every_channel_with_the_room_or_a_failed_join()
    {
        using var app = new LobbyApp(withVoice: true).Start(enter: false);
        var voice = app.Net.Voice!;
        app.App.Ui.Click(Home + "Button_Lobby_Multi (1)");
        app.App.RunUntil(() => app.Manager.pakt?.JoinedRooms.Any(r => r.Name == "The Lobby") == true, 5_000);
        app.Settle();
        Assert.Equal(["Ann"], voice.Logins);
        // Being in "The Lobby" logs in to voice but joins no channel; only the game room does.
        Assert.Empty(voice.Joins);

        app.App.Ui.Host.Invoke(() => app.Lobby.createNewRoom("dorvel"));
        app.Settle();
        var room = app.Client.GetRoomByName("Anns Room")!;
        Assert.Equal(["room" + room.Id], voice.Joins);
        Assert.Equal("room" + room.Id, voice.ChannelName);

        app.App.Ui.Host.Invoke(() => app.Lobby.thisPlayerIsLeavingRoom(room, true));
        app.Settle();
        Assert.Null(voice.ChannelName);
        Assert.Equal(1, voice.Leaves);

        // No room has this id, so the join fails. The leave count still goes from 1 to 2, though
        // no channel was open, and no new join is recorded.
        app.App.Ui.Host.Invoke(() => app.Manager.onJoinRoom(9_999));
        app.Settle();
        Assert.Equal(2, voice.Leaves);
        Assert.Equal(["room" + room.Id], voice.Joins);
    }

    [Fact]
    public void The_room_screen_s_boxes_show_who_speaks_and_at_each_redraw_who_has_voice_switched_off()
    {
        using var app = new RoomScreenApp(withVoice: true);
        var voice = app.Lobby.Net.Voice!;
        app.Lobby.App.Ui.Host.Invoke(() => ParloMgr.Instance.LoginToParlo("Ann"));
        app.Lobby.Settle();
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var bob = app.Other("Bob");
        // Bob's variable is set before he sits down, so the redraw that seats him already finds
        // it.
        bob.SetUserVariables([new Platform.Net.WireVariable(VoiceMuteIcon.MutedVariable, true)]);
        app.Sit(bob, room, 3);
        app.Lobby.Settle();
        // Each entry carries its seat number, as in "3:True", so a failed comparison shows which
        // box is wrong.
        string[] Marks(string mark) => Enumerable.Range(1, 4).Select(seat => seat + ":" + app.BoxShows(seat, mark)).ToArray();
        Assert.Equal(["1:False", "2:False", "3:True", "4:False"], Marks(BoxNames.VoiceMuted));

        // Bob has to be in the voice channel before the service reports him speaking.
        voice.Enter("Bob");
        voice.Speak("Bob", true);
        app.Lobby.Settle();
        Assert.Equal(["1:False", "2:False", "3:True", "4:False"], Marks(BoxNames.Speak));
        voice.Speak("Bob", false);
        app.Lobby.Settle();
        Assert.All(Marks(BoxNames.Speak), m => Assert.EndsWith(":False", m));
    }
}
