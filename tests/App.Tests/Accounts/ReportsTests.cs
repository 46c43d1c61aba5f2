/*
 * Follows a report, ban or mute from the administrator's side into the backend's "Bans" and
 * "Reports" documents, and from there back to the player concerned. Accounts, sign-in and remote
 * configuration are prepared through AdminFixture before StartToHome. Most of the flow starts in
 * the panel, but the refusal test calls CirrusMgr directly, and the last test runs two apps on one
 * shared backend.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Cloud;
using static Cardroom.App.Tests.Accounts.AdminFixture;

namespace Cardroom.App.Tests.Accounts;

public sealed class ReportsTests
{
    /// <summary>
    /// Minutes come from the configured 3 days: a ban is 3 x 1440 = 4320, and a mute lasts three
    /// times as long, 9 x 1440 = 12960. The ban row, with minimum version 7, also expects the entry
    /// in the realtime tree; the mute row, with 67, expects none.
    /// </summary>
    [Theory]
    [InlineData(ReportUser.Names.Ban, 2, "7", "login", 4320, "Banned. Please be respectful with language. . rude", true)]
    [InlineData(ReportUser.Names.Mute, 1, "67", "voice", 12960, "Chat Blocked: Please be respectful. . rude", false)]
    public void A_ban_or_mute_from_the_panel_is_written_by_the_cloud_with_the_report(string button, int level, string minVersion, string type, long minutes, string message, bool legacy)
    {
        using var app = new AppHarness(remoteConfig: AdminConfig(("AdminBlockDuration", "3"), ("min_server_version", minVersion)));
        var admin = Account(app, "Admin", level);
        var bea = Account(app, "Bea");
        SignedIn(app, admin);
        app.StartToHome();

        OpenPanel(app, "Bea", bea.Key, level);
        Send(app, "rude", button, ReportUser.Names.CheatingToggle);

        var ban = Assert.Single(About(app, "Bans", bea.Key)).Fields;
        Assert.Equal((type, minutes, admin.Key, "Bea", message), ((string)ban["Type"]!, (long)ban["Timer"]!, (string)ban["Admin"]!, (string)ban["PlayerName"]!, (string)ban["Msg"]!));
        var report = Assert.Single(About(app, "Reports", bea.Key)).Fields;
        Assert.Equal((admin.Key, "Bea", true, false, false, "rude"),
            ((string)report["ReportedID"]!, (string)report["PlayerName"]!, (bool)report["Cheat"]!, (bool)report["Quit"]!, (bool)report["Lang"]!, (string)report["Details"]!));
        // Just the type is checked, since the value depends on when the report was written.
        Assert.IsType<CloudTimestamp>(report["ts"]);
        // Without the legacy entry the path must be empty, which Get reports as null.
        Assert.Equal(legacy ? minutes : null, app.Backend!.Tree.Get($"BN/{bea.Key}/Timer"));
        Assert.Null(Panel(app));
    }

    /// <summary>
    /// The rows are a mute and a ban asked for at level 0, and a ban at level 1, where a mute alone
    /// is allowed.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void A_request_above_the_callers_level_is_refused_logged_and_writes_no_ban(int level, bool ban)
    {
        using var app = new AppHarness(remoteConfig: AdminConfig());
        var caller = Account(app, "Caller", level);
        var bea = Account(app, "Bea");
        SignedIn(app, caller);
        app.StartToHome();
        var cirrus = app.Ui.Root.GetComponentInChildren<CirrusMgr>()!;

        // Bypasses the panel, which would not show these buttons at such levels, so the refusal
        // must come from further down the path.
        app.Ui.Host.Invoke(() => cirrus.reportUserAsync("Bea", bea.Key, "rude", false, false, true, ban, !ban, 3));
        app.Ui.RunFor(1_000);

        Assert.Empty(About(app, "Bans", bea.Key));
        // The refusal concerns the ban alone: the report itself is still stored.
        Assert.Single(About(app, "Reports", bea.Key));
        Assert.Contains(app.Log, e => e.Message.StartsWith("Error reporting user: ", StringComparison.Ordinal));
        // The caller sees no message about the refusal; the log is the one place checked above
        // that records it.
        Assert.Null(app.Toast);
    }

    [Fact]
    public void A_ban_message_comes_from_the_first_document_of_the_asked_type()
    {
        using var cloud = new CloudScene();
        cloud.Connect();
        // Both documents concern the same player, so the type has to pick the right one.
        cloud.Backend.Documents.Set("Bans", "a1", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "login", ["Timer"] = 4320L, ["Msg"] = "Banned" }, merge: false);
        cloud.Backend.Documents.Set("Bans", "b2", new Dictionary<string, object?> { ["Key"] = "p1", ["Type"] = "voice", ["Timer"] = 12960L }, merge: false);

        // The stored minutes are turned into days: 4320 / 1440 = 3.
        Assert.Equal("Banned. Banned for (3 days)", cloud.Await(() => cloud.Cirrus.getBannedMsg("p1", "login")));
        // A document without "Msg" leaves the text before the full stop empty and does not fail;
        // with no matching document the result is null.
        Assert.Equal(". Banned for (9 days)", cloud.Await(() => cloud.Cirrus.getBannedMsg("p1", "voice")));
        Assert.Null(cloud.Await(() => cloud.Cirrus.getBannedMsg("p2", "voice")));
    }

    [Fact]
    public void The_ban_watch_follows_the_signed_in_player_across_apps()
    {
        var config = AdminConfig();
        using var admin = new AppHarness(remoteConfig: config);
        var adminAccount = Account(admin, "Admin", 2);
        SignedIn(admin, adminAccount);
        admin.StartToHome();
        // Sharing the backend lets a mute written by the administrator's app reach this one.
        using var player = new AccountApp(remoteConfig: config, sharedBackend: admin.Backend);
        player.RegisterAs("Anna", Pin);
        var anna = player.Setting("dpPlayerID");
        var bea = Account(admin, "Bea");

        Mute(admin, player, "Anna", anna);
        Assert.Contains("Player has been muted. Please be respectful", player.Toasts);

        player.App.Ui.RunFor(3_000);
        Assert.Equal("ProfilePanel", player.Current);
        player.Press(AccountApp.ProfilePanel + "logoutButton").Settle().SignInAs("Bea", Pin);
        Assert.Equal(bea.Key, player.Setting("dpPlayerID"));
        player.RunFor(3_000);
        // Clears the earlier toasts, so that what follows can come only from mutes sent after Bea
        // signed in.
        player.Toasts.Clear();

        // Anna is muted again while Bea is signed in on this device; silence proves that the watch
        // on Anna ended at the change of player.
        Mute(admin, player, "Anna", anna);
        Assert.Empty(player.Toasts);
        Mute(admin, player, "Bea", bea.Key);
        Assert.Equal(["Player has been muted. Please be respectful"], player.Toasts);
        // The fallback is -1, so reading 0 shows that a value really was stored.
        Assert.Equal(0, player.App.Settings.GetInt("voiceMuted", -1));
    }

    /// <summary>
    /// Sends the mute from the administrator's app, then runs the player's app for half a second so
    /// the change can arrive before the caller checks its toasts.
    /// </summary>
    private static void Mute(AppHarness admin, AccountApp player, string name, string key)
    {
        OpenPanel(admin, name, key, 2);
        Send(admin, "rude", ReportUser.Names.Mute);
        player.RunFor(500);
    }
}
