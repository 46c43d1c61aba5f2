/*
 * Checks that requests for room details are paced, first on the queue alone with hand-fed times
 * and then in a lobby of 150 rooms.
 */
using Cardroom.App.Lobby;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Lobby;

public sealed class RoomDetailRequestsTests
{
    [Fact]
    public void Requests_go_out_in_order_once_per_room_in_a_burst_then_at_the_paced_rate()
    {
        var requests = new RoomDetailRequests();
        var sent = new List<int>();
        for (var i = 0; i < 100; i++)
            requests.Add(new Room(i, "r" + i));
        // Same id as a room already queued but another name, so the id decides what counts as a
        // repeat.
        requests.Add(new Room(3, "r3 again"));

        requests.Pump(0, r => sent.Add(r.Id));
        Assert.Equal(Enumerable.Range(0, (int)RoomDetailRequests.Burst), sent);

        // Half a second later, half of PerSecond more may go out on top of the burst.
        requests.Pump(500, r => sent.Add(r.Id));
        Assert.Equal(RoomDetailRequests.Burst + RoomDetailRequests.PerSecond / 2, sent.Count);

        // Later pumps drain the rest, and the total stays 100 in the order added, so the repeat of
        // room 3 was dropped.
        for (var t = 1_000; t <= 10_000; t += 1_000)
            requests.Pump(t, r => sent.Add(r.Id));
        Assert.Equal(Enumerable.Range(0, 100), sent);
        Assert.Equal(0, requests.Count);
    }

    [Fact]
    public void A_lobby_of_many_rooms_stays_connected_and_every_row_gets_its_names()
    {
        // Ann stays outside until all 150 rooms exist, so their details are wanted at once when
        // she enters.
        using var app = new LobbyApp().Start(enter: false);
        var owners = Enumerable.Range(0, 150).Select(i => app.Other("Own" + i)).ToList();
        foreach (var owner in owners)
            app.CreateRoom(owner);

        app.Enter();
        app.App.Ui.RunFor(20_000);

        Assert.True(app.Manager.isConnected());
        Assert.Equal(150, app.Rows(app.Lobby.roomScrollViewMgr).Count);
        Assert.All(owners, o => Assert.Equal(o.MySelf!.Name, app.App.Ui.PlainText(app.RoomRow(o.MySelf.Name + "s Room").GameObject.Path + "/players0")));
    }
}
