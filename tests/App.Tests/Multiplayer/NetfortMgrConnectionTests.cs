/*
 * Checks how NetfortMgr chooses a server, connects, logs in and loses its connection. Most tests
 * drive the manager against the fake server through NetApp and compare the journal of its static
 * events, in order, with the requests the server received. Connect and OnLogin only start the
 * work; the answers come in later frames, so a test runs frames before it looks. A failed or lost
 * connection leaves the manager's pakt null, and a new Connect is then needed before any request
 * has an effect.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class NetfortMgrConnectionTests
{
    [Theory]
    [InlineData(true, "10.0.0.9", "localhost")]
    [InlineData(false, "10.0.0.9", "10.0.0.9")]
    [InlineData(false, "", "127.0.0.1")]
    public void The_host_is_the_local_server_then_the_configured_one_then_the_deployments(bool useLocal, string configured, string expected)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.Net.localAddress = "localhost";
        app.Net.useLocalServer = useLocal;
        ConfigMgr.instance.paktServerIP = configured;

        Assert.Equal(expected, app.Net.ChooseHost());
        Assert.Equal(9933, app.Net.port);
    }

    [Fact]
    public void Without_a_named_server_Connect_builds_no_client_and_says_so()
    {
        // Uses the bare harness because NetApp puts a server address into the deployment settings,
        // and this test needs none there.
        using var app = new AppHarness(withCloud: false);
        app.StartToHome();
        var net = app.Ui.Root.GetComponent<NetfortMgr>()!;

        net.Connect();
        app.Ui.Frame();

        Assert.Null(net.pakt);
        Assert.Contains(app.Log, e => e.Message == NetfortMgr.NoServerLog);
    }

    [Fact]
    public void A_login_sets_the_variables_raises_loggedIn_and_asks_for_the_buddy_list_after_it()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.Net.Connect();
        app.App.Ui.Frame();
        Assert.Equal(["connected:True:success"], app.Events);
        // Connecting alone must not ask for the buddy list; that request belongs after the login.
        Assert.DoesNotContain(app.Server.Requests, r => r.Request.Name == Request.BuddyInit);

        // The second argument leaves no trace in the outcome: loggedIn is raised with success and
        // an empty error.
        app.Net.OnLogin("Ann", "ignored");
        app.App.Ui.Frame(2);

        Assert.Equal(["connected:True:success", "loggedIn:True:"], app.Events);
        Assert.True(app.Net.isConnected());
        var names = app.Server.Requests.Where(r => r.User == "Ann").Select(r => r.Request.Name).ToList();
        // Other requests are filtered out, so only the order of these two matters: the variables
        // go first, then the buddy list.
        Assert.Equal([Request.SetUserVariables, Request.BuddyInit], names.Where(n => n is Request.SetUserVariables or Request.BuddyInit));
    }

    /// <summary>
    /// The expected order is fbID, isAdm for an admin, ver, then muted. A stored mute of 0 gives
    /// the same list as no stored value, because muted is sent only when it is on.
    /// </summary>
    public static TheoryData<bool, int?, string[]> LoginVariables => new()
    {
        { false, null, ["fbID", "ver"] },
        { false, 0, ["fbID", "ver"] },
        { true, null, ["fbID", "isAdm", "ver"] },
        { false, 1, ["fbID", "ver", "muted"] },
        { true, 1, ["fbID", "isAdm", "ver", "muted"] },
    };

    [Theory]
    [MemberData(nameof(LoginVariables))]
    public void The_login_variables_go_in_one_request_in_order(bool admin, int? voiceMuted, string[] expected)
    {
        using var app = new NetApp();
        app.App.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "key-ann");
        if (voiceMuted is { } muted)
            app.App.Settings.SetInt("voiceMuted", muted);
        app.App.StartToHome();
        // The registry is put in before LogIn, because the login reads the admin mark while it
        // gathers its variables.
        if (admin)
            app.App.Ui.Root.GetComponent<RegistryMgr>()!.setRegistry(new Registry(new Dictionary<string, object?> { ["nm"] = "Ann", ["ADM"] = 1L }, true));

        app.LogIn(joinLobby: false);

        // The single request proves the variables travel together; one request for each variable
        // would fail here.
        var request = Assert.Single(app.Sent(Request.SetUserVariables));
        Assert.Equal(expected, request.Variables.Select(v => v.Name));
        Assert.Equal("key-ann", request.Variables[0].Value);
        Assert.Equal(Cardroom.App.Shell.AppVersion.Text, request.Variables.Single(v => v.Name == "ver").Value);
        Assert.All(request.Variables.Where(v => v.Name is "isAdm" or "muted"), v => Assert.Equal(true, v.Value));
        // The log line gives 0 when no mute was stored, so an absent setting and a stored 0 look
        // alike there.
        Assert.Contains(app.App.Log, e => e.Message == "VOICE MUTE READ:  OnLogin:" + (voiceMuted ?? 0));
    }

    /// <summary>
    /// Zero and negative heartbeats leave the monitor off. A positive one is cut to whole seconds
    /// and then raised to at least one, so 3.9 gives 3, while 0.5 would be cut to 0 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(0.5, 1)]
    [InlineData(3.9, 3)]
    public void The_lag_monitor_runs_at_the_heartbeat_truncated_and_at_least_a_second(double heartbeat, int expectedSeconds)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        // Set before the login, since the login is what starts the monitor with this value.
        ConfigMgr.instance.heartbeatFrequency = heartbeat;
        app.LogIn();

        app.App.Ui.RunFor(12_000);

        if (expectedSeconds == 0)
        {
            Assert.Empty(app.PingTimes);
            return;
        }
        // Three measurements give at least two gaps to compare; twelve seconds are enough for that
        // even at the longest interval of three.
        Assert.True(app.PingTimes.Count >= 3);
        var gaps = app.PingTimes.Zip(app.PingTimes.Skip(1), (a, b) => b - a);
        // The 20 ms either way allow for measurements being heard on a frame rather than at the
        // exact moment.
        Assert.All(gaps, gap => Assert.InRange(gap, expectedSeconds * 1000 - 20, expectedSeconds * 1000 + 20));
    }

    [Fact]
    public void A_login_error_drops_the_client_and_tells_the_text_with_Try_again_later()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.Server.LoginRefusal = "The server is full.";
        app.Net.Connect();
        app.App.Ui.Frame();
        app.Net.OnLogin("Ann", "");
        app.App.Ui.Frame(2);
        app.App.Ui.RunFor(2_000);

        // The server's text gets "Try again later" added for the event and for errorText, while
        // the log keeps the text as the server sent it.
        Assert.Equal(["connected:True:success", "loggedIn:False:The server is full. Try again later"], app.Events);
        Assert.Null(app.Net.pakt);
        Assert.False(app.Net.isConnected());
        Assert.Equal("The server is full. Try again later", app.Net.errorText);
        Assert.Contains(app.App.Log, e => e.Message == "The server is full.");
    }

    [Fact]
    public void A_refused_connection_toasts_drops_the_client_and_a_second_Connect_builds_a_new_one()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.Server.RefuseConnections = true;
        app.Net.Connect();
        // Taken right after Connect, while the manager still holds the client; once the refusal is
        // heard, pakt is null.
        var first = app.Net.pakt;
        app.App.Ui.RunFor(1_100);

        Assert.Equal(["connected:False:Connection to Server Failed"], app.Events);
        Assert.Equal("Connection to Server Failed", app.App.Toast);
        Assert.Equal("Connection to Server Failed", app.Net.errorText);
        Assert.Null(app.Net.pakt);

        app.Server.RefuseConnections = false;
        app.Net.Connect();
        app.App.Ui.Frame();
        Assert.NotSame(first, app.Net.pakt);
        Assert.Equal("connected:True:success", app.Events[^1]);
    }

    [Fact]
    public void Connect_while_still_connecting_closes_and_drops_the_first_client()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.Net.Connect();
        var first = app.Net.pakt!;
        // No frame runs between the two calls, so the first client is still connecting when it is
        // replaced.
        app.Net.Connect();
        app.App.Ui.RunFor(1_500);

        Assert.NotSame(first, app.Net.pakt);
        Assert.False(first.IsConnected);
        Assert.Equal(0, first.QueuedEventCount);
        // A single event shows that the replaced client stays silent: it reports neither a success
        // nor a failure, and its queue is empty.
        Assert.Equal(["connected:True:success"], app.Events);
    }

    /// <summary>
    /// The reason the server gives is passed on unchanged, including "unknown".
    /// </summary>
    [Theory]
    [InlineData("idle")]
    [InlineData("kick")]
    [InlineData("ban")]
    [InlineData("unknown")]
    public void A_lost_connection_drops_the_client_and_tells_the_reason(string reason)
    {
        using var app = new NetApp().LogIn();

        app.Server.Disconnect("Ann", reason);
        app.App.Ui.Frame(2);

        Assert.Equal([$"connected:False:{reason}"], app.Events);
        Assert.Null(app.Net.pakt);
    }

    [Fact]
    public void A_disconnect_the_app_asks_for_comes_back_as_manual_and_leaving_a_first_game_table_disconnects()
    {
        using var app = new NetApp().LogIn();
        app.Net.Disconnect();
        app.App.Ui.Frame(2);
        Assert.Equal(["connected:False:manual"], app.Events);

        app.Events.Clear();
        // Logs in again on the same app, because the disconnect above dropped the client and
        // gameEnded needs a live connection to end.
        app.LogIn();
        app.Net.gameEnded(null);
        app.App.Ui.Frame(2);
        Assert.Equal(["connected:False:manual"], app.Events);
    }

    [Fact]
    public void With_no_client_every_request_does_nothing()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        // Built by hand, since without a client there is no room list to take one from.
        var room = new Room(5, "Bobs Room");

        app.Net.OnLogin("Ann", "");
        app.Net.onJoinRoom(5);
        app.Net.onJoinRoomAsSpectator(5);
        app.Net.onExitRoom(room);
        app.Net.removeFromLobby();
        app.Net.onCreateRoom("Anns Room", "dorvel");
        app.Net.sendMessage("hi");
        app.Net.sendingGameChat("hi");
        app.Net.sendPrivateMessage("hi", "", "Bob", "");
        app.Net.sendPrivateMessageAcrossRoom("hi", "Bob", "Ann");
        app.Net.askExtentionForRoomDetail(room);
        app.Net.voiceMuted(true);
        app.Net.SetSpectatorProperty("Bob");
        app.Net.AddUserAsBuddy("Bob");
        app.Net.quickMatchStart();
        app.Net.Disconnect();
        app.Net.onDisconnect();
        app.App.Ui.Frame(2);

        // Both lists must be empty: nothing reached the server, and no event told the app of a
        // failure either.
        Assert.Empty(app.Server.Requests);
        Assert.Empty(app.Events);
    }
}
