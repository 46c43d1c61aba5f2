/*
 * Drives the game server client through a scripted transport and a clock that moves when told, so
 * no network or real waiting is involved. Messages delivered by the transport are queued, and
 * Dispatch applies them to the rooms and users and calls the listeners. The constructor records
 * events of every kind in one list, so a test can check that nothing else was raised. Most tests
 * begin with ConnectAndLogIn, which leaves that list empty.
 */
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.Platform.Tests.Net;

public class GameServerClientTests
{
    private readonly ManualClock clock = new();
    private readonly ScriptedTransport transport = new();
    private readonly LogStream log = new();
    private readonly List<string> lines = new();
    private readonly List<GameServerEvent> events = new();
    private readonly GameServerClient client;

    public GameServerClientTests()
    {
        // Log lines arrive here when the log is delivered, so tests call log.Deliver before
        // reading them.
        log.LineLogged += e => lines.Add(e.Message);
        client = new GameServerClient(new GameServerClientOptions { Clock = clock, Log = log, Token = () => "t0ken" }, transport);
        foreach (var kind in Enum.GetValues<GameServerEventKind>())
            client.AddEventListener(kind, events.Add);
    }

    private static PaktObject Fields() => new();

    private static WireUser Ann => new(1, "Ann", [new WireVariable("ver", "95")]);

    private static WireUser Bo => new(2, "Bo");

    /// <summary>
    /// Brings the client to a logged-in state with Ann as the local user and two known rooms,
    /// neither of them joined. The login answer is delivered without a Login request, so
    /// transport.Sent holds nothing from here and tests can count requests from zero.
    /// </summary>
    private void ConnectAndLogIn()
    {
        client.Connect("127.0.0.1", 9933, "Dorvel");
        // Connect hands the transport its sink, so the sink can't be used before that call.
        transport.Sink!.Opened();
        transport.Deliver(new WireMessage(Event.LoggedIn)
        {
            Fields = Fields().PutText(Field.Zone, "Dorvel").PutInt(Field.User, 1).PutText(Field.Name, "Ann"),
            Users = [Ann],
            Rooms =
            [
                new WireRoom { Id = 1, Name = "The Lobby", GroupId = "lobby" },
                new WireRoom { Id = 7, Name = "Anns Room", GroupId = "default", IsGame = true, MaxUsers = 8, MaxSpectators = 4, Variables = [new WireVariable("status", 0)] },
            ],
        });
        client.Dispatch();
        // Drops the events of the connect and login, so later checks see just what the test itself
        // caused.
        events.Clear();
    }

    [Fact]
    public void Handlers_run_in_arrival_order_and_each_sees_the_rooms_as_of_its_own_event()
    {
        var seen = new List<string>();
        // Read inside the handler, at the time of the event. Reading the room after the dispatch
        // would show its final state for all of them.
        string Players(GameServerEvent e) => string.Join(",", e.Room!.PlayerList.Select(p => p.Name));
        client.AddEventListener(GameServerEventKind.RoomJoin, e => seen.Add($"joined {Players(e)} p2={e.Room!.Variables.GetText("p2")}"));
        client.AddEventListener(GameServerEventKind.UserEnterRoom, e => seen.Add($"entered {e.User!.Name}: {Players(e)} p2={e.Room!.Variables.GetText("p2")}"));
        client.AddEventListener(GameServerEventKind.RoomVariablesUpdate, e => seen.Add($"variables {string.Join(",", e.ChangedVariables)}: {Players(e)} p2={e.Room!.Variables.GetText("p2")}"));
        // By the time this runs, Bo is out of the room's list and, being in no other room, is no
        // longer known by name.
        client.AddEventListener(GameServerEventKind.UserExitRoom, e => seen.Add($"left {e.User!.Name}: {Players(e)} known={client.GetUserByName("Bo") is not null}"));
        ConnectAndLogIn();

        // Everything arrives before the dispatch; each handler still sees only what its own event changed.
        transport.Deliver(new WireMessage(Event.RoomJoined) { Rooms = [new WireRoom { Id = 7, Name = "Anns Room", IsGame = true, Players = [Ann], JoinOrder = [1] }] });
        transport.Deliver(new WireMessage(Event.UserEnteredRoom) { Fields = Fields().PutInt(Field.Room, 7), Users = [Bo] });
        transport.Deliver(new WireMessage(Event.RoomVariablesUpdated) { Fields = Fields().PutInt(Field.Room, 7), Variables = [new WireVariable("p2", "Bo"), new WireVariable("p2Ready", false)] });
        transport.Deliver(Event.UserLeftRoom, Fields().PutInt(Field.Room, 7).PutInt(Field.User, 2));
        Assert.Empty(seen);
        client.Dispatch();

        Assert.Equal(
        [
            "joined Ann p2=",
            "entered Bo: Ann,Bo p2=",
            "variables p2,p2Ready: Ann,Bo p2=Bo",
            "left Bo: Ann known=False",
        ], seen);
        Assert.Equal([GameServerEventKind.RoomJoin, GameServerEventKind.UserEnterRoom, GameServerEventKind.RoomVariablesUpdate, GameServerEventKind.UserExitRoom],
            events.Select(e => e.Kind));
        // The client keeps one object for a room or user. The join message updates the room known
        // from the login, and Ann in its player list is the same object as MySelf.
        Assert.Same(client.GetRoomById(7), client.LastJoinedRoom);
        Assert.Same(client.MySelf, client.LastJoinedRoom!.PlayerList[0]);
    }

    [Fact]
    public void What_a_handler_asks_for_arrives_at_the_next_dispatch()
    {
        // The scripted server answers a public message during the send itself, so the answer is
        // queued while the dispatch is still running.
        transport.Answer = request => request.Name == Request.PublicMessage
            ? [new WireMessage(Event.PublicMessage) { Fields = Fields().PutInt(Field.Room, 1).PutInt(Field.User, 1).PutText(Field.Name, "Ann").PutText(Field.Text, request.Text(Field.Text)!) }]
            : [];
        ConnectAndLogIn();
        client.AddEventListener(GameServerEventKind.RoomJoin, e => client.SendPublicMessage("hello", e.Room));
        transport.Deliver(new WireMessage(Event.RoomJoined) { Rooms = [new WireRoom { Id = 1, Name = "The Lobby", Players = [Ann] }] });

        client.Dispatch();
        // The answer is already waiting, but a dispatch leaves what arrives during it for the next
        // one. A handler that keeps sending can't hold up the frame this way.
        Assert.Equal([GameServerEventKind.RoomJoin], events.Select(e => e.Kind));

        client.Dispatch();
        var line = events[^1];
        Assert.Equal((GameServerEventKind.PublicMessage, "hello"), (line.Kind, line.Message));
        Assert.Same(client.MySelf, line.Sender);
    }

    /// <summary>
    /// Covers both an event queued before the reset and what the transport still reports after it.
    /// </summary>
    [Fact]
    public void A_reset_client_never_delivers_again_and_closes_its_connection()
    {
        ConnectAndLogIn();
        transport.Deliver(Event.ModeratorMessage, Fields().PutText(Field.Text, "queued"));

        client.Reset();
        transport.Deliver(Event.ModeratorMessage, Fields().PutText(Field.Text, "later"));
        transport.Sink!.Closed();
        // Listening again after the reset shows that the silence comes from the client itself and
        // not just from lost listeners.
        client.AddEventListener(GameServerEventKind.ModeratorMessage, events.Add);
        client.Dispatch();
        client.SendPublicMessage("anyone?");

        Assert.Empty(events);
        Assert.Equal(0, client.QueuedEventCount);
        Assert.True(transport.IsClosed);
        Assert.False(client.IsConnected);
        Assert.DoesNotContain(transport.Sent, m => m.Name == Request.PublicMessage);
    }

    /// <summary>
    /// Zero and negative intervals are raised to one second, so the last two rows expect 1,000 ms.
    /// </summary>
    [Theory]
    [InlineData(3, 3000)]
    [InlineData(1, 1000)]
    [InlineData(0, 1000)]
    [InlineData(-1, 1000)]
    public void The_lag_monitor_pings_at_its_interval_on_the_clock_and_never_more_often_than_each_second(int seconds, double intervalMs)
    {
        ConnectAndLogIn();
        client.EnableLagMonitor(true, seconds);
        var pings = () => transport.Sent.Count(m => m.Name == Request.Ping);

        clock.Advance(intervalMs - 1);
        client.Dispatch();
        Assert.Equal(0, pings());
        clock.Advance(1);
        client.Dispatch();
        // The second dispatch at the same clock time must not send another ping.
        client.Dispatch();
        Assert.Equal(1, pings());

        clock.Advance(120);
        // The pong returns the time carried by the ping. The clock has moved 120 ms since that
        // ping was sent, and that is the lag reported.
        transport.Deliver(Event.Pong, Fields().PutInt(Field.Time, transport.Sent[^1].Int(Field.Time)!.Value));
        client.Dispatch();
        Assert.Equal(120, Assert.Single(events, e => e.Kind == GameServerEventKind.PingPong).LagMs);

        // Completes one interval counted from the first ping, not from its pong: at 3,000 ms, 120
        // have passed and 2,880 remain.
        clock.Advance(intervalMs - 120);
        client.Dispatch();
        Assert.Equal(2, pings());

        client.EnableLagMonitor(false);
        clock.Advance(intervalMs * 3);
        client.Dispatch();
        Assert.Equal(2, pings());
    }

    /// <summary>
    /// After KeepAliveMs without traffic the client sends a ping with no time field. Its pong gives
    /// no lag to report and so raises no event, unlike the lag monitor's.
    /// </summary>
    [Fact]
    public void A_silent_connection_is_kept_alive_with_pings_that_raise_nothing()
    {
        ConnectAndLogIn();

        clock.Advance(GameServerClient.KeepAliveMs - 1);
        client.Dispatch();
        Assert.Empty(transport.Sent);
        clock.Advance(1);
        client.Dispatch();
        var ping = Assert.Single(transport.Sent);
        Assert.Equal((Request.Ping, false), (ping.Name, ping.Fields.containsKey(Field.Time)));

        transport.Deliver(Event.Pong);
        client.Dispatch();
        Assert.Empty(events);
    }

    /// <summary>
    /// A refusal and the app's own disconnect before the connection opens end alike: one Connection
    /// event without success, and no ConnectionLost.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("closed while connecting")]
    public void A_failed_connection_is_reported_once_and_no_sooner_than_a_second_after_the_connect(string how)
    {
        clock.Advance(500);
        client.Connect("127.0.0.1", 1, "Dorvel");
        if (how == "refused")
            transport.Sink!.OpenFailed("Connection refused");
        else
            client.Disconnect();

        // The second is counted from the connect at 500, so nothing may come at 1,499 and the
        // report is due at 1,500. The 5,000 ms after it show that it isn't repeated.
        clock.Advance(999);
        client.Dispatch();
        Assert.Empty(events);
        clock.Advance(1);
        client.Dispatch();
        clock.Advance(5000);
        client.Dispatch();

        var result = Assert.Single(events);
        Assert.Equal((GameServerEventKind.Connection, false), (result.Kind, result.Success));
        Assert.NotEmpty(result.ErrorMessage);
        Assert.False(client.IsConnected);
    }

    /// <summary>
    /// Each request breaks one limit and keeps the others. The last has 20 texts of 4,000
    /// characters, fine in length and number, but together 80,000 against a frame limit of 65,536
    /// bytes.
    /// </summary>
    public static TheoryData<string, Action<IGameServerClient>> OverLimits => new()
    {
        { "a text past 4096 characters", c => c.SendPublicMessage(new string('x', 4097), c.GetRoomById(1)) },
        { "more than 200 keys", c => c.SetRoomVariables(Enumerable.Range(0, 201).Select(i => new WireVariable("v" + i, i)).ToList()) },
        { "a frame past 64 KiB", c => c.SendExtensionRequest("dorvel", Enumerable.Range(0, 20).Aggregate(new PaktObject(), (p, i) => p.PutText("k" + i, new string('y', 4000))), null) },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void A_request_past_the_servers_limits_is_not_sent_and_says_why_in_the_log(string @case, Action<IGameServerClient> request)
    {
        ConnectAndLogIn();

        request(client);
        log.Deliver();

        Assert.True(transport.Sent.Count == 0, @case);
        Assert.Contains(lines, l => l.StartsWith("Net: \"", StringComparison.Ordinal) && l.Contains("not sent"));
    }

    [Fact]
    public void Requests_before_the_connect_are_not_sent_and_the_login_carries_the_token()
    {
        // A login before the connect is dropped and not kept for later, as the single request
        // found at the end shows.
        client.Login("Ann", "", "Dorvel");
        Assert.Empty(transport.Sent);

        client.Connect("127.0.0.1", 9933, "Dorvel");
        client.Login("Ann", "", "Dorvel");

        // The token isn't passed to Login; the client takes it from the Token function in its
        // options.
        var login = Assert.Single(transport.Sent);
        Assert.Equal(("Ann", "", "Dorvel", "t0ken"), (login.Text(Field.Name), login.Text(Field.Password), login.Text(Field.Zone), login.Text(Field.Token)));
    }

    /// <summary>
    /// The server's Disconnect message raises no event of its own. Its reason is kept until the
    /// connection closes and is reported then, and without such a message the reason is "unknown".
    /// </summary>
    [Theory]
    [InlineData(null, "unknown")]
    [InlineData("kick", "kick")]
    [InlineData("idle", "idle")]
    [InlineData("ban", "ban")]
    public void A_connection_the_server_ends_is_lost_with_its_reason(string? reason, string expected)
    {
        ConnectAndLogIn();
        if (reason is not null)
            transport.Deliver(Event.Disconnect, Fields().PutText(Field.Reason, reason).PutText(Field.Message, "bye"));
        transport.Sink!.Closed();
        client.Dispatch();

        var lost = Assert.Single(events);
        Assert.Equal((GameServerEventKind.ConnectionLost, expected), (lost.Kind, lost.Reason));
        Assert.False(client.IsConnected);
        Assert.Empty(client.JoinedRooms);
    }

    [Fact]
    public void The_apps_own_disconnect_is_lost_as_manual_at_the_next_dispatch_after_what_had_arrived()
    {
        ConnectAndLogIn();
        transport.Deliver(Event.ModeratorMessage, Fields().PutText(Field.Text, "before"));

        // Disconnect takes effect on IsConnected at once, but its event queues behind what had
        // already arrived. The later message is ignored, and the transport's own close adds no
        // second loss.
        client.Disconnect();
        Assert.False(client.IsConnected);
        transport.Deliver(Event.ModeratorMessage, Fields().PutText(Field.Text, "after"));
        transport.Sink!.Closed();
        client.Dispatch();

        Assert.Equal([(GameServerEventKind.ModeratorMessage, "before", ""), (GameServerEventKind.ConnectionLost, "", "manual")],
            events.Select(e => (e.Kind, e.Message, e.Reason)));
        Assert.True(transport.IsClosed);
    }

    [Fact]
    public void The_local_users_own_variables_change_at_the_dispatch_without_an_event()
    {
        ConnectAndLogIn();

        // A null value removes the variable, so "ver", which Ann had from the login, is gone after
        // the dispatch. The change waits until then so that variables don't shift in the middle of
        // a frame's work.
        client.SetUserVariables([new WireVariable("muted", true), new WireVariable("ver", null)]);
        Assert.Null(client.MySelf!.Variables.GetBool("muted"));
        client.Dispatch();

        Assert.Empty(events);
        Assert.Equal(true, client.MySelf.Variables.GetBool("muted"));
        Assert.False(client.MySelf.Variables.Contains("ver"));
    }

    [Fact]
    public void A_frame_the_server_should_never_send_is_dropped_with_a_log_line()
    {
        ConnectAndLogIn();

        // The text breaks off in the middle of a JSON object. The bad frame must cost nothing but
        // itself, so the message after it still arrives.
        transport.Sink!.Received("{\"n\":"u8.ToArray());
        transport.Deliver(Event.ModeratorMessage, Fields().PutText(Field.Text, "still here"));
        client.Dispatch();
        log.Deliver();

        Assert.Equal("still here", Assert.Single(events).Message);
        Assert.Contains(lines, l => l.StartsWith("Net: a frame from the server was dropped", StringComparison.Ordinal));
    }
}
