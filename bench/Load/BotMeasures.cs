namespace Cardroom.Bench.Load;

/// <summary>The latencies one loop thread measures, and the whole games its rooms finished; read under its lock.</summary>
internal sealed class BotMeasures
{
    /// <summary>A ping to its pong.</summary>
    public LatencyHistogram Ping { get; } = new();

    /// <summary>A room variable write to the update that brings it back.</summary>
    public LatencyHistogram Write { get; } = new();

    /// <summary>A seat's game step to the state that answers it, less the authority's own wait.</summary>
    public LatencyHistogram Step { get; } = new();

    /// <summary>Whole games played to their end.</summary>
    public long Games { get; set; }

    /// <summary>Forgets every measure.</summary>
    public void Clear()
    {
        Ping.Clear();
        Write.Clear();
        Step.Clear();
        Games = 0;
    }
}
