using System.Diagnostics;
using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Bench.Voice;

/// <summary>A speaker that notes when sound starts after quiet.</summary>
internal sealed class OnsetPlayback : IVoicePlayback
{
    private readonly FramePacer pacer = new();
    private readonly List<long> onsets = [];
    private bool sounding;

    public long[] Onsets
    {
        get
        {
            lock (onsets)
                return [.. onsets];
        }
    }

    public void Write(ReadOnlySpan<short> frame)
    {
        var now = Stopwatch.GetTimestamp();
        double sum = 0;
        foreach (var s in frame)
            sum += (double)s * s;
        var loud = Math.Sqrt(sum / frame.Length) > 1000;
        if (loud && !sounding)
            lock (onsets)
                onsets.Add(now);
        // Quiet again only well below the onset level, so the codec's tail does not count as a new start.
        sounding = loud || sounding && Math.Sqrt(sum / frame.Length) > 100;
        pacer.Wait();
    }

    public void Dispose() { }
}
