namespace Cardroom.Platform.Runtime;

/// <summary>A timer set on a <see cref="Scheduler"/>; cancelling it before it runs means it never runs.</summary>
public readonly struct TimerHandle
{
    private readonly TimerEntry? entry;
    private readonly int version;

    internal TimerHandle(TimerEntry entry)
    {
        this.entry = entry;
        version = entry.Version;
    }

    /// <summary>Whether the timer still waits for its time.</summary>
    public bool IsPending => entry is { } e && e.Scheduler.IsPending(e, version);

    /// <summary>Cancels the timer; false when it has already run, was cancelled, or was never set.</summary>
    public bool Cancel() => entry is { } e && e.Scheduler.Cancel(e, version);
}
