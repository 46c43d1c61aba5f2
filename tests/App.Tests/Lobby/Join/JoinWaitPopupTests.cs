/*
 * Shows the popup a player sees while waiting for an organizer's answer, on its own and without a
 * lobby behind it. Waiting builds the app and the popup with "Bob" as organizer, and Tell sends
 * Ann a private message from a chosen client. The tests check whose refusal counts and what
 * cancelling does.
 */
using Cardroom.App.Common;
using Cardroom.App.Lobby.Join;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.Platform.Net;

namespace Cardroom.App.Tests.Lobby.Join;

public sealed class JoinWaitPopupTests
{
    private static (NetApp App, JoinWaitPopupMgr Popup) Waiting()
    {
        var app = new NetApp().LogIn();
        var popup = JoinView.WaitPopup().Instantiate(app.App.Ui.Find("Canvas")).GetComponent<JoinWaitPopupMgr>()!;
        // Replies are judged by the sender's name, so the organizer is set before any frame runs.
        popup.organizer = "Bob";
        app.App.Ui.Frame(2);
        return (app, popup);
    }

    private static void Tell(NetApp app, IGameServerClient from, string text)
    {
        var ann = app.Server.UserId("Ann");
        from.SendPrivateMessage(text, ann, new PaktObject().PutInt("rcp", ann));
        from.Dispatch();
        app.App.Ui.Frame(2);
    }

    [Fact]
    public void The_spinner_turns_clockwise_and_only_the_organizers_refusal_replaces_the_wait_with_the_refusal()
    {
        var (app, popup) = Waiting();
        using var _ = app;
        var before = popup.timmerImage!.LocalRotation;
        app.App.Ui.RunFor(250);
        Assert.NotEqual(before, popup.timmerImage.LocalRotation);

        // Cid sends the very text that Bob sends below, so only the sender can make the
        // difference.
        Tell(app, app.Other("Cid"), JoinReplies.Rejected);
        Assert.False(Utilities.findChild(popup.GameObject, JoinWaitPopupMgr.Names.RejectedImage)!.ActiveSelf);

        Tell(app, app.Other("Bob"), JoinReplies.Rejected);
        Assert.True(Utilities.findChild(popup.GameObject, JoinWaitPopupMgr.Names.RejectedImage)!.ActiveSelf);
        foreach (var hidden in new[] { JoinWaitPopupMgr.Names.Title, JoinWaitPopupMgr.Names.Message, JoinWaitPopupMgr.Names.Spinner })
            Assert.False(Utilities.findChild(popup.GameObject, hidden)!.ActiveSelf);
    }

    [Fact]
    public void Cancel_leaves_the_game_server_and_goes_home()
    {
        var (app, popup) = Waiting();
        using var _ = app;

        app.App.Ui.Click("Canvas/JoinWaitPopup/Box/" + JoinWaitPopupMgr.Names.Cancel);
        app.App.Ui.Frame(2);

        Assert.True(popup.IsDestroyed);
        // Cancelling ends the whole connection to the game server, not just the wait.
        Assert.False(app.Net.isConnected());
        Assert.Equal("HomePanel", app.App.Navigator.currPanel?.Name);
    }
}
