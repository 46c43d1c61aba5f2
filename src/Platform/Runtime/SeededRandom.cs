namespace Cardroom.Platform.Runtime;

/// <summary>The ordinary random generator: the same seed always gives the same draws.</summary>
public sealed class SeededRandom : IRandomSource
{
    private Random random;

    /// <summary>Creates a generator; without a seed it starts from an arbitrary one.</summary>
    public SeededRandom(int? seed = null)
    {
        random = seed is { } s ? new Random(s) : new Random();
    }

    /// <inheritdoc />
    public void InitState(int seed) => random = new Random(seed);

    /// <inheritdoc />
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <inheritdoc />
    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
            return minInclusive;
        // NextDouble never reaches 1; scale over the 2^24 float steps so both ends can be drawn.
        var step = random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return minInclusive + (maxInclusive - minInclusive) * step;
    }
}
