/*
 * Drives the report panel through the user interface of a running app. Each test sets the switches
 * on ConfigMgr, opens the panel for the player Bea with a given reporter level, and sends through
 * the AdminFixture helpers. What the panel decides comes out of the static event
 * ReportUser.reportTheUser, which OnReport flattens into one line of text in the sent list. The
 * constructor and Dispose tie that subscription to a single test.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Config;
using Cardroom.App.Tests.Shell;
using static Cardroom.App.Tests.Accounts.AdminFixture;

namespace Cardroom.App.Tests.Accounts;

public sealed class ReportPanelTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly List<string> sent = new();

    public ReportPanelTests()
    {
        app.StartToHome();
        ReportUser.reportTheUser += OnReport;
    }

    /// <summary>
    /// The event is static, so a handler left behind would keep this instance alive and go on
    /// recording the reports of later tests.
    /// </summary>
    public void Dispose()
    {
        ReportUser.reportTheUser -= OnReport;
        app.Dispose();
    }

    private static ConfigMgr Config => ConfigMgr.instance;

    /// <summary>
    /// Level 0 gets the plain button even with every switch on. Mute appears from level 1 and ban
    /// from level 2, each needing its own switch as well as administrator mode; with that mode off,
    /// the level 2 row shows no send button at all.
    /// </summary>
    [Theory]
    // level, administrator mode, chat blocks, login blocks -> Button_Ok, buttonMute, buttonBan
    [InlineData(0, true, true, true, true, false, false)]
    [InlineData(1, true, true, true, false, true, false)]
    [InlineData(2, true, true, true, false, true, true)]
    [InlineData(2, true, false, true, false, false, true)]
    [InlineData(2, false, true, true, false, false, false)]
    [InlineData(3, true, true, false, false, true, false)]
    public void The_send_buttons_follow_the_reporters_level_and_the_switches(int level, bool adminMode, bool chat, bool login, bool ok, bool mute, bool ban)
    {
        (Config.adminMode, Config.adminEnableChatBlock, Config.adminEnableLoginBlock) = (adminMode, chat, login);

        // The switches have to be set before this call, because the buttons are checked as they
        // stand right after opening.
        OpenPanel(app, "Bea", "kb", level);

        Assert.Equal((ok, mute, ban), (Shown(ReportUser.Names.Ok), Shown(ReportUser.Names.Mute), Shown(ReportUser.Names.Ban)));
        Assert.Equal("Report Bea", app.Ui.PlainText($"{PanelPath}/Box/{ReportUser.Names.Title}"));
    }

    /// <summary>
    /// A mute lasts three times as long as a ban. Captions show the exact figures, but the sent
    /// days are truncated before tripling: 2.5 shows 7.5 and sends 3 x 2 = 6, not 7.
    /// </summary>
    [Theory]
    [InlineData(3.0, "Mute Chat for 9 Days", "Ban User for 3 Days", 9, 3)]
    [InlineData(2.5, "Mute Chat for 7.5 Days", "Ban User for 2.5 Days", 6, 2)]
    public void Captions_show_the_configured_days_and_blocks_send_whole_days(double days, string muteCaption, string banCaption, int muteDays, int banDays)
    {
        (Config.adminMode, Config.adminEnableChatBlock, Config.adminEnableLoginBlock, Config.adminBlockDuration) = (true, true, true, days);

        OpenPanel(app, "Bea", "kb", 2);
        Assert.Equal((muteCaption, banCaption), (Caption(ReportUser.Names.MuteText), Caption(ReportUser.Names.BanText)));
        Send(app, "rude", ReportUser.Names.Mute);
        // A block that goes through closes the panel, so it is opened again for the second one.
        OpenPanel(app, "Bea", "kb", 2);
        Send(app, "rude", ReportUser.Names.Ban, ReportUser.Names.LanguageToggle);

        Assert.Equal([$"Bea/kb/rude/cheat:False/quit:False/lang:False/ban:False/mute:True/{muteDays}",
            $"Bea/kb/rude/cheat:False/quit:False/lang:True/ban:True/mute:False/{banDays}"], sent);
    }

    [Fact]
    public void A_block_without_details_is_refused_and_the_panel_keeps_its_state()
    {
        (Config.adminMode, Config.adminEnableChatBlock) = (true, true);
        OpenPanel(app, "Bea", "kb", 1);

        // A ticked reason does not stand in for details when blocking, so the quitting toggle
        // alone is not enough.
        Send(app, "", ReportUser.Names.Mute, ReportUser.Names.QuittingToggle);

        Assert.Empty(sent);
        Assert.Equal("Details are required", app.Ui.PlainText("Canvas/ErrorMsgBox/Box/Text_Message1"));
        Assert.NotNull(Panel(app));
        // The refused block leaves the tick in place, so the reporter can add details without
        // starting over.
        Assert.True(Shown(ReportUser.Names.QuittingMark));
    }

    /// <summary>
    /// Pressing the same toggle twice cancels it, which leaves nothing to report. Either a reason
    /// or details is enough. With neither, nothing is sent, yet the panel still closes, unlike
    /// after a refused block.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "", null)]
    [InlineData(new[] { ReportUser.Names.CheatingToggle }, "", "Bea/kb//cheat:True/quit:False/lang:False/ban:False/mute:False/0")]
    [InlineData(new[] { ReportUser.Names.CheatingToggle, ReportUser.Names.CheatingToggle }, "", null)]
    [InlineData(new string[0], "spoke ill", "Bea/kb/spoke ill/cheat:False/quit:False/lang:False/ban:False/mute:False/0")]
    public void A_plain_report_needs_a_reason_or_details_and_closes_the_panel_in_every_case(string[] reasons, string details, string? report)
    {
        OpenPanel(app, "Bea", "kb", 0);

        Send(app, details, ReportUser.Names.Ok, reasons);

        Assert.Equal(report is null ? [] : [report], sent);
        Assert.Null(Panel(app));
    }

    [Fact]
    public void The_details_take_500_characters()
    {
        OpenPanel(app, "Bea", "kb", 0);

        Send(app, new string('x', 600), ReportUser.Names.Ok);

        // Details are the third part of the recorded line, after name and key, so a slash in any
        // of these would shift the split.
        Assert.Equal(500, Assert.Single(sent).Split('/')[2].Length);
    }

    /// <summary>
    /// Marks, whose names end in "Select", sit one level deeper, under their toggle; buttons sit
    /// directly under the box.
    /// </summary>
    private bool Shown(string name) => app.Ui.IsActive($"{PanelPath}/Box/{(name.EndsWith("Select", StringComparison.Ordinal) ? ToggleOf(name) + "/" : "")}{name}");

    /// <summary>
    /// Any unlisted mark falls through to the quitting toggle, so a new mark needs its own arm or
    /// its path will be wrong.
    /// </summary>
    private static string ToggleOf(string mark) => mark switch
    {
        ReportUser.Names.LanguageMark => ReportUser.Names.LanguageToggle,
        ReportUser.Names.CheatingMark => ReportUser.Names.CheatingToggle,
        _ => ReportUser.Names.QuittingToggle,
    };

    /// <summary>
    /// Each caption is a child of its button; a name other than MuteText is looked for under the
    /// ban button.
    /// </summary>
    private string Caption(string name) => app.Ui.PlainText($"{PanelPath}/Box/{(name == ReportUser.Names.MuteText ? ReportUser.Names.Mute : ReportUser.Names.Ban)}/{name}");

    /// <summary>
    /// The expected strings in the tests spell out this format, so a change here has to be repeated
    /// in each of them.
    /// </summary>
    private void OnReport(string playerName, string key, string details, bool cheated, bool quitted, bool language, bool ban, bool mute, int duration) =>
        sent.Add($"{playerName}/{key}/{details}/cheat:{cheated}/quit:{quitted}/lang:{language}/ban:{ban}/mute:{mute}/{duration}");
}
