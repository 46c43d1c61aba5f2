using System.Diagnostics;
using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Tests.Support;

/// <summary>Real time sped up <paramref name="rate"/> times, so a whole game over sockets takes seconds.</summary>
public sealed class ScaledClock(double rate) : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly DateTime start = DateTime.Now;

    /// <inheritdoc />
    public double CurrentTime => watch.Elapsed.TotalMilliseconds * rate;

    /// <inheritdoc />
    public double Rate => rate;

    /// <inheritdoc />
    public bool IsRunning => true;

    /// <inheritdoc />
    public DateTime LocalNow => start.AddMilliseconds(CurrentTime);
}
