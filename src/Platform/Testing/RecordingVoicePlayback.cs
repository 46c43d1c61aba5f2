using Cardroom.Platform.Voice.Audio;

namespace Cardroom.Platform.Testing;

/// <summary>A speaker that records what it is given, at the pace of a real one, with the time each frame was played
/// and what it was mixed from.</summary>
public sealed class RecordingVoicePlayback : IVoicePlayback
{
    private readonly FramePacer pacer = new();
    private readonly List<short> samples = [];
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<double> frameTimes = [];
    private readonly List<(int Decoded, int Concealed)> frameSources = [];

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

    /// <summary>For each frame played, how many voices in it were decoded from frames that arrived and how many were
    /// stood in for (frame <c>i</c> is samples <c>i * 960</c> on).</summary>
    public (int Decoded, int Concealed)[] FrameSources
    {
        get
        {
            lock (samples)
                return [.. frameSources];
        }
    }

    /// <summary>Milliseconds since the recording began (on the same watch as <see cref="FrameTimes"/>).</summary>
    public double Now => watch.Elapsed.TotalMilliseconds;

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> frame) => Write(frame, 0, 0);

    /// <inheritdoc />
    public void Write(ReadOnlySpan<short> frame, int decoded, int concealed)
    {
        pacer.Wait();
        lock (samples)
        {
            frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            frameSources.Add((decoded, concealed));
            foreach (var sample in frame)
                samples.Add(sample);
        }
    }

    /// <inheritdoc />
    public void Dispose() { }
}
