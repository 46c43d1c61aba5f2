namespace Cardroom.Platform.Runtime;

/// <summary>
/// Runs work on its host's main thread: actions posted from any thread, and timed actions due on the clock.
/// Nothing runs until <see cref="Update"/> is called on the main thread.
/// </summary>
public sealed class Scheduler
{
    private readonly object gate = new();
    private readonly Queue<Work> posted = new();
    private readonly PriorityQueue<Work, (double Due, long Order)> timers = new();
    private long nextOrder;

    /// <summary>Creates a scheduler that reads time from <paramref name="clock"/>.</summary>
    public Scheduler(IClock clock)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The clock that decides when timed work is due.</summary>
    public IClock Clock { get; }

    /// <summary>Called with every exception that escapes a scheduled action; the loop goes on.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    /// <summary>The managed thread id of the main thread, known after the first update.</summary>
    public int? MainThreadId { get; private set; }

    /// <summary>Whether the caller is on this scheduler's main thread.</summary>
    public bool IsMainThread => MainThreadId == Environment.CurrentManagedThreadId;

    /// <summary>The due time of the earliest timer, or null when none is set.</summary>
    public double? NextDueTime
    {
        get
        {
            lock (gate)
                return timers.TryPeek(out _, out var key) ? key.Due : null;
        }
    }

    /// <summary>Whether posted work waits for the next update.</summary>
    public bool HasPostedWork
    {
        get
        {
            lock (gate)
                return posted.Count > 0;
        }
    }

    /// <summary>Whether any work, posted or timed, is still waiting.</summary>
    public bool HasPendingWork
    {
        get
        {
            lock (gate)
                return posted.Count > 0 || timers.Count > 0;
        }
    }

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the next update. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Post(static a => ((Action)a!)(), action);
    }

    /// <summary>Queues <paramref name="action"/> with <paramref name="state"/> like <see cref="Post(Action)"/>,
    /// without a delegate made for each call.</summary>
    public void Post(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
            posted.Enqueue(new Work(action, state));
    }

    /// <summary>Queues <paramref name="action"/> to run once the clock has passed <paramref name="delayMs"/> from now.
    /// Timers due at the same moment run in the order they were set.</summary>
    public void AddDelayed(Action action, double delayMs)
    {
        ArgumentNullException.ThrowIfNull(action);
        AddDelayed(static a => ((Action)a!)(), action, delayMs);
    }

    /// <summary>Queues <paramref name="action"/> with <paramref name="state"/> like <see cref="AddDelayed(Action, double)"/>,
    /// without a delegate made for each call.</summary>
    public void AddDelayed(Action<object?> action, object? state, double delayMs)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = Clock.CurrentTime + Math.Max(0, delayMs);
        lock (gate)
            timers.Enqueue(new Work(action, state), (due, nextOrder++));
    }

    /// <summary>Runs all posted work, then every timer that is due, then work those posted, until nothing due is left.</summary>
    public void Update()
    {
        MainThreadId ??= Environment.CurrentManagedThreadId;
        while (TryTakeNext(out var work))
        {
            try
            {
                work.Action(work.State);
            }
            catch (Exception e)
            {
                if (UnhandledException is null)
                    throw;
                UnhandledException(e);
            }
        }
    }

    private bool TryTakeNext(out Work work)
    {
        lock (gate)
        {
            if (posted.TryDequeue(out work))
                return true;
            if (timers.TryPeek(out _, out var key) && key.Due <= Clock.CurrentTime)
            {
                work = timers.Dequeue();
                return true;
            }
            work = default;
            return false;
        }
    }

    private readonly record struct Work(Action<object?> Action, object? State);
}
