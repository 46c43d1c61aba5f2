/*
 * Drives the chat of an online table from both ends. One test types through the input field and
 * follows the line out as a public message and back into the log; others hand lines straight to
 * the GameChatMgr of the screen to check which rooms and texts it takes and how far its log grows.
 * The last one puts a voice ban in the documents before the table starts and expects a toast in
 * place of the input field. Each test builds its own OnlineTable and disposes of it.
 */
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Chat;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;
using static Cardroom.App.Table.Chat.TableChatNames;

namespace Cardroom.App.Tests.Table.Chat;

public sealed class TableChatTests
{
    [Theory]
    [InlineData("Dorvel", "dorvel")]
    [InlineData("Vusk", "vusk")]
    [InlineData("Gral", "gral")]
    public void A_line_typed_at_the_table_goes_to_the_room_as_typed_and_comes_back_on_top_of_the_log(string game, string group)
    {
        using var t = new OnlineTable(game, group).Start();
        var ui = t.Net.App.Ui;
        Assert.False(t.IsActive(ChatInput));
        Assert.False(t.IsActive(ChatScrollView));

        ui.Click(t.Panel + "/" + ChatButton);
        Assert.True(ui.Get<InputField>(t.Panel + "/" + ChatInput).IsFocused);
        Assert.True(t.IsActive(ChatScrollView));
        ui.Submit(t.Panel + "/" + ChatInput, " hi <b>all</b> ");

        Assert.False(t.IsActive(ChatInput));
        // The blanks and tags are part of the expectation: the request carries the text untrimmed
        // and unescaped, and only the log escapes it.
        Assert.Equal(" hi <b>all</b> ", t.Net.Sent(WireNames.Request.PublicMessage).Last().Text(WireNames.Field.Text));
        // The log is filled by the line that comes back, not by the submit, so a few frames must
        // pass before it is read.
        t.Frames(3);
        Assert.True(t.IsActive(ChatScrollView));
        var log = ui.Get<Label>(t.Panel + "/" + ChatScrollView + "/Viewport/Content/" + MsgBox);
        // The own line is shown as it comes back; markup a player types shows as typed.
        Assert.Equal("<#8BDCEF><size=\"26\">Ann: </size></color> hi &lt;b>all&lt;/b> \n", log.Text);
        // PlainText is what a reader sees, with the colour and size tags gone and "&lt;" turned
        // back into "<". Of the two blanks after "Ann:", one ends the name prefix and the other
        // was typed.
        Assert.Equal("Ann:  hi <b>all</b> \n", log.PlainText);
    }

    public static TheoryData<string, string, string, bool> Received => new()
    {
        // case, room, text, shown
        { "a game room's line", "__Anns Room - 7", "well played", true },
        { "an emoji after blanks", "__Anns Room - 7", "  :E:Smile", false },
        { "an emoji prefix inside a line", "__Anns Room - 7", "a :E: b", true },
        { "the lobby's chat", NetfortMgr.LOBBY, "hello lobby", false },
    };

    [Theory]
    [MemberData(nameof(Received))]
    public void Only_a_game_rooms_lines_that_are_no_emoji_reach_the_log(string @case, string room, string text, bool shown)
    {
        using var t = new OnlineTable().Start();
        var chat = t.Screen.GetComponent<GameChatMgr>()!;

        t.Net.App.Ui.Host.Invoke(() => chat.recievedPublicMessage(new User("Bo", 2), text, new Room(9, room, "dorvel")));

        Assert.True(shown == (chat.LogText == GameChatMgr.Line("Bo", text) + "\n"), @case);
        // For a hidden row the check above only proves that the log differs from that one line;
        // this one proves that it is empty.
        Assert.True(shown == chat.LogText.Length > 0, @case);
    }

    [Fact]
    public void The_log_keeps_its_newest_lines_on_top_and_never_more_than_51()
    {
        using var t = new OnlineTable().Start();
        var chat = t.Screen.GetComponent<GameChatMgr>()!;
        var room = new Room(9, "__Anns Room - 7", "dorvel");

        t.Net.App.Ui.Host.Invoke(() =>
        {
            for (var i = 1; i <= 60; i++)
                chat.recievedPublicMessage(new User("Bo", 2), "line " + i, room);
        });

        // The log ends in a newline, so a plain split would yield an empty extra piece and count
        // 52.
        var lines = chat.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(51, lines.Length);
        Assert.Equal(GameChatMgr.Line("Bo", "line 60"), lines[0]);
        Assert.Equal(GameChatMgr.Line("Bo", "line 10"), lines[^1]);
    }

    [Fact]
    public void A_player_under_a_voice_ban_sees_the_ban_for_a_moment_and_no_chat_line()
    {
        const string ban = "Chat Blocked: Please be respectful. . rude";
        using var t = new OnlineTable(withCloud: true, prepare: net =>
        {
            net.App.AddStoredPlayer("ann-key", "Ann");
            // The ban's Key has to equal the key of the stored player, or the table finds no ban
            // for Ann.
            net.App.Backend!.Documents.Set("Bans", "b1", new Dictionary<string, object?> { ["Key"] = "ann-key", ["Type"] = "voice", ["Msg"] = ban, ["Timer"] = 12960L }, merge: false);
        }).Start();
        var chat = t.Screen.GetComponent<GameChatMgr>()!;
        // The ban message arrives some time after the start, so opening the chat before it is
        // there would not test the ban.
        t.Net.App.RunUntil(() => chat.banMsg.Length > 0);

        t.Net.App.Ui.Host.Invoke(chat.startGameChat);
        t.Frames(1);

        Assert.StartsWith(ban, t.Net.App.Toast);
        Assert.False(t.IsActive(ChatInput));
        t.Net.App.Ui.RunFor(3000);
        Assert.Null(t.Net.App.Toast);
    }
}
