using Raylib_cs;

namespace Cardroom.Desktop.Tests;

/// <summary>The program drawn for real: one child run writes a screenshot of the named table scene, and its pixels are checked.</summary>
public sealed class NamedSceneWindowTests
{
    [WindowFact]
    public void Table_scene_screenshot_shows_cards_text_and_the_cloth()
    {
        var folder = Directory.CreateTempSubdirectory("cardroom-shot-");
        var shot = Path.Combine(folder.FullName, "table.png");
        var (exitCode, output) = WindowRunner.Run("--scene", "table-new", "--frames", "4", "--screenshot", shot, "--msaa", "off");
        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1600, image.Width);
            Assert.Equal(900, image.Height);
            // The own hand along the bottom: white card faces (the ones that may not follow greyed) with dark or red
            // indices and pips.
            var hand = Region(image, 160, 720, 1280, 170);
            Assert.True(hand.Share(c => c.R > 190 && c.G > 190 && c.B > 190) > 0.4, $"card faces: {hand}");
            Assert.True(hand.Share(c => c.R < 70 && c.G < 70 && c.B < 70) + hand.Share(c => c.R > 150 && c.G < 70 && c.B < 90) > 0.03, $"card ink: {hand}");
            // The player's name in the own seat box (which stands clear above the hand): pale text on the green plate,
            // neither missing nor a filled box.
            var name = Region(image, 104, 568, 150, 30);
            var text = name.Share(c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(text is > 0.03 and < 0.6, $"seat box name: {name}");
            // The cloth of the default table (blue) shows between the partner's box and the trick.
            var cloth = Region(image, 820, 180, 120, 120);
            Assert.True(cloth.Share(c => c.B > c.R + 25 && c.B > c.G + 15) > 0.9, $"cloth: {cloth}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            folder.Delete(recursive: true);
        }
    }

    private sealed record Pixels(List<Color> Colors, string Where)
    {
        public double Share(Func<Color, bool> test) => Colors.Count(test) / (double)Colors.Count;

        public override string ToString() =>
            $"{Where}, mean {Colors.Average(c => c.R):F0}/{Colors.Average(c => c.G):F0}/{Colors.Average(c => c.B):F0}";
    }

    private static Pixels Region(Image image, int x, int y, int width, int height)
    {
        var colors = new List<Color>();
        for (var j = y; j < y + height; j += 2)
            for (var i = x; i < x + width; i += 2)
                colors.Add(Raylib.GetImageColor(image, i, j));
        return new Pixels(colors, $"region {x},{y} {width}x{height}");
    }
}
