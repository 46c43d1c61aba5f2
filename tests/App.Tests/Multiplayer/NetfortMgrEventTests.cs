/*
 * Checks which server messages NetfortMgr passes on to the app as events, and in what form. Tests
 * that need exact or malformed messages use Scripted, where the test itself speaks for the server;
 * the others use the fake server with a second player as a real client. In both cases a message is
 * handled in a later frame, so each test speaks, runs frames and then compares the journal kept by
 * NetApp. The journal is cleared after the setup, so that only the events under test remain.
 */
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class NetfortMgrEventTests
{
    /// <summary>
    /// Starts the app on a server that says only what the test tells it to. The variable is filled
    /// when the app calls the factory, so it is read only after Connect. The login is announced by
    /// the server without a call to OnLogin and makes Ann the local user with id 1, which the
    /// message rows rely on. The caller disposes the app.
    /// </summary>
    private static (NetApp App, ScriptedServer Server) Scripted()
    {
        ScriptedServer? scripted = null;
        var app = new NetApp(factory: host => scripted = new ScriptedServer(host.Clock));
        app.App.StartToHome();
        app.Net.Connect();
        scripted!.Say(ServerEvents.LoggedIn("Dorvel", new WireUser(1, "Ann"), []));
        app.App.Ui.Frame();
        app.Events.Clear();
        return (app, scripted);
    }

    /// <summary>
    /// The data object goes into Parameters, apart from the sender and text in Fields, so it can be
    /// missing altogether. The sender id, and not only the name, tells whether the message is the
    /// local user's own.
    /// </summary>
    private static WireMessage Private(int senderId, string sender, PaktObject? data) => new(Event.PrivateMessage)
    {
        Fields = new PaktObject().PutInt(Field.User, senderId).PutText(Field.Name, sender).PutText(Field.Text, "hello"),
        Parameters = data,
    };

    /// <summary>
    /// A message passes only with a numeric "rcp" of 0 or more: 0 is accepted, while -1, text and
    /// an absent value are not. Ann's own message is dropped despite a valid rcp. A player who
    /// takes the moderator's name is dropped too, because only the separate moderator event may
    /// appear under that name, and that one needs no rcp.
    /// </summary>
    public static TheoryData<string, WireMessage, string?> PrivateMessages => new()
    {
        { "no data object", Private(2, "Bob", null), null },
        { "no rcp", Private(2, "Bob", new PaktObject()), null },
        { "rcp -1", Private(2, "Bob", new PaktObject().PutInt("rcp", -1)), null },
        { "rcp 0", Private(2, "Bob", new PaktObject().PutInt("rcp", 0)), "privateMessage:Bob:hello" },
        { "rcp of the wrong type", Private(2, "Bob", new PaktObject().PutText("rcp", "1")), null },
        { "from the local user", Private(1, "Ann", new PaktObject().PutInt("rcp", 1)), null },
        { "a user calling itself the moderator", Private(3, NetfortMgr.MOD_MESSAGE, new PaktObject().PutInt("rcp", 1)), null },
        { "a moderator message, whatever its data", ServerEvents.ModeratorMessage("hello"), "privateMessage:*Moderator*:hello" },
    };

    [Theory]
    [MemberData(nameof(PrivateMessages))]
    public void Private_messages_reach_the_app_only_from_another_sender_with_a_recipient(string situation, WireMessage message, string? expected)
    {
        var (app, server) = Scripted();
        using var _ = app;

        server.Say(message);
        app.App.Ui.Frame(2);

        Assert.Equal(expected is null ? [] : [expected], app.Events);
        // Text in place of a number is also logged as read as absent, which sets this row apart
        // from the one that has no rcp.
        if (situation == "rcp of the wrong type")
            Assert.Contains(app.App.Log, e => e.Message.Contains("\"rcp\"", StringComparison.Ordinal) && e.Message.Contains("read as absent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_private_message_between_players_arrives_with_the_sender_the_server_names()
    {
        using var app = new NetApp().LogIn();
        var bob = app.Other("Bob");
        app.App.Ui.Frame();
        // Clears the event of Bob entering the lobby, which would otherwise come before the
        // message.
        app.Events.Clear();

        // The recipient is named twice, as the target of the message and as "rcp" in its data;
        // without the second the receiving app would drop it.
        bob.SendPrivateMessage("psst", app.Server.UserId("Ann"), new PaktObject().PutInt("rcp", app.Server.UserId("Ann")));
        app.App.Ui.Frame();

        Assert.Equal(["privateMessage:Bob:psst"], app.Events);
    }

    /// <summary>
    /// A kick needs three things: a room name starting with "__P_", the local player Ann as its
    /// organizer, and a version below 88. A missing or unreadable version counts as old. So 87,
    /// null and "eighty" are kicked from Ann's started private room, while 88 stays, as does 87 in
    /// Bob's room or in a room without the private prefix.
    /// </summary>
    [Theory]
    [InlineData("__P_Anns Room - 12", "87", true)]
    [InlineData("__P_Anns Room - 12", null, true)]
    [InlineData("__P_Anns Room - 12", "eighty", true)]
    [InlineData("__P_Anns Room - 12", "88", false)]
    [InlineData("__P_Bobs Room - 12", "87", false)]
    [InlineData("__Anns Room - 12", "87", false)]
    [InlineData("Anns Room", "87", false)]
    public void An_old_app_entering_the_organizers_started_private_room_is_kicked(string roomName, string? version, bool kicked)
    {
        var (app, server) = Scripted();
        using var _ = app;
        var room = new WireRoom { Id = 100, Name = roomName, IsGame = true, GroupId = "default", UserCount = 1, MaxUsers = 8, MaxSpectators = 4 };
        server.Say(ServerEvents.RoomJoined(room with { }));
        app.App.Ui.Frame();
        app.Events.Clear();
        // A null version means that the variable is left out altogether, not that it is sent
        // empty.
        var carl = new WireUser(3, "Carl", version is null ? [] : [new WireVariable("ver", version)]);

        server.Say(ServerEvents.UserEnteredRoom(100, false, carl));
        app.App.Ui.Frame(3);

        Assert.Equal(["entered:" + roomName + ":Carl"], app.Events);
        // The entry is reported whether or not a kick follows, so the kick itself is recognised by
        // its log line.
        Assert.Equal(kicked, app.App.Log.Any(e => e.Message.StartsWith("Kicking now: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_the_lobby_disconnects_only_when_it_was_the_last_joined_room()
    {
        using var app = new NetApp().LogIn();
        var bob = app.Other("Bob", joinLobby: false);
        bob.CreateRoom(new RoomCreationSettings { Name = "Bobs Room", Extension = NetfortMgr.RoomExtension });
        bob.Dispatch();
        app.App.Ui.Frame();
        var game = app.Net.pakt!.GetRoomByName("Bobs Room")!;
        app.Net.onJoinRoom(game.Id);
        app.App.Ui.Frame(2);

        // The game room is still joined, so leaving the lobby keeps the connection.
        app.Net.removeFromLobby();
        app.App.Ui.Frame(2);
        Assert.True(app.Net.isConnected());
        Assert.Equal(["Bobs Room"], app.Net.pakt!.JoinedRooms.Select(r => r.Name));

        app.Net.onJoinRoom(app.Net.pakt.GetRoomByName(NetfortMgr.LOBBY)!.Id);
        app.App.Ui.Frame(2);
        // Leaves the lobby as the only joined room, so the next removeFromLobby takes away the
        // last one and ends in a manual disconnect.
        app.Net.onExitRoom(app.Net.pakt.GetRoomByName("Bobs Room"));
        app.App.Ui.Frame(2);
        app.Events.Clear();
        app.Net.removeFromLobby();
        app.App.Ui.Frame(3);
        Assert.Equal(["connected:False:manual"], app.Events);
    }

    [Fact]
    public void Others_entering_leaving_and_changing_variables_are_told_but_not_the_local_users_own()
    {
        using var app = new NetApp().LogIn();
        var bob = app.Other("Bob");
        app.App.Ui.Frame();
        app.Events.Clear();
        // Ann changes the same variable as Bob does next; only his change may show up in the
        // journal.
        app.Net.voiceMuted(true);
        bob.SetUserVariables([new WireVariable("muted", true)]);
        bob.Dispatch();
        app.App.Ui.Frame(2);
        bob.LeaveRoom(bob.GetRoomByName(RoomNames.Lobby)!);
        bob.Dispatch();
        app.App.Ui.Frame(2);

        Assert.Equal(["userVars:Bob:muted", "left:The Lobby:Bob"], app.Events);
        app.Events.Clear();
        bob.JoinRoom(bob.GetRoomByName(RoomNames.Lobby)!.Id);
        bob.Dispatch();
        app.App.Ui.Frame(2);
        Assert.Equal(["entered:The Lobby:Bob"], app.Events);
    }

    /// <summary>
    /// Three commands have an event of their own, and an unknown one is dropped without raising
    /// any.
    /// </summary>
    [Theory]
    [InlineData("gmrt", true)]
    [InlineData("res", true)]
    [InlineData("CONN", true)]
    [InlineData("other", false)]
    public void Extension_responses_are_routed_by_command(string command, bool raised)
    {
        var (app, server) = Scripted();
        using var _ = app;
        // Only "gmrt" is taken apart into a room and two name lists. The others hand on the whole
        // object, so arbitrary data will do and is compared as JSON.
        var data = command == "gmrt"
            ? new PaktObject().PutInt("roomID", 7).PutTextArray("usList", ["Ann", "Bob"]).PutTextArray("spList", ["Carl"])
            : new PaktObject().PutInt("p2", 500);

        server.Say(ServerEvents.ExtensionResponse(command, data, null));
        app.App.Ui.Frame();

        var expected = command switch
        {
            "gmrt" => "gmrt:7:Ann,Bob:Carl",
            "res" => "res:" + data.ToJson(),
            "CONN" => "CONN:" + data.ToJson(),
            _ => "",
        };
        Assert.Equal(raised ? [expected] : [], app.Events);
    }

    [Fact]
    public void A_room_details_reply_with_values_of_the_wrong_type_reads_them_as_absent()
    {
        var (app, server) = Scripted();
        using var _ = app;

        server.Say(ServerEvents.ExtensionResponse("gmrt", new PaktObject().PutText("roomID", "7").PutInt("usList", 3), null));
        app.App.Ui.Frame(2);

        // The text "7" is not converted: the room becomes -1 and both lists are empty.
        Assert.Equal(["gmrt:-1::"], app.Events);
        // Two warnings for three unusable values: roomID and usList have the wrong type, while
        // spList is simply absent and logs nothing.
        Assert.Equal(2, app.App.Log.Count(e => e.Message.Contains("read as absent", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refused_join_and_a_refused_room_creation_reach_roomJoined_as_failures()
    {
        using var app = new NetApp().LogIn();
        app.Net.onJoinRoom(4242);
        app.App.Ui.Frame(2);
        // The room name carries Bob's name while Ann is the one asking, so the server refuses it.
        app.Net.onCreateRoom("Bobs Room", "dorvel");
        app.App.Ui.Frame(2);

        Assert.Equal([
            "roomJoined:none:False:Room join failed: " + Refusals.RoomDoesNotExist,
            "roomJoined:none:False:Room creation failed: " + Refusals.RoomNameNotYours,
        ], app.Events);
        // errorText still holds the join failure, although the creation failed after it; that
        // failure is told only through the event.
        Assert.Equal("Room join failed: " + Refusals.RoomDoesNotExist, app.Net.errorText);
    }
}
