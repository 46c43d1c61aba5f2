using System.Diagnostics;

namespace Cardroom.Platform.Runtime;

/// <summary>A clock that follows real time from a stopwatch, or real time sped up by a fixed rate.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private readonly DateTime start = DateTime.Now;

    /// <summary>Creates a clock running <paramref name="rate"/> times as fast as real time (1 by default).</summary>
    public RealClock(double rate = 1)
    {
        if (!(rate > 0) || double.IsInfinity(rate))
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "A clock's rate is a positive number.");
        Rate = rate;
    }

    /// <inheritdoc />
    public double CurrentTime => stopwatch.Elapsed.TotalMilliseconds * Rate;

    /// <inheritdoc />
    public double Rate { get; }

    /// <inheritdoc />
    public bool IsRunning => true;

    /// <inheritdoc />
    public DateTime LocalNow => Rate == 1 ? DateTime.Now : start.AddMilliseconds(CurrentTime);
}
