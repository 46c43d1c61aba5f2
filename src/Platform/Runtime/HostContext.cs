using Cardroom.Platform.Logging;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Runtime;

/// <summary>
/// What one running app has once: its main thread's scheduler and synchronization context, its clock,
/// its random generator and its log. The desktop program has one; every test, simulated game and server
/// room has its own, so many run side by side without sharing anything.
/// </summary>
public sealed class HostContext
{
    private readonly List<TaskCompletionSource> frameWaiters = new();

    /// <summary>Creates a host over the given clock, random generator and log.</summary>
    public HostContext(IClock clock, IRandomSource? random = null, LogStream? log = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Random = random ?? new SeededRandom();
        Log = log ?? new LogStream();
        Scheduler = new Scheduler(clock) { UnhandledException = e => Log.Exception(e) };
        SynchronizationContext = new MainThreadSynchronizationContext(Scheduler);
    }

    /// <summary>A host on a virtual clock at time zero, as tests and the simulator use it; its seed stays fixed.</summary>
    public static HostContext CreateVirtual(int seed = 1, LogStream? log = null) =>
        new(new ManualClock(), new SeededRandom(seed), log) { RandomSeedFixed = true };

    /// <summary>The host's clock.</summary>
    public IClock Clock { get; }

    /// <summary>The host's clock when it is virtual, else null.</summary>
    public ManualClock? ManualClock => Clock as ManualClock;

    /// <summary>The host's random generator.</summary>
    public IRandomSource Random { get; set; }

    /// <summary>Whether <see cref="SeedRandom"/> leaves the generator alone, because whoever made the host
    /// (a test, the simulator) fixed its draws.</summary>
    public bool RandomSeedFixed { get; set; }

    /// <summary>Restarts the random generator from <paramref name="seed"/>, unless its seed is fixed.</summary>
    public void SeedRandom(int seed)
    {
        if (!RandomSeedFixed)
            Random.InitState(seed);
    }

    /// <summary>The host's log.</summary>
    public LogStream Log { get; }

    /// <summary>The device services (sound, vibration, URL opener, screen sleep, frame rate, image GET); headless ones until the program sets its own.</summary>
    public PlatformServices Services { get; set; } = new();

    /// <summary>The main-thread work queue.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The context that sends awaited continuations back to the main thread.</summary>
    public SynchronizationContext SynchronizationContext { get; }

    /// <summary>Milliseconds the last frame took (set by the frame loop).</summary>
    public double FrameTime { get; set; }

    /// <summary>Frames pumped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Completes once the clock has passed <paramref name="milliseconds"/> from now; awaited on the
    /// main thread, the continuation runs there. The timer starts now; await the result once, or convert it to a
    /// <see cref="Task"/>.</summary>
    public HostDelay Delay(double milliseconds) =>
        new(Scheduler.Add(TimerEntry.Resume, null, null, null, milliseconds, null));

    /// <summary>Whether some task waits for the next frame.</summary>
    public bool HasFrameWaiters
    {
        get
        {
            lock (frameWaiters)
                return frameWaiters.Count > 0;
        }
    }

    /// <summary>Completes at the start of the next frame.</summary>
    public Task NextFrameAsync()
    {
        var done = new TaskCompletionSource();
        lock (frameWaiters)
            frameWaiters.Add(done);
        return done.Task;
    }

    /// <summary>Starts <paramref name="step"/> on the main thread at the next pump; a fault is logged as an exception.</summary>
    public void Run(Func<Task> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Scheduler.Post(() => Observe(step()));
    }

    /// <summary>Logs the fault of <paramref name="task"/> when it fails, so a failed timed step never goes unseen.</summary>
    public void Observe(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            LogFault(task);
            return;
        }
        task.ContinueWith(static (t, host) => ((HostContext)host!).LogFault(t), this, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs one frame's main-thread work: frame waiters, posted work and due timers, then log delivery.</summary>
    public void Pump()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            FrameCount++;
            ReleaseFrameWaiters();
            Scheduler.Update();
            Log.Deliver();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the calling thread as if it were the main thread, inside this host's context.</summary>
    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// On a virtual clock: pumps, then jumps the clock to the next due timer, until no work is left, the clock
    /// would pass <paramref name="untilTime"/>, or <paramref name="maxSteps"/> pumps have run. Frame waiters see
    /// a frame of <paramref name="frameMs"/>. Returns whether the host went idle.
    /// </summary>
    public bool RunUntilIdle(double untilTime = double.MaxValue, int maxSteps = 10_000_000, double frameMs = 1000.0 / 60) =>
        RunFramesUntilIdle(_ => Pump(), untilTime, maxSteps, frameMs);

    /// <summary>
    /// <see cref="RunUntilIdle"/> with <paramref name="frame"/> as the step run each time, given the frame time
    /// in milliseconds; a scene passes its whole frame (pump, updates, destroys).
    /// </summary>
    public bool RunFramesUntilIdle(Action<double> frame, double untilTime = double.MaxValue, int maxSteps = 10_000_000, double frameMs = 1000.0 / 60)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var clock = ManualClock ?? throw new InvalidOperationException("RunUntilIdle needs a virtual clock.");
        for (var step = 0; step < maxSteps; step++)
        {
            frame(FrameTime);
            if (Scheduler.HasPostedWork)
                continue;
            double? next = Scheduler.NextDueTime;
            if (HasFrameWaiters)
                next = Math.Min(next ?? double.MaxValue, clock.CurrentTime + frameMs);
            if (next is not { } due)
                return true;
            if (due > untilTime)
                return false;
            if (due > clock.CurrentTime)
            {
                FrameTime = due - clock.CurrentTime;
                clock.CurrentTime = due;
            }
        }
        return false;
    }

    private void ReleaseFrameWaiters()
    {
        TaskCompletionSource[] waiting;
        lock (frameWaiters)
        {
            if (frameWaiters.Count == 0)
                return;
            waiting = frameWaiters.ToArray();
            frameWaiters.Clear();
        }
        foreach (var w in waiting)
            w.SetResult();
    }

    private void LogFault(Task task)
    {
        if (task.Exception is { } aggregate)
            foreach (var e in aggregate.InnerExceptions)
                Log.Exception(e);
    }
}
