/*
 * Tests how the navigator switches between home and the game tables, offline and for online rooms.
 * A change is followed in the app journal, where "leave:" marks the panel being left and "show:"
 * the one that opens, and then confirmed by what is visible on screen. The apps run without a
 * cloud, since changing panels does not need one. Navigator methods called directly go through
 * Host.Invoke, while the first test takes the same route by clicking buttons.
 */
using Cardroom.App.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Shell;

public sealed class NavigatorTests
{
    /// <summary>
    /// The two flags say whether the separate Vusk and Dorvel objects are active beside the table.
    /// Gral expects neither, so its row also proves that both are switched off.
    /// </summary>
    [Theory]
    [InlineData("DorvelTile/DorvelButton", "DorvelPanel", false, true)]
    [InlineData("VuskTile/VuskButton", "VuskPanel", true, false)]
    [InlineData("GralTile/GralButton", "GralPanel", false, false)]
    public void Each_game_button_leads_to_its_table_and_back_home(string button, string panel, bool vuskShown, bool dorvelShown)
    {
        using var app = new AppHarness(withCloud: false).StartToHome();
        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        // The start-up entries are removed so that the journal can be compared as a whole after
        // the clicks.
        app.Journal.Clear();

        app.Ui.Click("Canvas/Navigator/HomePanel/" + button);
        app.Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/singleButton");

        Assert.Equal(panel, app.Current);
        Assert.Equal(["leave:HomePanel", "show:" + panel], app.Journal);
        Assert.True(app.Ui.IsShown("Canvas/Navigator/" + panel));
        Assert.False(app.Ui.IsShown("Canvas/Navigator/HomePanel"));
        Assert.False(app.Ui.IsActive("Canvas/Navigator/HomePanel/GameLaunchPanel"));
        Assert.Equal(vuskShown, app.Ui.IsActive("Canvas/Navigator/Vusk"));
        Assert.Equal(dorvelShown, app.Ui.IsActive("Canvas/Navigator/Dorvel"));

        app.Ui.Click($"Canvas/Navigator/{panel}/backButton");
        // The first game's table asks before it leaves a game.
        if (app.Ui.IsActive($"Canvas/Navigator/{panel}/PauseCanvas"))
            app.Ui.Click($"Canvas/Navigator/{panel}/PauseCanvas/Box/yesButton");
        Assert.Equal("HomePanel", app.Current);
        Assert.True(app.Ui.IsShown("Canvas/Navigator/HomePanel"));
        Assert.False(app.Ui.IsShown("Canvas/Navigator/" + panel));
    }

    [Fact]
    public void Entering_the_first_game_table_raises_its_game_start_each_time()
    {
        using var app = new AppHarness(withCloud: false).StartToHome();
        var starts = 0;
        void OnStart() => starts++;
        // The event belongs to the type and outlives this app, so the handler is removed in the
        // finally block even when a step throws; otherwise it would go on counting starts raised
        // by other tests.
        Dorvel.gameStarting += OnStart;
        try
        {
            // The table is entered, left for home and for another game, and entered again, so two
            // starts are expected: a table that has been shown before must raise the event anew.
            app.Ui.Host.Invoke(app.Navigator.gotoSingleDorvel);
            app.Ui.Host.Invoke(app.Navigator.gotoHome);
            app.Ui.Host.Invoke(app.Navigator.gotoSingleVusk);
            app.Ui.Host.Invoke(app.Navigator.gotoSingleDorvel);
        }
        finally
        {
            Dorvel.gameStarting -= OnStart;
        }
        Assert.Equal(2, starts);
    }

    [Fact]
    public void Showing_the_current_panel_again_raises_leaving_and_changed_for_it_and_a_panel_without_animator_is_ignored()
    {
        using var app = new AppHarness(withCloud: false).StartToHome();
        app.Journal.Clear();

        app.Ui.Host.Invoke(app.Navigator.gotoHome);
        // Going to the panel that is already open is not skipped; it runs through the full leave
        // and show sequence.
        Assert.Equal(["leave:HomePanel", "show:HomePanel"], app.Journal);

        app.Journal.Clear();
        // This object has no animator. The old panel is left and hidden before the new one is
        // turned down, so a leave entry is written but no show entry follows.
        var plain = new GameObject("Plain", app.Navigator.GameObject, ui: true);
        app.Ui.Host.Invoke(() => app.Navigator.showPanel(plain, true));
        Assert.Equal(["leave:HomePanel"], app.Journal);
        Assert.Equal("splash", app.Current); // no panel is current until a real one is shown
        Assert.False(app.Ui.IsShown("Canvas/Navigator/HomePanel"));
    }

    /// <summary>
    /// The group is compared exactly: "VUSK" in capitals does not match "vusk" and falls back to
    /// the Dorvel table, as does an empty group.
    /// </summary>
    [Theory]
    [InlineData("dorvel", "DorvelPanel")]
    [InlineData("vusk", "VuskPanel")]
    [InlineData("gral", "GralPanel")]
    [InlineData("VUSK", "DorvelPanel")]
    [InlineData("", "DorvelPanel")]
    public void An_online_table_is_chosen_by_the_room_group(string group, string panel)
    {
        using var app = new AppHarness(withCloud: false).StartToHome();
        var room = new Room(7, "__Annas Room - 3", group);

        // The first game's table goes back home at once while there is no game-server connection.
        app.Journal.Clear();
        app.Ui.Host.Invoke(() => app.Navigator.gotoNewMultiDorvel(room, null));
        // Only the first show entry is compared, since the Dorvel table may already have added a
        // second one for home.
        Assert.Equal("show:" + panel, app.Journal.First(j => j.StartsWith("show:", StringComparison.Ordinal)));

        // Going home and clearing the journal gives the entry into an existing room the same
        // starting point as the entry into a new one.
        app.Ui.Host.Invoke(app.Navigator.gotoHome);
        app.Journal.Clear();
        app.Ui.Host.Invoke(() => app.Navigator.gotoExistingMultiDorvel(room, 3, null, false, true));
        Assert.Equal("show:" + panel, app.Journal.First(j => j.StartsWith("show:", StringComparison.Ordinal)));
    }
}
