using Cardroom.Platform.Logging;

namespace Cardroom.Engines.Tests;

/// <summary>A log with a listener, for tests that check what was logged.</summary>
internal sealed class LogCapture
{
    private readonly List<LogEntry> entries = new();

    public LogCapture() => Log.LineLogged += entries.Add;

    public LogStream Log { get; } = new();

    /// <summary>The lines of <paramref name="type"/> written so far.</summary>
    public List<string> Lines(LogType type)
    {
        Log.Deliver();
        return entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }
}
