/*
 * Checks what NetfortMgr sends to the server for each thing the app asks of it, and what it works
 * out from rooms and users. Request tests log in through NetApp, call the manager or raise the
 * static event of the screen concerned, and then read the requests the fake server recorded for
 * Ann. Since LogIn itself sends requests, several tests skip the first one of a kind. Muting and
 * kicking look the player up in the registry first, so those tests prepare cloud documents and
 * wait with RunLookUps. The last tests need little or no traffic and check names, versions and
 * user searches.
 */
using Cardroom.App.Config;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Spectators;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.WireNames;
using Cardroom.App.Table.Chat;
using Cardroom.App.Table.Emoji;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class NetfortMgrRequestTests
{
    /// <summary>
    /// The user limit is cut to a whole number, and four of those places are seats, with the rest
    /// left to spectators: 10 gives 6, while 8.7 becomes 8 and gives 4. The type "dorvel" goes to
    /// the group "default"; the other types use their own name as the group.
    /// </summary>
    [Theory]
    [InlineData("dorvel", 8, "default", 4)]
    [InlineData("vusk", 10, "vusk", 6)]
    [InlineData("gral", 8.7, "gral", 4)]
    public void A_created_room_takes_the_configured_users_four_of_them_seats_and_the_room_extension(string type, double maxUsers, string group, int spectators)
    {
        using var app = new NetApp().LogIn();
        ConfigMgr.instance.maxUsersCount = maxUsers;

        app.Net.onCreateRoom("Anns Room", type);
        app.App.Ui.Frame(2);

        // The settings are built once more from the same arguments, so that the extension and
        // permissions can be checked directly; the request and the resulting room are then
        // compared with the same limits.
        var settings = NetfortMgr.RoomSettingsFor("Anns Room", type, maxUsers);
        Assert.Equal((group, (int)maxUsers, spectators, 50, true, false), (settings.GroupId, settings.MaxUsers, settings.MaxSpectators, settings.MaxVariables, settings.IsGame, settings.AutoJoin));
        Assert.Equal(new RoomExtensionSettings("Dor", "dorvelextension.DorvelExtension"), settings.Extension);
        Assert.Equal(RoomPermissions.NameChange | RoomPermissions.PasswordStateChange | RoomPermissions.PublicMessages, settings.Permissions);
        var sent = Assert.Single(app.Sent(Request.CreateRoom));
        Assert.Equal((group, (int)maxUsers), (sent.Text(Field.Group), sent.Int(Field.MaxUsers)));
        var room = app.Net.pakt!.GetRoomByName("Anns Room")!;
        Assert.Equal(((int)maxUsers, spectators), (room.MaxUsers, room.MaxSpectators));
        // Creating a room does not enter it. A separate onJoinRoom is needed, as the other tests
        // do.
        Assert.DoesNotContain(room, app.Net.pakt.JoinedRooms);
        Assert.Contains(app.App.Log, e => e.Message == "Creating Room: Anns Room");
    }

    [Fact]
    public void Joining_a_game_keeps_the_lobby_until_removeFromLobby_and_a_spectator_join_forgets_the_started_game()
    {
        using var app = new NetApp().LogIn();
        var bob = app.Other("Bob", joinLobby: false);
        bob.CreateRoom(new RoomCreationSettings { Name = "Bobs Room", Extension = NetfortMgr.RoomExtension });
        bob.Dispatch();
        bob.JoinRoom(bob.GetRoomByName("Bobs Room")!.Id);
        bob.Dispatch();
        // Bob gives his room the "__" prefix that marks a started game, so that Ann joins it as a
        // spectator of a running table.
        bob.ChangeRoomName(bob.GetRoomByName("Bobs Room")!, "__Bobs Room - 1");
        bob.Dispatch();
        app.App.Ui.Frame();
        var id = app.Net.pakt!.GetRoomByName("__Bobs Room - 1")!.Id;
        // Leftovers of a game Ann started earlier. Joining as a spectator must remove both keys.
        app.App.Settings.SetInt(ReconnectionMgr.StartedGameRoom, 77);
        app.App.Settings.SetString("GameIStarted", "x");

        app.Net.onJoinRoomAsSpectator(id);
        app.App.Ui.Frame(2);

        Assert.Equal([NetfortMgr.LOBBY, "__Bobs Room - 1"], app.Net.pakt.JoinedRooms.Select(r => r.Name));
        // The first join request is the lobby's, sent by LogIn, so it is skipped.
        Assert.True(Assert.Single(app.Sent(Request.JoinRoom).Skip(1)).Bool(Field.Spectator));
        Assert.False(app.App.Settings.HasKey(ReconnectionMgr.StartedGameRoom));
        Assert.False(app.App.Settings.HasKey("GameIStarted"));
        app.Net.removeFromLobby();
        app.App.Ui.Frame(2);
        Assert.Equal(["__Bobs Room - 1"], app.Net.pakt.JoinedRooms.Select(r => r.Name));
        var leaves = app.Sent(Request.LeaveRoom).Count();
        // Leaving a room that Ann has not joined must send nothing, so the count taken just before
        // has to stay the same.
        app.Net.onExitRoom(new Room(999, "Nowhere"));
        Assert.Equal(leaves, app.Sent(Request.LeaveRoom).Count());
    }

    [Fact]
    public void Chat_goes_to_the_lobby_or_the_first_joined_room_and_private_messages_name_their_recipient()
    {
        using var app = new NetApp().LogIn();
        var bob = app.Other("Bob");
        var bobId = app.Server.UserId("Bob");

        app.Net.sendMessage("hello lobby");
        // These two lines are raised as the screens raise them, which also proves that the manager
        // listens to the static events. Ann has joined only the lobby, so that is her first joined
        // room and the table chat goes there.
        GameChatMgr.RaiseSendingGameChat("table line");
        EmojiMgr.RaiseEmojiSent(":E:smile");
        app.Net.sendPrivateMessage("psst", "ignored", "Bob", "ignored");
        // No user has this name, so nothing is sent; that is why only two private messages are
        // expected below.
        app.Net.sendPrivateMessage("psst", "ignored", "Nobody", "ignored");
        // Accepting a join request goes out as a private message with a fixed text, here
        // "ZZZ_JoiningAccepted".
        JoinRequestHandler.RaiseJoiningUserNotificationProcessed("Bob", true);
        // Travels as the extension command PMSG with both names in its data, not as a private
        // message, so it needs no user id.
        app.Net.sendPrivateMessageAcrossRoom("*|*Invite:7", "Bob", "Ann");
        app.Net.askExtentionForRoomDetail(new Room(7, "Bobs Room"));
        app.App.Ui.Frame();

        Assert.Equal(["hello lobby", "table line", ":E:smile"], app.Sent(Request.PublicMessage).Select(m => m.Text(Field.Text)));
        var privates = app.Sent(Request.PrivateMessage).ToList();
        Assert.Equal(["psst", "ZZZ_JoiningAccepted"], privates.Select(m => m.Text(Field.Text)));
        // Bob's id stands both as the addressee and as "rcp", the value the receiving side
        // requires before it shows a message.
        Assert.All(privates, m => Assert.Equal((bobId, bobId), (m.Int(Field.User), m.Parameters!.GetInt("rcp"))));
        var extensions = app.Sent(Request.Extension).Select(m => $"{m.Text(Field.Command)} {m.Parameters}").ToList();
        Assert.Equal(["PMSG {\"from\":\"Ann\",\"to\":\"Bob\",\"msg\":\"*|*Invite:7\"}", "GDTL {\"gameID\":7}"], extensions);
        Assert.NotNull(bob);
    }

    [Fact]
    public void A_join_request_answer_without_a_joined_room_sends_nothing()
    {
        // Without the lobby Ann has no joined room, so even the answer to an existing player
        // cannot go out; an empty name is tried as well.
        using var app = new NetApp().LogIn(joinLobby: false);
        app.Other("Bob");

        app.Net.joiningUserNotificationProcessed("Bob", false);
        app.Net.joiningUserNotificationProcessed("", false);
        app.App.Ui.Frame();

        Assert.Empty(app.Sent(Request.PrivateMessage));
    }

    /// <summary>
    /// Builds Ann's started game with the given players as spectators. Each player, and Ann as a
    /// non-admin, gets a registry document before the login, so that later look-ups find the name
    /// and the admin mark. The others also join the lobby through Other, so each of them shares two
    /// rooms with Ann, which the muting test depends on. The caller disposes the app.
    /// </summary>
    private static NetApp WithGameRoomAndSpectators(params (string Name, long Admin)[] spectators)
    {
        var app = new NetApp(withCloud: true);
        app.App.StartToHome();
        foreach (var (name, admin) in spectators.Append(("Ann", 0L)))
            app.App.Backend!.Documents.Set("Users", "key" + name, new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = admin }, merge: false);
        app.LogIn();
        app.Net.onCreateRoom("Anns Room", "dorvel");
        app.App.Ui.Frame(2);
        var id = app.Net.pakt!.GetRoomByName("Anns Room")!.Id;
        app.Net.onJoinRoom(id);
        app.App.Ui.Frame(2);
        // The room is fetched by id here because its name is what changes; from now on the tests
        // find it as "__Anns Room - 3".
        app.Net.changeRoomName(app.Net.pakt.GetRoomById(id)!, "__Anns Room - 3");
        app.App.Ui.Frame(2);
        foreach (var (name, _) in spectators)
        {
            var other = app.Other(name);
            other.JoinRoom(id, asSpectator: true);
            other.Dispatch();
        }
        app.App.Ui.Frame(2);
        app.Events.Clear();
        return app;
    }

    /// <summary>
    /// Look-ups finish outside the virtual clock, so frames alone may not be enough. Each of the 40
    /// rounds runs a frame and then sleeps 5 ms of real time, about 200 ms in all, which lets an
    /// answer arrive and a later frame act on it.
    /// </summary>
    private static void RunLookUps(NetApp app)
    {
        for (var i = 0; i < 40; i++)
        {
            app.App.Ui.Frame();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Muting_a_spectator_flips_its_variable_in_the_game_rooms_only_and_an_admin_cannot_be_muted()
    {
        using var app = WithGameRoomAndSpectators(("Bob", 0), ("Carl", 1));
        var game = app.Net.pakt!.GetRoomByName("__Anns Room - 3")!;

        // The first mute comes from the spectator row's event and writes "X"; the direct call
        // below does the same work again and turns it back to empty text.
        SpectatorRow.RaiseMutePlayer("Bob");
        RunLookUps(app);
        Assert.Equal("X", game.Variables.GetText("mutespectator_Bob"));
        app.Net.Host.Observe(app.Net.muteSpectatorAsync("Bob"));
        RunLookUps(app);
        Assert.Equal("", game.Variables.GetText("mutespectator_Bob"));
        var writes = app.Sent(Request.SetRoomVariables).ToList();
        Assert.Equal(2, writes.Count);
        // Bob is in the lobby too, so a write to any room other than the game would show here.
        Assert.All(writes, w => Assert.Equal(game.Id, w.Int(Field.Room)));
        Assert.All(writes, w => Assert.True(Assert.Single(w.Variables).IsPersistent));

        SpectatorRow.RaiseMutePlayer("Carl");
        RunLookUps(app);
        Assert.Equal("Admin cannot be muted", app.App.Toast);
        // The count is still 2 after the attempt on Carl, so the refusal came before anything was
        // sent.
        Assert.Equal(2, app.Sent(Request.SetRoomVariables).Count());
    }

    [Fact]
    public void Kicking_asks_the_registry_first_an_admin_is_refused_and_an_unknown_user_gets_nothing()
    {
        using var app = WithGameRoomAndSpectators(("Bob", 0), ("Carl", 1));

        SpectatorRow.RaisePlayerKicked("Carl", "You have been kicked");
        RunLookUps(app);
        Assert.Equal("Admin cannot be kicked out", app.App.Toast);
        // Carl's admin mark is read before the kick is sent, so nothing has gone to the server
        // yet.
        Assert.Empty(app.Sent(Request.Extension));

        // Nobody has no registry document, and the single kick found below is Bob's, so an unknown
        // name ends without a request.
        SpectatorRow.RaisePlayerKicked("Nobody", "You have been kicked");
        SpectatorRow.RaisePlayerKicked("Bob", "You have been kicked");
        RunLookUps(app);
        var kick = Assert.Single(app.Sent(Request.Extension));
        Assert.Equal("PKIK {\"player\":\"Bob\",\"message\":\"You have been kicked\"}", $"{kick.Text(Field.Command)} {kick.Parameters}");
        Assert.Contains(app.App.Log, e => e.Message == "Kicking now: " + app.Net.GameObject.Name);
    }

    [Fact]
    public void The_voice_and_spectator_variables_are_sent_and_none_removes_specWatching()
    {
        using var app = new NetApp().LogIn();

        app.Net.voiceMuted(true);
        app.Net.SetSpectatorProperty("Bob");
        app.Net.SetSpectatorProperty(null);

        // Skips the variables sent by the login. Each later call sends one variable, and a null
        // name goes out as a removal rather than as empty text.
        var writes = app.Sent(Request.SetUserVariables).Skip(1).Select(m => Assert.Single(m.Variables).ToString());
        Assert.Equal(["muted=True", "specWatching=Bob", "specWatching=(removed)"], writes);
    }

    /// <summary>
    /// The start prefix, "__" or "__P_", is dropped and the name runs up to "s Room", so "__P_Bob
    /// the 2nds Room - 99" gives "Bob the 2nd". A name without "s Room", such as the lobby's, or an
    /// empty one gives empty text.
    /// </summary>
    [Theory]
    [InlineData("Anns Room", "Ann")]
    [InlineData("__Anns Room - 42", "Ann")]
    [InlineData("__P_Anns Room - 7", "Ann")]
    [InlineData("__P_Bob the 2nds Room - 99", "Bob the 2nd")]
    [InlineData("The Lobby", "")]
    [InlineData("__P_", "")]
    [InlineData("", "")]
    public void The_organizer_is_the_name_before_s_Room_after_the_start_prefix(string roomName, string organizer)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        Assert.Equal(organizer, app.Net.getRoomOrganizer(new Room(1, roomName)));
    }

    /// <summary>
    /// A missing or unreadable version counts as 0 and so becomes the lowest: 95 with "x" gives 0,
    /// while 95 with 88 gives 88. A room without players gives 1000.
    /// </summary>
    [Theory]
    [InlineData(new[] { "95", "88", null }, 0)]
    [InlineData(new[] { "95", "88" }, 88)]
    [InlineData(new[] { "95", "x" }, 0)]
    [InlineData(new string?[0], 1000)]
    public void The_base_version_of_a_room_is_its_players_lowest(string?[] versions, int expected)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        var room = new Room(1, "Anns Room");
        for (var i = 0; i < versions.Length; i++)
        {
            var user = new User("P" + i, i);
            user.Variables["ver"] = versions[i];
            room.PlayerList.Add(user);
        }
        // Its version 1 is lower than the 88 and 1000 expected in two of the rows, so those would
        // fail if spectators were counted.
        var spectator = new User("S", 9);
        spectator.Variables["ver"] = "1";
        room.SpectatorList.Add(spectator);

        Assert.Equal(expected, app.Net.getBaseAppVersionForRoom(room));
    }

    [Fact]
    public void A_version_of_the_wrong_type_reads_as_absent_with_a_warning()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        var user = new User("Bob", 2);
        // Versions are kept as text, so the number 95 is not converted but read as 0, the same as
        // a missing one.
        user.Variables["ver"] = 95;

        Assert.Equal(0, app.Net.getUserVersion(user));
        app.App.Ui.Frame();
        Assert.Contains(app.App.Log, e => e.Message.Contains("\"ver\" of Bob", StringComparison.Ordinal));
    }

    [Fact]
    public void Users_are_found_across_rooms_by_exact_name_or_id_and_the_local_player_only_as_a_player()
    {
        using var app = new NetApp().LogIn();
        app.Other("Bob");
        app.App.Ui.Frame();
        var lobby = app.Net.pakt!.GetRoomByName(NetfortMgr.LOBBY)!;

        Assert.Equal("Bob", app.Net.findUserAcrossRoomsByName("Bob")?.Name);
        // The search by name is case-sensitive, so "bob" does not find Bob.
        Assert.Null(app.Net.findUserAcrossRoomsByName("bob"));
        Assert.Equal("Bob", app.Net.findUserAcrossRooms(app.Server.UserId("Bob"))?.Name);
        Assert.Null(app.Net.findUserAcrossRooms(4242));
        Assert.True(app.Net.AnyPlayerInRoomIsMe(lobby));
        // A room built by hand has an empty player list, so the local player cannot be found in
        // it.
        Assert.False(app.Net.AnyPlayerInRoomIsMe(new Room(5, "Elsewhere")));
    }
}
