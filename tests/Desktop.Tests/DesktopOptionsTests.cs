namespace Cardroom.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void A_full_command_line_is_read()
    {
        var options = DesktopOptions.Parse(new[] { "--scene", "table", "--frames", "3", "--screenshot", "a.png", "--msaa", "off", "--silent" }, out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions(false, 3, "a.png") { SceneName = "table", Msaa = false, Silent = true }, options);
        Assert.Equal(300, DesktopOptions.Parse(new[] { "--bench", "300" }, out _)!.BenchFrames);
    }

    [Theory]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--bench x", "--bench needs a positive whole number")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 2 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless --bench 10", "--bench needs a window")]
    [InlineData("--msaa maybe", "--msaa takes on or off")]
    [InlineData("--scene", "unknown or incomplete option '--scene'")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.Null(DesktopOptions.Parse(line.Split(' '), out var error));
        Assert.StartsWith(reason, error);
    }
}
