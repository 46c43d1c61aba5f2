using System.Collections.Concurrent;
using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Puts the grains' one-way calls back in the order each sender made them. A call that comes early waits for
/// the ones before it; a gap that stays open past <see cref="GapTimeoutMs"/> (a call lost with a failing silo)
/// is given up, so later frames still go out. Each sender's calls run under that sender's own lock, so a busy
/// sender (a full lobby's chat) holds up no other.
/// </summary>
public sealed class OrderedInbox
{
    /// <summary>How long a missing call is waited for.</summary>
    public const double GapTimeoutMs = 2000;

    /// <summary>How long a sender may stay silent before its stream is forgotten.</summary>
    public const double IdleStreamMs = 10 * 60 * 1000;

    private readonly ConcurrentDictionary<Guid, Stream> streams = new();
    private readonly IClock clock;

    /// <summary>Creates an inbox that times gaps on <paramref name="clock"/>.</summary>
    public OrderedInbox(IClock clock)
    {
        this.clock = clock;
    }

    /// <summary>Runs <paramref name="action"/> once every earlier call of <paramref name="stream"/> has run.</summary>
    public void Accept(Guid stream, long number, Action action)
    {
        while (true)
        {
            var s = streams.GetOrAdd(stream, _ => new Stream());
            lock (s)
            {
                // Forgotten by a sweep between the look-up and the lock: the sender starts a new stream.
                if (s.Forgotten)
                    continue;
                var now = clock.CurrentTime;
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
                return;
            }
        }
    }

    /// <summary>Gives up gaps that have stayed open too long and forgets silent senders.</summary>
    public void Sweep()
    {
        var now = clock.CurrentTime;
        foreach (var (id, s) in streams)
        {
            lock (s)
            {
                if (s.Waiting.Count > 0 && now - s.Waiting.Values.Min(w => w.Arrived) >= GapTimeoutMs)
                {
                    s.Expected = s.Waiting.Keys.Min();
                    Drain(s);
                }
                if (s.Waiting.Count == 0 && now - s.LastSeen >= IdleStreamMs)
                {
                    s.Forgotten = true;
                    streams.TryRemove(id, out _);
                }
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
        public bool Forgotten;
        public long Expected;
        public double LastSeen;
        public readonly Dictionary<long, (Action Action, double Arrived)> Waiting = new();
    }
}
