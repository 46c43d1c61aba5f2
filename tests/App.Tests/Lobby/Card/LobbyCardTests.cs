/*
 * Lets a second client, Bob, write to Ann while she sits in the lobby, and checks which private
 * texts open his card, which open the invitation popup and which leave the screen alone. The texts
 * take two routes, straight to Ann as a user or through the zone's PMSG request. Both helpers
 * settle the app before returning, so the assertions can read the screen at once.
 */
using Cardroom.App.Lobby.Card;
using Cardroom.App.Tests.Lobby;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Lobby.Card;

public sealed class LobbyCardTests : IDisposable
{
    private const string Card = LobbyApp.Panel + "/PlayerInfo";
    private const string Popup = LobbyApp.Panel + "/InvitePanel";
    private readonly LobbyApp app = new LobbyApp().Start();

    public void Dispose() => app.Dispose();

    [Fact]
    public void A_private_message_opens_the_senders_card_with_the_conversation_and_join_texts_and_invitations_never_do()
    {
        var bob = app.Other("Bob");

        // Both texts are sent before the check, so a card opened by either one would fail it.
        Direct(bob, "ZZZ_JoiningRoom:Bobs Room");
        Say(bob, "*|*Invite");
        Assert.Null(app.App.Ui.Root.Find(Card));

        Say(bob, "hello");

        Assert.Equal("Bob", app.App.Ui.Get<PlayerInfoMgr>(Card).playerName);
        // The newest line comes first. The join text was kept although it opened no card, while
        // the invitation left no line.
        Assert.Equal("Bob: hello\nBob: ZZZ_JoiningRoom:Bobs Room\n", app.App.Ui.Get<Label>(Card + "/Box/chatScrollView/Viewport/Content/msgbox").PlainText);
    }

    [Fact]
    public void An_invitation_shows_its_popup_and_yes_into_a_room_filled_meanwhile_is_refused()
    {
        var bob = app.Other("Bob");
        var room = app.CreateRoom(bob);
        Say(bob, "*|*Invite:" + room.Id);
        Assert.Equal("You have been invited to Bobs Room, would you like to join?", app.App.Ui.PlainText(Popup + "/Text_Info"));

        // Bob sits in his own room already, so these three make four and fill it while the popup
        // is still open.
        foreach (var name in new[] { "Cid", "Dee", "Eve" })
        {
            var other = app.Other(name);
            other.JoinRoom(room.Id);
            other.Dispatch();
        }
        app.Settle();
        app.App.Ui.Click(Popup + "/yesButton");
        app.Settle();

        Assert.Equal("Room is full", app.App.Toast);
        Assert.DoesNotContain(app.Client.JoinedRooms, r => r.Id == room.Id);
        Assert.Null(app.App.Ui.Root.Find(Popup));
    }

    // Join texts go straight to a user of a shared room; the zone's relay refuses them.
    private void Direct(IGameServerClient sender, string text)
    {
        var ann = sender.GetUserByName("Ann")!;
        sender.SendPrivateMessage(text, ann.Id, new PaktObject().PutInt("rcp", ann.Id));
        sender.Dispatch();
        app.Settle();
    }

    // Through the zone's relay, which takes one text a second from each sender.
    private void Say(IGameServerClient sender, string text)
    {
        sender.SendExtensionRequest("PMSG", new PaktObject().PutText("from", sender.MySelf!.Name).PutText("to", "Ann").PutText("msg", text), null);
        sender.Dispatch();
        // The extra 100 ms carry the virtual clock past the one-second limit, so a second Say in
        // the same test is not refused.
        app.App.Ui.RunFor(1_100);
        app.Settle();
    }
}
