namespace Cardroom.Platform.Runtime;

/// <summary>Where a timer is in its life.</summary>
internal enum TimerState
{
    /// <summary>In the scheduler's spare list.</summary>
    Free,

    /// <summary>Waiting for its time.</summary>
    Pending,

    /// <summary>Waiting for a task to end, off the clock.</summary>
    Waiting,

    /// <summary>Taken from the queue; running or about to run.</summary>
    Running,

    /// <summary>Cancelled before it ran; it never runs.</summary>
    Cancelled,
}
