/*
 * Checks the table's sounds, background and camera shake on a bare TableScene, without playing a
 * game. Sounds are triggered by name through Play and read back through Journal, which turns the
 * harness's recorded plays into one string and empties the record. The background is read from its
 * renderer's sprite id, after direct calls and after a menu choice. The shake is started through
 * the scene's Start and followed frame by frame with scripted random numbers.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Table;

public sealed class TableSoundAndLookTests
{
    /// <summary>
    /// Each row pairs a name understood by Play with the journal it must give, as clip@volume
    /// entries parted by spaces. "7" parses to the Position value 7, which must stay silent.
    /// "swap3" repeats its clip three times, and "swap0" plays nothing.
    /// </summary>
    public static TheoryData<string, string> Sounds => new()
    {
        { "deal", "Sounds/swap2@0.45" },
        { "Player", "Sounds/drop2@0.45" },
        { "Left", "Sounds/drop1@0.35" },
        { "Right", "Sounds/drop4@0.35" },
        { "Partner", "Sounds/drop3@0.35" },
        { "7", "" },
        { "top", "Sounds/playedTop@1" },
        { "trick", "Sounds/pick1@0.05 Sounds/pick2@0.05 Sounds/pick3@0.05" },
        { "swap0", "" },
        { "swap3", "Sounds/drop1@0.25 Sounds/drop1@0.25 Sounds/drop1@0.25" },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_table_sound_plays_its_clips_at_their_volumes_and_nothing_while_switched_off(string sound, string plays)
    {
        using var table = new TableScene();
        var menu = new GameObject("Menu", table.Ui.Root).AddComponent<MenuMgr>();
        Play(table.Audio, sound);
        Assert.Equal(plays, Journal(table));

        menu.disableSFX();
        // Empties the record so that only plays made after switching off can fail the next check.
        table.Ui.Audio.Clear();
        Play(table.Audio, sound);
        Assert.Empty(table.Ui.Audio.Plays);

        menu.enableSFX();
        Play(table.Audio, sound);
        Assert.Equal(plays, Journal(table));
    }

    [Fact]
    public void A_table_that_starts_after_the_menu_follows_the_stored_sound_switch()
    {
        // The callback runs after the app's services exist but before the table world is built, so
        // the audio manager starts with the switch already off. No menu exists here to tell it.
        using var table = new TableScene(before: ui =>
            ui.Root.GetComponent<AppRoot>()!.Services.Settings!.SetString("dpSFXOn", "F"));
        table.Audio.startDealingAudio();
        Assert.Empty(table.Ui.Audio.Plays);
    }

    [Fact]
    public void Before_any_choice_the_table_shows_the_default_second_table_background()
    {
        using var table = new TableScene();
        Assert.Equal("Table/background/table2", table.World.Find("Background")!.GetComponent<SpriteRenderer>()!.Sprite?.Id);
    }

    [Theory]
    [InlineData("R", "Table/background/red")]
    [InlineData("G", "Table/background/green")]
    [InlineData("B", "Table/background/blue")]
    [InlineData("K", "Table/background/black")]
    [InlineData("T1", "Table/background/table1")]
    [InlineData("T2", "Table/background/table2")]
    [InlineData("T3", "Table/background/blue")]
    [InlineData("", "Table/background/blue")]
    public void The_background_shows_the_menus_choice_and_ignores_unknown_codes(string code, string sprite)
    {
        using var table = new TableScene();
        var background = table.World.Find("Background")!.GetComponent<SpriteRenderer>()!;
        // Starts from blue, which is not the default, so an ignored code such as "T3" must leave
        // blue standing; a fall back to the default would show table2.
        table.World.Find("Background")!.GetComponent<BackgroundImageMgr>()!.backgroundChange("B");
        table.World.Find("Background")!.GetComponent<BackgroundImageMgr>()!.backgroundChange(code);
        Assert.Equal(sprite, background.Sprite?.Id);

        // The menu is given no reference to the background, yet its choice must reach it.
        new GameObject("Menu", table.Ui.Root).AddComponent<MenuMgr>().setT1BG();
        Assert.Equal("Table/background/table1", background.Sprite?.Id);
    }

    [Fact]
    public void A_shake_moves_the_camera_only_sideways_and_puts_it_back_exactly_even_when_shakes_overlap()
    {
        using var table = new TableScene();
        var camera = table.World.Find("MainCamera")!;
        var shake = camera.GetComponent<CameraShake>()!;
        var home = camera.Transform.Position;
        // Fixes the offsets: the first value, 1, gives the full 14.4 to the right that is asserted
        // right after the start.
        table.Ui.Host.Random = new ScriptedRandom(1, -1, 0.5, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1);

        var first = table.Start(() => shake.Shake(0.1f, 14.4f));
        Assert.Equal(home + new Vector3(14.4f, 0, 0), camera.Transform.Position);
        table.Ui.Frame(2);
        // Starts while the camera may be displaced by the first shake. If the second took that
        // position as its resting place, the final comparison with home would fail.
        var second = table.Start(() => shake.Shake(0.1f, 14.4f));
        var xs = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            table.Ui.Frame();
            xs.Add(camera.Transform.Position.X);
            Assert.Equal(home.Y, camera.Transform.Position.Y);
            Assert.Equal(home.Z, camera.Transform.Position.Z);
        }
        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.All(xs, x => Assert.InRange(x, home.X - 14.4f, home.X + 14.4f));
        Assert.Equal(home, camera.Transform.Position);

        // A shake of no duration must complete at once and leave the camera alone.
        var none = table.Start(() => shake.Shake(0, 14.4f));
        Assert.True(none.IsCompleted);
        Assert.Equal(home, camera.Transform.Position);
    }

    private static void Play(AudioMgr audio, string sound)
    {
        switch (sound)
        {
            case "deal": audio.startDealingAudio(); break;
            case "top": audio.startPlayedTop(); break;
            case "trick": audio.startHandWinAudio(); break;
            case "swap0": audio.startGralSwapAudio(0); break;
            case "swap3": audio.startGralSwapAudio(3); break;
            // Other names are read as a Position; an unknown word throws, while a number is
            // accepted even if no member has that value.
            default: audio.startCardPlayAudio(Enum.Parse<Position>(sound)); break;
        }
    }

    /// <summary>
    /// Reads and clears in one step, so each call covers only the plays since the last one. The
    /// invariant culture keeps the decimal point on every machine.
    /// </summary>
    private static string Journal(TableScene table)
    {
        var text = string.Join(" ", table.Ui.Audio.Plays.Select(p => $"{p.Clip.Id}@{p.Volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
        table.Ui.Audio.Clear();
        return text;
    }
}
