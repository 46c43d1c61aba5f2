/*
 * Takes game rooms through their life over client connections: creation, joining, seating, start,
 * chat and removal, with the refusals on the way. Each test has its own server on a manual clock,
 * logs its players in, sends requests and awaits the events that answer them. SeatTwoAsync and
 * JoinLobbyAsync bring a test to its starting point. Requests on different connections have no
 * order among themselves, so a test waits for the event that shows one step done before another
 * client builds on it.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Gateway;

public sealed class GameRoomTests : IAsyncLifetime
{
    /// <summary>
    /// The server runs on this clock, so its time moves only when a test advances it; a timeout is
    /// tested without waiting it out.
    /// </summary>
    private readonly ManualClock clock = new();
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(clock);

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static PaktObject Room(int id) => new PaktObject().PutInt(WireNames.Field.Room, id);

    /// <summary>
    /// The variables that describe one seat, written together. An empty name describes a vacant
    /// seat and gets an empty rank: SeatWrite(2, "Bo") has the rank "2000", SeatWrite(2, "") has
    /// "".
    /// </summary>
    private static WireVariable[] SeatWrite(int seat, string name) =>
        [new(Seat(seat), name), new(SeatComputer(seat), false), new(SeatReady(seat), false), new(SeatRank(seat), name.Length > 0 ? "2000" : "")];

    // The organizer creates "<name>s Room" and takes seat 1; the guest joins and takes seat 2.
    private static async Task<int> SeatTwoAsync(TestClient organizer, string organizerName, TestClient guest, string guestName)
    {
        await organizer.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, organizerName + "s Room"));
        var roomId = (await organizer.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        await organizer.SendAsync(WireNames.Request.JoinRoom, Room(roomId));
        await organizer.NextAsync(WireNames.Event.RoomJoined);
        // Seat 2 is written as vacant before the guest joins, so his own write later changes an
        // existing seat.
        await organizer.SendAsync(WireNames.Request.SetRoomVariables, variables: [.. SeatWrite(1, organizerName), .. SeatWrite(2, "")]);
        await guest.SendAsync(WireNames.Request.JoinRoom, Room(roomId));
        await guest.NextAsync(WireNames.Event.RoomJoined);
        await guest.SendAsync(WireNames.Request.SetRoomVariables, variables: SeatWrite(2, guestName));
        // The organizer also hears updates from the write above, so the condition waits for the
        // one with the guest's name. After it, seat 2 is known to be taken on the server.
        await organizer.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Value as string == guestName));
        return roomId;
    }

    private static async Task<int> JoinLobbyAsync(TestClient client, WireMessage loggedIn)
    {
        // The lobby's id comes from the room list in the login's answer. Single fails the test if
        // the lobby is missing from it or listed twice.
        var lobby = loggedIn.Rooms.Single(r => r.Name == "The Lobby").Id;
        await client.SendAsync(WireNames.Request.JoinRoom, Room(lobby));
        await client.NextAsync(WireNames.Event.RoomJoined);
        return lobby;
    }

    [Fact]
    public async Task Four_players_meet_in_the_lobby_create_a_room_sit_and_start()
    {
        var names = new[] { "Ann", "Bo", "Cy", "Di" };
        var clients = new List<TestClient>();
        var ids = new List<int>();
        // The logins are inside the try, so that clients already connected are disposed of even
        // when a later login fails.
        try
        {
            foreach (var name in names)
            {
                var (client, loggedIn) = await Players.LogInAsync(server, name);
                clients.Add(client);
                ids.Add(loggedIn.UserId());
                await JoinLobbyAsync(client, loggedIn);
            }
            var (ann, bo, cy, di) = (clients[0], clients[1], clients[2], clients[3]);

            await ann.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Anns Room").PutText(WireNames.Field.Group, "default").PutInt(WireNames.Field.MaxUsers, 8));
            // Di neither created the room nor joined it, yet she hears of it. The 4 spectator
            // places were not in Ann's request; the server supplied them.
            var added = await di.NextAsync(WireNames.Event.RoomAdded);
            var room = Assert.Single(added.Rooms);
            Assert.Equal(("Anns Room", "default", 8, 4), (room.Name, room.GroupId, room.MaxUsers, room.MaxSpectators));

            await ann.SendAsync(WireNames.Request.JoinRoom, Room(room.Id));
            await ann.NextAsync(WireNames.Event.RoomJoined);
            await ann.SendAsync(WireNames.Request.SetRoomVariables, variables:
            [
                new(RoomName, "Anns Room"), new(Organizer, "Ann"), new(Status, 0), new(EnableVoice, true), new(EnableSpectateCards, true),
                .. SeatWrite(1, "Ann"), .. SeatWrite(2, ""), .. SeatWrite(3, ""), .. SeatWrite(4, ""),
            ]);
            Assert.Equal("Ann", (await ann.NextAsync(WireNames.Event.RoomVariablesUpdated)).Variables.Single(v => v.Name == Seat(1)).Value);

            // Player i takes seat i + 1. The answer to a join already carries the variables Ann
            // wrote and the players so far, in the order they joined: for i = 2 these are Ann, Bo
            // and Cy.
            for (var i = 1; i < 4; i++)
            {
                var client = clients[i];
                await client.SendAsync(WireNames.Request.JoinRoom, Room(room.Id));
                var joined = await client.NextAsync(WireNames.Event.RoomJoined);
                Assert.Equal("Ann", joined.Rooms[0].Variables.Single(v => v.Name == Organizer).Value);
                Assert.Equal(names.Take(i + 1), joined.Rooms[0].Players.Select(p => p.Name));
                await client.SendAsync(WireNames.Request.SetRoomVariables, variables: SeatWrite(i + 1, names[i]));
                // The next player joins only after Ann has seen this seat taken, which keeps the
                // expected player lists exact.
                await ann.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Name == Seat(i + 1) && v.Value as string == names[i]));
            }
            // Earlier joins are counted too, so the condition passes over the lower numbers.
            var counts = await di.NextAsync(WireNames.Event.UserCountChanged, m => m.Int(WireNames.Field.Users) == 4);
            Assert.Equal(room.Id, counts.Int(WireNames.Field.Room));

            // A stranger's write of the status is refused: he alone hears the current value back.
            await bo.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(EnableVoice, false)]);
            // Ann set this variable to true, and true is what answers Bo's false. The condition
            // passes over updates about seats that Bo may have received before.
            Assert.Equal(true, (await bo.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Name == EnableVoice))).Variables[0].Value);

            await ann.SendAsync(WireNames.Request.SetRoomVariables, variables: [new(Status, 1)]);
            // The value is part of the condition because Ann wrote the status once before, as 0.
            foreach (var client in clients)
                await client.NextAsync(WireNames.Event.RoomVariablesUpdated, m => m.Variables.Any(v => v.Name == Status && v.Value is 1));
            Assert.Equal(1, (await di.NextAsync(WireNames.Event.RoomStatus)).Int(WireNames.Field.Status));

            await ann.SendAsync(WireNames.Request.RenameRoom, Room(room.Id).PutText(WireNames.Field.Name, "__Anns Room - 17"));
            Assert.Equal("__Anns Room - 17", (await cy.NextAsync(WireNames.Event.RoomNameChanged)).Text(WireNames.Field.Name));

            await cy.SendAsync(WireNames.Request.PublicMessage, Room(room.Id).PutText(WireNames.Field.Text, "good luck"));
            var line = await ann.NextAsync(WireNames.Event.PublicMessage);
            Assert.Equal(("Cy", "good luck"), (line.Text(WireNames.Field.Name), line.Text(WireNames.Field.Text)));
            // The sender hears his own public line as well.
            await cy.NextAsync(WireNames.Event.PublicMessage);

            // A private message names its sender and recipient by the server's own account, whatever the data says.
            await bo.SendAsync(WireNames.Request.PrivateMessage, new PaktObject().PutInt(WireNames.Field.User, ids[0]).PutText(WireNames.Field.Text, "psst"),
                parameters: new PaktObject().PutInt("rcp", 999));
            var whisper = await ann.NextAsync(WireNames.Event.PrivateMessage);
            // Bo's data named 999 as the recipient; what arrives carries Ann's real user id.
            Assert.Equal(("Bo", "psst", ids[0]), (whisper.Text(WireNames.Field.Name), whisper.Text(WireNames.Field.Text), whisper.Parameters!.GetInt("rcp")));
        }
        finally
        {
            foreach (var client in clients)
                await client.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_drop_before_the_start_frees_the_seat_and_an_empty_pre_game_room_goes()
    {
        // The variables ann and bo hold the clients of Eve and Fay.
        var (ann, _) = await Players.LogInAsync(server, "Eve");
        var (bo, boIn) = await Players.LogInAsync(server, "Fay");
        await using var annClient = ann;
        var roomId = await SeatTwoAsync(ann, "Eve", bo, "Fay");

        // Closing the connection without a LeaveRoom request is the drop under test, which is why
        // this client has no "await using" above.
        await bo.DisposeAsync();

        var left = await ann.NextAsync(WireNames.Event.UserLeftRoom);
        Assert.Equal(boIn.UserId(), left.Int(WireNames.Field.User));
        var removed = await ann.NextAsync(WireNames.Event.RoomVariablesUpdated);
        // The seat is freed by removing its variables, not by writing an empty name over them.
        Assert.All(removed.Variables, v => Assert.True(v.IsRemoved));
        Assert.Contains(removed.Variables, v => v.Name == Seat(2));

        // The organizer leaves: the pre-game room goes once it is empty.
        await ann.SendAsync(WireNames.Request.LeaveRoom, Room(roomId));
        // Eve has left the room by now and still hears that it was removed.
        Assert.Equal(roomId, (await ann.NextAsync(WireNames.Event.RoomRemoved)).Int(WireNames.Field.Room));
    }

    [Fact]
    public async Task A_started_room_stays_while_anyone_is_in_it_and_goes_when_the_last_one_leaves()
    {
        var (jo, _) = await Players.LogInAsync(server, "Jo");
        var (kim, _) = await Players.LogInAsync(server, "Kim");
        await using var joClient = jo;
        var roomId = await SeatTwoAsync(jo, "Jo", kim, "Kim");
        // This rename is what makes the room count as started; the test before this one leaves it
        // out and gets a pre-game room.
        await jo.SendAsync(WireNames.Request.RenameRoom, Room(roomId).PutText(WireNames.Field.Name, "__Jos Room - 3"));
        await jo.NextAsync(WireNames.Event.RoomNameChanged);

        await kim.DisposeAsync();
        await jo.NextAsync(WireNames.Event.UserLeftRoom);
        // That something did not happen can only be checked once the server has finished its work
        // on the drop; otherwise a removal might merely be late.
        await server.WaitIdleAsync();
        Assert.DoesNotContain(await jo.SyncAsync(), m => m.Name == WireNames.Event.RoomRemoved);

        await jo.SendAsync(WireNames.Request.LeaveRoom, Room(roomId));
        Assert.Equal(roomId, (await jo.NextAsync(WireNames.Event.RoomRemoved)).Int(WireNames.Field.Room));
        // The join shows that the room itself is gone, not just that its removal was announced.
        await jo.SendAsync(WireNames.Request.JoinRoom, Room(roomId));
        Assert.Equal("Room does not exist", (await jo.NextAsync(WireNames.Event.RoomJoinError)).Text(WireNames.Field.Error));
    }

    [Fact]
    public async Task A_room_whose_organizer_left_goes_10_seconds_later_on_the_rooms_clock()
    {
        var (gus, _) = await Players.LogInAsync(server, "Gus");
        var (hal, _) = await Players.LogInAsync(server, "Hal");
        await using var a = gus;
        await using var b = hal;
        await gus.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Gus-4"));
        var roomId = (await hal.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        foreach (var c in new[] { gus, hal })
        {
            await c.SendAsync(WireNames.Request.JoinRoom, Room(roomId));
            await c.NextAsync(WireNames.Event.RoomJoined);
        }
        await gus.SendAsync(WireNames.Request.LeaveRoom, Room(roomId));
        await hal.NextAsync(WireNames.Event.UserLeftRoom);
        // The leave must be fully handled before the clock moves. If the 10 seconds began only
        // after the first advance, the room would still be there at the end.
        await server.WaitIdleAsync();

        clock.Advance(9_000);
        // A real pause, since the clock here is manual: it gives a removal that came too early
        // time to reach Hal.
        await Task.Delay(400);
        Assert.DoesNotContain((await hal.SyncAsync()), m => m.Name == WireNames.Event.RoomRemoved);
        // 9,000 + 1,000 ms: the room goes at exactly 10 seconds, although Hal is still in it.
        clock.Advance(1_000);

        Assert.Equal(roomId, (await hal.NextAsync(WireNames.Event.RoomRemoved)).Int(WireNames.Field.Room));
    }

    [Fact]
    public async Task Refused_creations_and_joins_answer_with_their_texts()
    {
        var (ivy, _) = await Players.LogInAsync(server, "Ivy");
        await using var ivyClient = ivy;

        await ivy.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Bos Room"));
        Assert.Equal("A room is named after its creator", (await ivy.NextAsync(WireNames.Event.RoomCreateError)).Text(WireNames.Field.Error));
        await ivy.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Ivys Room"));
        var roomId = (await ivy.NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        // "Ivy-3" passes the naming rule that stopped "Bos Room", so this refusal comes from "Ivys
        // Room" still waiting, even though Ivy has not joined it.
        await ivy.SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, "Ivy-3"));
        Assert.Equal("You already have a room waiting for players", (await ivy.NextAsync(WireNames.Event.RoomCreateError)).Text(WireNames.Field.Error));

        await ivy.SendAsync(WireNames.Request.JoinRoom, Room(987654));
        Assert.Equal("Room does not exist", (await ivy.NextAsync(WireNames.Event.RoomJoinError)).Text(WireNames.Field.Error));
        // The room exists this time, so it is the wish to watch that is refused, with a text of
        // its own.
        await ivy.SendAsync(WireNames.Request.JoinRoom, Room(roomId).PutBool(WireNames.Field.Spectator, true));
        Assert.Equal("This game cannot be watched", (await ivy.NextAsync(WireNames.Event.RoomJoinError)).Text(WireNames.Field.Error));
    }
}
