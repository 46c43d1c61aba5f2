/*
 * Covers the two room lists of the lobby, the one for waiting rooms and the one for games to
 * watch, and the ways into a room from them. Other clients create, fill, rename and leave rooms on
 * the fake server, and after each Settle the tests read the rows that the lobby made from those
 * events. A started game is recognised by its new name, which begins with "__"; that takes it out
 * of the first list and makes it a candidate for the second. Joining is checked on both sides: the
 * client's joined rooms and the lobby's room panel and roomScript.
 */
using Cardroom.App.Lobby;
using Cardroom.Platform.Net;
using Names = Cardroom.App.Lobby.Lobby.Names;

namespace Cardroom.App.Tests.Lobby;

public sealed class LobbyRoomListTests
{
    [Fact]
    public void A_room_row_counts_its_users_hides_from_five_on_and_leaves_on_the_start_rename_and_on_removal()
    {
        using var app = new LobbyApp().Start();
        var bob = app.Other("Bob");
        var room = app.CreateRoom(bob);

        var row = app.RoomRow("Bobs Room");
        Assert.Equal("1/4", app.App.Ui.PlainText(row.GameObject.Path + "/roomStatus"));
        Assert.True(row.dorvelIcon!.ActiveSelf);
        Assert.False(row.vuskIcon!.ActiveSelf);
        Assert.Equal("Bob", app.App.Ui.PlainText(row.GameObject.Path + "/players0"));
        Assert.Equal("", app.App.Ui.PlainText(row.GameObject.Path + "/players1"));

        // With Bob, these four make five users, one more than the four seats, and the row hides.
        // When Fay leaves, it comes back as "4/4", so a full room is still listed.
        var others = new[] { "Cid", "Dee", "Eve", "Fay" }.Select(n => app.Other(n, joinLobby: false)).ToList();
        foreach (var other in others)
        {
            other.JoinRoom(room.Id);
            other.Dispatch();
        }
        app.Settle();
        Assert.Empty(app.Rows(app.Lobby.roomScrollViewMgr));

        others[^1].LeaveRoom(others[^1].GetRoomById(room.Id)!);
        others[^1].Dispatch();
        app.Settle();
        Assert.Equal(["Bobs Room"], app.Rows(app.Lobby.roomScrollViewMgr));
        Assert.Equal("4/4", app.App.Ui.PlainText(row.GameObject.Path + "/roomStatus"));
        // The names stand in the order of joining, with the creator first.
        Assert.Equal(["Bob", "Cid", "Dee", "Eve"], Enumerable.Range(0, 4).Select(i => app.App.Ui.PlainText(row.GameObject.Path + "/players" + i)));

        // The room still has its four users, so it is the new name alone that removes the row.
        bob.ChangeRoomName(bob.GetRoomById(room.Id)!, "__Bobs Room - 3");
        bob.Dispatch();
        app.Settle();
        Assert.Empty(app.Rows(app.Lobby.roomScrollViewMgr));

        var gus = app.Other("Gus");
        var gusRoom = app.CreateRoom(gus);
        Assert.Equal(["Guss Room"], app.Rows(app.Lobby.roomScrollViewMgr));
        // Gus is the only user, so his leaving empties the room and the server removes it. This
        // covers removal as distinct from the rename above.
        gus.LeaveRoom(gus.GetRoomById(gusRoom.Id)!);
        gus.Dispatch();
        app.Settle();
        Assert.Null(app.Client.GetRoomById(gusRoom.Id));
        Assert.Empty(app.Rows(app.Lobby.roomScrollViewMgr));
    }

    [Fact]
    public void The_own_room_is_joined_as_organizer_when_announced_and_at_login_and_other_rooms_as_user()
    {
        using var app = new LobbyApp().Start();
        // The click only asks for a room. The lobby joins it once the server announces a room with
        // the player's own name, and that makes Ann its organizer.
        app.App.Ui.Click(LobbyApp.Panel + "/roomCanvas/" + Names.AddDorvel);
        app.Settle();

        var own = app.Client.JoinedRooms.Single(r => r.IsGame);
        Assert.Equal("Anns Room", own.Name);
        Assert.Same(own, app.Lobby.roomScript!.room);
        Assert.True(app.Lobby.roomScript.amIOrganizer);
        Assert.True(app.Lobby.roomPanel!.ActiveSelf);
        Assert.Equal("Anns Room | <color=lightblue>dorvel</color>", app.Text(Names.Title));
        Assert.False(app.Lobby.lobbyChatBox!.ActiveSelf);

        app.App.Ui.Click(LobbyApp.Panel + "/roomPanel/exitButton");
        app.Settle();
        Assert.DoesNotContain(app.Client.JoinedRooms, r => r.IsGame);
        Assert.False(app.Lobby.roomPanel.ActiveSelf);
        Assert.Equal("Dorvel Lobby", app.Text(Names.Title));

        // A room that still carries the own name at the next login is joined at once.
        var bob = app.Other("Bob");
        app.App.Ui.Click(LobbyApp.Panel + "/roomCanvas/" + Names.AddDorvel);
        app.Settle();
        // Bob's client has to process the announcement first, or it could not find the new room by
        // name.
        bob.Dispatch();
        // Bob's presence keeps the room alive when Ann goes back home; an emptied room would be
        // gone before her next login.
        bob.JoinRoom(bob.GetRoomByName("Anns Room")!.Id);
        bob.Dispatch();
        app.App.Ui.Click(LobbyApp.Panel + "/" + Names.BackButton);
        app.Settle();
        Assert.Equal("HomePanel", app.App.Current);
        // Her own room is joined at once on this login, so the entry must not wait for the lobby
        // room.
        app.Enter(untilLobbyRoom: false);
        app.Settle(10);
        Assert.Contains(app.Client.JoinedRooms, r => r.Name == "Anns Room");
        Assert.True(app.Lobby.roomScript.amIOrganizer);

        app.App.Ui.Click(LobbyApp.Panel + "/roomPanel/exitButton");
        app.Settle();
        // The variable bobs holds Cid's room. Joining it by a tap on its row is the contrast to
        // the two cases above: Ann is a user there, not the organizer.
        var bobs = app.CreateRoom(app.Other("Cid"));
        app.App.Ui.Click(app.RoomRow("Cids Room").GameObject.Path);
        app.Settle();
        Assert.Contains(app.Client.JoinedRooms, r => r.Id == bobs.Id);
        Assert.False(app.Lobby.roomScript.amIOrganizer);
        Assert.Same(app.Client.GetRoomById(bobs.Id), app.Lobby.myActiveRoom);
    }

    /// <summary>
    /// In each of these situations the room still has a row, so the refusal has to come from the
    /// tap and not from the room being hidden.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "starting", "Game has already started" },
        { "full", "Room is full" },
        { "blocked", "You have been blocked from this room" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_tap_on_a_starting_full_or_blocking_room_is_refused_with_its_toast(string situation, string toast)
    {
        using var app = new LobbyApp().Start();
        var bob = app.Other("Bob");
        var room = app.CreateRoom(bob);
        switch (situation)
        {
            case "starting":
                // The status changes while the room keeps its waiting name, which is the moment
                // between the start and the rename when the row can still be tapped.
                bob.SetRoomVariables([new WireVariable("status", 1)], bob.GetRoomById(room.Id));
                bob.Dispatch();
                break;
            case "full":
                // Bob and these three make four users: full for a tap, yet below the five that
                // hide the row.
                foreach (var name in new[] { "Cid", "Dee", "Eve" })
                {
                    var other = app.Other(name, joinLobby: false);
                    other.JoinRoom(room.Id);
                    other.Dispatch();
                }
                break;
            case "blocked":
                // The block is a local setting matched by room name, so it applies without any
                // help from the server.
                app.App.Settings.SetString("BlockedRoom", "Bobs Room");
                break;
        }
        app.Settle();

        app.App.Ui.Click(app.RoomRow("Bobs Room").GameObject.Path);
        app.Settle();

        Assert.Equal(toast, app.App.Toast);
        Assert.DoesNotContain(app.Client.JoinedRooms, r => r.Id == room.Id);
        Assert.False(app.Lobby.roomPanel!.ActiveSelf);
    }

    [Fact]
    public void The_spectate_list_offers_started_dorvel_games_of_four_with_players_and_spectators_in_columns()
    {
        using var app = new LobbyApp().Start();
        // Creates a room, fills it up to the given number of players with names such as "Abe1" to
        // "Abe3", and marks it as started by the rename to "__Abes Room - 1". With rename: false
        // the room is full but still waiting.
        Room Started(string owner, string game, int players, bool rename = true)
        {
            var creator = app.Other(owner, joinLobby: false);
            var room = app.CreateRoom(creator, game);
            for (var i = 1; i < players; i++)
            {
                var other = app.Other(owner + i, joinLobby: false);
                other.JoinRoom(room.Id);
                other.Dispatch();
            }
            if (rename)
            {
                creator.ChangeRoomName(creator.GetRoomById(room.Id)!, "__" + room.Name + " - 1");
                creator.Dispatch();
            }
            app.Settle();
            return room;
        }
        var watched = Started("Abe", "dorvel", 4);
        // Each of these three rooms misses exactly one condition: the first is a vusk game, the
        // second has three players, and the third has not started.
        Started("Vic", "vusk", 4);
        Started("Tri", "dorvel", 3);
        Started("New", "dorvel", 4, rename: false);
        foreach (var name in new[] { "S1", "S2", "Spectator123" })
        {
            var spectator = app.Other(name, joinLobby: false);
            spectator.JoinRoom(watched.Id, asSpectator: true);
            spectator.Dispatch();
        }
        app.Settle();

        app.App.Ui.Click(LobbyApp.Panel + "/" + Names.SpectateButton);
        app.Settle();

        // Only the watched game meets all the conditions. Its row keeps the full name as its key
        // but shows "Abes Room", without the prefix and the number.
        Assert.Equal(["__Abes Room - 1"], app.Rows(app.Lobby.gameScrollViewMgr));
        var row = app.Lobby.gameScrollViewMgr!.findByName("__Abes Room - 1", true)!;
        var path = row.Path;
        Assert.Equal("Abes Room", app.App.Ui.PlainText(path + "/roomName"));
        // This status counts spectators, not players as in the waiting list.
        Assert.Equal("3", app.App.Ui.PlainText(path + "/roomStatus"));
        Assert.Equal(["Abe", "Abe1", "Abe2", "Abe3"], Enumerable.Range(0, 4).Select(i => app.App.Ui.PlainText(path + "/players" + i)));
        // Spectators are dealt to the two columns in turn: the first and third go left, the second
        // right. The name "Spectator123" appears shortened to "Spectator".
        Assert.Equal("S1\nSpectator\n", app.App.Ui.PlainText(path + "/playerspec1"));
        Assert.Equal("S2\n", app.App.Ui.PlainText(path + "/playerspec2"));
        Assert.False(app.Shown(Names.RoomCanvas));
        Assert.True(app.Shown(Names.SpectateCanvas));

        app.App.Ui.Click(path);
        app.Settle();
        Assert.Contains(app.Client.JoinedRooms, r => r.Id == watched.Id);
        Assert.True(app.Lobby.roomScript!.roomActive);
    }
}
