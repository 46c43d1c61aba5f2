/*
 * Paces a synthetic microphone frame by frame and stamps each burst as its first frame is
 * produced, so that a listener's onset times can be matched against Bursts, which hands out a copy
 * taken under the lock.
 */
using System.Diagnostics;
using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Bench.Voice;

/// <summary>A microphone of 200 ms tone bursts once a second, noting when each burst's first frame was taken.</summary>
internal sealed class BurstCapture : IVoiceCapture
{
    public const int PeriodMs = 1000;
    private const int BurstMs = 200;
    private readonly FramePacer pacer = new();
    private readonly List<long> bursts = [];
    private long frame;

    public long[] Bursts
    {
        get
        {
            lock (bursts)
                return [.. bursts];
        }
    }

    public void Read(Span<short> samples)
    {
        pacer.Wait();
        // With 20 ms frames, the first 10 of every 50 frames sound and the other 40 are silent.
        var at = frame++ * VoiceFormat.FrameMs % PeriodMs;
        if (at >= BurstMs)
        {
            samples.Clear();
            return;
        }
        if (at == 0)
            lock (bursts)
                bursts.Add(Stopwatch.GetTimestamp());
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(8000 * Math.Sin(2 * Math.PI * 1000 * (at * 48 + i) / 48_000));
    }

    public void Dispose() { }
}
