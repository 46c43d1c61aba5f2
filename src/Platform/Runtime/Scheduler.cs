namespace Cardroom.Platform.Runtime;

/// <summary>
/// Runs work on its host's main thread: actions posted from any thread, and timed actions due on the clock.
/// Nothing runs until <see cref="Update"/> is called on the main thread. A timer can be cancelled through the
/// handle it was set with, or with the <see cref="TimerGroup"/> it belongs to.
/// </summary>
public sealed class Scheduler
{
    internal static readonly Action<TimerEntry> RunAction = static e => ((Action)e.Step!)();
    private static readonly Action<TimerEntry> RunStateAction = static e => ((Action<object?>)e.Step!)(e.Target);

    private readonly Lock gate = new();
    private readonly Queue<Work> posted = new();
    private readonly PriorityQueue<TimerEntry, (double Due, long Order)> timers = new();
    private readonly Stack<TimerEntry> spare = new();
    private long nextOrder;
    private int pendingTimers;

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

    /// <summary>The due time of the earliest pending timer, or null when none is set.</summary>
    public double? NextDueTime
    {
        get
        {
            lock (gate)
                return PeekPending() is { } due ? due : null;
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
                return posted.Count > 0 || pendingTimers > 0;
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

    /// <summary>Queues <paramref name="action"/> to run once the clock has passed <paramref name="delayMs"/> from now
    /// (a negative delay counts as none; a delay that is not a finite number is refused). Timers due at the same moment
    /// run in the order they were set. Safe from any thread.</summary>
    public TimerHandle AddDelayed(Action action, double delayMs)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new TimerHandle(Add(RunAction, action, null, null, delayMs, null));
    }

    /// <summary>Queues <paramref name="action"/> with <paramref name="state"/> like <see cref="AddDelayed(Action, double)"/>,
    /// without a delegate made for each call.</summary>
    public TimerHandle AddDelayed(Action<object?> action, object? state, double delayMs)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new TimerHandle(Add(RunStateAction, action, state, null, delayMs, null));
    }

    /// <summary>Runs all posted work, then every timer that is due, then work those posted, until nothing due is left.</summary>
    public void Update()
    {
        MainThreadId ??= Environment.CurrentManagedThreadId;
        TimerEntry? ran = null;
        while (TryTakeNext(ref ran, out var work, out var timer))
        {
            try
            {
                if (timer is null)
                {
                    work.Action(work.State);
                    continue;
                }
                // A delay is put back when its awaiter takes the result; any other timer once it has run.
                if (!timer.IsDelay)
                    ran = timer;
                timer.Run!(timer);
            }
            catch (Exception e)
            {
                if (UnhandledException is null)
                {
                    if (ran is not null)
                        Recycle(ran);
                    throw;
                }
                UnhandledException(e);
            }
        }
    }

    internal TimerEntry Add(Action<TimerEntry> run, object? step, object? target, object? arg, double delayMs, TimerGroup? group)
    {
        // A NaN due time would break the order of every timer behind it, and an infinite one never comes.
        if (!double.IsFinite(delayMs))
            throw new ArgumentOutOfRangeException(nameof(delayMs), delayMs, "A delay is a finite number of milliseconds.");
        var due = Clock.CurrentTime + Math.Max(0, delayMs);
        lock (gate)
        {
            if (!spare.TryPop(out var entry))
                entry = new TimerEntry(this);
            entry.Run = run;
            entry.Step = step;
            entry.Target = target;
            entry.Arg = arg;
            entry.State = TimerState.Pending;
            if (group is not null)
                Link(group, entry);
            timers.Enqueue(entry, (due, nextOrder++));
            pendingTimers++;
            return entry;
        }
    }

    /// <summary>A delay of <paramref name="group"/> that ends when <paramref name="task"/> does instead of on the clock;
    /// a fault of the task goes to <see cref="UnhandledException"/>.</summary>
    internal TimerEntry AddWhenDone(Task task, TimerGroup group)
    {
        TimerEntry entry;
        lock (gate)
        {
            if (!spare.TryPop(out entry!))
                entry = new TimerEntry(this);
            entry.Run = TimerEntry.Resume;
            entry.State = TimerState.Waiting;
            Link(group, entry);
        }
        task.ContinueWith(static (t, e) => ((TimerEntry)e!).Scheduler.EndWaiting((TimerEntry)e!, t), entry,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return entry;
    }

    private void EndWaiting(TimerEntry entry, Task task)
    {
        if (task.Exception is { } fault)
            foreach (var e in fault.InnerExceptions)
                UnhandledException?.Invoke(e);
        lock (gate)
        {
            if (entry.State != TimerState.Waiting)
                return;
            entry.State = TimerState.Running;
            Unlink(entry);
        }
        entry.Run!(entry);
    }

    internal bool IsPending(TimerEntry entry, int version)
    {
        lock (gate)
            return entry.Version == version && entry.State == TimerState.Pending;
    }

    internal bool Cancel(TimerEntry entry, int version)
    {
        lock (gate)
        {
            if (entry.Version != version || entry.State is not (TimerState.Pending or TimerState.Waiting))
                return false;
            CancelPending(entry);
            return true;
        }
    }

    internal void CancelGroup(TimerGroup group)
    {
        lock (gate)
            while (group.First is { } entry)
                CancelPending(entry);
    }

    /// <summary>Puts a timer that has run, or a delay whose result was taken, back for reuse.</summary>
    internal void Recycle(TimerEntry entry)
    {
        lock (gate)
            RecycleLocked(entry);
    }

    // The timer stays in the queue, where it is dropped once it comes first. A cancelled delay is never reused, so
    // its awaiter still sees it cancelled and never resumes.
    private void CancelPending(TimerEntry entry)
    {
        if (entry.State == TimerState.Pending)
            pendingTimers--;
        entry.State = TimerState.Cancelled;
        Unlink(entry);
    }

    private bool TryTakeNext(ref TimerEntry? ran, out Work work, out TimerEntry? timer)
    {
        lock (gate)
        {
            if (ran is not null)
            {
                RecycleLocked(ran);
                ran = null;
            }
            timer = null;
            if (posted.TryDequeue(out work))
                return true;
            if (PeekPending() is { } due && due <= Clock.CurrentTime)
            {
                timer = timers.Dequeue();
                timer.State = TimerState.Running;
                Unlink(timer);
                pendingTimers--;
                return true;
            }
            return false;
        }
    }

    // The due time of the first pending timer, after dropping the cancelled ones before it.
    private double? PeekPending()
    {
        while (timers.TryPeek(out var first, out var key))
        {
            if (first.State == TimerState.Pending)
                return key.Due;
            timers.Dequeue();
            if (!first.IsDelay)
                RecycleLocked(first);
        }
        return null;
    }

    private void RecycleLocked(TimerEntry entry)
    {
        entry.Version++;
        entry.State = TimerState.Free;
        entry.Clear();
        spare.Push(entry);
    }

    private static void Link(TimerGroup group, TimerEntry entry)
    {
        entry.Group = group;
        entry.Next = group.First;
        if (group.First is not null)
            group.First.Previous = entry;
        group.First = entry;
        group.Count++;
    }

    private static void Unlink(TimerEntry entry)
    {
        if (entry.Group is not { } group)
            return;
        if (entry.Previous is not null)
            entry.Previous.Next = entry.Next;
        else
            group.First = entry.Next;
        if (entry.Next is not null)
            entry.Next.Previous = entry.Previous;
        entry.Previous = entry.Next = null;
        entry.Group = null;
        group.Count--;
    }

    private readonly record struct Work(Action<object?> Action, object? State);
}
