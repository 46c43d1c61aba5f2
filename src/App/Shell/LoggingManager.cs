using System.Globalization;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Shell;

/// <summary>
/// Keeps the app's recent log in memory, as colour-tagged lines for the admin's log viewer: every line of
/// the host's log stream while the component lives, at most <see cref="maxLogCount"/>, oldest first.
/// </summary>
public sealed class LoggingManager : Component
{
    /// <summary>The most lines kept.</summary>
    public int maxLogCount = 3000;

    private readonly LinkedList<string> logMessages = new();

    /// <inheritdoc />
    protected override void Start() => Host.Log.LineLogged += OnLine;

    /// <inheritdoc />
    protected override void OnDestroy() => Host.Log.LineLogged -= OnLine;

    /// <summary>The log listener: formats the line and keeps it, dropping the oldest past the cap.</summary>
    public void HandleLog(string logString, string stackTrace, LogType type)
    {
        logMessages.AddLast(FormatLogMessage(logString, stackTrace, type));
        while (logMessages.Count > Math.Max(0, maxLogCount))
            logMessages.RemoveFirst();
    }

    /// <summary>
    /// One line "&lt;color=C&gt;[Type] text&lt;/color&gt;": red for errors and exceptions (with the stack trace),
    /// orange for warnings, white otherwise. The logged text is escaped, so names and messages that players
    /// typed cannot bring their own markup into the viewer.
    /// </summary>
    public static string FormatLogMessage(string? logString, string? stackTrace, LogType type)
    {
        var text = RichText.Escape(logString);
        var colour = "white";
        if (type is LogType.Error or LogType.Exception)
        {
            colour = "red";
            text += "\nStackTrace: " + RichText.Escape(stackTrace);
        }
        else if (type is LogType.Warning)
        {
            colour = "orange";
        }
        return string.Format(CultureInfo.InvariantCulture, "<color={0}>[{1}] {2}</color>", colour, type, text);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> GetLogMessages() => logMessages.ToList();

    /// <summary>Every kept line, newest first, joined with line breaks.</summary>
    public string GetAllLogsAsString() => string.Join("\n", logMessages.Reverse());

    private void OnLine(LogEntry entry) => HandleLog(entry.Message, entry.StackTrace, entry.Type);
}
