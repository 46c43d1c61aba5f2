using Cardroom.App.Tests.Lobby;
using Xunit;

namespace Cardroom.App.Tests.Voice;

/// <summary>Where the app's screens reach the voice manager: the voice login of the online starts, the lobby's channel
/// joins and leaves.</summary>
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

    [Theory]
    [MemberData(nameof(OnlineStarts))]
    public void An_online_start_logs_in_to_voice_under_the_record_s_name(string what, bool stored, string[] presses, string[] logins)
    {
        using var app = new VoiceApp(before: h =>
        {
            if (stored)
                h.AddStoredPlayer("p1", "Anna");
        });
        app.Manager();
        app.Run();

        foreach (var press in presses)
            app.App.Ui.Click(press);
        app.Run();

        Assert.True(logins.SequenceEqual(app.Voice.Logins), what);
        Assert.Equal(logins.Length > 0, app.Voice.IsLoggedIn);
    }

    [Fact]
    public void The_lobby_joins_a_game_room_s_channel_and_leaves_every_channel_with_the_room_or_a_failed_join()
    {
        using var app = new LobbyApp(withVoice: true).Start(enter: false);
        var voice = app.Net.Voice!;
        app.App.Ui.Click(Home + "Button_Lobby_Multi (1)");
        app.App.RunUntil(() => app.Manager.pakt?.JoinedRooms.Any(r => r.Name == "The Lobby") == true, 5_000);
        app.Settle();
        Assert.Equal(["Ann"], voice.Logins);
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

        app.App.Ui.Host.Invoke(() => app.Manager.onJoinRoom(9_999));
        app.Settle();
        Assert.Equal(2, voice.Leaves);
        Assert.Equal(["room" + room.Id], voice.Joins);
    }
}
