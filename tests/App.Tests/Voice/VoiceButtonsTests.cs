/*
 * Drives the talk button and the muted mark on the running app, with a fake voice service and ban
 * documents held in the app's backend. Each test builds its own VoiceApp, makes the component
 * under the canvas with just the named children it needs, and acts on it through Host.Invoke or a
 * pointer press. Work started this way finishes only when the app is run, so Run stands between an
 * action and the assertion wherever a login, logout or ban lookup is involved. Results are read
 * from the component, from the scene's active flags and colours, or from the fake service's
 * InputMuted.
 */
using Cardroom.App.Accounts;
using Cardroom.App.Table;
using Cardroom.App.Voice;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;
using Xunit;

namespace Cardroom.App.Tests.Voice;

public sealed class VoiceButtonsTests
{
    /// <summary>
    /// Replaces the whole ban document, because merge is false. The id is "ban" plus the key, so
    /// key "p1" gives "banp1", the id the lifting step deletes.
    /// </summary>
    private static void Ban(VoiceApp app, string key, string type) =>
        app.App.Backend!.Documents.Set("Bans", "ban" + key, new Dictionary<string, object?> { ["Key"] = key, ["Type"] = type, ["Msg"] = "Muted by a moderator", ["Timer"] = 60L }, merge: false);

    [Fact]
    public void A_voice_banned_player_gets_the_ban_text_on_each_press_and_the_microphone_stays_shut_until_the_ban_goes()
    {
        using var app = new VoiceApp();
        // The stored player id has to equal the ban's Key, or the button's lookup would find no
        // ban for this player.
        app.App.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "p1");
        app.Joined();
        var mic = app.Make<micButton>("micButton");
        var heard = new List<bool>();
        micButton.MicRecording listener = heard.Add;
        // The event is static, so the listener must come off in the finally block; otherwise
        // presses in later tests would still add to this list.
        micButton.micRecording += listener;
        try
        {
            Ban(app, "p1", "voice");
            app.App.Ui.Host.Invoke(mic.gamestarted);
            app.Run();
            Assert.StartsWith("Muted by a moderator. Banned for", mic.banMsg);
            app.App.Ui.PointerDown("Canvas/micButton");
            Assert.Equal(mic.banMsg, app.App.Toast);
            app.App.Ui.Release();
            // The blocked press and its release together raise one event, false. The later open
            // press adds true and its release false, which gives the three entries at the end.
            Assert.Equal([false], heard);
            Assert.True(app.Voice.InputMuted);

            // The ban is lifted: the next check clears the text.
            app.App.Backend!.Documents.Delete("Bans", "banp1");
            app.App.Ui.Host.Invoke(() => mic.playerBanned("voice"));
            app.Run();
            Assert.Equal("", mic.banMsg);
            app.App.Ui.PointerDown("Canvas/micButton");
            Assert.False(app.Voice.InputMuted);
            app.App.Ui.Release();
            Assert.Equal([false, true, false], heard);
        }
        finally
        {
            micButton.micRecording -= listener;
        }
    }

    public static TheoryData<string, string, bool> BanNews => new()
    {
        // what, the ban type announced, whether the button looks the ban up
        { "a voice ban", "voice", true },
        { "a login ban", "login", false },
    };

    /// <summary>
    /// Both rows store the same voice ban and differ only in the announced type. With "login" the
    /// text stays empty although a ban is there to be found, so the announcement decides whether a
    /// lookup happens.
    /// </summary>
    [Theory]
    [MemberData(nameof(BanNews))]
    public void Only_a_voice_ban_reaches_the_button(string what, string type, bool looksUp)
    {
        using var app = new VoiceApp();
        app.App.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, "p1");
        var mic = app.Make<micButton>("micButton");
        Ban(app, "p1", "voice");
        app.App.Ui.Host.Invoke(() => mic.playerBanned(type));
        app.Run();
        Assert.True(looksUp == (mic.banMsg != ""), what);
    }

    public static TheoryData<bool, bool[]> MenuLooks => new()
    {
        // voice off in the menu; what shows of "on_bg", "on", "mute_bg", "mute"
        { false, [true, true, false, false] },
        { true, [false, false, true, true] },
    };

    /// <summary>
    /// Make creates the four children inactive, so each true in a row must come from the menu's
    /// toggle. The names are read in the order of the row's flags: voice off expects "on_bg" and
    /// "on" hidden, "mute_bg" and "mute" shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuLooks))]
    public void The_menus_voice_toggle_sets_the_buttons_look(bool off, bool[] shown)
    {
        using var app = new VoiceApp();
        var mic = app.Make<micButton>("ptt", "on_bg", "on", "mute_bg", "mute");
        // The search includes inactive objects because the menu need not be open on the home
        // screen.
        var menu = app.App.Ui.Root.GetComponentInChildren<MenuMgr>(includeInactive: true)!;
        app.App.Ui.Host.Invoke(off ? menu.disableVoiceChat : menu.enableVoiceChat);
        Assert.Equal(shown, new[] { "on_bg", "on", "mute_bg", "mute" }.Select(n => app.App.Ui.IsActive("Canvas/ptt/" + n)));
        Assert.Equal(off, mic.muted);
    }

    public static TheoryData<string, bool, float> Colours => new()
    {
        { "the login is up", true, 1f },
        { "the login went", false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void The_button_is_full_colour_while_voice_is_ready_and_grey_otherwise(string what, bool ready, float c)
    {
        using var app = new VoiceApp();
        var manager = app.Manager();
        // The button exists before the login, so it has to react to the change and not just read
        // the state when it is created.
        app.Make<micButton>("ptt", "micButton");
        app.App.Ui.Host.Invoke(() => manager.LoginToParlo("Ann"));
        app.Run();
        // The grey row logs in first and then ends the session, since it is the loss of a login
        // that greys the button to 0.5 with alpha still 1.
        if (!ready)
        {
            app.Voice.EndSession();
            app.Run();
        }
        Assert.True(new Cardroom.Platform.Scene.Color(c, c, c, 1) == app.App.Ui.Get<Image>("Canvas/ptt/micButton").Color, what);
    }

    /// <summary>
    /// A refused login is no logout: the colour read before the attempt must still be there after
    /// it, neither full nor grey.
    /// </summary>
    [Fact]
    public void Without_a_voice_login_the_button_keeps_its_scene_colour()
    {
        using var app = new VoiceApp();
        var manager = app.Manager();
        app.Voice.RefuseLogins = true;
        app.Make<micButton>("ptt", "micButton");
        var before = app.App.Ui.Get<Image>("Canvas/ptt/micButton").Color;
        app.App.Ui.Host.Invoke(() => manager.LoginToParlo("Ann"));
        app.Run();
        Assert.Equal(before, app.App.Ui.Get<Image>("Canvas/ptt/micButton").Color);
    }

    public static TheoryData<string, string?, object?, bool, bool> Icons => new()
    {
        // what, the name asked for, the user's "muted" (null: not set), the mark before, the mark after
        { "a muted player", "Bob", true, false, true },
        { "an unmuted player", "Bob", false, true, false },
        { "a player without the variable", "Bob", null, true, false },
        { "a player the client does not know", "Zed", true, true, false },
        { "an empty name leaves the mark", "", false, true, true },
    };

    [Theory]
    [MemberData(nameof(Icons))]
    public void The_muted_mark_follows_the_players_muted_variable(string what, string? name, object? muted, bool before, bool after)
    {
        using var app = new VoiceApp();
        var icon = app.Make<VoiceMuteIcon>("seat", "voiceMuted");
        var bob = new User("Bob", 7);
        // A null row fails this pattern, so the variable stays unset and differs from one set to
        // false.
        if (muted is bool value)
            bob.Variables["muted"] = value;
        app.App.Ui.Host.Invoke(() => icon.setMute(before));
        // The lookup knows only Bob. "Zed" therefore resolves to null and loses the mark, even
        // though Bob's variable is true in that row, while an empty name leaves the earlier mark
        // standing.
        app.App.Ui.Host.Invoke(() => icon.updateIcon(name, n => n == "Bob" ? bob : null));
        Assert.True(after == app.App.Ui.IsActive("Canvas/seat/voiceMuted"), what);
    }
}
