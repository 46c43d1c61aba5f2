using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Platform.Testing;

/// <summary>A speaker that records what it is given, at the pace of a real one, with the time each frame was played.</summary>
public sealed class RecordingVoicePlayback : IVoicePlayback
{
    private readonly FramePacer pacer = new();
    private readonly List<short> samples = [];
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<double> frameTimes = [];

    /// <summary>A copy of every sample played so far.</summary>
    public short[] Samples
    {
        get
        {
            lock (samples)
                return [.. samples];
        }
    }

    /// <summary>When each frame was played, in milliseconds since the recording began.</summary>
    public double[] FrameTimes
    {
        get
        {
            lock (samples)
                return [.. frameTimes];
        }
    }

    /// <summary>Milliseconds since the recording began (on the same watch as <see cref="FrameTimes"/>).</summary>
    public double Now => watch.Elapsed.TotalMilliseconds;

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> frame)
    {
        pacer.Wait();
        lock (samples)
        {
            frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            foreach (var sample in frame)
                samples.Add(sample);
        }
    }

    /// <inheritdoc />
    public void Dispose() { }
}
