/*
 * Covers the two halves of a room invitation: the text that carries it and the popup that offers
 * it. Invitation adds the room's id on the sending side and turns the text back into a room on the
 * receiving side. InvitePanelMgr shows the offer and reports a yes through a static event. The
 * constructor has Bob create the room, then runs frames so that Ann's client learns of it.
 */
using Cardroom.App.Lobby.Invites;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Lobby.Invites;

public sealed class InvitationTests : IDisposable
{
    private const string Popup = "Canvas/Navigator/InvitePanel";
    private readonly NetApp app = new NetApp(withCloud: true).LogIn();
    private readonly Room room;

    public InvitationTests()
    {
        var bob = app.Other("Bob");
        bob.CreateRoom(NetfortMgr_RoomSettings("Bobs Room"));
        bob.Dispatch();
        app.App.Ui.Frame(3);
        // This is the room object of Ann's own client, the one OfferedRoom searches, so the tests
        // can compare it directly.
        room = app.Net.pakt!.GetRoomByName("Bobs Room")!;
    }

    public void Dispose() => app.Dispose();

    private static RoomCreationSettings NetfortMgr_RoomSettings(string name) => App.Multiplayer.NetfortMgr.RoomSettingsFor(name, "dorvel", 8);

    [Fact]
    public void The_inviting_side_appends_its_rooms_id_only_to_an_invitation_and_only_with_a_room()
    {
        Assert.Equal("*|*Invite:" + room.Id, Invitation.Complete("*|*Invite", room));
        Assert.Equal("*|*Invite", Invitation.Complete("*|*Invite", null));
        Assert.Equal("hello", Invitation.Complete("hello", room));
    }

    /// <summary>
    /// Only the first row is offered. The others fail one condition each: already in a room, no id,
    /// an id that is not a number, an id with no room behind it, and a missing marker.
    /// </summary>
    [Theory]
    [InlineData("*|*Invite:{0}", false, true)]
    [InlineData("*|*Invite:{0}", true, false)]
    [InlineData("*|*Invite", false, false)]
    [InlineData("*|*Invite:x{0}", false, false)]
    [InlineData("*|*Invite:9999", false, false)]
    [InlineData("Invite:{0}", false, false)]
    public void An_invitation_is_dropped_in_a_room_of_ones_own_without_an_id_or_for_a_room_not_known(string text, bool hasActiveRoom, bool offered)
    {
        // Puts the real id in place of {0}, as it is known only once the room exists; rows without
        // {0} pass unchanged.
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, room.Id);

        Assert.Equal(offered ? room : null, Invitation.OfferedRoom(message, hasActiveRoom, app.Net.pakt));
    }

    [Fact]
    public void Two_popups_each_close_eighteen_seconds_after_they_appeared_without_joining()
    {
        var joins = new List<int>();
        void Joined(int id) => joins.Add(id);
        // The event is static, so the handler has to come off again in the finally block, or it
        // would go on hearing popups of later tests.
        InvitePanelMgr.joinInvitedRoom += Joined;
        try
        {
            Open();
            app.App.Ui.RunFor(5_000);
            Open();
            Assert.Equal(2, Popups());

            // The first popup opens at 0 s and the second at 5 s. At 17.9 s both are up, at 18.1 s
            // the first has closed, and at 23.1 s the second has too, so each keeps its own timer.
            app.App.Ui.RunFor(12_900);
            Assert.Equal(2, Popups());
            app.App.Ui.RunFor(200);
            Assert.Equal(1, Popups());
            app.App.Ui.RunFor(5_000);

            Assert.Equal(0, Popups());
            Assert.Empty(joins);
        }
        finally
        {
            InvitePanelMgr.joinInvitedRoom -= Joined;
        }
    }

    [Fact]
    public void Yes_asks_to_join_the_offered_room_and_no_only_closes()
    {
        var joins = new List<int>();
        void Joined(int id) => joins.Add(id);
        InvitePanelMgr.joinInvitedRoom += Joined;
        try
        {
            Open();
            Assert.Equal("You have been invited to Bobs Room, would you like to join?", app.App.Ui.PlainText(Popup + "/Text_Info"));
            app.App.Ui.Click(Popup + "/noButton");
            Assert.Equal(0, Popups());
            Open();
            app.App.Ui.Click(Popup + "/yesButton");

            // A single id proves that the no before it asked for nothing.
            Assert.Equal([room.Id], joins);
            Assert.Equal(0, Popups());
        }
        finally
        {
            InvitePanelMgr.joinInvitedRoom -= Joined;
        }
    }

    private void Open()
    {
        app.App.Ui.Host.Invoke(() => InvitePanelMgr.Open(app.App.Navigator.GameObject, room.Name, room.Id));
        app.App.Ui.Frame();
    }

    /// <summary>
    /// Destroyed popups are left out, so one that is still listed among the children does not
    /// count.
    /// </summary>
    private int Popups() => app.App.Navigator.GameObject.Children.Count(c => !c.IsDestroyed && c.Name == "InvitePanel");
}
