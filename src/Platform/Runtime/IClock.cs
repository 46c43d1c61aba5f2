namespace Cardroom.Platform.Runtime;

/// <summary>The time source of one host. Code that needs time takes this, never the wall clock.</summary>
public interface IClock
{
    /// <summary>Milliseconds since the clock started.</summary>
    double CurrentTime { get; }

    /// <summary>How fast this clock runs relative to real time (1 is real time).</summary>
    double Rate { get; }

    /// <summary>Whether the clock is advancing.</summary>
    bool IsRunning { get; }

    /// <summary>The host's local date and time, for values that must compare across runs.</summary>
    DateTime LocalNow { get; }
}
