using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Puts the grains' one-way calls back in the order each sender made them. A call that comes early waits for
/// the ones before it; a gap that stays open past <see cref="GapTimeoutMs"/> (a call lost with a failing silo)
/// is given up, so later frames still go out.
/// </summary>
public sealed class OrderedInbox
{
    /// <summary>How long a missing call is waited for.</summary>
    public const double GapTimeoutMs = 2000;

    /// <summary>How long a sender may stay silent before its stream is forgotten.</summary>
    public const double IdleStreamMs = 10 * 60 * 1000;

    private readonly object gate = new();
    private readonly Dictionary<Guid, Stream> streams = new();
    private readonly IClock clock;

    /// <summary>Creates an inbox that times gaps on <paramref name="clock"/>.</summary>
    public OrderedInbox(IClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Runs <paramref name="action"/> once every earlier call of <paramref name="stream"/> has run.</summary>
    public void Accept(Guid stream, long number, Action action)
    {
        lock (gate)
        {
            var now = clock.CurrentTime;
            if (!streams.TryGetValue(stream, out var s))
                streams[stream] = s = new Stream();
            s.LastSeen = now;
            if (number < s.Expected)
                return;
            if (number > s.Expected)
            {
                s.Waiting.TryAdd(number, (action, now));
                return;
            }
            action();
            s.Expected++;
            Drain(s);
        }
    }

    /// <summary>Gives up gaps that have stayed open too long and forgets silent senders.</summary>
    public void Sweep()
    {
        lock (gate)
        {
            var now = clock.CurrentTime;
            foreach (var (id, s) in streams.ToList())
            {
                if (s.Waiting.Count > 0 && now - s.Waiting.Values.Min(w => w.Arrived) >= GapTimeoutMs)
                {
                    s.Expected = s.Waiting.Keys.Min();
                    Drain(s);
                }
                if (s.Waiting.Count == 0 && now - s.LastSeen >= IdleStreamMs)
                    streams.Remove(id);
            }
        }
    }

    private static void Drain(Stream s)
    {
        while (s.Waiting.Remove(s.Expected, out var waiting))
        {
            waiting.Action();
            s.Expected++;
        }
    }

    private sealed class Stream
    {
        public long Expected;
        public double LastSeen;
        public readonly Dictionary<long, (Action Action, double Arrived)> Waiting = new();
    }
}
