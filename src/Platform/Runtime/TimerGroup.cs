namespace Cardroom.Platform.Runtime;

/// <summary>
/// The timers and delays of one owner, which end together: <see cref="CancelAll"/> ends those pending now, and
/// <see cref="Close"/> also refuses every later one, as when the owner is gone. An ended delay never resumes the
/// method that awaits it, so no step has to ask after a wait whether its owner is still there. Main thread only.
/// </summary>
public sealed class TimerGroup
{
    internal TimerEntry? First;

    /// <summary>Creates a group of timers on <paramref name="scheduler"/>.</summary>
    public TimerGroup(Scheduler scheduler)
    {
        Scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
    }

    /// <summary>The scheduler the timers run on.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>Whether the group refuses new timers.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>How many timers and delays of the group are pending.</summary>
    public int Count { get; internal set; }

    /// <summary>A delay of <paramref name="milliseconds"/> that ends with the group; one that never resumes when the
    /// group is closed.</summary>
    public HostDelay Delay(double milliseconds) =>
        IsClosed ? HostDelay.Never : new HostDelay(Scheduler.Add(TimerEntry.Resume, null, null, null, milliseconds, this));

    /// <summary>A wait that ends when <paramref name="task"/> does, or never when the group ends first; awaiting it
    /// resumes where a task's awaiter would. A fault of the task is reported as a scheduled step's is.</summary>
    public HostDelay WaitFor(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return IsClosed ? HostDelay.Never : new HostDelay(Scheduler.AddWhenDone(task, this));
    }

    /// <summary>Runs <paramref name="step"/> after <paramref name="milliseconds"/> unless the group ends first.</summary>
    public TimerHandle After(double milliseconds, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        return IsClosed ? default : new TimerHandle(Scheduler.Add(Scheduler.RunAction, step, null, null, milliseconds, this));
    }

    /// <summary>Runs <paramref name="step"/> on <paramref name="target"/> after <paramref name="milliseconds"/> unless
    /// the group ends first; a static step costs no delegate per call.</summary>
    public TimerHandle After<T>(double milliseconds, T target, Action<T> step) where T : class
    {
        ArgumentNullException.ThrowIfNull(step);
        return IsClosed ? default : new TimerHandle(Scheduler.Add(TimerEntry.Of<T>.Run, step, target, null, milliseconds, this));
    }

    /// <summary>Runs <paramref name="step"/> on <paramref name="target"/> and <paramref name="arg"/> after
    /// <paramref name="milliseconds"/> unless the group ends first.</summary>
    public TimerHandle After<T, TArg>(double milliseconds, T target, TArg arg, Action<T, TArg> step) where T : class where TArg : class?
    {
        ArgumentNullException.ThrowIfNull(step);
        return IsClosed ? default : new TimerHandle(Scheduler.Add(TimerEntry.Of<T, TArg>.Run, step, target, arg, milliseconds, this));
    }

    /// <summary>Ends every pending timer and delay of the group; later ones run as usual.</summary>
    public void CancelAll() => Scheduler.CancelGroup(this);

    /// <summary>Ends every pending timer and delay and refuses every later one.</summary>
    public void Close()
    {
        IsClosed = true;
        CancelAll();
    }
}
