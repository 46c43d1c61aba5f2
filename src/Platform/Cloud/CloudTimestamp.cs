namespace Cardroom.Platform.Cloud;

/// <summary>A point in time as the document database keeps it: whole seconds and nanoseconds since 1970-01-01 UTC.</summary>
public readonly record struct CloudTimestamp(long Seconds, int Nanoseconds) : IComparable<CloudTimestamp>
{
    /// <summary>1970-01-01 00:00:00 UTC, the value of a stamp that was never set.</summary>
    public static CloudTimestamp Zero => default;

    /// <summary>The earliest stamp the store keeps (its nanoseconds since 1970 fit 64 bits): 1677-09-21 00:12:43.145224192 UTC.</summary>
    public static CloudTimestamp MinStored => FromUnixNanoseconds(long.MinValue);

    /// <summary>The latest stamp the store keeps: 2262-04-11 23:47:16.854775807 UTC.</summary>
    public static CloudTimestamp MaxStored => FromUnixNanoseconds(long.MaxValue);

    /// <summary>Whether the store can keep this stamp unchanged: nanoseconds from 0 to 999,999,999 and a time from
    /// <see cref="MinStored"/> to <see cref="MaxStored"/>.</summary>
    public bool IsStorable =>
        Nanoseconds is >= 0 and < 1_000_000_000 &&
        (Int128)Seconds * 1_000_000_000 + Nanoseconds is var total && total >= long.MinValue && total <= long.MaxValue;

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
    /// <exception cref="OverflowException">The stamp lies outside <see cref="MinStored"/> to <see cref="MaxStored"/>.</exception>
    public long ToUnixNanoseconds() => checked((long)((Int128)Seconds * 1_000_000_000L + Nanoseconds));

    /// <summary>The stamp as a UTC date and time (to the tick).</summary>
    public DateTimeOffset ToDateTimeOffset() =>
        DateTimeOffset.UnixEpoch.AddTicks(Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100);

    /// <inheritdoc />
    public int CompareTo(CloudTimestamp other) =>
        Seconds != other.Seconds ? Seconds.CompareTo(other.Seconds) : Nanoseconds.CompareTo(other.Nanoseconds);
}
