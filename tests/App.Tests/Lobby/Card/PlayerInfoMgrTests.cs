/*
 * Opens a player card for a record of Bob's and checks its statistics, conversation, buttons and
 * the events it raises. CardApp supplies the signed-in app, opens the card under the navigator and
 * journals the four static events, so a test acts on the card and then compares the journal as a
 * whole. Comparing the full list also proves that no extra event was raised. Clicks and messages
 * take effect over frames of a virtual clock, which is why many steps run the clock before they
 * assert.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Config;
using Cardroom.App.Lobby.Card;
using Cardroom.Platform.Input;
using Cardroom.Platform.UI;
using static Cardroom.App.Tests.Lobby.Card.CardApp;

namespace Cardroom.App.Tests.Lobby.Card;

public sealed class PlayerInfoMgrTests : IDisposable
{
    private readonly CardApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Percentages are cut, not rounded: 7 won of 9 is 77.8 and shows 77, and 5 quit against 10
    /// completed is 5 of 15, or 33. With no games played the win rate is 0. The third row has 5
    /// quit against only 9 completed and expects 0, where 5 of 14 would give 35. A zone without a
    /// game of its own leaves all four texts empty.
    /// </summary>
    public static TheoryData<string, long, long, long, long, string, string, string, string> Statistics => new()
    {
        // zone, won, played, completed, quit: score, wins, win rate, quit rate
        { "Dorvel", 7, 9, 20, 0, "2000", "7  <size=38>of</size> 9", "77 <size=38>%</size>", "0 <size=38>%</size>" },
        { "Vusk", 0, 0, 10, 5, "2001", "0  <size=38>of</size> 0", "0 <size=38>%</size>", "33 <size=38>%</size>" },
        { "Gral", 3, 4, 9, 5, "2002", "3  <size=38>of</size> 4", "75 <size=38>%</size>", "0 <size=38>%</size>" },
        { "The Lobby", 7, 9, 10, 5, "", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Statistics))]
    public void The_statistics_are_those_of_the_zones_game_with_whole_percentages(string zone, long won, long played, long completed, long quit,
        string score, string wins, string ratio, string quitRatio)
    {
        app.Open(BobRecord(won, played, completed, quit), zone: zone);

        // BobRecord gives the three games the ranks 2000, 2001 and 2002, so the score tells which
        // game's columns were read.
        Assert.Equal((score, wins, ratio, quitRatio),
            (app.Ui.Text(Box + "Text_Score"), app.Ui.Text(Box + "Text_Wins"), app.Ui.Text(Box + "Text_Ratio"), app.Ui.Text(Box + "Text_QuitRatio")));
        Assert.Equal("Bob", app.Ui.Text(Box + "playerName"));
        Assert.Equal(["enter:Bob"], app.Events);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    public void The_report_button_shows_for_an_administrator_while_admin_mode_is_on(long ownLevel, bool adminMode, bool shown)
    {
        // The level is fixed when the app is built, so this test needs an app of its own; the
        // shared field has level 0.
        using var admin = new CardApp(ownLevel);
        // The setting hangs on a static instance that outlives the test, so the old value is put
        // back even when the assertion fails.
        var was = ConfigMgr.instance.adminMode;
        ConfigMgr.instance.adminMode = adminMode;
        try
        {
            admin.Open();
            Assert.Equal(shown, admin.Ui.IsActive(Box + "reportButton"));
        }
        finally
        {
            ConfigMgr.instance.adminMode = was;
        }
    }

    [Fact]
    public void The_stored_conversation_shows_as_it_reads_and_a_new_line_of_the_player_replaces_it_without_a_toast()
    {
        app.BobSays("<b>hi</b>");
        app.Open(userId: app.BobId);
        // The tags must appear as typed characters; if the label took them for markup, the plain
        // text would lack them.
        Assert.Equal("Bob: <b>hi</b>\n", app.MsgBox);

        // The first message came while no card was open and raised a toast. The wait lets it run
        // out, so the null check below speaks for the second message alone.
        app.Net.App.Ui.RunFor(3_000);
        app.BobSays("again");

        // The box takes the whole stored conversation anew. Adding it to the old text would show
        // the first line twice.
        Assert.Equal("Bob: again\nBob: <b>hi</b>\n", app.MsgBox);
        Assert.Null(app.Net.App.Toast);
    }

    [Fact]
    public void A_card_opened_without_a_user_id_shows_the_conversation_from_the_next_message_on()
    {
        app.BobSays("first");
        app.Open();
        // Open passes -1 as the user id here, so there is no sender to look the stored text up by.
        // The next message from Bob brings in the earlier line as well.
        Assert.Equal("", app.MsgBox);

        app.BobSays("second");

        Assert.Equal("Bob: second\nBob: first\n", app.MsgBox);
    }

    [Fact]
    public void Return_sends_the_line_typed_in_focus_once_and_nothing_when_the_input_is_empty()
    {
        app.Open();
        var input = Box + "chatInput";
        // Three tries, one message: Return on the empty input sends nothing, Submit sends "hello"
        // and empties the input, and the button then finds nothing left to send.
        app.Ui.Click(input).PressKey(Key.Return);
        app.Ui.Submit(input, "hello");
        app.Ui.Click(Box + "sendButton");

        Assert.Equal(["enter:Bob", "send:Bob:hello"], app.Events);
        Assert.Equal("", app.Ui.Text(input));
    }

    [Fact]
    public void The_invite_button_sends_the_bare_invitation_and_closes_the_card()
    {
        app.Open(invite: true);
        app.Ui.Click(Box + "inviteButton");

        // The card sends only the marker, without a room id, and sends it before it closes.
        Assert.Equal(["enter:Bob", "send:Bob:*|*Invite", "exit:Bob"], app.Events);
        Assert.Null(app.Card);
    }

    [Fact]
    public void The_invite_button_shows_only_when_the_caller_offers_it()
    {
        app.Open(invite: false);
        Assert.False(app.Ui.IsActive(Box + "inviteButton"));
    }

    [Fact]
    public void A_lost_connection_closes_the_card_and_says_so_as_the_back_button_does()
    {
        app.Open();
        app.Net.Server.Drop("Ann");
        app.Ui.Frame(3);

        Assert.Null(app.Card);
        Assert.Equal(["enter:Bob", "exit:Bob"], app.Events);
    }

    [Fact]
    public void The_friend_switch_tells_its_new_state_and_the_friendship_is_stored()
    {
        // Sets the starting state without raising an event, so the journal holds only the two
        // clicks.
        app.Open().setFriendState(false);
        app.Ui.Click(Box + "friendsSwitch");
        app.Ui.RunFor(1_000);
        // The entry lies under the own key and then the friend's key. Ending the friendship
        // removes the entry instead of storing another value, hence the null further down.
        Assert.Equal("T", app.Net.App.Backend!.Tree.Get("F/kann/kbob"));

        app.Ui.Click(Box + "friendsSwitch");
        app.Ui.RunFor(1_000);

        Assert.Equal(["enter:Bob", "friend:Bob:True", "friend:Bob:False"], app.Events);
        Assert.Null(app.Net.App.Backend!.Tree.Get("F/kann/kbob"));
    }

    [Fact]
    public void The_report_button_opens_the_report_panel_for_the_shown_player_over_the_card()
    {
        var card = app.Open();
        // Ann has admin level 0 here, so the button has to be shown by hand before it can be
        // clicked.
        card.showBanButton(true);
        app.Ui.RunFor(500);
        app.Ui.Click(Box + "reportButton");

        var panel = app.Ui.Get<ReportUser>("Canvas/Navigator/ReportPanel");
        Assert.Equal(("Bob", "kbob"), (panel.userName, panel.userId));
        Assert.True(app.Ui.IsActive("Canvas/Navigator/ReportPanel"));
    }

    [Fact]
    public void The_back_button_closes_the_card_and_no_later_message_reaches_it()
    {
        app.Open(userId: app.BobId);
        app.Ui.Click(Box + "backButton");
        app.BobSays("still there?");

        Assert.Equal(["enter:Bob", "exit:Bob"], app.Events);
        Assert.Null(app.Card);
        // The toast shows that the closed card no longer takes Bob's messages, since an open card
        // would have kept it away.
        Assert.Equal("still there?", app.Net.App.Toast);
    }

    [Fact]
    public void The_picture_of_a_player_without_a_record_stays_hidden()
    {
        // The fourth argument is the registry key. With an empty key there is no player to fetch a
        // picture for.
        app.Open(new Registry("Nobody", "", "SHCD", "", 1));
        app.Ui.RunFor(500);

        Assert.False(app.Ui.IsActive(Box + "playerProfile"));
        Assert.Equal("", app.Card!.key);
    }
}
