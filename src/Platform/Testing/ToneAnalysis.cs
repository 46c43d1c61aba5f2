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

    /// <summary>
    /// The level of the sound in <paramref name="samples"/>: the median RMS of its 20 ms frames, so that frames played
    /// as silence on a busy machine (a late packet) do not lower it.
    /// </summary>
    public static double FrameRms(ReadOnlySpan<short> samples)
    {
        const int frame = 960;
        var levels = new List<double>();
        for (var at = 0; at + frame <= samples.Length; at += frame)
            levels.Add(Rms(samples.Slice(at, frame)));
        if (levels.Count == 0)
            return Rms(samples);
        levels.Sort();
        return levels[levels.Count / 2];
    }

    /// <summary>
    /// The frequency from the rising zero crossings of <paramref name="samples"/>: the median of the periods between
    /// them, so that a frame lost or played late on a busy machine (one long period) does not move it.
    /// </summary>
    public static double Frequency(ReadOnlySpan<short> samples)
    {
        var periods = new List<int>();
        AddPeriods(samples, periods);
        return Median(periods);
    }

    /// <summary>As <see cref="Frequency(ReadOnlySpan{short})"/> over the periods within each of <paramref name="runs"/>,
    /// pieces of one recording: what lies between them does not count.</summary>
    public static double Frequency(IEnumerable<short[]> runs)
    {
        var periods = new List<int>();
        foreach (var run in runs)
            AddPeriods(run, periods);
        return Median(periods);
    }

    private static void AddPeriods(ReadOnlySpan<short> samples, List<int> periods)
    {
        var last = -1;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                if (last >= 0)
                    periods.Add(i - last);
                last = i;
            }
    }

    private static double Median(List<int> periods)
    {
        if (periods.Count == 0)
            return 0;
        periods.Sort();
        var mid = periods.Count / 2;
        var median = periods.Count % 2 == 1 ? periods[mid] : (periods[mid - 1] + periods[mid]) / 2.0;
        return 48_000.0 / median;
    }
}
