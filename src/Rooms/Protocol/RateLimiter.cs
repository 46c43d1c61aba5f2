namespace Cardroom.Rooms.Protocol;

/// <summary>A token bucket on the server's clock: <see cref="Burst"/> at once, then <see cref="PerSecond"/>.</summary>
public sealed class RateLimiter
{
    /// <summary>The requests of one connection: 100 at once, then 20 a second; a flood past it ends the connection.</summary>
    public static RateLimiter ForFrames(double now) => new(burst: 100, perSecond: 20, now);

    /// <summary>The public and private messages of one connection: 5 at once, then 1 a second.</summary>
    public static RateLimiter ForMessages(double now) => new(burst: 5, perSecond: 1, now);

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
