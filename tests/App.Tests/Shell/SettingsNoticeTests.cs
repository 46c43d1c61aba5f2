/*
 * Tests the box that tells the player when settings are not being saved. One test makes a save
 * fail in a running app by blocking the path of the settings file; the other opens two stores on
 * the same file and builds the app on the second. Both read the notice from the general error box.
 */
using Cardroom.App.Common;
using Cardroom.App.Shell;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Shell;

public sealed class SettingsNoticeTests
{
    private const string Box = "Canvas/ErrorMsgBox";
    private const string Line1 = Box + "/Box/Text_Message1";
    private const string Line2 = Box + "/Box/Text_Message2";

    [Fact]
    public void A_save_that_fails_is_shown_once_and_the_game_goes_on()
    {
        using var app = new AppHarness().StartToHome();
        Assert.False(app.Ui.IsActive(Box));
        // A folder where the settings file should be: no user, root included, can rename over it.
        File.Delete(app.Settings.FilePath);
        Directory.CreateDirectory(app.Settings.FilePath);

        // The failed save returns false instead of throwing, and the notice appears with the next
        // frame.
        Assert.False(app.Settings.SetString("dpBackgroundColor", "R"));
        app.Ui.Frame();

        Assert.True(app.Ui.IsActive(Box));
        Assert.Equal(SettingsNotice.Title, app.Ui.Text(Line1));
        Utilities.inst!.hideErrorMsg();
        // The save fails again after the box was closed, and the frames that follow must not bring
        // it back.
        Assert.False(app.Settings.SetString("dpBackgroundColor", "G"));
        app.Ui.Frame(3);
        Assert.False(app.Ui.IsActive(Box));
        Directory.Delete(app.Settings.FilePath);
        Assert.True(app.Settings.SetString("dpSFXOn", "F"));
        // The value "G" is there although its own save failed: the store keeps the change in
        // memory, and saving works again once the folder is gone.
        Assert.Equal("G", app.Settings.GetString("dpBackgroundColor"));
    }

    [Fact]
    public void A_second_program_on_the_same_settings_says_at_start_that_it_does_not_save_them()
    {
        var folder = Directory.CreateTempSubdirectory("cardroom-notice-").FullName;
        var path = Path.Combine(folder, "settings.json");
        // The order matters: the first store takes hold of the settings, so the second is the one
        // that must report that it does not save.
        using var first = new SettingsStore(path);
        using var second = new SettingsStore(path);
        var ui = new SceneHarness();
        try
        {
            AppScene.BuildInto(ui.Scene, new AppServices { Settings = second });
            ui.Frame(2);

            Assert.True(ui.IsActive(Box));
            Assert.Equal(SettingsNotice.Title, ui.Text(Line1));
            Assert.Contains("Another Cardroom is using these settings", ui.Text(Line2));
        }
        finally
        {
            ui.Scene.DestroyImmediate(ui.Root);
            Directory.Delete(folder, recursive: true);
        }
    }
}
