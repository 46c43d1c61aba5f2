using System.Diagnostics;

namespace Cardroom.Platform.Runtime;

/// <summary>A clock that follows real time from a stopwatch.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double CurrentTime => stopwatch.Elapsed.TotalMilliseconds;

    /// <inheritdoc />
    public double Rate => 1;

    /// <inheritdoc />
    public bool IsRunning => true;

    /// <inheritdoc />
    public DateTime LocalNow => DateTime.Now;
}
