using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Tests.Support;

/// <summary>Real time sped up <paramref name="rate"/> times, so a whole game over sockets takes seconds.</summary>
public static class ScaledClock
{
    /// <summary>A clock of real time sped up <paramref name="rate"/> times.</summary>
    public static IClock Of(double rate) => new RealClock(rate);
}
