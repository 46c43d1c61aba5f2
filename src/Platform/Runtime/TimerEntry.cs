using System.Runtime.CompilerServices;

namespace Cardroom.Platform.Runtime;

/// <summary>
/// One timer of a scheduler, reused once it has run or been cancelled. It runs its step through a shared trampoline
/// over three references, so a timer costs no delegate or closure of its own; a delay keeps the continuation of the
/// method that awaits it. <see cref="Version"/> changes at each reuse, so a stale handle or awaiter is refused.
/// </summary>
internal sealed class TimerEntry
{
    private static readonly Action Fired = () => { };

    internal TimerEntry(Scheduler scheduler) => Scheduler = scheduler;

    public Scheduler Scheduler { get; }

    public int Version;
    public TimerState State;
    public Action<TimerEntry>? Run;
    public object? Step, Target, Arg;
    public TimerGroup? Group;
    public TimerEntry? Previous, Next;

    // Only delays use these: what resumes the awaiting method, and the context it awaited on.
    private Action? continuation;
    private SynchronizationContext? context;

    /// <summary>Runs a delay: resumes the awaiting method, on the context it awaited on.</summary>
    public static readonly Action<TimerEntry> Resume = static e => e.Fire();

    public bool IsDelay => ReferenceEquals(Run, Resume);

    public void Clear()
    {
        Run = null;
        Step = Target = Arg = null;
        Group = null;
        Previous = Next = null;
        continuation = null;
        context = null;
    }

    /// <summary>Whether the delay of <paramref name="version"/> has fired and waits for its result to be taken.</summary>
    public bool HasFired(int version)
    {
        Check(version);
        return ReferenceEquals(Volatile.Read(ref continuation), Fired);
    }

    /// <summary>Takes the result of a fired delay; the entry may then be reused.</summary>
    public void EndDelay(int version)
    {
        if (!HasFired(version))
            throw new InvalidOperationException("The delay has not finished.");
        Scheduler.Recycle(this);
    }

    /// <summary>Keeps <paramref name="action"/> to resume when the delay fires; at once when it has. A cancelled delay
    /// never resumes.</summary>
    public void Await(int version, Action action, bool flowContext)
    {
        ArgumentNullException.ThrowIfNull(action);
        Check(version);
        if (State == TimerState.Cancelled)
            return;
        if (flowContext && ExecutionContext.Capture() is { } flow)
        {
            var inner = action;
            action = () => ExecutionContext.Run(flow, static a => ((Action)a!)(), inner);
        }
        if (SynchronizationContext.Current is { } current && current.GetType() != typeof(SynchronizationContext))
            context = current;
        var before = Interlocked.CompareExchange(ref continuation, action, null);
        if (ReferenceEquals(before, Fired))
            ResumeOn(action, context);
        else if (before is not null)
            throw new InvalidOperationException("A delay is awaited once.");
    }

    private void Fire()
    {
        var waiting = Interlocked.Exchange(ref continuation, Fired);
        if (waiting is not null)
            ResumeOn(waiting, context);
    }

    private static void ResumeOn(Action action, SynchronizationContext? on)
    {
        if (on is null || on == SynchronizationContext.Current)
            action();
        else
            on.Post(static a => ((Action)a!)(), action);
    }

    private void Check(int version)
    {
        if (version != Version)
            throw new InvalidOperationException("This delay has already been awaited.");
    }

    /// <summary>Runs a step of one target.</summary>
    public static class Of<T> where T : class
    {
        public static readonly Action<TimerEntry> Run = static e => Unsafe.As<Action<T>>(e.Step!)(Unsafe.As<T>(e.Target!));
    }

    /// <summary>Runs a step of one target and one argument.</summary>
    public static class Of<T, TArg> where T : class where TArg : class?
    {
        public static readonly Action<TimerEntry> Run = static e => Unsafe.As<Action<T, TArg>>(e.Step!)(Unsafe.As<T>(e.Target!), Unsafe.As<TArg>(e.Arg)!);
    }
}
