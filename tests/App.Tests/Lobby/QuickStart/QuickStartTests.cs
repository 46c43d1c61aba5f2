/*
 * Plays quick start from Ann's side: finding or creating a waiting room, counting down when it has
 * four players, starting the game, and the ways back home. Ann is the app under test, while the
 * other players are plain clients run by the test, so nothing happens on their side unless the
 * test sends it. Each test prepares rooms or a refusal in the callback given to Ann, opens quick
 * start, and then reads the panel, the joined room and the requests that Ann sent. The seat panels
 * matter throughout, because the order of joining decides the seat and whether Ann is the one to
 * rename the room.
 */
using Cardroom.App.Lobby.QuickStart;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Lobby.QuickStart;

public sealed class QuickStartTests
{
    private const string Panel = "Canvas/Navigator/" + QuickStartMgr.Names.Panel;

    // Ann, signed in, on the fake game server, not yet connected; the others are the test's own clients.
    private static NetApp Ann(Action<NetApp>? before = null)
    {
        var net = new NetApp(withCloud: true);
        net.App.AddStoredPlayer("ann-key", "Ann");
        net.App.StartToHome();
        // The registry has to be loaded before anything else. The callback then runs while Ann is
        // still offline, so its rooms or refusal are already in place when she logs in.
        net.App.RunUntil(() => net.App.Ui.Root.GetComponent<App.Accounts.RegistryMgr>()!.registery is not null);
        before?.Invoke(net);
        return net;
    }

    private static void OpenQuickStart(NetApp net)
    {
        net.App.Navigator.gotoQuickstart();
        // These frames let the login and the room join finish, as the tests read joinedRoom
        // directly afterwards.
        net.App.Ui.Frame(6);
    }

    private static QuickStartMgr Mgr(NetApp net) => net.App.Ui.Get<QuickStartMgr>(Panel);

    private static string Message(NetApp net) => net.App.Ui.Text(Panel + "/" + QuickStartMgr.Names.Message);

    // A room of the zone that <owner> creates and that <others> join.
    private static (int Id, IGameServerClient Owner) Room(NetApp net, string name, string owner, params string[] others)
    {
        var creator = net.Other(owner);
        creator.CreateRoom(NetfortMgr.RoomSettingsFor(name, "", 8));
        // Creating a room doesn't put the creator in it. The answer has to be processed before the
        // id can be looked up, and joining is a second request.
        creator.Dispatch();
        var id = creator.GetRoomByName(name)!.Id;
        creator.JoinRoom(id);
        creator.Dispatch();
        foreach (var other in others)
            Join(net, other, id);
        net.App.Ui.Frame(2);
        return (id, creator);
    }

    private static IGameServerClient Join(NetApp net, string name, int room)
    {
        var client = net.Other(name);
        client.JoinRoom(room);
        client.Dispatch();
        net.App.Ui.Frame(2);
        return client;
    }

    /// <summary>
    /// Gives the names on the visible panels in seat order and skips hidden seats, so a name's
    /// place in the result equals its seat only if no seat before it is empty.
    /// </summary>
    private static IEnumerable<string> Panels(NetApp net) => Enumerable.Range(1, 4)
        .Where(seat => net.App.Ui.IsActive(Panel + "/" + QuickStartMgr.Names.PlayerPanel(seat)))
        .Select(seat => net.App.Ui.Text(Panel + "/" + QuickStartMgr.Names.PlayerPanel(seat) + "/" + playerPanalMgr.NameText));

    [Fact]
    public void With_no_waiting_room_the_player_creates_one_named_after_him_and_joins_it()
    {
        using var net = Ann(n =>
        {
            // Both rooms have free seats, but neither is a waiting room: "Bos Room" lacks the form
            // of a name with a number, and "__Cy-4-19" is a started game.
            Room(n, "Bos Room", "Bo");
            var (started, cy) = Room(n, "Cy-4", "Cy");
            cy.ChangeRoomName(cy.GetRoomById(started)!, "__Cy-4-19");
            cy.Dispatch();
            n.App.Ui.Frame(2);
        });

        OpenQuickStart(net);

        // Bo and Cy created rooms as well, so Single works only because Sent covers the app's own
        // requests. The pattern allows a number from 0 to 99 without a leading zero.
        var created = net.Sent(WireNames.Request.CreateRoom).Single().Text(WireNames.Field.Name);
        Assert.Matches(@"^Ann-([1-9]?[0-9])$", created);
        Assert.Equal(created, Mgr(net).joinedRoom?.Name);
        Assert.Equal(["Ann"], Panels(net));
    }

    [Fact]
    public void A_room_of_3_players_is_joined_and_one_of_4_skipped()
    {
        using var net = Ann(n =>
        {
            // The full room comes first, so Ann has to pass over it to reach the one with a seat
            // left, where she becomes the fourth.
            Room(n, "Bo-5", "Bo", "Bea", "Bix", "Bud");
            Room(n, "Cy-7", "Cy", "Cal", "Cam");
        });

        OpenQuickStart(net);

        Assert.Empty(net.Sent(WireNames.Request.CreateRoom));
        Assert.Equal("Cy-7", Mgr(net).joinedRoom?.Name);
        Assert.Equal(["Cy", "Cal", "Cam", "Ann"], Panels(net));
    }

    [Fact]
    public void Four_players_count_down_from_5_one_leaving_stops_it_another_rooms_count_changes_nothing_and_the_first_starts()
    {
        using var net = Ann();
        OpenQuickStart(net);
        var room = Mgr(net).joinedRoom!;
        Join(net, "Bo", room.Id);
        Join(net, "Cy", room.Id);
        // Ann's room has three players at this point while another one fills up to four. A timer
        // of -1 means that no countdown is running, so the other room's count was not mistaken for
        // hers.
        Room(net, "Ed-3", "Ed", "Eve", "Eli", "Emu");
        Assert.Equal(-1, Mgr(net).starTimer);
        var di = Join(net, "Di", room.Id);

        // Just over one second after the fourth player joined, the count has gone from 5 to 4.
        net.App.Ui.RunFor(1100);
        Assert.Equal("Starting game in 4", Message(net));
        di.LeaveRoom(di.GetRoomById(room.Id)!);
        di.Dispatch();
        net.App.Ui.Frame(2);
        Assert.Equal(QuickStartMgr.WaitingText, Message(net));
        Assert.Equal(-1, Mgr(net).starTimer);

        di.JoinRoom(room.Id);
        di.Dispatch();
        // Records the message of each frame until the game panel replaces this one. The limit of
        // 1000 frames ends the loop if the game never starts.
        var seen = new List<string>();
        while (net.App.Current == QuickStartMgr.Names.Panel && seen.Count < 1000)
        {
            net.App.Ui.Frame();
            seen.Add(Message(net));
        }

        // The count begins again at 5 and doesn't resume at 4, where it was stopped.
        Assert.Equal("Starting game in 5", seen.First(m => m.StartsWith(QuickStartMgr.CountdownText, StringComparison.Ordinal)));
        Assert.Equal("Starting game in 0", seen[^1]);
        Assert.Equal(["Ann", "Bo", "Cy", "Di"], Panels(net));
        Assert.Equal("DorvelPanel", net.App.Current);
        // Ann holds the first seat, so it is she who marks the room as started, with a single
        // rename that adds "__" in front and a number from 0 to 99 behind.
        Assert.Matches(@"^__" + room.Name + @"-([1-9]?[0-9])$", net.Sent(WireNames.Request.RenameRoom).Single().Text(WireNames.Field.Name));
    }

    [Fact]
    public void A_later_player_joins_the_game_at_the_seat_of_his_panel()
    {
        // Bo is already waiting, so Ann takes the second seat and is not the one who starts the
        // game.
        using var net = Ann(n => Room(n, "Bo-3", "Bo"));
        OpenQuickStart(net);
        var room = Mgr(net).joinedRoom!;
        Join(net, "Cy", room.Id);
        Join(net, "Di", room.Id);

        // Long enough for the whole countdown from 5 and the change to the game panel.
        net.App.Ui.RunFor(6500);

        Assert.Equal(["Bo", "Ann", "Cy", "Di"], Panels(net));
        Assert.Contains(net.App.Log, e => e.Message == "Joining Multiplayer Game");
        Assert.Equal("DorvelPanel", net.App.Current);
        // The index in the game equals the number of her panel, counted from 1.
        Assert.Equal(2, net.App.Ui.Get<Dorvel>("Canvas/Navigator/DorvelPanel").client!.index);
        // Renaming is left to the first player. Bo's client sends no rename here either, so Ann
        // enters the game on her own countdown without waiting for one.
        Assert.Empty(net.Sent(WireNames.Request.RenameRoom));
    }

    /// <summary>
    /// The word "banned" is looked for anywhere in the refusal and in any mix of upper and lower
    /// case. It selects the box with its own fixed text; another refusal is toasted in the server's
    /// words.
    /// </summary>
    [Theory]
    [InlineData("You are banned for now", true)]
    [InlineData("BaNNeD", true)]
    [InlineData("Server full", false)]
    public void A_refused_login_goes_home_with_the_ban_box_when_it_says_banned(string refusal, bool banBox)
    {
        using var net = Ann(n => n.Server.LoginRefusal = refusal);

        OpenQuickStart(net);

        Assert.Equal("HomePanel", net.App.Current);
        Assert.Equal(banBox, net.App.Ui.IsActive("Canvas/ErrorMsgBox"));
        if (banBox)
            Assert.Equal("You have been temporarily banned.", net.App.Ui.Text("Canvas/ErrorMsgBox/Box/Text_Message1"));
        else
            Assert.StartsWith(refusal, net.App.Toast);
        Assert.False(net.Net.isConnected());
    }

    [Fact]
    public void Going_back_leaves_the_room_and_the_game_server()
    {
        using var net = Ann();
        OpenQuickStart(net);
        // Taken before the click, as its id is needed afterwards to recognise the leave request.
        // Going back must send that request and also close the connection.
        var room = Mgr(net).joinedRoom!;

        net.App.Ui.Click(Panel + "/" + QuickStartMgr.Names.BackButton);
        net.App.Ui.Frame(2);

        Assert.Equal("HomePanel", net.App.Current);
        Assert.False(net.Net.isConnected());
        Assert.Contains(net.Sent(WireNames.Request.LeaveRoom), r => r.Int(WireNames.Field.Room) == room.Id);
    }
}
