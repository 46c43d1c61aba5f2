using System.Diagnostics;

namespace Cardroom.Platform.Logging;

/// <summary>
/// The log of one host. Lines may be written from any thread; subscribers receive them on the host's main
/// thread when <see cref="Deliver"/> runs there. Writing with nobody listening costs a check and nothing more,
/// and at most <see cref="Capacity"/> lines wait for delivery (the oldest are dropped), so a busy simulator
/// neither slows down nor grows.
/// </summary>
public sealed class LogStream
{
    private readonly object gate = new();
    private readonly Queue<LogEntry> pending = new();
    private event Action<LogEntry>? lineLogged;
    private volatile bool hasListeners;

    /// <summary>Creates a log whose undelivered lines are capped at <paramref name="capacity"/>.</summary>
    public LogStream(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    /// <summary>The most lines that wait for delivery.</summary>
    public int Capacity { get; }

    /// <summary>Lines dropped because delivery fell behind.</summary>
    public long Dropped { get; private set; }

    /// <summary>Raised on the main thread for each line. Subscribe at start; unsubscribe on destroy.</summary>
    public event Action<LogEntry> LineLogged
    {
        add
        {
            lock (gate)
            {
                lineLogged += value;
                hasListeners = true;
            }
        }
        remove
        {
            lock (gate)
            {
                lineLogged -= value;
                hasListeners = lineLogged is not null;
            }
        }
    }

    /// <summary>Whether anybody listens; callers may skip building an expensive message when not.</summary>
    public bool HasListeners => hasListeners;

    /// <summary>Writes an ordinary line.</summary>
    public void Log(string message) => Write(LogType.Log, message);

    /// <summary>Writes a detail line (<see cref="LogType.Debug"/>).</summary>
    public void Debug(string message) => Write(LogType.Debug, message);

    /// <summary>Writes a warning.</summary>
    public void Warning(string message) => Write(LogType.Warning, message);

    /// <summary>Writes an error, with the caller's stack.</summary>
    public void Error(string message) => Write(LogType.Error, message);

    /// <summary>Writes a failed assertion, with the caller's stack.</summary>
    public void Assert(string message) => Write(LogType.Assert, message);

    /// <summary>Writes a caught exception with its own stack.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!hasListeners)
            return;
        Enqueue(new LogEntry(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? ""));
    }

    /// <summary>Writes one line of <paramref name="type"/>.</summary>
    public void Write(LogType type, string message)
    {
        if (!hasListeners)
            return;
        var stack = type is LogType.Error or LogType.Assert or LogType.Exception
            ? new StackTrace(2, false).ToString()
            : "";
        Enqueue(new LogEntry(type, message ?? "", stack));
    }

    /// <summary>Hands the waiting lines to the subscribers. Call on the main thread.</summary>
    public void Deliver()
    {
        while (true)
        {
            LogEntry entry;
            Action<LogEntry>? handlers;
            lock (gate)
            {
                if (!pending.TryDequeue(out entry!))
                    return;
                handlers = lineLogged;
            }
            handlers?.Invoke(entry);
        }
    }

    private void Enqueue(LogEntry entry)
    {
        lock (gate)
        {
            if (pending.Count >= Capacity)
            {
                pending.Dequeue();
                Dropped++;
            }
            pending.Enqueue(entry);
        }
    }
}
