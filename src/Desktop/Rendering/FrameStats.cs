namespace Cardroom.Desktop.Rendering;

/// <summary>Frame times collected by the benchmark, with their mean and percentiles.</summary>
internal sealed class FrameStats
{
    private readonly List<double> times = new();

    /// <summary>How many frames were counted.</summary>
    public int Count => times.Count;

    /// <summary>Counts one frame of <paramref name="milliseconds"/>.</summary>
    public void Add(double milliseconds) => times.Add(milliseconds);

    /// <summary>The mean frame time; 0 without frames.</summary>
    public double Mean => times.Count == 0 ? 0 : times.Average();

    /// <summary>The frame time that <paramref name="percent"/> per cent of the frames do not exceed (nearest rank); 0 without frames.</summary>
    public double Percentile(double percent)
    {
        if (times.Count == 0)
            return 0;
        var sorted = times.Order().ToList();
        var rank = (int)Math.Ceiling(percent / 100 * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
