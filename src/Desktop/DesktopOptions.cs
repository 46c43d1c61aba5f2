using System.Globalization;

namespace Cardroom.Desktop;

/// <summary>
/// The program's command line: --headless, --frames N, --screenshot FILE, --scene NAME (one of the named scenes the
/// table tests start from),
/// --bench N (draw N frames as fast as possible and print the frame times), --msaa on|off, --silent (no sound device).
/// </summary>
public sealed record DesktopOptions(bool Headless, int? Frames, string? ScreenshotPath)
{
    /// <summary>The named scene to show instead of the app, or null.</summary>
    public string? SceneName { get; init; }

    /// <summary>How many frames the benchmark draws, or null for no benchmark.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>Multisampling asked for on the command line; null leaves it to the setting (always off under CI).</summary>
    public bool? Msaa { get; init; }

    /// <summary>Whether to run without opening the sound device.</summary>
    public bool Silent { get; init; }

    /// <summary>The usage line.</summary>
    public const string Usage = "usage: cardroom [--headless] [--frames N] [--screenshot FILE] [--scene NAME] [--bench N] [--msaa on|off] [--silent]";

    /// <summary>Reads the command line; returns null with <paramref name="error"/> set when it cannot be read.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false, silent = false;
        int? frames = null, bench = null;
        bool? msaa = null;
        string? screenshot = null, scene = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--silent":
                    silent = true;
                    break;
                case "--frames" when i + 1 < args.Count:
                case "--bench" when i + 1 < args.Count:
                    var option = args[i];
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"{option} needs a positive whole number, not '{args[i]}'";
                        return null;
                    }
                    if (option == "--frames")
                        frames = n;
                    else
                        bench = n;
                    break;
                case "--screenshot" when i + 1 < args.Count:
                    screenshot = args[++i];
                    break;
                case "--scene" when i + 1 < args.Count:
                    scene = args[++i];
                    break;
                case "--msaa" when i + 1 < args.Count:
                    msaa = args[++i] switch { "on" => true, "off" => false, _ => null };
                    if (msaa is null)
                    {
                        error = $"--msaa takes on or off, not '{args[i]}'";
                        return null;
                    }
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
        if ((screenshot is not null || bench is not null) && headless)
        {
            error = $"{(screenshot is not null ? "--screenshot" : "--bench")} needs a window; drop --headless";
            return null;
        }
        return new DesktopOptions(headless, frames, screenshot) { SceneName = scene, BenchFrames = bench, Msaa = msaa, Silent = silent };
    }
}
