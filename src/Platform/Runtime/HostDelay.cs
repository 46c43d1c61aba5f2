using System.Runtime.CompilerServices;

namespace Cardroom.Platform.Runtime;

/// <summary>
/// A wait on a host's clock, as <see cref="HostContext.Delay"/> and a component's <c>Delay</c> return it. Awaiting it
/// costs no task: its timer and its continuation live in a timer the scheduler reuses. Await it once, right away;
/// where a <see cref="Task"/> is needed (stored, combined, returned as one) it converts to a task that completes when
/// the timer fires. A wait that ends with its owner never resumes, and its task never completes.
/// </summary>
public readonly struct HostDelay
{
    private readonly TimerEntry? entry;
    private readonly int version;

    internal HostDelay(TimerEntry entry)
    {
        this.entry = entry;
        version = entry.Version;
    }

    /// <summary>A wait that never ends: what a gone owner's delay is.</summary>
    internal static HostDelay Never => default;

    /// <summary>The awaiter of this wait.</summary>
    public Awaiter GetAwaiter() => new(entry, version);

    /// <summary>A task that completes when the timer fires; the wait is then used up.</summary>
    public Task AsTask()
    {
        if (entry is not { } e)
            return new TaskCompletionSource().Task;
        var done = new TaskCompletionSource();
        var v = version;
        e.Await(v, () =>
        {
            e.EndDelay(v);
            done.SetResult();
        }, flowContext: false);
        return done.Task;
    }

    /// <summary>The wait as a task (<see cref="AsTask"/>).</summary>
    public static implicit operator Task(HostDelay delay) => delay.AsTask();

    /// <summary>Resumes an awaiting method when the timer has fired, on the context it awaited on.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly TimerEntry? entry;
        private readonly int version;

        internal Awaiter(TimerEntry? entry, int version)
        {
            this.entry = entry;
            this.version = version;
        }

        /// <summary>Whether the timer has fired.</summary>
        public bool IsCompleted => entry is { } e && e.HasFired(version);

        /// <summary>Ends the wait; it may not be awaited again.</summary>
        public void GetResult()
        {
            if (entry is not { } e)
                throw new InvalidOperationException("The delay has not finished.");
            e.EndDelay(version);
        }

        /// <inheritdoc />
        public void OnCompleted(Action continuation) => entry?.Await(version, continuation, flowContext: true);

        /// <inheritdoc />
        public void UnsafeOnCompleted(Action continuation) => entry?.Await(version, continuation, flowContext: false);
    }
}
