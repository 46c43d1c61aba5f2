/*
 * Checks what the ConnInfo component makes of a server reply: the ping and age kept for each seat,
 * the badges drawn on the seats, and the countdown panel for a player being waited on. Some tests
 * hand connInfoUpdated a reply they built themselves, while those that start with Relaying first
 * log in, create and join a room and call startPinging. Time is virtual, so a test moves it with
 * Frame or RunFor and reads the screen only afterwards. Components are looked up after
 * StartToHome, inactive ones included, because a badge or panel may be hidden at that point.
 */
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class ConnInfoTests
{
    /// <summary>
    /// The rows pin the edges. A ping of 399 at age 5 shows nothing and 400 shows the plain badge;
    /// 650 adds orange, and 1000 adds red on top of orange. Age 6 turns the badge red without
    /// orange even at ping 0, so staleness does not depend on the ping. An empty name hides the
    /// badge although both age and ping are over their limits.
    /// </summary>
    [Theory]
    [InlineData("Ann", 5, 399, false, false, false)]
    [InlineData("Ann", 0, 400, true, false, false)]
    [InlineData("Ann", 0, 650, true, true, false)]
    [InlineData("Ann", 0, 1000, true, true, true)]
    [InlineData("Ann", 6, 0, true, false, true)]
    [InlineData("", 6, 1000, false, false, false)]
    public void A_seat_badge_shows_only_for_a_slow_or_stale_ping_with_its_colour_layers(string name, int age, int ping, bool badge, bool orange, bool red)
    {
        using var app = new NetApp();
        app.App.StartToHome();
        var box = app.App.Ui.Root.GetComponentInChildren<GamePlayerBox>(includeInactive: true)!;
        box.playerName = name;

        box.setLatency(age, ping);

        bool Active(string child) => Utilities.findChild(box.GameObject, child)!.ActiveSelf;
        Assert.Equal(badge, Active(ConnectionStatus.Badge));
        // The colours are compared only while the badge shows, so the orange and red flags of a
        // row without a badge are not checked.
        if (badge)
            Assert.Equal((orange, red), (Active(ConnectionStatus.Orange), Active(ConnectionStatus.Red)));
    }

    [Fact]
    public void A_reply_redraws_the_badges_of_the_seats_of_the_table_shown()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        app.App.Navigator.gotoSingleDorvel();
        // Gives the table five virtual seconds to open before its seat boxes are searched for.
        app.App.Ui.RunFor(5_000);
        var conn = app.App.Ui.Root.GetComponentInChildren<ConnInfo>(includeInactive: true)!;
        var dorvel = app.App.Ui.Root.GetComponentInChildren<Dorvel>(includeInactive: true)!;

        // Seat 1 is fast and fresh, so it gets no badge. Seat 2 is red for its ping of 1000, and
        // seat 3 with 700 is orange but not yet red. Seat 4 answers in 80 but is 9 old, so it is
        // red through age alone.
        conn.connInfoUpdated(new PaktObject().PutInt("p1", 80).PutInt("p1Age", 1).PutInt("p2", 1000).PutInt("p2Age", 1).PutInt("p3", 700).PutInt("p3Age", 1).PutInt("p4", 80).PutInt("p4Age", 9));

        bool Badge(int seat, string part) => Utilities.findChild(dorvel.Board.getTrnaslatedRoomBoxScriptForIndex(seat)!.GameObject, part)!.ActiveSelf;
        Assert.Equal([false, true, true, true], Enumerable.Range(1, 4).Select(s => Badge(s, ConnectionStatus.Badge)));
        Assert.Equal([true, true, false], new[] { Badge(2, ConnectionStatus.Red), Badge(3, ConnectionStatus.Orange), Badge(3, ConnectionStatus.Red) });
        Assert.True(Badge(4, ConnectionStatus.Red));
    }

    [Fact]
    public void A_reply_fills_every_seat_with_the_defaults_of_absent_keys_and_tells_the_screens()
    {
        using var app = new NetApp();
        app.App.StartToHome();
        var conn = app.App.Ui.Root.GetComponentInChildren<ConnInfo>(includeInactive: true)!;
        var told = 0;
        void Told() => told++;
        // The event is static and would keep the handler after this test, hence the removal in the
        // finally block.
        ConnInfo.pingsUpdated += Told;
        try
        {
            // Seat 3 gets text where a number belongs and reads as ping 0, just like the absent
            // seats 1 and 4. Without age keys each age is -1, and without the waiting keys both of
            // those values are -1 too.
            conn.connInfoUpdated(new PaktObject().PutInt("p2", 500).PutText("p3", "slow"));
        }
        finally
        {
            ConnInfo.pingsUpdated -= Told;
        }

        Assert.Equal(1, told);
        Assert.Equal([0, 500, 0, 0], Enumerable.Range(1, 4).Select(conn.PingOf));
        Assert.Equal([-1, -1, -1, -1], Enumerable.Range(1, 4).Select(conn.AgeOf));
        Assert.Equal((-1, -1), (conn.waitingOn, conn.disconnected));
    }

    /// <summary>
    /// Brings Ann into a room of her own and starts pinging for the given seat. The frames after
    /// each request let the server's answer arrive, since the room can be found by name only once
    /// its creation has been heard. The caller owns the returned app and must dispose it.
    /// </summary>
    private static (NetApp App, ConnInfo Conn, Room Room) Relaying(int seat)
    {
        var app = new NetApp().LogIn();
        app.Net.onCreateRoom("Anns Room", "dorvel");
        app.App.Ui.Frame(2);
        app.Net.onJoinRoom(app.Net.pakt!.GetRoomByName("Anns Room")!.Id);
        app.App.Ui.Frame(2);
        var room = app.Net.pakt.GetRoomByName("Anns Room")!;
        var conn = app.App.Ui.Root.GetComponentInChildren<ConnInfo>(includeInactive: true)!;
        conn.startPinging(room, seat);
        return (app, conn, room);
    }

    [Fact]
    public void Each_lag_measurement_is_relayed_for_the_own_seat_only_and_nothing_after_stopPingin()
    {
        var (app, conn, room) = Relaying(seat: 2);
        using var _ = app;

        app.App.Ui.RunFor(7_000);
        var relays = app.Sent(Request.Extension).Where(m => m.Text(Field.Command) == "CONN").ToList();
        // At least two relays are needed to show that the sending repeats.
        Assert.InRange(relays.Count, 2, 3);
        // Comparing the whole key list proves that no other seat is reported: for seat 2 it is
        // exactly p2 and n2, where n2 carries the name of the component's game object.
        Assert.All(relays, m => Assert.Equal((room.Id, "[p2, n2]", conn.GameObject.Name), (m.Int(Field.Room)!.Value, "[" + string.Join(", ", m.Parameters!.Keys) + "]", m.Parameters.GetText("n2"))));

        conn.stopPingin();
        // A reply that names a waited-on seat must not open the panel once pinging has stopped,
        // even with ten more seconds for a tick to come.
        conn.connInfoUpdated(new PaktObject().PutInt("w", 3));
        app.App.Ui.RunFor(10_000);
        Assert.Equal(relays.Count, app.Sent(Request.Extension).Count(m => m.Text(Field.Command) == "CONN"));
        Assert.False(app.App.Ui.IsActive("Canvas/" + ConnInfo.DelayPanel));
    }

    [Fact]
    public void A_waited_on_seat_counts_down_from_68_named_by_its_room_variable_and_only_w_0_stops_it()
    {
        var (app, conn, room) = Relaying(seat: 1);
        using var _ = app;
        // No relay: the room extension's own replies would say that nobody is waited on.
        app.Net.pakt!.EnableLagMonitor(false);
        // The name is set on the client's own room object, without a request. Its angle brackets
        // show that a name which looks like markup appears literally.
        room.Variables["p3"] = "Carl <b>";
        const string panel = "Canvas/" + ConnInfo.DelayPanel;

        conn.connInfoUpdated(new PaktObject().PutInt("w", 3));
        // The first tick comes once a second has gathered since the last.
        var end = app.Clock.CurrentTime + 1_100;
        // Steps one frame at a time to stop on the frame that opens the panel, so the slider still
        // holds its first value of 68. The limit of 1,100 ms ends the loop if the panel does not
        // open.
        while (!app.App.Ui.IsActive(panel) && app.Clock.CurrentTime < end)
            app.App.Ui.Frame();
        Assert.True(app.App.Ui.IsActive(panel));
        Assert.Equal("Carl <b>", app.App.Ui.PlainText(panel + "/" + ConnInfo.DelayLabel));
        var slider = app.App.Ui.Get<Slider>(panel + "/" + ConnInfo.DelaySlider);
        Assert.Equal((68f, 70f), (slider.Value, slider.MaxValue));
        // One second plus 20 ms of slack holds exactly one tick, which takes 68 to 67.
        app.App.Ui.RunFor(1_020);
        Assert.Equal(67f, slider.Value);

        // A reply without "w" leaves the countdown running but forgets the seat, so the label
        // falls back from the name to "Waiting".
        conn.connInfoUpdated(new PaktObject());
        app.App.Ui.RunFor(2_040);
        Assert.True(app.App.Ui.IsActive(panel));
        Assert.Equal("Waiting", app.App.Ui.PlainText(panel + "/" + ConnInfo.DelayLabel));

        conn.connInfoUpdated(new PaktObject().PutInt("w", 0));
        // The panel closes on a tick and not within the call, so a further second has to pass
        // before the check.
        app.App.Ui.RunFor(1_020);
        Assert.False(app.App.Ui.IsActive(panel));
    }

    [Fact]
    public void Silence_past_the_threshold_starts_the_countdown_labelled_Waiting()
    {
        var (app, conn, _) = Relaying(seat: 1);
        using var __ = app;
        ConfigMgr.instance.heartbeatFrequency = 0;
        app.Net.pakt!.EnableLagMonitor(false);
        // With the monitor off no further reply comes, so the silence runs from this one, which
        // says that nobody is waited on.
        conn.connInfoUpdated(new PaktObject().PutInt("w", 0));
        const string panel = "Canvas/" + ConnInfo.DelayPanel;

        // The two checks bracket the threshold: the panel is still closed after 48 seconds of
        // silence and open by 53.
        app.App.Ui.RunFor(48_000);
        Assert.False(app.App.Ui.IsActive(panel));
        app.App.Ui.RunFor(5_000);
        Assert.True(app.App.Ui.IsActive(panel));
        Assert.Equal("Waiting", app.App.Ui.PlainText(panel + "/" + ConnInfo.DelayLabel));
    }
}
