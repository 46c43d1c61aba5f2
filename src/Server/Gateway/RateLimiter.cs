namespace Cardroom.Server.Gateway;

/// <summary>A token bucket on the server's clock: <see cref="Burst"/> at once, then <see cref="PerSecond"/>.</summary>
public sealed class RateLimiter
{
    private double tokens;
    private double last;

    /// <summary>Creates a full bucket at <paramref name="now"/>.</summary>
    public RateLimiter(double burst, double perSecond, double now)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(burst);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(perSecond);
        Burst = burst;
        PerSecond = perSecond;
        tokens = burst;
        last = now;
    }

    /// <summary>Most actions at once.</summary>
    public double Burst { get; }

    /// <summary>Actions per second after a burst.</summary>
    public double PerSecond { get; }

    /// <summary>Takes one action's token at <paramref name="now"/>; false when the bucket is empty.</summary>
    public bool TryTake(double now)
    {
        if (now > last)
        {
            tokens = Math.Min(Burst, tokens + (now - last) / 1000 * PerSecond);
            last = now;
        }
        if (tokens < 1)
            return false;
        tokens--;
        return true;
    }
}
