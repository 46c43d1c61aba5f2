namespace Cardroom.Platform.Testing;

/// <summary>A test tone and what tests measure of a recording: its level and its frequency.</summary>
public static class ToneAnalysis
{
    /// <summary><paramref name="ms"/> of a sine at <paramref name="hz"/> and amplitude <paramref name="amplitude"/>.</summary>
    public static short[] Tone(double hz, int ms, double amplitude = 8000)
    {
        var samples = new short[48 * ms];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(amplitude * Math.Sin(2 * Math.PI * hz * i / 48_000));
        return samples;
    }

    /// <summary>The RMS of <paramref name="samples"/>.</summary>
    public static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (var s in samples)
            sum += (double)s * s;
        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The frequency from the rising zero crossings of <paramref name="samples"/>.</summary>
    public static double Frequency(ReadOnlySpan<short> samples)
    {
        var (cycles, span) = Cycles(samples);
        return span == 0 ? 0 : cycles * 48_000.0 / span;
    }

    /// <summary>The frequency from the rising zero crossings within each of <paramref name="runs"/>, pieces of one
    /// recording: what lies between them does not count.</summary>
    public static double Frequency(IEnumerable<short[]> runs)
    {
        var (cycles, span) = (0, 0);
        foreach (var run in runs)
        {
            var (c, s) = Cycles(run);
            (cycles, span) = (cycles + c, span + s);
        }
        return span == 0 ? 0 : cycles * 48_000.0 / span;
    }

    // Whole cycles between the first and the last rising zero crossing, and the samples they span.
    private static (int Cycles, int Span) Cycles(ReadOnlySpan<short> samples)
    {
        int first = -1, last = -1, crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (first < 0)
                    first = i;
                last = i;
                crossings++;
            }
        return crossings < 2 ? (0, 0) : (crossings - 1, last - first);
    }
}
