/*
 * Drives the table's game menu through a running app and checks three things that must agree: the
 * events MenuMgr raises, what the menu shows, and what the settings store holds. The constructor
 * hooks recorders onto MenuMgr's events, which turn each call into a short string in one shared
 * list, and Dispose unhooks them. StartAtDorvel brings the app to the Dorvel table with the menu
 * open, so a test can inspect the start-up events or clear them and click on.
 */
using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

public sealed class MenuMgrTests : IDisposable
{
    private const string Panel = "Canvas/Navigator/DorvelPanel/";
    private const string Window = Panel + "GameMenu/MenuCanvas/Box/";
    /// <summary>
    /// Holds events in the order they were raised, which lets a test compare a whole sequence and
    /// not just its parts.
    /// </summary>
    private readonly List<string> events = new();

    public MenuMgrTests()
    {
        // These events belong to the type, not to an instance, so they outlive a test. Hooking up
        // here, before any app is started, also catches what is raised while the game opens.
        MenuMgr.changeGameBackground += OnBackground;
        MenuMgr.sFXMuted += OnSfx;
        MenuMgr.dealerFirstChanged += OnDealerFirst;
        MenuMgr.voiceChatMuted += OnVoice;
    }

    public void Dispose()
    {
        // Without this the static events would keep calling the recorders of finished tests and
        // keep those instances alive.
        MenuMgr.changeGameBackground -= OnBackground;
        MenuMgr.sFXMuted -= OnSfx;
        MenuMgr.dealerFirstChanged -= OnDealerFirst;
        MenuMgr.voiceChatMuted -= OnVoice;
    }

    private void OnBackground(string code) => events.Add("bg:" + code);
    private void OnSfx(bool muted) => events.Add("sfxMuted:" + muted);
    private void OnDealerFirst(bool on) => events.Add("dealerFirst:" + on);
    private void OnVoice(bool muted) => events.Add("voiceMuted:" + muted);

    private static AppHarness StartAtDorvel(Action<AppHarness>? stored = null)
    {
        var app = new AppHarness(withCloud: false);
        // Settings must be written before the app starts, since the tests expect them to be in
        // force when the game opens.
        stored?.Invoke(app);
        app.StartToHome();
        // The harness runs without a cloud, so an error box is up on the home screen and has to be
        // closed first.
        app.Ui.Click("Canvas/ErrorMsgBox/Box/closeButton");
        app.Ui.Host.Invoke(app.Navigator.gotoSingleDorvel);
        app.Ui.Click(Panel + "menuButton");
        return app;
    }

    /// <summary>
    /// Returns names in the order of this array, whatever was clicked; a result of one name proves
    /// the other five frames are off.
    /// </summary>
    private static string[] FramesShown(AppHarness app) =>
        new[] { "redBG", "greenBG", "blueBG", "blackBG", "table1BG", "table2BG" }.Where(b => app.Ui.IsActive(Window + b + "/FrameSelected")).ToArray();

    [Fact]
    public void A_fresh_install_starts_with_sound_on_dealer_first_off_the_second_table_and_voice_usable()
    {
        using var app = StartAtDorvel();

        Assert.Contains("sfxMuted:False", events);
        Assert.Contains("voiceMuted:False", events);
        Assert.Contains("dealerFirst:False", events);
        // Looks at the last background event, so earlier ones during start-up do not matter.
        Assert.Equal("bg:T2", events.Last(e => e.StartsWith("bg:", StringComparison.Ordinal)));
        Assert.True(app.Ui.IsActive(Window + "toggleSFXON"));
        Assert.False(app.Ui.IsActive(Window + "toggleSFXOFF"));
        Assert.True(app.Ui.IsActive(Window + "List-DealerFirst/DealerFirstOFF"));
        Assert.True(app.Ui.IsActive(Window + "List-DealerFirst"));
        Assert.True(app.Ui.Get<Button>(Window + "toggleVoiceON").Interactable);
        Assert.Equal("", app.Ui.Text(Window + "chatDisableReason"));
        Assert.Equal(["table2BG"], FramesShown(app));
        // Nothing was stored beforehand, so these values show that opening the game writes the
        // defaults back.
        Assert.Equal(("T", "F", "T2"), (app.Settings.GetString("dpSFXOn"), app.Settings.GetString("dpDealerFirstOn"), app.Settings.GetString("dpBackgroundColor")));
    }

    [Fact]
    public void Stored_choices_are_applied_at_the_game_start()
    {
        using var app = StartAtDorvel(a =>
        {
            a.Settings.SetString("dpSFXOn", "F");
            a.Settings.SetString("dpBackgroundColor", "T1");
            a.Settings.SetString("dpDealerFirstOn", "t");
            a.Settings.SetInt("voiceMuted", 1);
        });

        Assert.Contains("sfxMuted:True", events);
        Assert.Equal("bg:T1", events.Last(e => e.StartsWith("bg:", StringComparison.Ordinal)));
        Assert.Equal(["table1BG"], FramesShown(app));
        Assert.Equal("F", app.Settings.GetString("dpDealerFirstOn")); // a lower-case "t" counts as off
        Assert.False(app.Ui.Get<Button>(Window + "toggleVoiceON").Interactable);
        Assert.False(app.Ui.Get<Button>(Window + "toggleVoiceOFF").Interactable);
        Assert.Equal("Chat is temporarily disabled for bad language", app.Ui.Text(Window + "chatDisableReason"));
        Assert.Contains(app.Log, e => e.Message == "VOICE MUTE READ:  Game Starting:1");
    }

    [Fact]
    public void Choosing_switches_and_a_background_stores_them_and_tells_once()
    {
        using var app = StartAtDorvel();
        // Drops the start-up events so that the exact comparison below covers the three clicks and
        // nothing else.
        events.Clear();

        app.Ui.Click(Window + "toggleSFXON");
        app.Ui.Click(Window + "List-DealerFirst/DealerFirstOFF");
        app.Ui.Click(Window + "blueBG");

        // The event and the setting have opposite senses: switching sound off raises muted True
        // but stores dpSFXOn as "F".
        Assert.Equal(["sfxMuted:True", "dealerFirst:True", "bg:B"], events);
        Assert.Equal(["blueBG"], FramesShown(app));
        Assert.True(app.Ui.IsActive(Window + "toggleSFXOFF"));
        Assert.True(app.Ui.IsActive(Window + "List-DealerFirst/DealerFirstON"));
        Assert.Equal(("F", "T", "B"), (app.Settings.GetString("dpSFXOn"), app.Settings.GetString("dpDealerFirstOn"), app.Settings.GetString("dpBackgroundColor")));
        Assert.True(MenuMgr.isDealerFirstEnabeld(app.Settings));
    }
}
