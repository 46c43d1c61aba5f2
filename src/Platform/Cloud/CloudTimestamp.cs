namespace Cardroom.Platform.Cloud;

/// <summary>A point in time as the document database keeps it: whole seconds and nanoseconds since 1970-01-01 UTC.</summary>
public readonly record struct CloudTimestamp(long Seconds, int Nanoseconds) : IComparable<CloudTimestamp>
{
    /// <summary>1970-01-01 00:00:00 UTC, the value of a stamp that was never set.</summary>
    public static CloudTimestamp Zero => default;

    /// <summary>The stamp of <paramref name="time"/>, to the 100-nanosecond tick.</summary>
    public static CloudTimestamp FromDateTimeOffset(DateTimeOffset time)
    {
        var ticks = time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks;
        var seconds = Math.DivRem(ticks, TimeSpan.TicksPerSecond, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += TimeSpan.TicksPerSecond;
        }
        return new CloudTimestamp(seconds, (int)(rest * 100));
    }

    /// <summary>The stamp of <paramref name="nanoseconds"/> since 1970-01-01 UTC.</summary>
    public static CloudTimestamp FromUnixNanoseconds(long nanoseconds)
    {
        var seconds = Math.DivRem(nanoseconds, 1_000_000_000L, out var rest);
        if (rest < 0)
        {
            seconds--;
            rest += 1_000_000_000L;
        }
        return new CloudTimestamp(seconds, (int)rest);
    }

    /// <summary>Nanoseconds since 1970-01-01 UTC.</summary>
    public long ToUnixNanoseconds() => checked(Seconds * 1_000_000_000L + Nanoseconds);

    /// <summary>The stamp as a UTC date and time (to the tick).</summary>
    public DateTimeOffset ToDateTimeOffset() =>
        DateTimeOffset.UnixEpoch.AddTicks(Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100);

    /// <inheritdoc />
    public int CompareTo(CloudTimestamp other) =>
        Seconds != other.Seconds ? Seconds.CompareTo(other.Seconds) : Nanoseconds.CompareTo(other.Nanoseconds);
}
