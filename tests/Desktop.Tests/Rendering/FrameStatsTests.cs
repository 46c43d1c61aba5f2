/*
 * Checks the mean and the nearest-rank percentiles of FrameStats, with 0 as the percentile while
 * nothing has been added.
 */
using Cardroom.Desktop.Rendering;

namespace Cardroom.Desktop.Tests.Rendering;

public sealed class FrameStatsTests
{
    [Fact]
    public void Mean_and_95th_percentile_by_nearest_rank()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.Percentile(95));
        // Values arrive from 100 down to 1, so the percentiles cannot rely on the order of adding.
        foreach (var ms in Enumerable.Range(1, 100).Reverse())
            stats.Add(ms);
        Assert.Equal(50.5, stats.Mean, 6);
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(100, stats.Percentile(100));
        Assert.Equal(1, stats.Percentile(0));
    }
}
