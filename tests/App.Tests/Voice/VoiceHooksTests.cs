using Xunit;

namespace Cardroom.App.Tests.Voice;

/// <summary>Where the app's screens reach the voice manager: the voice login of the online starts.</summary>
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
}
