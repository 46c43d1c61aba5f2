/*
 * Drives ReconnectionMgr from a lost game connection to the rejoined room, the timeout or the
 * return to the login screen. The Watched fixture logs Ann in, puts her and Bob in a started room
 * and begins monitoring it; a test then drops Ann on the test server and steps the UI, so that
 * retries and timeouts run on the app's clock. Results are read from the log lines, the
 * reconnection image, the StartedGameRoom setting and the current client. Tests of the disabled
 * option and of a stored game use a bare NetApp instead.
 */
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class ReconnectionMgrTests
{
    private const string Image = "Canvas/Navigator/DorvelPanel/reconnection/" + ReconnectionMgr.ReconnectImage;

    private sealed class Watched : IDisposable
    {
        /// <summary>
        /// The order matters: the room must exist before its id can be looked up, and both players
        /// are in it before it is renamed and monitored. The connection handler is added last, so
        /// Failures holds nothing from the first login.
        /// </summary>
        public Watched(bool spectator = false)
        {
            App = new NetApp().LogIn();
            App.Net.onCreateRoom("Anns Room", "dorvel");
            App.App.Ui.Frame(2);
            RoomId = App.Net.pakt!.GetRoomByName("Anns Room")!.Id;
            App.Net.onJoinRoom(RoomId);
            App.App.Ui.Frame(2);
            Bob = App.Other("Bob");
            Bob.JoinRoom(RoomId);
            Bob.Dispatch();
            App.App.Ui.Frame(2);
            // A started game stays while its players are away.
            App.Net.changeRoomName(App.Net.pakt.GetRoomById(RoomId)!, "__Anns Room - 3");
            App.App.Ui.Frame(2);
            Mgr = App.App.Ui.Get<ReconnectionMgr>("Canvas/Navigator/DorvelPanel/reconnection");
            Mgr.startMonitoring(RoomId, App.Net, "Ann", "key-ann", spectator);
            NetfortMgr.connected += OnConnected;
            App.Events.Clear();
        }

        public NetApp App { get; }

        public int RoomId { get; }

        public IGameServerClient Bob { get; }

        public ReconnectionMgr Mgr { get; }

        /// <summary>The virtual times of the failed connection results.</summary>
        public List<double> Failures { get; } = new();

        public bool ImageShown => App.App.Ui.IsActive(Image);

        public bool Logged(string line) => App.App.Log.Any(e => e.Message == line);

        public void Dispose()
        {
            // The event belongs to the type, not to this fixture, so a handler left on it would go
            // on collecting results in later tests.
            NetfortMgr.connected -= OnConnected;
            App.Dispose();
        }

        /// <summary>
        /// Successful results are dropped, so the difference between two neighbours in Failures is
        /// the gap between two failed tries.
        /// </summary>
        private void OnConnected(bool status, string reason)
        {
            if (!status)
                Failures.Add(App.Clock.CurrentTime);
        }
    }

    [Fact]
    public void A_lost_connection_with_the_server_there_connects_logs_in_and_joins_the_same_room_again()
    {
        using var w = new Watched();
        Assert.Equal(w.RoomId, w.App.App.Settings.GetInt(ReconnectionMgr.StartedGameRoom));
        // Kept to prove that reconnecting replaces the client object instead of reopening the old
        // one.
        var oldClient = w.App.Net.pakt;

        w.App.Server.Drop("Ann");
        w.App.App.Ui.Frame();
        Assert.True(w.ImageShown);
        w.App.App.Ui.Frame(6);

        Assert.False(w.ImageShown);
        Assert.NotSame(oldClient, w.App.Net.pakt);
        var newRoom = w.App.Net.pakt!.GetRoomById(w.RoomId)!;
        Assert.Contains(newRoom, w.App.Net.pakt.JoinedRooms);
        var dorvel = w.App.App.Ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;
        Assert.Same(newRoom, dorvel.room);
        Assert.False(w.Mgr.reconnectionInProgress);
        var lines = new[] { "reconnection lost", "reconnection started", "reconnectio - connected,  login now", "reconnection - logged in", "reconnection - Back in Room" };
        // Comparing the filtered log as a list checks the order and also that each line occurs
        // once: a second attempt would add a duplicate and fail.
        var logged = w.App.App.Log.Select(e => e.Message).Where(lines.Contains).ToList();
        Assert.Equal(lines, logged);
        Assert.Equal(w.App.Token, w.App.Server.Requests.Last(r => r.Request.Name == Platform.Net.WireNames.Request.Login).Request.Text(Platform.Net.WireNames.Field.Token));
    }

    [Fact]
    public void A_server_away_40_s_is_retried_a_second_apart_times_out_at_30_s_and_is_rejoined_when_back()
    {
        using var w = new Watched();
        // Refusal has to be set before the drop, because an accepting server has Ann back in the
        // room within a few frames.
        w.App.Server.RefuseConnections = true;
        var lostAt = w.App.Clock.CurrentTime;
        w.App.Server.Drop("Ann");
        var shownThroughout = true;
        while (w.App.Clock.CurrentTime < lostAt + 40_000)
        {
            w.App.App.Ui.Frame();
            w.Bob.Dispatch();
            // Sampled on each frame, so a single hidden frame between two tries, or at the
            // timeout, fails the test.
            shownThroughout &= w.ImageShown;
        }
        Assert.True(shownThroughout);
        var timeoutAt = w.App.App.Log.FindIndex(e => e.Message == "Reconnection timeout");
        Assert.True(timeoutAt >= 0);
        // Pairs each failure with the next one: failures at 0, 1000 and 2100 ms give gaps of 1000
        // and 1100.
        var gaps = w.Failures.Zip(w.Failures.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.True(gap >= 1000, $"retries {gap} ms apart"));
        // Gaps of 1000 ms or more fit at most 40 times into 40,000 ms, hence no more than 41
        // failures. The lower bound of 30 still demands a try about every 1.3 s.
        Assert.InRange(w.Failures.Count, 30, 41);

        w.App.Server.RefuseConnections = false;
        // The timeout passed about ten seconds ago, so a rejoin here shows that it does not end
        // the retries. The 2.5 s cover the wait for the next try plus login and join.
        w.App.App.Ui.RunFor(2_500);
        Assert.False(w.ImageShown);
        Assert.True(w.Logged("reconnection - Back in Room"), string.Join(" | ", w.App.App.Log.TakeLast(15).Select(e => e.Message)));
    }

    [Fact]
    public void The_attempt_times_out_after_the_configured_seconds()
    {
        using var w = new Watched();
        w.App.Server.RefuseConnections = true;
        var lostAt = w.App.Clock.CurrentTime;
        w.App.Server.Drop("Ann");
        while (!w.Logged("Reconnection timeout"))
            w.App.App.Ui.Frame();
        // The extra 200 ms leave room for the timeout being noticed on a frame, not at the exact
        // millisecond.
        Assert.InRange(w.App.Clock.CurrentTime - lostAt, 30_000, 30_200);
    }

    [Fact]
    public void With_rejoinOnConnectionLost_off_nothing_is_watched_or_stored()
    {
        var app = new NetApp().LogIn();
        using var _ = app;
        ConfigMgr.instance.rejoinOnConnectionLost = false;
        var mgr = app.App.Ui.Get<ReconnectionMgr>("Canvas/Navigator/DorvelPanel/reconnection");

        // Room 5 need not exist: with the option off the call leaves gameRoom at -1 and writes no
        // setting.
        mgr.startMonitoring(5, app.Net, "Ann", "", false);
        app.Server.Drop("Ann");
        app.App.Ui.RunFor(3_000);

        Assert.Equal(-1, mgr.gameRoom);
        Assert.False(app.App.Settings.HasKey(ReconnectionMgr.StartedGameRoom));
        Assert.False(app.App.Ui.IsActive(Image));
        Assert.Null(app.Net.pakt);
    }

    [Fact]
    public void A_revoked_token_stops_the_attempt_and_shows_the_login_screen()
    {
        using var w = new Watched();
        // The server still accepts connections, so the attempt gets as far as the login and fails
        // there. That ends it, whereas a refused connection is tried again.
        w.App.Server.RevokeTokens("Ann");
        w.App.Server.Drop("Ann");
        w.App.App.Ui.RunFor(3_000);

        Assert.True(w.Logged("reconnection - failed to login back to room"));
        Assert.Equal("LoginPanel", w.App.App.Current);
        Assert.False(w.Mgr.reconnectionInProgress);
        Assert.False(w.ImageShown);
        Assert.Null(w.App.Net.pakt);
    }

    [Fact]
    public void A_login_that_arrives_after_the_attempt_timed_out_still_rejoins_the_room()
    {
        using var w = new Watched();
        // Forces the race: the timer is pushed below zero as soon as the connection succeeds, so
        // the timeout is logged while the login is still to be answered.
        void RunOut(bool status, string reason)
        {
            if (status)
                w.Mgr.reconnectionTimmer = -1;
        }
        NetfortMgr.connected += RunOut;
        try
        {
            w.App.Server.Drop("Ann");
            w.App.App.Ui.RunFor(1_000);
        }
        finally
        {
            NetfortMgr.connected -= RunOut;
        }

        Assert.True(w.Logged("Reconnection timeout"));
        Assert.True(w.Logged("reconnection - Back in Room"));
        Assert.Contains(w.App.Net.pakt!.GetRoomById(w.RoomId)!, w.App.Net.pakt.JoinedRooms);
    }

    [Fact]
    public void Stopping_during_an_attempt_cancels_it_and_clears_the_stored_game_for_a_player_only()
    {
        using (var w = new Watched())
        {
            w.App.Server.RefuseConnections = true;
            w.App.Server.Drop("Ann");
            w.App.App.Ui.Frame(2);
            Assert.True(w.Mgr.reconnectionInProgress);

            w.Mgr.stopMonitoring();
            // The cancelled attempt gets a frame to wind up before its log line and the hidden
            // image are checked.
            w.App.App.Ui.Frame();

            Assert.True(w.Logged("reconnection - cancelled"));
            Assert.False(w.ImageShown);
            Assert.Equal(-1, w.App.App.Settings.GetInt(ReconnectionMgr.StartedGameRoom));
        }
        // A spectator's room is not stored when monitoring starts, and stopping must not create
        // the key either. A player's key stays, holding -1.
        using (var w = new Watched(spectator: true))
        {
            Assert.False(w.App.App.Settings.HasKey(ReconnectionMgr.StartedGameRoom));
            w.Mgr.stopMonitoring();
            Assert.False(w.App.App.Settings.HasKey(ReconnectionMgr.StartedGameRoom));
        }
    }

    /// <summary>
    /// An absent key reads as room 0 and a stopped game as -1; both count as no game in progress.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(-1, false, -1)]
    [InlineData(123, true, 123)]
    public void The_stored_game_is_in_progress_unless_absent_or_minus_one(int? stored, bool inProgress, int room)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        if (stored is { } id)
            app.App.Settings.SetInt(ReconnectionMgr.StartedGameRoom, id);
        // This component sits on the Navigator, not on the table panel, and has monitored nothing
        // here, so its answers come from the stored setting.
        var lobbyMgr = app.App.Navigator.GetComponent<ReconnectionMgr>()!;

        Assert.Equal((inProgress, room), (lobbyMgr.isGameInProgress(), lobbyMgr.getStartedGameRoom()));
    }

    [Fact]
    public void Leaving_the_table_panel_stops_watching()
    {
        using var w = new Watched();
        // The fixture starts monitoring without opening the table, so the panel must be shown
        // first for gotoHome to have something to leave.
        w.App.App.Navigator.showPanel(w.App.App.Navigator.dorvelPanel, true);
        w.App.App.Ui.Frame();
        w.App.App.Navigator.gotoHome();
        w.App.App.Ui.Frame();

        Assert.Equal(-1, w.Mgr.gameRoom);
        // Disconnecting after the watch has ended must go unnoticed; a manager still watching
        // would log the loss.
        w.App.Net.Disconnect();
        w.App.App.Ui.RunFor(2_000);
        Assert.False(w.Logged("reconnection lost"));
    }
}
