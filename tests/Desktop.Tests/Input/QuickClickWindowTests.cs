namespace Cardroom.Desktop.Tests.Input;

/// <summary>The real window clicked by the display's test extension: a press and a release sent together (a click
/// quicker than a frame) still presses the button under the pointer.</summary>
public sealed class QuickClickWindowTests
{
    // Inside the first game's Play button on the home screen of a 1600 x 900 window, beside its word.
    private const int PlayX = 275, PlayY = 530;

    private static bool IsPlayYellow((byte R, byte G, byte B) c) => c.R > 220 && c.G is > 170 and < 225 && c.B < 130;

    [DisplayInputFact]
    public void A_press_and_release_within_one_frame_presses_the_button()
    {
        var home = Directory.CreateTempSubdirectory("cardroom-click-");
        using var program = WindowRunner.StartOnPrivateDisplay(home.FullName, out var name, "--msaa", "off", "--silent");
        Assert.NotNull(program);
        var output = program.StandardError.ReadToEndAsync();
        try
        {
            using var display = FakeDisplayInput.Connect(name, TimeSpan.FromSeconds(30));
            Assert.NotNull(display);
            Assert.True(display.WaitFor(PlayX, PlayY, IsPlayYellow, TimeSpan.FromSeconds(60)), $"the home screen did not show; at the button: {display.Pixel(PlayX, PlayY)}");
            display.MoveTo(PlayX, PlayY);
            Thread.Sleep(300);

            display.QuickClick();

            // The button opens the game, whose table or launcher covers it.
            Assert.True(display.WaitFor(PlayX, PlayY, c => !IsPlayYellow(c), TimeSpan.FromSeconds(20)), $"the click did nothing; at the button: {display.Pixel(PlayX, PlayY)}");
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            program.WaitForExit();
            home.Delete(recursive: true);
        }
    }
}
