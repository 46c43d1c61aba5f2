/*
 * Checks the command-line parser: a good line gives options and a null error, a bad one gives null
 * options and a message. Parsing alone is tested, so no window is opened.
 */
namespace Cardroom.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void A_full_command_line_is_read()
    {
        var options = DesktopOptions.Parse(new[] { "--scene", "table", "--frames", "3", "--screenshot", "a.png", "--msaa", "off", "--silent", "--size", "800x600", "--verbose" }, out var error);
        Assert.Null(error);
        // Equality compares the whole options value, so an option parsed wrongly fails here even
        // without an assertion of its own.
        Assert.Equal(new DesktopOptions(false, 3, "a.png") { SceneName = "table", Msaa = false, Silent = true, WindowSize = (800, 600), Verbose = true }, options);
        Assert.Equal(300, DesktopOptions.Parse(new[] { "--bench", "300" }, out _)!.BenchFrames);
    }

    [Fact]
    public void Help_is_asked_for_alone_and_names_every_option()
    {
        Assert.True(DesktopOptions.Parse(new[] { "--frames", "3", "--help" }, out _)!.ShowHelp);
        var help = DesktopOptions.HelpText("table, dorvel-bid");
        // The line break and two spaces before the name, and the space after it, demand an entry
        // of its own in the help; a mention inside another option's text does not count.
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--scene", "--bench", "--msaa", "--size", "--silent", "--verbose", "--help" })
            Assert.Contains($"\n  {option} ", help);
        Assert.Contains("table, dorvel-bid", help);
    }

    [Theory]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--bench x", "--bench needs a positive whole number")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --bench 10", "--bench needs a window")]
    [InlineData("--msaa maybe", "--msaa takes on or off")]
    [InlineData("--scene", "unknown or incomplete option '--scene'")]
    [InlineData("--size 640x480", "--size takes WIDTHxHEIGHT of at least 800x600")]
    [InlineData("--size 1000", "--size takes WIDTHxHEIGHT")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        // Splitting at spaces turns "--scene" into a single argument, which tests an option whose
        // value is missing.
        Assert.Null(DesktopOptions.Parse(line.Split(' '), out var error));
        // Only the start is compared, so a message may go on after the expected reason.
        Assert.StartsWith(reason, error);
    }
}
