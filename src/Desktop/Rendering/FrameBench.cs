using System.Diagnostics;
using System.Globalization;

namespace Cardroom.Desktop.Rendering;

/// <summary>
/// The frame benchmark (--bench N): after a warm-up it times each frame whole and up to the draw calls' hand-over
/// (the scene and the program's own drawing work), and prints one line with the mean and the percentiles and the
/// processor time the whole process spent per timed frame (with a software renderer, its drawing threads too).
/// </summary>
internal sealed class FrameBench
{
    /// <summary>Frames drawn before timing starts, so start-up work stays out of the figures.</summary>
    public const int WarmUpFrames = 20;

    private readonly FrameStats whole = new();
    private readonly FrameStats ownWork = new();
    private TimeSpan cpuAtStart;
    private TimeSpan cpuAtEnd;

    /// <summary>A benchmark of <paramref name="frames"/> timed frames.</summary>
    public FrameBench(int frames) => Frames = frames;

    /// <summary>How many frames are timed.</summary>
    public int Frames { get; }

    /// <summary>How many frames the loop runs: the warm-up and the timed ones.</summary>
    public int TotalFrames => WarmUpFrames + Frames;

    /// <summary>Counts frame <paramref name="frame"/>: begun at <paramref name="began"/>, its draw calls handed over at
    /// <paramref name="drawn"/>, finished at <paramref name="ended"/> (milliseconds of one stopwatch).</summary>
    public void Add(int frame, double began, double drawn, double ended)
    {
        if (frame < WarmUpFrames)
            return;
        if (frame == WarmUpFrames)
            cpuAtStart = ProcessorTime();
        ownWork.Add(drawn - began);
        whole.Add(ended - began);
        cpuAtEnd = ProcessorTime();
    }

    /// <summary>The processor time per timed frame, all threads of the process, in milliseconds.</summary>
    public double CpuPerFrameMs => whole.Count <= 1 ? 0 : (cpuAtEnd - cpuAtStart).TotalMilliseconds / (whole.Count - 1);

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The result line for a window of <paramref name="width"/> x <paramref name="height"/> with <paramref name="items"/> draw items.</summary>
    public string Report(float width, float height, int items, double paintMs) => string.Create(CultureInfo.InvariantCulture,
        $"bench: {whole.Count} frames of {width}x{height} with {items} draw items: mean {whole.Mean:F2} ms, p95 {whole.Percentile(95):F2} ms, max {whole.Percentile(100):F2} ms (scene and draw calls: mean {ownWork.Mean:F2} ms); CPU {CpuPerFrameMs:F1} ms a frame; art painted in {paintMs:F0} ms");
}
