namespace Cardroom.Platform.Voice.Audio;

/// <summary>
/// Lets speech through and keeps silence out: open while a frame's level is at or above the threshold (about
/// −45 dBFS) and for a hang-over after the last such frame, so word endings and short pauses are not cut.
/// </summary>
public sealed class LevelGate
{
    /// <summary>The default threshold, in dB below full scale.</summary>
    public const double DefaultThresholdDb = -45;

    /// <summary>The default hang-over, in milliseconds.</summary>
    public const int DefaultHangOverMs = 300;

    private readonly double threshold;
    private readonly int hangOverFrames;
    private int framesLeft;

    /// <summary>A gate at <paramref name="thresholdDb"/> dBFS holding open for <paramref name="hangOverMs"/>.</summary>
    public LevelGate(double thresholdDb = DefaultThresholdDb, int hangOverMs = DefaultHangOverMs)
    {
        threshold = thresholdDb;
        hangOverFrames = hangOverMs / VoiceFormat.FrameMs;
    }

    /// <summary>Whether the last frame passed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Judges the next frame; whether it passes.</summary>
    public bool Admit(ReadOnlySpan<short> frame)
    {
        if (LevelDb(frame) >= threshold)
            framesLeft = hangOverFrames + 1;
        IsOpen = framesLeft > 0;
        if (framesLeft > 0)
            framesLeft--;
        return IsOpen;
    }

    /// <summary>The frame's RMS level in dB below full scale (−∞ for digital silence).</summary>
    public static double LevelDb(ReadOnlySpan<short> frame)
    {
        if (frame.IsEmpty)
            return double.NegativeInfinity;
        double sum = 0;
        foreach (var sample in frame)
            sum += (double)sample * sample;
        var rms = Math.Sqrt(sum / frame.Length) / 32768.0;
        return rms == 0 ? double.NegativeInfinity : 20 * Math.Log10(rms);
    }
}
