using System.Text.RegularExpressions;

namespace Cardroom.Desktop.Tests.Rendering;

/// <summary>The real program at rest: frames that would show what the window already shows are not drawn again.</summary>
public sealed partial class RedrawWindowTests
{
    [GeneratedRegex(@"desktop: (\d+) of (\d+) frames drawn")]
    private static partial Regex DrawnFrames();

    [WindowFact]
    public void The_home_screen_at_rest_is_drawn_once_not_every_frame()
    {
        var home = Directory.CreateTempSubdirectory("cardroom-redraw-");
        try
        {
            var (exitCode, output) = WindowRunner.RunIn(home.FullName, "--frames", "240", "--msaa", "off", "--silent", "--verbose");

            Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
            var counts = DrawnFrames().Match(output);
            Assert.True(counts.Success, output);
            Assert.Equal("240", counts.Groups[2].Value);
            // The splash, the home screen and what little moves on it between them.
            Assert.InRange(int.Parse(counts.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 24);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
