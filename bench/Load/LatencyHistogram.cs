using System.Globalization;
using System.Text;

namespace Cardroom.Bench.Load;

/// <summary>
/// Latencies in buckets of a tenth of a millisecond, with the exact maximum: small enough to send from a bot process
/// on one line, exact enough for p50 and p99.
/// </summary>
internal sealed class LatencyHistogram
{
    private const double BucketMs = 0.1;
    private readonly Dictionary<int, long> buckets = new();

    /// <summary>Samples counted.</summary>
    public long Count { get; private set; }

    /// <summary>The largest sample, in milliseconds.</summary>
    public double MaxMs { get; private set; }

    /// <summary>Counts one latency of <paramref name="ms"/> milliseconds (a negative one as 0).</summary>
    public void Add(double ms)
    {
        ms = Math.Max(0, ms);
        var bucket = (int)Math.Min(int.MaxValue, ms / BucketMs);
        buckets[bucket] = buckets.GetValueOrDefault(bucket) + 1;
        Count++;
        MaxMs = Math.Max(MaxMs, ms);
    }

    /// <summary>Adds every sample of <paramref name="other"/>.</summary>
    public void Add(LatencyHistogram other)
    {
        foreach (var (bucket, count) in other.buckets)
            buckets[bucket] = buckets.GetValueOrDefault(bucket) + count;
        Count += other.Count;
        MaxMs = Math.Max(MaxMs, other.MaxMs);
    }

    /// <summary>The latency below which a share <paramref name="q"/> of the samples lie (the bucket's upper edge,
    /// never above the maximum); 0 without samples.</summary>
    public double Quantile(double q)
    {
        if (Count == 0)
            return 0;
        var rank = (long)Math.Ceiling(q * Count);
        long seen = 0;
        foreach (var (bucket, count) in buckets.OrderBy(b => b.Key))
        {
            seen += count;
            if (seen >= rank)
                return Math.Min(MaxMs, (bucket + 1) * BucketMs);
        }
        return MaxMs;
    }

    /// <summary>Forgets every sample.</summary>
    public void Clear()
    {
        buckets.Clear();
        Count = 0;
        MaxMs = 0;
    }

    /// <summary>The histogram as one text: the maximum, then bucket:count pairs.</summary>
    public string Write()
    {
        var text = new StringBuilder(MaxMs.ToString("R", CultureInfo.InvariantCulture));
        foreach (var (bucket, count) in buckets)
            text.Append(' ').Append(bucket).Append(':').Append(count);
        return text.ToString();
    }

    /// <summary>Reads what <see cref="Write"/> wrote; null for a text that is not one.</summary>
    public static LatencyHistogram? Read(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var max))
            return null;
        var histogram = new LatencyHistogram { MaxMs = max };
        foreach (var part in parts.Skip(1))
        {
            var colon = part.IndexOf(':');
            if (colon < 0 || !int.TryParse(part.AsSpan(0, colon), out var bucket) || !long.TryParse(part.AsSpan(colon + 1), out var count))
                return null;
            histogram.buckets[bucket] = histogram.buckets.GetValueOrDefault(bucket) + count;
            histogram.Count += count;
        }
        return histogram;
    }
}
