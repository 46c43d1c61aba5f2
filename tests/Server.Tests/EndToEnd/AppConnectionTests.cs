/*
 * Runs the app against a real server through three situations: a start with a stored token, a
 * start while the server is down, and a registration followed by sign-out, sign-in and a second
 * start. Each test drives the screens by their paths and pumps the app with RunUntil or RunFor. It
 * then reads the app's journal, a list of events in the order they happened, along with its
 * settings and the server's documents. The server is started anew for each test, and a second
 * client with level 2 issues the bans.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.UI;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.EndToEnd;

/// <summary>The whole app against the real server on loopback: its connection sequence (also against a server not there
/// yet), its registration and sign-in there, and its watch on the player's bans.</summary>
[Collection(AppOnServerCollection.Name)]
public sealed class AppConnectionTests : IAsyncLifetime
{
    private const string Home = "Canvas/Navigator/HomePanel/";
    private const string Login = "Canvas/Navigator/LoginPanel/";
    private const string Register = "Canvas/Navigator/RegisterPanel/";
    private const string SignInPanel = "Canvas/Navigator/SignInPanel/";
    private const string Profile = "Canvas/Navigator/ProfilePanel/";
    /// <summary>
    /// These home screen buttons need the cloud: the tests expect them disabled after a failed
    /// connection and enabled once the app is connected.
    /// </summary>
    private static readonly string[] CloudButtons = ["Button_Lobby_Multi (1)", "profileButton", "feedbackButton"];
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// An app built while the server is down connects to this same address after the restart, so
    /// the port must stay the same across it.
    /// </summary>
    private string ServerAddress => $"ws://127.0.0.1:{server.Host.Settings.Port}";

    [Fact]
    public void The_app_signs_in_with_the_stored_token_reads_the_players_bans_and_hears_a_new_one()
    {
        var (player, anna) = server.Register("Anna");
        player.Dispose();
        var (admin, _) = server.Register("Boss", level: 2);
        using (admin)
        {
            // This ban exists before the app starts, so the app has to read it at sign-in; the
            // login ban further down arrives while it is running.
            admin.Run(() => admin.Auth.RequestBanAsync(new BanRequest(anna.Key, BanRequest.Voice, 60, "rude")));
            using var app = new AppOnServer(ServerAddress, anna.Key, anna.Token);

            app.RunUntil(() => app.Journal.Contains("registryLoaded:Anna"));

            // Eight seconds is the point at which the app reports a failed connection, so a normal
            // start has to be ready before it.
            Assert.True(app.TimeOf("cirrusReady") < 8000, $"ready at {app.TimeOf("cirrusReady")} ms");
            Assert.DoesNotContain("cirrusNotReady", app.Journal);
            Assert.False(app.Ui.IsActive("Canvas/ErrorMsgBox"));
            // The bans are the player's own to read: found only because the token bound the session to her.
            Assert.Equal(anna.Key, app.Cloud.Auth.Session?.UserId);
            Assert.Equal(1, app.Settings.GetInt("voiceMuted"));
            // The voice ban must be in the journal before its entries are counted below, or it
            // would be taken for part of the next report.
            app.RunUntil(() => app.Current == "HomePanel" && app.Journal.Contains("banned:voice"));
            foreach (var name in CloudButtons)
                Assert.True(app.Ui.Get<Button>(Home + name).Interactable, name);

            // The watch reports every ban of the player each time one changes.
            var before = app.Journal.Count;
            admin.Run(() => admin.Auth.RequestBanAsync(new BanRequest(anna.Key, BanRequest.Login, 60, "cheating")));
            // One new ban gives two entries, because the voice ban already in force is reported
            // again with the login ban.
            app.RunUntil(() => app.Journal.Count >= before + 2);
            // Sorting makes the check independent of the order in which the two bans are reported.
            Assert.Equal(["banned:login", "banned:voice"], app.Journal.Skip(before).Order());
        }
    }

    [Fact]
    public async Task Without_the_server_the_error_box_shows_at_8_seconds_single_player_works_and_a_late_connection_is_ready()
    {
        var (player, anna) = server.Register("Anna");
        player.Dispose();
        AppOnServer? app = null;
        try
        {
            // The callback runs while the server is stopped, and the restart completes after it
            // returns. The app is declared outside so that it lives on to meet the returning
            // server.
            await server.RestartAsync(whileDown: () =>
            {
                app = new AppOnServer(ServerAddress, anna.Key, anna.Token);
                // 7,900 ms stops just short of the 8-second limit, and the next 200 ms carry the
                // app to 8,100, so the failure must fall between 8,000 and 8,100.
                app.RunFor(7_900);
                Assert.Equal("splash", app.Current);
                Assert.False(app.Ui.IsActive("Canvas/ErrorMsgBox"));

                app.RunFor(200);
                Assert.Equal(["cirrusNotReady", "show:HomePanel"], app.Journal);
                Assert.InRange(app.TimeOf("cirrusNotReady"), 8000, 8100);
                Assert.Equal("Connection Error", app.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message1"));
                Assert.Equal("Unable to establish a connection to server", app.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message2"));
                foreach (var name in CloudButtons)
                    Assert.False(app.Ui.Get<Button>(Home + name).Interactable, name);
                app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");

                // Playing alone needs no server.
                app.Ui.Click(Home + "DorvelTile/DorvelButton");
                app.Ui.Click(Home + "GameLaunchPanel/Box/singleButton");
                app.RunFor(5_000);
                Assert.Equal("DorvelPanel", app.Current);
                return Task.CompletedTask;
            });

            app!.RunUntil(() => app.Journal.Contains("registryLoaded:Anna"));

            // The fourth entry shows that the connection came only after the player had opened the
            // game, and the checks below that it did not move the player to another screen.
            Assert.Equal(["cirrusNotReady", "show:HomePanel", "show:DorvelPanel", "cirrusReady"], app.Journal.Take(4));
            Assert.Single(app.Journal, "cirrusNotReady");
            Assert.Equal("DorvelPanel", app.Current);
            Assert.Equal(anna.Key, app.Cloud.Auth.Session?.UserId);
            foreach (var name in CloudButtons)
                Assert.True(app.Ui.Get<Button>(Home + name).Interactable, name);
        }
        finally
        {
            // The app is still null if the restart failed before the callback created it.
            app?.Dispose();
        }
    }

    [Fact]
    public void The_app_registers_on_the_server_signs_in_there_and_at_its_next_start_watches_its_bans()
    {
        string key, token;
        using (var app = new AppOnServer(ServerAddress))
        {
            app.RunUntil(() => app.Current == "HomePanel");
            app.Ui.Click(Home + "profileButton");
            app.Ui.Click(Login + "registerButton");
            app.Ui.Get<InputField>(Register + "Name").Text = "Anna";
            app.Ui.Get<InputField>(Register + "PIN").Text = "258036";
            app.Ui.Click(Register + "registerButton");
            app.RunUntil(() => app.Current == "ProfilePanel");

            key = app.Settings.GetString(CirrusMgr.PREFKEY_PLAYERID);
            var record = server.Backend.Documents.Get("Users", key)!;
            // The name is stored as typed and also in upper case; the sign-in below types it in
            // lower case and must reach the same account.
            Assert.Equal(("Anna", "ANNA"), ((string)record["nm"]!, (string)record["uNm"]!));
            Assert.False(record.ContainsKey("pin"));
            // Verify returns the key of the player a token belongs to, so this ties the stored
            // token to the new record.
            Assert.Equal(key, server.Backend.Accounts.Tokens.Verify(app.Settings.GetString(CirrusMgr.PREFKEY_PLAYERTOKEN)));

            app.Ui.Click(Profile + "logoutButton");
            // The old token must be gone before signing in again, because the wait after the
            // sign-in takes the presence of a token as its sign of success.
            app.RunUntil(() => app.Current == "HomePanel" && !app.Settings.HasKey(CirrusMgr.PREFKEY_PLAYERTOKEN));
            app.Ui.Click(Home + "profileButton");
            app.Ui.Click(Login + "signInButton");
            app.Ui.Get<InputField>(SignInPanel + "Name").Text = "anna";
            app.Ui.Get<InputField>(SignInPanel + "PIN").Text = "258036";
            app.Ui.Click(SignInPanel + "signInButton");
            app.RunFor(Cardroom.App.Accounts.SignIn.AttemptWaitMs); // the screen's wait before it asks the cloud
            app.RunUntil(() => app.Current == "HomePanel" && app.Settings.HasKey(CirrusMgr.PREFKEY_PLAYERTOKEN));

            Assert.Equal(key, app.Settings.GetString(CirrusMgr.PREFKEY_PLAYERID));
            token = app.Settings.GetString(CirrusMgr.PREFKEY_PLAYERTOKEN);
            Assert.Equal(key, server.Backend.Accounts.Tokens.Verify(token));
        }

        var (admin, _) = server.Register("Boss", level: 2);
        // The second app receives only the key and token saved by the first, as after a restart on
        // the same device.
        using (admin)
        using (var app = new AppOnServer(ServerAddress, key, token))
        {
            app.RunUntil(() => app.Journal.Contains("registryLoaded:Anna"));
            admin.Run(() => admin.Auth.RequestBanAsync(new BanRequest(key, BanRequest.Login, 60, "cheating")));

            app.RunUntil(() => app.Journal.Contains("banned:login"));
            Assert.Equal("Player has been banned. Please be respectful", app.Ui.Text("Canvas/PopupBox/message"));
        }
    }
}
