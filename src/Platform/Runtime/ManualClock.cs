namespace Cardroom.Platform.Runtime;

/// <summary>A virtual clock whose every member is settable; tests and the simulator move it by hand.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Creates a clock at time zero whose local time starts at <paramref name="localStart"/>.</summary>
    public ManualClock(DateTime? localStart = null)
    {
        LocalStart = localStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    }

    private double currentTime;

    /// <inheritdoc />
    public double CurrentTime
    {
        get => currentTime;
        set
        {
            if (value == currentTime)
                return;
            currentTime = value;
            Moved?.Invoke();
        }
    }

    /// <summary>Raised after every move of <see cref="CurrentTime"/>, on the thread that moved it: whoever waits on
    /// this clock from another thread looks at it again.</summary>
    public event Action? Moved;

    /// <inheritdoc />
    public double Rate { get; set; } = 1;

    /// <inheritdoc />
    public bool IsRunning { get; set; } = true;

    /// <summary>The local date and time at <see cref="CurrentTime"/> zero.</summary>
    public DateTime LocalStart { get; set; }

    /// <inheritdoc />
    public DateTime LocalNow => LocalStart.AddMilliseconds(CurrentTime);

    /// <summary>Moves the clock forward by <paramref name="milliseconds"/>.</summary>
    public void Advance(double milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        CurrentTime += milliseconds;
    }
}
