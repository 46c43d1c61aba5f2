using System.Diagnostics;
using Cardroom.Desktop;

namespace Cardroom.Desktop.Tests;

/// <summary>
/// Runs the built program as a child process, because the window library ends the whole process when it finds no
/// display. A private Xvfb server (xvfb-run) is preferred so the screen is the same everywhere; without it an existing
/// display is used; with neither the window tests are skipped with the reason.
/// </summary>
internal static class WindowRunner
{
    private static readonly Lazy<string?> SkipReason = new(FindSkipReason);

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? WhySkipped => SkipReason.Value;

    /// <summary>The program's assembly, built beside the tests.</summary>
    public static string ProgramPath => typeof(DesktopOptions).Assembly.Location;

    /// <summary>Runs the program with <paramref name="arguments"/>; returns its exit code and its output.
    /// A display that goes away while the window opens (another test run took its number) is tried once more.</summary>
    public static (int ExitCode, string Output) Run(params string[] arguments) =>
        RunIn(Path.Combine(Path.GetTempPath(), $"cardroom-window-test-{Environment.ProcessId}"), arguments);

    /// <summary>Runs the program with its settings and data under <paramref name="home"/> (CARDROOM_HOME).</summary>
    public static (int ExitCode, string Output) RunIn(string home, params string[] arguments)
    {
        var result = RunOnce(home, arguments);
        return result.ExitCode != 0 && result.Output.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            ? RunOnce(home, arguments)
            : result;
    }

    /// <summary>Starts the program on a private Xvfb display (null when there is no xvfb-run) and leaves it running;
    /// <paramref name="display"/> is the display's name for a test that acts on the screen.</summary>
    public static Process? StartOnPrivateDisplay(string home, out string display, params string[] arguments)
    {
        display = "";
        if (!HasXvfbRun())
            return null;
        var number = FreeDisplayNumber();
        display = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Without access control, so that the test's own connection is let in beside the program's.
        return Process.Start(StartInfo(home, number, arguments, " -ac"))!;
    }

    private static ProcessStartInfo StartInfo(string home, int? display, string[] arguments, string serverOptions = "")
    {
        // A display number of our own, so parallel runs on one machine do not race for the first free one; the
        // server never resets, so the program's display probe closing its connection cannot pull it away.
        var start = display is { } number
            ? new ProcessStartInfo("xvfb-run", new[] { "-n", number.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1600x900x24 -noreset" + serverOptions, "dotnet", ProgramPath }.Concat(arguments))
            : new ProcessStartInfo("dotnet", new[] { ProgramPath }.Concat(arguments));
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // Settings and data of the child stay out of the user's folders.
        start.Environment["CARDROOM_HOME"] = home;
        return start;
    }

    private static (int ExitCode, string Output) RunOnce(string home, string[] arguments)
    {
        using var process = Process.Start(StartInfo(home, HasXvfbRun() ? FreeDisplayNumber() : null, arguments))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static int FreeDisplayNumber()
    {
        var first = 200 + Random.Shared.Next(0, 600);
        for (var n = first; n < first + 200; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
                return n;
        return first;
    }

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
            return "the window test runs on Linux only";
        if (HasXvfbRun())
            return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: neither xvfb-run nor DISPLAY is available (install xvfb and xauth)"
            : null;
    }

    private static bool HasXvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")));
}
