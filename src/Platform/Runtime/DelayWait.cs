namespace Cardroom.Platform.Runtime;

/// <summary>
/// One timer wait of a host, reused once its wait has ended. When the timer fires the continuation runs at once if
/// it awaited without a context or on the context now current, else it is posted to its context: where a task's
/// awaiter resumes the same way.
/// </summary>
internal sealed class DelayWait
{
    private static readonly Action Fired = () => { };
    private static readonly Action<object?> FireCallback = static w => ((DelayWait)w!).Fire();

    private readonly Stack<DelayWait> pool;
    private Action? continuation;
    private SynchronizationContext? context;
    private TaskCompletionSource? task;
    private Action? completeTask;

    public DelayWait(Stack<DelayWait> pool)
    {
        this.pool = pool;
    }

    /// <summary>Changes each time the wait is reused, so a stale <see cref="HostDelay"/> is refused.</summary>
    public int Version { get; private set; }

    /// <summary>Starts the timer on <paramref name="scheduler"/>.</summary>
    public void Start(Scheduler scheduler, double milliseconds)
    {
        continuation = null;
        context = null;
        scheduler.AddDelayed(FireCallback, this, milliseconds);
    }

    public bool IsCompleted(int version)
    {
        Check(version);
        return ReferenceEquals(Volatile.Read(ref continuation), Fired);
    }

    public void GetResult(int version)
    {
        if (!IsCompleted(version))
            throw new InvalidOperationException("The host delay has not finished.");
        Version++;
        lock (pool)
            pool.Push(this);
    }

    public void OnCompleted(int version, Action action, bool flowContext, bool resumeOnContext)
    {
        ArgumentNullException.ThrowIfNull(action);
        Check(version);
        if (flowContext && ExecutionContext.Capture() is { } flow)
        {
            var inner = action;
            action = () => ExecutionContext.Run(flow, static a => ((Action)a!)(), inner);
        }
        if (resumeOnContext && SynchronizationContext.Current is { } current && current.GetType() != typeof(SynchronizationContext))
            context = current;
        var before = Interlocked.CompareExchange(ref continuation, action, null);
        if (ReferenceEquals(before, Fired))
            Resume(action, context);
        else if (before is not null)
            throw new InvalidOperationException("A host delay is awaited once.");
    }

    /// <summary>A task that completes, as the timer fires, without a context; the wait then ends.</summary>
    public Task AsTask(int version)
    {
        var done = new TaskCompletionSource();
        Check(version);
        task = done;
        OnCompleted(version, completeTask ??= CompleteTask, flowContext: false, resumeOnContext: false);
        return done.Task;
    }

    private void CompleteTask()
    {
        var done = task!;
        task = null;
        GetResult(Version);
        done.SetResult();
    }

    private void Fire()
    {
        var waiting = Interlocked.Exchange(ref continuation, Fired);
        if (waiting is not null)
            Resume(waiting, context);
    }

    private static void Resume(Action action, SynchronizationContext? on)
    {
        if (on is null || on == SynchronizationContext.Current)
            action();
        else
            on.Post(static a => ((Action)a!)(), action);
    }

    private void Check(int version)
    {
        if (version != Version)
            throw new InvalidOperationException("This host delay has already been awaited.");
    }
}
