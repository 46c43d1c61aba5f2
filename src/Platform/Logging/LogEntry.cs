namespace Cardroom.Platform.Logging;

/// <summary>One line of the log stream. <see cref="StackTrace"/> is empty except for errors, exceptions and asserts.</summary>
public sealed record LogEntry(LogType Type, string Message, string StackTrace);
