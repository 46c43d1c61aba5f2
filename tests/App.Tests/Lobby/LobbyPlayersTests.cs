/*
 * Covers the lobby's player list, its friends view and its chat box. Other users are separate
 * clients on the fake server, so arrivals, departures and chat lines reach the lobby as server
 * events, while Ann's own actions go through clicks, typing and key presses. Both views share one
 * scroll list, and the friends switch decides which of them fills it. The chat is a single label
 * whose text holds the lines, newest first, which is why the tests compare or split its whole
 * text.
 */
using Cardroom.Platform.Input;
using Names = Cardroom.App.Lobby.Lobby.Names;

namespace Cardroom.App.Tests.Lobby;

public sealed class LobbyPlayersTests
{
    private const string Chat = LobbyApp.Panel + "/LobbyChatBox/chatScrollView/Viewport/Content/msgbox";
    private const string Input = LobbyApp.Panel + "/LobbyChatBox/chatInput";

    /// <summary>
    /// The other users carry both ranks, 2300 and 1700, so the number shown reveals which one was
    /// picked. Gral uses the same rank as Vusk.
    /// </summary>
    [Theory]
    [InlineData("Dorvel", "2300")]
    [InlineData("Vusk", "1700")]
    [InlineData("Gral", "1700")]
    public void The_player_list_shows_the_other_users_of_the_lobby_with_the_zones_rank_and_follows_arrivals_and_departures(string zone, string rank)
    {
        using var app = new LobbyApp().Start(enter: false);
        app.Other("Bob", zone: zone, dorvel: 2300, vusk: 1700);
        // Cid is connected to the zone but has not joined the lobby room, so he must not get a
        // row.
        app.Other("Cid", joinLobby: false, zone: zone);
        app.Enter(zone);

        Assert.Equal(["Bob"], app.Rows(app.Lobby.playerScrollViewMgr));
        Assert.Equal(rank, app.Text("playerCanvas/playerScroll/Viewport/Content/Bob/playerRank"));

        // Bob was there before Ann and tests the first filling of the list; Dee arrives later and
        // tests the row added by an event.
        var dee = app.Other("Dee", zone: zone, dorvel: 2300, vusk: 1700);
        Assert.Equal(["Bob", "Dee"], app.Rows(app.Lobby.playerScrollViewMgr));
        Assert.Equal(rank, app.Text("playerCanvas/playerScroll/Viewport/Content/Dee/playerRank"));
        dee.LeaveRoom(dee.GetRoomByName(Cardroom.App.Lobby.Lobby.LOBBY)!);
        dee.Dispatch();
        app.Settle();
        Assert.Equal(["Bob"], app.Rows(app.Lobby.playerScrollViewMgr));
    }

    [Fact]
    public void The_friends_list_marks_friends_on_no_known_room_offline_and_the_switch_returns_to_all_players()
    {
        using var app = new LobbyApp().Start(enter: false);
        app.Other("Bob", dorvel: 2300);
        app.Other("Cid", joinLobby: false);
        // Zed exists only as a cloud record and has no client on the server, which makes him the
        // friend to be shown as offline.
        app.App.Backend!.Documents.Set("Users", "keyZed", new Dictionary<string, object?> { ["nm"] = "Zed", ["uNm"] = "ZED", ["dRnk"] = 1500L }, merge: false);
        app.App.Ui.Host.Invoke(() => app.App.Ui.Root.GetComponentInChildren<Cardroom.App.Accounts.CirrusMgr>()!.getFriendRef()!.Child("keyAnn")
            .UpdateChildrenAsync([new("keyBob", true), new("keyZed", true)]));
        app.Settle();
        app.Enter();

        app.App.Ui.Click(LobbyApp.Panel + "/playerCanvas/" + Names.FriendsSwitch);
        app.Settle();
        Assert.Equal("FRIENDS", app.Text("playerCanvas/" + Names.TextPlayers));
        // Sorted before comparing, so the test doesn't depend on the order in which friends are
        // loaded.
        Assert.Equal(["Bob", "Zed"], app.Rows(app.Lobby.playerScrollViewMgr).Order());
        Assert.Equal("2300", app.Text("playerCanvas/playerScroll/Viewport/Content/Bob/playerRank"));
        Assert.Equal(Cardroom.App.Lobby.Lobby.Offline, app.Text("playerCanvas/playerScroll/Viewport/Content/Zed/playerRank"));
        Assert.Equal(["Bob", "Zed"], app.Lobby.friendsList!.Select(r => r.nm).Order());

        // Someone entering the lobby gets no row while the friends show.
        app.Other("Dee");
        Assert.Equal(["Bob", "Zed"], app.Rows(app.Lobby.playerScrollViewMgr).Order());

        app.App.Ui.Click(LobbyApp.Panel + "/playerCanvas/" + Names.FriendsSwitch);
        app.Settle();
        Assert.Equal("ALL PLAYERS", app.Text("playerCanvas/" + Names.TextPlayers));
        // Switching back builds the list anew from the users now in the lobby: Dee, who came in
        // unseen, gets her row, and Zed, who is not there, loses his.
        Assert.Equal(["Bob", "Dee"], app.Rows(app.Lobby.playerScrollViewMgr).Order());
    }

    [Fact]
    public void Lobby_lines_go_on_top_escaped_and_the_box_keeps_the_newest_150_and_the_welcome()
    {
        using var app = new LobbyApp().Start();
        // The name contains a tag, so both the sender and the text must be escaped. Only the
        // opening bracket is replaced, which is enough to stop a tag: "<b>Bob" is stored as
        // "&lt;b>Bob" and displayed as typed.
        var bob = app.Other("<b>Bob");

        bob.SendPublicMessage("hi <i>all</i>", bob.GetRoomByName(Cardroom.App.Lobby.Lobby.LOBBY));
        bob.Dispatch();
        app.Settle();
        Assert.Equal("<#8BDCEF><size=\"26\">&lt;b>Bob: </size></color>hi &lt;i>all&lt;/i>\nWelcome", app.App.Ui.Text(Chat));
        Assert.StartsWith("<b>Bob: hi <i>all</i>", app.App.Ui.PlainText(Chat));

        for (var i = 1; i <= 151; i++)
            app.App.Ui.Host.Invoke(() => app.Lobby.addPublicMessage("line " + i));
        var lines = app.App.Ui.Text(Chat).Split('\n');
        Assert.Equal(151, lines.Length);
        Assert.Equal("line 151", lines[0]);
        Assert.Equal("line 1", lines[^1]);
    }

    [Fact]
    public void A_new_lobby_line_scrolls_the_chat_to_its_top_where_the_newest_line_is()
    {
        using var app = new LobbyApp().Start();
        var scroll = app.App.Ui.Get<Platform.UI.ScrollView>(LobbyApp.Panel + "/LobbyChatBox/chatScrollView");
        var box = app.App.Ui.Get<Platform.UI.Label>(Chat).GameObject.Rect!;
        var view = scroll.GameObject.Rect!;

        for (var i = 1; i <= 30; i++)
            app.App.Ui.Host.Invoke(() => app.Lobby.addPublicMessage("line " + i));
        // The position says something only if the text is taller than the view, so the overflow is
        // checked first. A normalized position of 1 is the top, 0 the bottom.
        Assert.True(box.Size.Y > 2 * view.Size.Y, "the lines overflow the view");
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        // A reader who scrolled down to older lines is taken back up by the next one.
        scroll.VerticalNormalizedPosition = 0;
        app.App.Ui.Host.Invoke(() => app.Lobby.addPublicMessage("line 31"));
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_chat_sends_with_the_button_or_return_from_the_focused_input_and_never_from_an_unfocused_one()
    {
        using var app = new LobbyApp().Start();
        var bob = app.Other("Bob");

        app.App.Ui.Type(Input, "hello");
        app.App.Ui.PressKey(Key.Return);
        app.Settle();
        // Setting Text directly fills the input without focusing it, unlike Type. Return must then
        // send nothing, and the text stays there for the button to send.
        app.App.Ui.Get<Platform.UI.InputField>(Input).Text = "typed, not focused";
        app.App.Ui.PressKey(Key.Return);
        app.Settle();
        app.App.Ui.Click(LobbyApp.Panel + "/LobbyChatBox/sendButton");
        app.Settle();

        var sent = app.Net.Sent(Platform.Net.WireNames.Request.PublicMessage).ToList();
        // Three attempts give two requests: Return while focused and the button count, Return
        // while unfocused does not.
        Assert.Equal(2, sent.Count);
        Assert.StartsWith("<#8BDCEF><size=\"26\">Ann: </size></color>typed, not focused\n<#8BDCEF><size=\"26\">Ann: </size></color>hello\n", app.App.Ui.Text(Chat));
        Assert.Equal("", app.App.Ui.Get<Platform.UI.InputField>(Input).Text);
        _ = bob;
    }
}
