
/*
 * Follows the app from its first frame to the home panel, once with a cloud and once without. With
 * a cloud, the journal must show the connection, then the configuration and the player's registry,
 * and home directly after the registry. Without one, the app waits on the splash for about eight
 * seconds, then shows an error box and opens home with online buttons disabled but offline play
 * available.
 */
namespace Cardroom.App.Tests.Shell;

public sealed class StartUpTests
{
    [Fact]
    public void The_app_shows_the_splash_then_home_after_the_cloud_the_configuration_and_the_registry()
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Anna");

        app.Ui.Frame();
        Assert.Equal("splash", app.Current);
        Assert.True(app.Ui.IsShown("Canvas/Navigator/SplashPanel"));

        app.StartToHome();

        var journal = app.Journal;
        // IndexOf gives -1 for a missing entry, so the check below asks for ready >= 0 first; the
        // registry must then come later, which also proves that it is present.
        var ready = journal.IndexOf("cirrusReady");
        var registry = journal.IndexOf("registryLoaded:Anna:True");
        Assert.True(ready >= 0 && registry > ready, string.Join(", ", journal));
        // The configuration is only required to follow the connection; its order relative to the
        // registry is left open.
        Assert.True(journal.IndexOf("configLoaded") > ready);
        Assert.Equal("show:HomePanel", journal[registry + 1]);
        Assert.Single(journal, e => e.StartsWith("show:", StringComparison.Ordinal));
        // The splash gives way to home without a leave entry, so the journal holds a single show
        // and no leave.
        Assert.DoesNotContain(journal, e => e.StartsWith("leave:", StringComparison.Ordinal));
        Assert.False(app.Ui.IsActive("Canvas/Navigator/SplashPanel"));
        Assert.True(app.Ui.IsShown("Canvas/Navigator/HomePanel"));
        Assert.Equal("Anna", app.Navigator.myRegistry?.nm);
        Assert.Equal("V.90", app.Ui.Text("Canvas/Navigator/HomePanel/versionTxt"));
        Assert.Contains(app.Log, e => e.Message == "Remote Config Loaded");
        Assert.Equal("dynamic", app.Settings.GetString("dpAdProvider"));
    }

    [Fact]
    public void Without_a_cloud_the_error_box_shows_at_8_seconds_and_home_opens_without_online_play()
    {
        using var app = new AppHarness(withCloud: false);

        // The run stops 100 ms before the time-out, and the next step allows 500 ms more, so home
        // has to open between 7,900 and about 8,400 ms.
        app.Ui.RunFor(7_900);
        Assert.Equal("splash", app.Current);
        Assert.False(app.Ui.IsActive("Canvas/ErrorMsgBox"));

        app.RunUntil(() => app.Current == "HomePanel", maxMs: 500);

        Assert.Equal(["cirrusNotReady", "show:HomePanel"], app.Journal);
        Assert.True(app.Ui.IsActive("Canvas/ErrorMsgBox"));
        Assert.Equal("Connection Error", app.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message1"));
        Assert.Equal("Unable to establish a connection to server", app.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message2"));
        // These three buttons lead to features that need the cloud, so they stay visible on home
        // but cannot be pressed.
        foreach (var name in new[] { "Button_Lobby_Multi (1)", "profileButton", "feedbackButton" })
            Assert.False(app.Ui.Get<Platform.UI.Button>("Canvas/Navigator/HomePanel/" + name).Interactable);
        Assert.Null(app.Navigator.myRegistry);

        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        Assert.False(app.Ui.IsActive("Canvas/ErrorMsgBox"));
        // Closing the box also empties its text, so an old message is not left behind for the next
        // use.
        Assert.Equal("", app.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message1"));

        // Playing alone needs no cloud.
        app.Ui.Click("Canvas/Navigator/HomePanel/DorvelTile/DorvelButton");
        app.Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");
        Assert.Equal("DorvelPanel", app.Current);
    }
}
