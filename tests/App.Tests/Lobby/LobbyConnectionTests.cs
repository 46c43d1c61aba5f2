/*
 * Checks where the player ends up when the connection is lost, a login is refused, a ban arrives,
 * or a stored running game is found at login. Each test starts its own LobbyApp, brings about the
 * event through the fake server, the connection manager or the lobby, lets the app settle, and
 * then reads the current panel, toast, rows and joined rooms. Tests that need a prepared server or
 * prepared settings start with enter: false and enter only afterwards, because entering is what
 * triggers the login.
 */
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Names = Cardroom.App.Lobby.Lobby.Names;

namespace Cardroom.App.Tests.Lobby;

public sealed class LobbyConnectionTests
{
    /// <summary>
    /// With the spectate list closed, each reason leads home. With it open, "kick" and "unknown"
    /// only close the list and stay in the lobby, while "manual", "idle" and "ban" still go all the
    /// way home.
    /// </summary>
    public static TheoryData<string, bool, string, bool> Losses => new()
    {
        // reason, spectate list open, panel afterwards, spectate list still open
        { "manual", false, "HomePanel", false },
        { "idle", false, "HomePanel", false },
        { "ban", false, "HomePanel", false },
        { "kick", false, "HomePanel", false },
        { "unknown", false, "HomePanel", false },
        { "manual", true, "HomePanel", false },
        { "idle", true, "HomePanel", false },
        { "ban", true, "HomePanel", false },
        { "kick", true, "Lobby", false },
        { "unknown", true, "Lobby", false },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_connection_goes_back_by_its_reason_closing_an_open_spectate_list_first(string reason, bool spectating, string panel, bool listOpen)
    {
        using var app = new LobbyApp().Start();
        if (spectating)
            app.App.Ui.Click(LobbyApp.Panel + "/" + Names.SpectateButton);
        // Confirms the starting state: if the click failed to open the list, the rows with an open
        // list would silently repeat the closed ones.
        Assert.Equal(spectating, app.Lobby.spectatePickListMode);

        // The loss comes from three sides: the client's own disconnect, a direct call of
        // killConnection for a loss without a reason, and a server disconnect that carries the
        // reason text for "idle", "ban" and "kick".
        switch (reason)
        {
            case "manual":
                app.Manager.Disconnect();
                break;
            case "unknown":
                app.App.Ui.Host.Invoke(app.Lobby.killConnection);
                break;
            default:
                app.Server.Disconnect("Ann", reason);
                break;
        }
        app.Settle();

        Assert.Equal(panel, app.App.Current);
        Assert.Equal(listOpen, app.Lobby.spectatePickListMode);
        // Only a kick may toast. The other reasons must leave the toast null, so an unexpected
        // message fails the test too.
        Assert.Equal(reason == "kick" ? "You have been kicked by the admin, try again later" : null, app.App.Toast);
        var errorBox = app.App.Ui.IsActive("Canvas/ErrorMsgBox");
        Assert.Equal(reason == "ban", errorBox);
        if (errorBox)
        {
            Assert.Equal("You have been temporarily banned for quitting games.", app.App.Ui.PlainText("Canvas/ErrorMsgBox/Box/Text_Message1"));
            app.App.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
            Assert.False(app.App.Ui.IsActive("Canvas/ErrorMsgBox"));
        }
        Assert.Empty(app.Rows(app.Lobby.roomScrollViewMgr));
    }

    [Fact]
    public void A_refused_login_toasts_and_goes_home_with_the_create_buttons_disabled_until_a_login_succeeds()
    {
        using var app = new LobbyApp().Start(enter: false);
        // The refusal has to be in place before navigating, since gotoMulti starts the login. The
        // toast is the server's text with " Try again later" added, so "Closed." becomes "Closed.
        // Try again later".
        app.Server.LoginRefusal = "Closed.";
        app.App.Ui.Host.Invoke(() => app.App.Navigator.gotoMulti("Dorvel"));
        app.Settle();

        Assert.Equal("HomePanel", app.App.Current);
        Assert.Equal("Closed. Try again later", app.App.Toast);
        Assert.False(app.App.Ui.Get<Platform.UI.Button>(LobbyApp.Panel + "/roomCanvas/" + Names.AddDorvel).Interactable);

        // The same running app logs in again, which shows that a later success re-enables the
        // button without a restart.
        app.Server.LoginRefusal = null;
        app.App.Ui.RunFor(3_000);
        app.Enter();
        Assert.True(app.App.Ui.Get<Platform.UI.Button>(LobbyApp.Panel + "/roomCanvas/" + Names.AddDorvel).Interactable);
    }

    [Fact]
    public void A_login_refused_for_a_dead_token_shows_the_login_screen()
    {
        using var app = new LobbyApp().Start(enter: false);
        // The login fails here because of the token and not through LoginRefusal, and that
        // difference sends the player to LoginPanel instead of HomePanel.
        app.Server.RevokeTokens("Ann");
        app.App.Ui.Host.Invoke(() => app.App.Navigator.gotoMulti("Dorvel"));
        app.Settle();

        Assert.Equal("LoginPanel", app.App.Current);
        Assert.StartsWith(ReconnectionMgr.AuthenticationFailed, app.App.Toast);
    }

    [Fact]
    public void A_login_ban_from_the_cloud_goes_home_and_a_voice_ban_does_not()
    {
        using var app = new LobbyApp().Start();
        // The voice ban goes first because it must leave the lobby and its connection intact for
        // the second call; a login ban ends both.
        app.App.Ui.Host.Invoke(() => app.Lobby.playerBanned("voice"));
        Assert.Equal("Lobby", app.App.Current);

        app.App.Ui.Host.Invoke(() => app.Lobby.playerBanned("login"));
        app.Settle();
        Assert.Equal("HomePanel", app.App.Current);
        Assert.False(app.Manager.isConnected());
    }

    /// <summary>
    /// The user counts are those in the room before Ann arrives. A "no" holds only as long as
    /// NoAutoRejoinRoomName carries the room's name, so the same stored game is joined again after
    /// a restart.
    /// </summary>
    public static TheoryData<string, bool> Rejoins => new()
    {
        // situation, game re-joined
        { "3 users", true },
        { "2 users", false },
        { "room gone", false },
        { "declined in this run", false },
        { "declined before a restart", true },
    };

    [Theory]
    [MemberData(nameof(Rejoins))]
    public void A_stored_running_game_is_joined_at_login_only_with_three_users_and_not_after_a_no_in_this_run(string situation, bool rejoined)
    {
        using var app = new LobbyApp().Start(enter: false);
        // ToList is needed because the query creates a client for each name, and going through it
        // a second time would create them again.
        var players = new[] { "Bob", "Cid", "Dee" }.Take(situation == "2 users" ? 2 : 3).Select(n => app.Other(n, joinLobby: false)).ToList();
        var room = app.CreateRoom(players[0]);
        // The first player is already in the room as its creator, so the others bring it to two or
        // three users.
        foreach (var other in players.Skip(1))
        {
            other.JoinRoom(room.Id);
            other.Dispatch();
        }
        app.Settle();
        app.App.Settings.SetInt(ReconnectionMgr.StartedGameRoom, situation == "room gone" ? 999 : room.Id);
        if (situation.StartsWith("declined", StringComparison.Ordinal))
            app.Lobby.NoAutoRejoinRoomName = situation == "declined in this run" ? room.Name : "";

        // A rejoined game takes the place of the lobby room, so the entry can't wait for the lobby
        // room to be joined.
        app.Enter(untilLobbyRoom: false);
        app.Settle(20);

        Assert.Equal(rejoined, app.Client.JoinedRooms.Any(r => r.Id == room.Id));
        Assert.Equal(!rejoined, app.Client.JoinedRooms.Any(r => r.Name == Cardroom.App.Lobby.Lobby.LOBBY));
        Assert.Equal(rejoined ? room.Id : (int?)null, app.Lobby.roomScript?.room?.Id);
        // The lists are filled only when "The Lobby" is joined.
        Assert.Equal(rejoined ? [] : [room.Name], app.Rows(app.Lobby.roomScrollViewMgr));
    }

    [Fact]
    public void A_failed_automatic_rejoin_takes_the_player_into_the_lobby_room_with_the_lists()
    {
        using var app = new LobbyApp().Start(enter: false);
        // Three users are needed here, because with fewer the rejoin would not be tried and could
        // not fail.
        var bob = app.Other("Bob", joinLobby: false);
        var cid = app.Other("Cid", joinLobby: false);
        var dee = app.Other("Dee", joinLobby: false);
        var room = app.CreateRoom(bob);
        foreach (var other in new[] { cid, dee })
        {
            other.JoinRoom(room.Id);
            other.Dispatch();
        }
        app.Settle();
        // The game started without this player in a seat: the server refuses him.
        bob.ChangeRoomName(room, "__" + room.Name + " - 7");
        bob.Dispatch();
        // Renaming keeps the room's id, so the stored number still leads to the started game.
        app.App.Settings.SetInt(ReconnectionMgr.StartedGameRoom, room.Id);

        app.Enter(untilLobbyRoom: false);
        app.Settle(20);

        Assert.StartsWith("Room join failed: ", app.App.Toast);
        Assert.Contains(app.Client.JoinedRooms, r => r.Name == Cardroom.App.Lobby.Lobby.LOBBY);
        Assert.Equal(["__Bobs Room - 7"], app.Client.RoomList.Where(r => r.IsGame).Select(r => r.Name));
        // The failed join must leave nothing behind: no active room and no open room panel over
        // the lobby.
        Assert.Null(app.Lobby.myActiveRoom);
        Assert.False(app.Lobby.roomPanel!.ActiveSelf);
    }
}
