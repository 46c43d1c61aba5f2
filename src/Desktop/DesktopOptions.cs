using System.Globalization;

namespace Cardroom.Desktop;

/// <summary>
/// The program's command line; <see cref="HelpText"/> says what each option does.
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

    /// <summary>Whether the console shows the log's detail lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's opening size in pixels, or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Whether the help was asked for (--help); nothing else runs.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The smallest window the table is laid out for.</summary>
    public static readonly (int Width, int Height) MinWindowSize = (800, 600);

    /// <summary>The usage line.</summary>
    public const string Usage = "usage: cardroom [--headless] [--frames N] [--screenshot FILE] [--scene NAME] [--bench N] [--msaa on|off] [--size WxH] [--silent] [--verbose] [--help]";

    /// <summary>The usage line and one line per option (--help).</summary>
    public static string HelpText(string sceneNames) => string.Join('\n',
        Usage,
        "",
        "  --headless         run without a window (for tests)",
        "  --frames N         stop after N frames",
        "  --screenshot FILE  with --frames: write a PNG of the last frame",
        $"  --scene NAME       open a named table scene instead of the app: {sceneNames}",
        "  --bench N          draw N frames as fast as possible and print the frame times",
        "  --msaa on|off      multisampling, overriding the setting desktopMsaa (default: on, off with a software renderer)",
        $"  --size WxH         open the window at W x H pixels (at least {MinWindowSize.Width}x{MinWindowSize.Height}; default 1600x900)",
        "  --silent           leave the sound device closed",
        "  --verbose          show the log's detail lines on the console too",
        "  --help             show this help");

    /// <summary>Reads the command line; returns null with <paramref name="error"/> set when it cannot be read.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        bool headless = false, silent = false, verbose = false;
        (int, int)? size = null;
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
                case "--verbose":
                    verbose = true;
                    break;
                case "--help" or "-h":
                    return new DesktopOptions(false, null, null) { ShowHelp = true };
                case "--size" when i + 1 < args.Count:
                    if (ParseSize(args[++i]) is not { } parsed)
                    {
                        error = $"--size takes WIDTHxHEIGHT of at least {MinWindowSize.Width}x{MinWindowSize.Height}, not '{args[i]}'";
                        return null;
                    }
                    size = parsed;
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
        return new DesktopOptions(headless, frames, screenshot)
        {
            SceneName = scene, BenchFrames = bench, Msaa = msaa, Silent = silent, Verbose = verbose, WindowSize = size,
        };
    }

    private static (int, int)? ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            || width < MinWindowSize.Width || height < MinWindowSize.Height || width > 16384 || height > 16384)
            return null;
        return (width, height);
    }
}
