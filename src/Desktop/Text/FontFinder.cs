using System.Diagnostics;

namespace Cardroom.Desktop.Text;

/// <summary>Finds TrueType font files through fontconfig, with the usual install paths when fontconfig is missing.
/// The four faces are looked up once, side by side, from the first call of <see cref="Start"/> (the program calls it
/// before it opens the window, so the look-ups overlap with that).</summary>
internal static class FontFinder
{
    private static readonly Lazy<Task<FontFiles>> Lookup = new(() => Task.Run(LookUp));

    /// <summary>The font files of the four faces; null where none is found.</summary>
    public sealed record FontFiles(string? Sans, string? SansBold, string? Serif, string? SerifBold);

    /// <summary>Starts the look-ups, if they have not started.</summary>
    public static void Start() => _ = Lookup.Value;

    /// <summary>The files, once looked up.</summary>
    public static FontFiles Files => Lookup.Value.GetAwaiter().GetResult();

    private static async Task<FontFiles> LookUp()
    {
        var sans = Task.Run(() => Find(bold: false));
        var sansBold = Task.Run(() => Find(bold: true));
        var serif = Task.Run(() => FindSerif(bold: false));
        var serifBold = Task.Run(() => FindSerif(bold: true));
        return new FontFiles(await sans, await sansBold, await serif, await serifBold);
    }

    private static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] KnownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    /// <summary>The file of the sans-serif face, regular or bold, or null when none is found.</summary>
    public static string? Find(bool bold) =>
        Match(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book") ?? (bold ? KnownBold : KnownRegular).FirstOrDefault(File.Exists);

    /// <summary>The file of the serif face (the old card faces), or null.</summary>
    public static string? FindSerif(bool bold) => Match(bold ? "DejaVu Serif:style=Bold" : "DejaVu Serif:style=Book");

    // fc-match always answers with some font; only a TrueType file is of use to the loader.
    private static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
