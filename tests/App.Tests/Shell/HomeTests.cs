/*
 * Drives the home panel through the app harness by clicking, typing and then reading texts, toasts
 * and the addresses handed to the browser. The tests cover the feedback mail, the web pages named
 * by the deployment settings, the layout of the bottom button row, the admin log viewer and the
 * game launcher. Each test builds its own app, stores a player first if it needs an account, and
 * only then starts up to home. Without a cloud the start-up leaves an error box open, which is
 * closed before home is clicked.
 */
using Cardroom.App.Common;
using Cardroom.App.Shell;

namespace Cardroom.App.Tests.Shell;

public sealed class HomeTests
{
    private const string Home = "Canvas/Navigator/HomePanel/";

    [Fact]
    public void Feedback_goes_by_mail_under_the_player_name_with_blanks_as_percent_20_and_a_plus_kept()
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Anna Lee");
        app.StartToHome();

        app.Ui.Click(Home + "feedbackButton");
        Assert.True(app.Ui.IsActive(Home + "FeedbackPanel"));
        app.Ui.Type(Home + "FeedbackPanel/Box/InputField_feedback", "2+2 is <b>four</b>");
        app.Ui.Click(Home + "FeedbackPanel/Box/sendButton");

        var mail = Assert.Single(app.Ui.Urls.Opened);
        // The subject before encoding is "Feedback : Anna Lee" and the body is the typed text
        // unchanged. A plus has to become %2B and a blank %20, because a mail program may show a
        // bare plus as it stands.
        Assert.Equal("mailto:feedback@cardroom.example?subject=Feedback%20%3A%20Anna%20Lee&body=2%2B2%20is%20%3Cb%3Efour%3C%2Fb%3E", mail);
        Assert.False(app.Ui.IsActive(Home + "FeedbackPanel"));
        Assert.Equal("", app.Ui.Text(Home + "FeedbackPanel/Box/InputField_feedback"));
    }

    /// <summary>
    /// The first case has an account but no text and closes quietly; the second has a text but no
    /// account, so it must also raise a toast.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "Nice game")]
    public void Feedback_without_text_or_without_an_account_sends_nothing_and_closes_the_form(bool account, string text)
    {
        using var app = new AppHarness();
        if (account)
            app.AddStoredPlayer("p1", "Anna");
        app.StartToHome();

        app.Ui.Click(Home + "feedbackButton");
        if (text.Length > 0)
            app.Ui.Type(Home + "FeedbackPanel/Box/InputField_feedback", text);
        app.Ui.Click(Home + "FeedbackPanel/Box/sendButton");

        Assert.Empty(app.Ui.Urls.Opened);
        Assert.False(app.Ui.IsActive(Home + "FeedbackPanel"));
        Assert.Equal("", app.Ui.Text(Home + "FeedbackPanel/Box/InputField_feedback"));
        // A text that went nowhere is never passed over in silence.
        Assert.Equal(account ? null : App.Shell.Home.FeedbackNeedsAccount, app.Toast);
    }

    /// <summary>
    /// The letter é becomes two escapes, %C3%A9, because its UTF-8 form has two bytes, while &amp;,
    /// = and ? are escaped so that they cannot split the mail address into further parameters.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("é&=?", "%C3%A9%26%3D%3F")]
    public void MyEscapeURL_encodes_for_a_mail_parameter(string text, string expected) =>
        Assert.Equal(expected, App.Shell.Home.MyEscapeURL(text));

    [Fact]
    public void Help_terms_and_privacy_open_the_deployment_pages()
    {
        // These addresses use an ordinary host, since pages on the example hosts are treated as
        // not set up.
        var pages = new DeploymentSettings { HelpUrl = "https://cards.games/help", TermsOfUseUrl = "https://cards.games/terms", PrivacyUrl = "https://cards.games/privacy" };
        using var app = new AppHarness(withCloud: false, deployment: pages).StartToHome();
        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");

        // The three clicks are chained, so the list of opened addresses below must keep this
        // order.
        app.Ui.Click(Home + "helpButton").Click(Home + "termsButton").Click(Home + "privacyButton");

        Assert.Equal(["https://cards.games/help", "https://cards.games/terms", "https://cards.games/privacy"], app.Ui.Urls.Opened);
        Assert.Null(app.Toast);
        Assert.Equal(60, app.Ui.Host.Services.FrameRate.TargetFrameRate);
    }

    /// <summary>
    /// Two kinds of failure are told apart. An https address on an example host is reported as not
    /// set up, while the ftp address has an ordinary host, passes that check and is reported as one
    /// no browser could open.
    /// </summary>
    [Theory]
    [InlineData("helpButton", "https://cardroom.example/help", "The help page is not set up in this installation (https://cardroom.example/help)")]
    [InlineData("termsButton", "ftp://cards.games/terms", "No browser could open the terms of use: ftp://cards.games/terms")]
    [InlineData("privacyButton", "https://www.example.com/privacy", "The privacy page is not set up in this installation (https://www.example.com/privacy)")]
    public void A_page_that_is_not_set_up_or_cannot_be_opened_is_named_in_a_toast_with_its_address(string button, string address, string toast)
    {
        // One address goes into all the page settings, so the case depends on the button clicked
        // and not on which setting that button reads.
        var pages = new DeploymentSettings { HelpUrl = address, TermsOfUseUrl = address, PrivacyUrl = address, ShareUrl = address };
        using var app = new AppHarness(withCloud: false, deployment: pages).StartToHome();
        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");

        app.Ui.Click(Home + button);

        Assert.Empty(app.Ui.Urls.Opened);
        Assert.Equal(toast, app.Toast);
    }

    /// <summary>
    /// An address is given, yet it does not count as a share page, so the button stays hidden. The
    /// five remaining buttons are centred on zero at -2, -1, 0, 1 and 2 steps, which puts the last
    /// one at 2 * BarStep.
    /// </summary>
    [Fact]
    public void Share_hides_while_the_deployment_names_no_share_page_and_the_row_closes_up()
    {
        using var app = new AppHarness(withCloud: false, deployment: new DeploymentSettings { ShareUrl = "https://cards.games/" }).StartToHome();

        Assert.False(app.Ui.IsShown(Home + "shareButton"));
        // Five buttons show (the log's is an admin's), the help button last.
        Assert.Equal(2 * Cardroom.App.Shell.Home.BarStep, app.Ui.Find(Home + "helpButton").Rect!.AnchoredPosition.X);
    }

    // The share button shows only with a provider's share page, which these deployments do not name.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 6)]
    public void The_bottom_row_is_centred_whether_or_not_the_log_button_shows(long admin, int buttons)
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Anna", admin: admin);
        app.StartToHome();

        // The row is collected in the order of the BottomBar names, leaving out inactive buttons,
        // so the checks below see the buttons as the list orders them.
        var row = App.Shell.Home.Names.BottomBar.Where(b => app.Ui.IsActive(Home + b)).Select(b => app.Ui.CenterOf(Home + b).X).ToList();
        Assert.Equal(buttons, row.Count);
        // The mean of the centres equals the middle of the panel when the buttons are evenly
        // spread around it; the last argument compares to one decimal place.
        Assert.Equal(app.Ui.CenterOf("Canvas/Navigator/HomePanel").X, row.Average(), 1);
        // Sorting by position must change nothing, so the names run from left to right on screen.
        Assert.Equal(row.OrderBy(x => x), row);
    }

    [Fact]
    public void An_admin_of_level_3_gets_the_log_viewer_newest_line_first_and_can_close_it()
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Root", admin: 3);
        app.StartToHome();
        // The line is logged before the viewer opens, and the frame that follows gives the log
        // time to reach the manager, so the viewer has it as its newest line.
        app.Ui.Host.Log.Warning("Player <b>x</b> left");
        app.Ui.Frame();

        app.Ui.Click(Home + "logButton");

        var text = app.Ui.Text("Canvas/Navigator/LogViewer/Box/scroll/Viewport/Content/msgbox");
        // Only the opening bracket of logged markup is replaced, which is enough to stop it from
        // being read as a tag; the closing bracket stays as it is.
        Assert.StartsWith("<color=orange>[Warning] Player &lt;b>x&lt;/b> left</color>\n", text);
        // The plain text drops the colour tag and turns the escape back into a bracket, so the
        // reader sees the message as it was logged.
        Assert.StartsWith("[Warning] Player <b>x</b> left\n", app.Ui.PlainText("Canvas/Navigator/LogViewer/Box/scroll/Viewport/Content/msgbox"));
        app.Ui.Click("Canvas/Navigator/LogViewer/Box/closeButton");
        // Closing removes the viewer from the scene tree instead of hiding it.
        Assert.Null(app.Ui.Root.Find("Canvas/Navigator/LogViewer"));
    }

    /// <summary>
    /// Level 2 sits just under the limit of 3, and 0 is a player without admin rights.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Players_below_admin_level_3_do_not_see_the_log_button(long admin)
    {
        using var app = new AppHarness();
        app.AddStoredPlayer("p1", "Anna", admin: admin);
        app.StartToHome();

        Assert.False(app.Ui.IsActive(Home + "logButton"));
        Assert.False(app.Ui.IsActive(Home + "TOS"));
        Assert.True(app.Ui.Get<Platform.UI.Button>(Home + "profileButton").Interactable);
    }

    [Fact]
    public void The_launcher_titles_itself_and_an_unknown_game_keeps_the_title_and_starts_nothing()
    {
        using var app = new AppHarness(withCloud: false).StartToHome();
        var launcher = app.Ui.Get<GameLaunchPanel>(Home + "GameLaunchPanel");

        app.Ui.Host.Invoke(() => launcher.setActive(GameLaunchPanel.GRAL));
        Assert.Equal("Start Gral", app.Ui.Text(Home + "GameLaunchPanel/Box/title"));
        // No game has the number 9, so the call leaves the title from the earlier choice in place.
        app.Ui.Host.Invoke(() => launcher.setActive(9));
        Assert.Equal("Start Gral", app.Ui.Text(Home + "GameLaunchPanel/Box/title"));
        // After the unknown number, starting must not fall back to Gral although the title still
        // names it: home stays current and the launcher closes.
        app.Ui.Host.Invoke(launcher.startSingle);

        Assert.Equal("HomePanel", app.Current);
        Assert.False(app.Ui.IsActive(Home + "GameLaunchPanel"));
    }
}
