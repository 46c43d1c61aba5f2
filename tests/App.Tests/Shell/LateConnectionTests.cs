/*
 * Covers a cloud that answers after the app has given up waiting and opened home without it.
 * SlowCloud wraps the harness cloud to delay the connection, and the journal shows the order of
 * events. If the player is in a game by then, the late record is taken over without a change of
 * panel; if home is still open, it is shown again so that it reflects the record.
 */
using Cardroom.App.Tests.Accounts;

namespace Cardroom.App.Tests.Shell;

public sealed class LateConnectionTests
{
    [Fact]
    public void A_cloud_that_connects_after_its_time_out_does_not_pull_the_player_out_of_a_game()
    {
        // The delay of 12,000 is longer than the roughly eight seconds the app waits, and leaves
        // time to enter a game first.
        using var app = new AppHarness(wrap: (cloud, host) => new SlowCloud(cloud, host, 12_000));
        app.AddStoredPlayer("p1", "Anna", admin: 3);
        app.RunUntil(() => app.Current == "HomePanel");
        // Home comes straight after the failed connection, with no registry loaded yet.
        Assert.Equal(["cirrusNotReady", "show:HomePanel"], app.Journal);
        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");

        app.Ui.Click("Canvas/Navigator/HomePanel/GralTile/GralButton");
        app.Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");
        Assert.Equal("GralPanel", app.Current);
        app.RunUntil(() => app.Journal.Contains("registryLoaded:Anna:True"));
        // A few more frames give a wrongly triggered panel change the chance to show itself before
        // the checks.
        app.Ui.Frame(3);

        Assert.Equal("GralPanel", app.Current);
        Assert.True(app.Ui.IsShown("Canvas/Navigator/GralPanel"));
        Assert.False(app.Ui.IsShown("Canvas/Navigator/HomePanel"));
        Assert.Equal("Anna", app.Navigator.myRegistry?.nm);
        // Home is updated while hidden: the admin's log button is already active although the game
        // table is on screen.
        Assert.True(app.Ui.IsActive("Canvas/Navigator/HomePanel/logButton"));
        // The cloud buttons come back for when the player returns home.
        Assert.True(app.Ui.Get<Platform.UI.Button>("Canvas/Navigator/HomePanel/Button_Lobby_Multi (1)").Interactable);

        app.Ui.Click("Canvas/Navigator/GralPanel/backButton");
        app.Ui.Click("Canvas/Navigator/GralPanel/PauseCanvas/Box/yesButton");
        Assert.Equal("HomePanel", app.Current);
    }

    [Fact]
    public void A_late_connection_while_home_shows_home_again_with_the_record()
    {
        using var app = new AppHarness(wrap: (cloud, host) => new SlowCloud(cloud, host, 9_000));
        app.AddStoredPlayer("p1", "Anna");
        app.RunUntil(() => app.Current == "HomePanel");

        app.RunUntil(() => app.Journal.Contains("registryLoaded:Anna:True"));

        // The journal is cut just after the registry entry, and the next two entries must be home
        // leaving and home showing again.
        var after = app.Journal.SkipWhile(e => e != "registryLoaded:Anna:True").Skip(1).Take(2);
        Assert.Equal(["leave:HomePanel", "show:HomePanel"], after);
        Assert.Equal("Anna", app.Navigator.myRegistry?.nm);
        Assert.False(app.Ui.IsActive("Canvas/Navigator/HomePanel/logButton")); // not an admin
    }
}
