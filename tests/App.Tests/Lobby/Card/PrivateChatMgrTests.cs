/*
 * Checks what the message store keeps of Bob's private texts and which of them raise a toast while
 * no card is open. Texts travel through the fake server, except the one without a sender, which is
 * handed to the store directly.
 */
using Cardroom.App.Lobby.Card;

namespace Cardroom.App.Tests.Lobby.Card;

public sealed class PrivateChatMgrTests : IDisposable
{
    private readonly CardApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looked up at each use, so it is read only after the app field has been built.
    /// </summary>
    private static PrivateChatMgr Store => PrivateChatMgr.inst!;

    [Fact]
    public void Messages_are_kept_per_sender_newest_first_and_shown_alone_as_a_toast_while_no_card_listens()
    {
        app.BobSays("one");
        Assert.Equal("one", app.Net.App.Toast);
        app.Ui.RunFor(3_000);
        app.BobSays("two");

        Assert.Equal("Bob: two\nBob: one\n", Store.getChatWithUser(app.BobId));
        // An unknown sender gives an empty text, not null.
        Assert.Equal("", Store.getChatWithUser(app.BobId + 1));
        // The toast carries the new line alone, without the sender's name or the earlier line.
        Assert.Equal("two", app.Net.App.Toast);
    }

    [Theory]
    [InlineData("ZZZ_JoiningRoom:Ann", true)]
    [InlineData("*|*Invite:12", false)]
    [InlineData("*|*Invite", false)]
    public void Join_requests_are_kept_without_a_toast_and_invitations_are_not_kept_at_all(string text, bool kept)
    {
        app.BobSays(text);

        Assert.Equal(kept ? "Bob: " + text + "\n" : "", Store.getChatWithUser(app.BobId));
        Assert.Null(app.Net.App.Toast);
    }

    [Fact]
    public void A_message_without_a_sender_is_ignored()
    {
        app.Ui.Host.Invoke(() => Store.recievedPrivateMessage(null, "Bob", "lost"));
        app.Ui.Frame();

        Assert.Empty(Store.messagesStore);
        Assert.Null(app.Net.App.Toast);
    }
}
