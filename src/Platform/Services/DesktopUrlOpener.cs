using System.Diagnostics;
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Services;

/// <summary>Opens addresses with the desktop's opener ("xdg-open"), passing the address as its one argument, with no shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly LogStream log;

    /// <summary>Creates an opener that logs refusals and failures to <paramref name="log"/>.</summary>
    public DesktopUrlOpener(LogStream log) => this.log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>The program that opens addresses.</summary>
    public string Program { get; init; } = "xdg-open";

    /// <inheritdoc />
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            log.Warning("url: refused to open an address that is not http, https or mailto");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(Program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"url: could not start {Program}: {e.Message}");
            return false;
        }
    }
}
