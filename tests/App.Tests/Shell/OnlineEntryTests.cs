/*
 * Tests the way into online play and the profile, with the checks that can turn a player away. A
 * refusal is seen in two places: the toast that names the reason and the panel the player ends up
 * on. The main test prepares one situation per case, changes the configuration after start-up and
 * presses the online button. The others cover how long a toast stays, the way in through the
 * launcher and back, and the account check of the profile.
 */
using Cardroom.App.Config;
using Cardroom.Platform.Services;

namespace Cardroom.App.Tests.Shell;

public sealed class OnlineEntryTests
{
    private const string Update = "Please update to the latest version in the app store.";
    private const string Register = "Registration is required for multiplayer";
    private const string Pin = "Please update your 4-digit PIN to a 6-digit PIN";

    /// <summary>
    /// The first text is more than a label: the test searches it for words such as "banned",
    /// "4-digit", "Facebook" and "not required" to set up the case, so rewording a row can change
    /// what it tests. A null toast means the player gets through to the lobby.
    /// </summary>
    public static TheoryData<string, string?, string> Refusals => new()
    {
        // case, expected toast, expected current panel
        { "version above the app's", Update, "HomePanel" },
        { "no account", Register, "LoginPanel" },
        { "closed, also for a banned player", "Closed tonight", "HomePanel" },
        { "login ban", "Cheating. Banned for (3 days)", "HomePanel" },
        { "4-digit PIN of a name-and-PIN account", Pin, "ProfilePanel" },
        { "version equal to the app's", null, "Lobby" },
        { "4-digit PIN of a Facebook account", null, "Lobby" },
        { "4-digit PIN with the update not required", null, "Lobby" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_online_entry_runs_its_checks_in_order_and_stops_at_the_first_refusal(string situation, string? toast, string panel)
    {
        using var app = new AppHarness();
        if (situation != "no account")
            app.AddStoredPlayer("p1", "Anna", facebookId: situation.Contains("Facebook") ? "fb-1" : null, pinMask: situation.Contains("4-digit") ? "****" : "******");
        // The timer is in minutes: 3 * 1440 is 4320, which the toast shows as 3 days. The "closed"
        // row gets this ban as well, and must still show the closing message, which proves that
        // closing is checked before the ban.
        if (situation.Contains("banned") || situation == "login ban")
            app.Backend!.Documents.Set("Bans", "b1", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "login", ["Msg"] = "Cheating", ["Timer"] = 3L * 1440 }, merge: false);
        app.StartToHome();
        app.Ui.RunFor(3_000); // let any toast of the start-up pass
        // The configuration is changed only after start-up, once loading has finished, so that
        // loaded values do not replace the ones set here.
        var config = ConfigMgr.instance;
        // The app is at version 90, so a minimum of 91 refuses it and a minimum of 90 lets it in;
        // other cases keep the loaded minimum.
        config.min_server_version = situation switch
        {
            "version above the app's" => 91,
            "version equal to the app's" => 90,
            _ => config.min_server_version,
        };
        if (situation.StartsWith("closed", StringComparison.Ordinal))
            config.roomNoStartMsg = "Closed tonight";
        // The PIN update is required in the other cases too, so players with a 6-digit PIN and the
        // Facebook account must pass with the rule switched on.
        config.requirePINUpdate = !situation.Contains("not required");

        app.Ui.Click("Canvas/Navigator/HomePanel/Button_Lobby_Multi (1)");
        app.Ui.Frame(5);

        Assert.Equal(toast, app.Toast);
        Assert.Equal(panel, app.Current);
        if (panel == "Lobby")
        {
            // The button on home opens the lobby for Dorvel, while the launcher passes on the game
            // chosen there.
            Assert.Equal("Dorvel", app.Navigator.zone);
            Assert.Equal(ScreenSleepMode.NeverSleep, app.Ui.Host.Services.ScreenSleep.Mode);
            Assert.Contains(app.Log, e => e.Message == "SCREEN SLEEP NEVER");
        }
    }

    [Fact]
    public void A_refusal_toast_shows_for_2800_ms()
    {
        using var app = new AppHarness(withCloud: false);
        app.StartToHome();

        app.Ui.Host.Invoke(() => app.Navigator.gotoMulti("Vusk"));
        app.Ui.Frame();
        Assert.Equal(Register, app.Toast);
        Assert.Equal("LoginPanel", app.Current);

        // The two steps enclose the limit: after 2,700 ms the toast still stands, and 150 ms
        // later, at 2,850, it is gone.
        app.Ui.RunFor(2_700);
        Assert.Equal(Register, app.Toast);
        app.Ui.RunFor(150);
        Assert.Null(app.Toast);
    }

    [Fact]
    public void The_launcher_goes_online_with_its_own_game_and_back_leads_home()
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Anna");
        app.StartToHome();

        app.Ui.Click("Canvas/Navigator/HomePanel/VuskTile/VuskButton");
        Assert.Equal("Start Vusk", app.Ui.Text("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/title"));
        app.Ui.Click("Canvas/Navigator/HomePanel/GameLaunchPanel/Box/multiButton");
        app.Ui.Frame(5);

        Assert.Equal("Lobby", app.Current);
        // The zone follows the launcher's game, not the Dorvel zone that the home button uses.
        Assert.Equal("Vusk", app.Navigator.zone);
        Assert.False(app.Ui.IsActive("Canvas/Navigator/HomePanel/GameLaunchPanel"));

        app.Ui.Click("Canvas/Navigator/Lobby/backButton");
        Assert.Equal("HomePanel", app.Current);
        // Leaving the lobby gives screen sleep back to the system, undoing the setting made on
        // entry.
        Assert.Equal(ScreenSleepMode.SystemSetting, app.Ui.Host.Services.ScreenSleep.Mode);
    }

    [Fact]
    public void The_profile_needs_an_account_unless_the_check_is_skipped()
    {
        using var app = new AppHarness(withCloud: false);
        app.StartToHome();

        // With false the missing account leads to the login panel and a toast; the same call with
        // true opens the profile for the same player.
        app.Ui.Host.Invoke(() => app.Navigator.gotoProfile(false));
        Assert.Equal("LoginPanel", app.Current);
        app.Ui.Frame();
        Assert.Equal("Registration is required", app.Toast);

        app.Ui.Host.Invoke(() => app.Navigator.gotoProfile(true));
        Assert.Equal("ProfilePanel", app.Current);
    }
}
