using System.Globalization;

namespace Cardroom.Desktop;

/// <summary>The program's command line: --headless, --frames N, --screenshot FILE.</summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? ScreenshotPath)
{
    /// <summary>Reads the command line; returns null with <paramref name="error"/> set when it cannot be read.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false;
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames" when i + 1 < args.Count:
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a positive whole number, not '{args[i]}'";
                        return null;
                    }
                    frames = n;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                default:
                    error = $"unknown or incomplete option '{args[i]}'";
                    return null;
            }
        }
        if (screenshot is not null && frames is null)
        {
            error = "--screenshot needs --frames to say which frame to capture";
            return null;
        }
        if (screenshot is not null && headless)
        {
            error = "--screenshot needs a window; drop --headless";
            return null;
        }
        return new DesktopOptions(headless, frames, screenshot);
    }
}
