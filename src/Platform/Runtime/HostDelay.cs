using System.Runtime.CompilerServices;

namespace Cardroom.Platform.Runtime;

/// <summary>
/// A wait on a host's clock, as <see cref="HostContext.Delay"/> returns it. Awaiting it costs no task: its timer and
/// its continuation live in a wait the host reuses. Await it once, right away; where a <see cref="Task"/> is needed
/// (stored, combined, returned as one) it converts to a task that completes when the timer fires.
/// </summary>
public readonly struct HostDelay
{
    private readonly DelayWait wait;
    private readonly int version;

    internal HostDelay(DelayWait wait)
    {
        this.wait = wait;
        version = wait.Version;
    }

    /// <summary>The awaiter of this wait.</summary>
    public Awaiter GetAwaiter() => new(wait, version);

    /// <summary>A task that completes when the timer fires; the wait is then used up.</summary>
    public Task AsTask() => wait.AsTask(version);

    /// <summary>The wait as a task (<see cref="AsTask"/>).</summary>
    public static implicit operator Task(HostDelay delay) => delay.AsTask();

    /// <summary>Resumes an awaiting method when the timer has fired, on the context it awaited on.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly DelayWait wait;
        private readonly int version;

        internal Awaiter(DelayWait wait, int version)
        {
            this.wait = wait;
            this.version = version;
        }

        /// <summary>Whether the timer has fired.</summary>
        public bool IsCompleted => wait.IsCompleted(version);

        /// <summary>Ends the wait; it may not be awaited again.</summary>
        public void GetResult() => wait.GetResult(version);

        /// <inheritdoc />
        public void OnCompleted(Action continuation) => wait.OnCompleted(version, continuation, flowContext: true, resumeOnContext: true);

        /// <inheritdoc />
        public void UnsafeOnCompleted(Action continuation) => wait.OnCompleted(version, continuation, flowContext: false, resumeOnContext: true);
    }
}
