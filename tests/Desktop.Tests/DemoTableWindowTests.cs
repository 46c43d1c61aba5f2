using Raylib_cs;

namespace Cardroom.Desktop.Tests;

/// <summary>The program drawn for real: one child run writes a screenshot of the demo table, and its pixels are checked.</summary>
public sealed class DemoTableWindowTests
{
    [WindowFact]
    public void Demo_table_screenshot_shows_cards_text_and_the_felt()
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
            // The own hand along the bottom: white card faces with dark or red indices and pips.
            var hand = Region(image, 140, 720, 1320, 170);
            Assert.True(hand.Share(c => c.R > 225 && c.G > 225 && c.B > 225) > 0.4, $"card faces: {hand}");
            Assert.True(hand.Share(c => c.R < 70 && c.G < 70 && c.B < 70) + hand.Share(c => c.R > 160 && c.G < 60 && c.B < 80) > 0.03, $"card ink: {hand}");
            // The status line under the trick: pale text on the green felt, neither missing nor a filled box.
            var status = Region(image, 540, 545, 520, 42);
            var text = status.Share(c => c.R > 200 && c.G > 190 && c.B > 140);
            Assert.True(text is > 0.03 and < 0.5, $"status text: {status}");
            // The felt shows between the seat boxes and the trick.
            var felt = Region(image, 420, 380, 120, 120);
            Assert.True(felt.Share(c => c.G > c.R + 25 && c.G > c.B + 15) > 0.9, $"felt: {felt}");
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
