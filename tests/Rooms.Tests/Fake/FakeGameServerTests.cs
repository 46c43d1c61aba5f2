/*
 * Tests the fake game server through the same client interface a game uses. Watch records a
 * client's events in a list, and LogIn builds on it to bring a named player as far as the lobby.
 * Requests and events move when a client dispatches, so the order of Dispatch calls decides who
 * knows what and when. The server's timers run on the one manual clock, which the tests advance
 * themselves. Two small extensions, EchoRoom and Relay, stand in for game logic on the room and
 * zone side.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Fake;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Tests.Fake;

public class FakeGameServerTests
{
    private readonly ManualClock clock = new();

    private sealed record Seat(string Name, IGameServerClient Client, List<GameServerEvent> Events)
    {
        /// <summary>
        /// Computed afresh on each read, so it follows Events as they grow or are cleared.
        /// </summary>
        public List<GameServerEventKind> Kinds => Events.Select(e => e.Kind).ToList();
    }

    private static Seat Watch(string name, IGameServerClient client)
    {
        var events = new List<GameServerEvent>();
        // Listening to all the kinds lets a test notice an event it did not expect, as well as a
        // missing one.
        foreach (var kind in Enum.GetValues<GameServerEventKind>())
            client.AddEventListener(kind, events.Add);
        return new Seat(name, client, events);
    }

    private static Seat LogIn(FakeGameServer server, string name, bool joinLobby = true)
    {
        // Register returns the token that the client needs for its login to be accepted.
        var seat = Watch(name, server.CreateClient(server.Register(name)));
        seat.Client.Connect("127.0.0.1", server.Port, "Dorvel");
        seat.Client.Login(name, "", "Dorvel");
        seat.Client.Dispatch();
        if (joinLobby)
        {
            // The room list has come with the login, so the lobby can be looked up by name after
            // that first dispatch.
            seat.Client.JoinRoom(seat.Client.GetRoomByName(RoomNames.Lobby)!.Id);
            seat.Client.Dispatch();
        }
        // Forgets the events of logging in, so a test starts from an empty list.
        seat.Events.Clear();
        return seat;
    }

    /// <summary>
    /// Each row gives a failure to inject, the kind of the last event the client should then see,
    /// and the text it should carry. A bare drop has no reason of its own and arrives as "unknown".
    /// </summary>
    public static TheoryData<string, Action<FakeGameServer>, GameServerEventKind, string> Failures => new()
    {
        { "connections refused", s => s.RefuseConnections = true, GameServerEventKind.Connection, "Connection refused" },
        { "logins refused", s => s.LoginRefusal = "The server is full.", GameServerEventKind.LoginError, "The server is full." },
        { "idle", s => s.Disconnect("Ann", "idle"), GameServerEventKind.ConnectionLost, "idle" },
        { "kick", s => s.Disconnect("Ann", "kick", "Bye"), GameServerEventKind.ConnectionLost, "kick" },
        { "ban", s => s.Disconnect("Ann", "ban"), GameServerEventKind.ConnectionLost, "ban" },
        { "unknown", s => s.Disconnect("Ann", "unknown"), GameServerEventKind.ConnectionLost, "unknown" },
        { "a drop", s => s.Drop("Ann"), GameServerEventKind.ConnectionLost, "unknown" },
        { "a moderator message", s => s.SendModeratorMessage("Ann", "Mind your language"), GameServerEventKind.ModeratorMessage, "Mind your language" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_test_injects_failures_that_reach_the_client_as_the_real_server_sends_them(string @case, Action<FakeGameServer> inject, GameServerEventKind kind, string text)
    {
        var server = new FakeGameServer(clock);
        var token = server.Register("Ann");
        // Refusals must be set before the client connects or logs in. The other failures need Ann
        // online, so they are injected after her first dispatch.
        var connectsLater = @case is "connections refused" or "logins refused";
        if (connectsLater)
            inject(server);
        var ann = Watch("Ann", server.CreateClient(token));
        ann.Client.Connect("127.0.0.1", server.Port, "Dorvel");
        ann.Client.Login("Ann", "", "Dorvel");
        ann.Client.Dispatch();
        if (!connectsLater)
            inject(server);
        // A failed connection may be reported only after this wait, so the clock passes it before
        // the second dispatch.
        clock.Advance(GameServerClient.ConnectFailureFloorMs);
        ann.Client.Dispatch();

        var last = ann.Events[^1];
        Assert.Equal(kind, last.Kind);
        // The text sits in a different field for each kind. A successful connection yields
        // "connected", which matches no row and so fails the test.
        Assert.Equal(text, kind switch
        {
            GameServerEventKind.Connection => last.Success ? "connected" : last.ErrorMessage,
            GameServerEventKind.ConnectionLost => last.Reason,
            GameServerEventKind.LoginError => last.ErrorMessage,
            _ => last.Message,
        });
    }

    [Fact]
    public void A_pre_game_room_whose_organizer_left_goes_10_seconds_later_on_the_tests_clock()
    {
        var server = new FakeGameServer(clock);
        var gus = LogIn(server, "Gus");
        var hal = LogIn(server, "Hal");
        gus.Client.CreateRoom(new RoomCreationSettings { Name = "Gus-4" });
        gus.Client.Dispatch();
        var room = gus.Client.GetRoomByName("Gus-4")!;
        // Hal's client learns of the new room here, before he joins it.
        hal.Client.Dispatch();
        foreach (var seat in new[] { gus, hal })
        {
            seat.Client.JoinRoom(room.Id);
            seat.Client.Dispatch();
        }
        // The ten seconds count from this moment, as the clock has not moved since the start. At
        // 9,999 ms the room must still stand, and one millisecond later it must go.
        gus.Client.LeaveRoom(room);
        hal.Client.Dispatch();

        clock.Advance(9_999);
        hal.Client.Dispatch();
        Assert.DoesNotContain(GameServerEventKind.RoomRemove, hal.Kinds);
        clock.Advance(1);
        hal.Client.Dispatch();
        hal.Client.Dispatch();

        // Hal is still inside when the room goes, so his client has to drop it from its joined
        // rooms as well as from its room list.
        Assert.Equal(GameServerEventKind.RoomRemove, hal.Kinds[^1]);
        Assert.Null(server.FindRoom(room.Id));
        Assert.Null(hal.Client.GetRoomById(room.Id));
        Assert.DoesNotContain(hal.Client.JoinedRooms, r => r.Id == room.Id);
    }

    private sealed class EchoRoom(IRoomExtensionHost host) : IRoomExtension
    {
        public List<string> Heard { get; } = new();

        /// <summary>
        /// Answers everyone in the room, the sender included, with the sender's name and the member
        /// count at that moment.
        /// </summary>
        public void Request(RoomMember sender, string command, PaktObject parameters)
        {
            Heard.Add($"{sender.Name}:{command}");
            host.SendToAll("res", new PaktObject().PutText("from", sender.Name).PutInt("members", host.Room.Members.Count));
        }

        public void UserJoined(RoomMember member) => Heard.Add("joined " + member.Name);

        public void UserLeft(RoomMember member, LeaveKind kind) => Heard.Add("left " + member.Name);

        public void Removed() => Heard.Add("removed");
    }

    private sealed class Relay(IZoneExtensionHost host) : IZoneExtension
    {
        public void Request(ZoneUser sender, string command, PaktObject parameters)
        {
            // A request naming a user who is not found is ignored without an answer, as is a
            // command other than the two below.
            if (host.FindUser(parameters.GetText("to")) is not { } to)
                return;
            if (command == "PMSG")
                host.SendPrivateMessage(sender, to.UserId, parameters.GetText("msg"));
            else if (command == "PKIK")
                host.Kick(to.UserId, parameters.GetText("msg"));
        }
    }

    [Fact]
    public void Room_and_zone_extensions_plug_in_and_answer_through_the_same_wire()
    {
        // Set from inside the room factory, so the test can read what the extension heard. Rooms
        // that are not games get null and leave it alone.
        EchoRoom? echo = null;
        var server = new FakeGameServer(clock, new FakeGameServerOptions
        {
            RoomExtensions = host => host.Room.Settings.IsGame ? echo = new EchoRoom(host) : null,
            ZoneExtensions = host => new Relay(host),
        });
        var ann = LogIn(server, "Ann");
        var bo = LogIn(server, "Bo");
        ann.Client.CreateRoom(new RoomCreationSettings { Name = "Anns Room" });
        ann.Client.Dispatch();
        var room = ann.Client.GetRoomByName("Anns Room")!;
        ann.Client.JoinRoom(room.Id);
        // Bo has to dispatch to learn of the room, and both dispatch again after his join so that
        // clearing the lists removes those events too.
        bo.Client.Dispatch();
        bo.Client.JoinRoom(room.Id);
        ann.Client.Dispatch();
        bo.Client.Dispatch();
        ann.Events.Clear();
        bo.Events.Clear();

        // The last argument picks the receiver: with a room the request goes to that room's
        // extension, with null to the zone's. That is why EchoRoom hears "dorvel" but not "PMSG".
        bo.Client.SendExtensionRequest("dorvel", new PaktObject().PutText("st", "rdy"), bo.Client.GetRoomById(room.Id));
        bo.Client.SendExtensionRequest("PMSG", new PaktObject().PutText("to", "Ann").PutText("msg", "*|*Invite:" + room.Id), null);
        ann.Client.Dispatch();
        bo.Client.Dispatch();

        Assert.Equal(["joined Ann", "joined Bo", "Bo:dorvel"], echo!.Heard);
        // Bo gets the room's answer and no copy of his own private message. Ann gets both, in the
        // order Bo sent the requests.
        var answer = Assert.Single(bo.Events);
        Assert.Equal(("res", "Bo", 2), (answer.Command, answer.Data!.GetText("from"), answer.Data.GetInt("members")));
        // The client keeps one Room object per room, so a reference taken earlier still serves
        // after others have joined.
        Assert.Same(room, ann.Client.GetRoomById(room.Id));
        Assert.Equal([GameServerEventKind.ExtensionResponse, GameServerEventKind.PrivateMessage], ann.Kinds);
        Assert.Same(bo.Client.GetRoomById(room.Id), bo.Events[0].Room);
        Assert.Equal(server.UserId("Ann"), ann.Events[1].Data!.GetInt("rcp"));

        bo.Client.SendExtensionRequest("PKIK", new PaktObject().PutText("to", "Ann").PutText("msg", "Out"), null);
        ann.Client.Dispatch();

        Assert.Equal("kick", ann.Events[^1].Reason);
        // The kick reaches the room too: its extension is told that Ann left, although she never
        // asked to leave.
        Assert.Equal("left Ann", echo.Heard[^1]);
    }

    [Fact]
    public void The_client_factory_builds_a_fresh_client_for_every_connection_with_the_token_of_the_moment()
    {
        var server = new FakeGameServer(clock);
        var token = server.Register("Ann");
        var current = "stale";
        // The factory calls this function at each Create, so changing the variable later affects
        // the next client and not the first.
        var factory = server.ClientFactory(() => current);

        var first = Watch("Ann", factory.Create());
        first.Client.Connect("127.0.0.1", server.Port, "Dorvel");
        first.Client.Login("Ann", "", "Dorvel");
        first.Client.Dispatch();
        current = token;
        var second = Watch("Ann", factory.Create());
        second.Client.Connect("127.0.0.1", server.Port, "Dorvel");
        second.Client.Login("Ann", "", "Dorvel");
        second.Client.Dispatch();

        Assert.NotSame(first.Client, second.Client);
        // The stale token does not stop the connection; it is the login that fails.
        Assert.Equal([GameServerEventKind.Connection, GameServerEventKind.LoginError], first.Kinds);
        Assert.Equal([GameServerEventKind.Connection, GameServerEventKind.Login], second.Kinds);
        // The server also records requests from clients that are not logged in, with no user
        // attached.
        Assert.Contains(server.Requests, r => r.User is null && r.Request.Name == WireNames.Request.Login);
    }
}
