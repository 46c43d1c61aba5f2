namespace Cardroom.Platform.Runtime;

/// <summary>A generator for tests that hands out scripted draws in order, clamped into the asked range.
/// When the script runs out it repeats its fallback (the low end of each range by default).</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> draws;

    /// <summary>Creates a generator that returns <paramref name="draws"/> in order.</summary>
    public ScriptedRandom(params double[] draws)
    {
        this.draws = new Queue<double>(draws);
    }

    /// <summary>The seeds passed to <see cref="InitState"/>, in order.</summary>
    public List<int> Seeds { get; } = new();

    /// <summary>Adds draws to the end of the script.</summary>
    public void Enqueue(params double[] values)
    {
        foreach (var v in values)
            draws.Enqueue(v);
    }

    /// <summary>How many scripted draws are left.</summary>
    public int Remaining => draws.Count;

    /// <inheritdoc />
    public void InitState(int seed) => Seeds.Add(seed);

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var v = draws.TryDequeue(out var d) ? (int)d : minInclusive;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    /// <inheritdoc />
    public float Range(float minInclusive, float maxInclusive)
    {
        var v = draws.TryDequeue(out var d) ? (float)d : minInclusive;
        return Math.Clamp(v, minInclusive, Math.Max(minInclusive, maxInclusive));
    }
}
