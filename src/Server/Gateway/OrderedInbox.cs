using System.Collections.Concurrent;
using Cardroom.Platform.Runtime;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Puts the grains' one-way calls back in the order each sender made them. A call that comes early waits for
/// the ones before it; a gap that stays open past <see cref="GapTimeoutMs"/> (a call lost with a failing silo)
/// is given up, so later frames still go out. Each sender's calls run one at a time on whichever thread is running
/// that sender's calls already, and a caller never waits for another's: a busy sender (a full lobby's chat) holds up
/// no other sender and ties up no thread but the one running its calls.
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

    /// <summary>Runs <paramref name="action"/> once every earlier call of <paramref name="stream"/> has run: here, or,
    /// when another thread is running the stream's calls, on that thread after the calls before it.</summary>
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
                s.Waiting.TryAdd(number, (action, now));
                if (!TakeRun(s))
                    return;
            }
            Run(s);
            return;
        }
    }

    /// <summary>Gives up gaps that have stayed open too long and forgets silent senders.</summary>
    public void Sweep()
    {
        var now = clock.CurrentTime;
        foreach (var (id, s) in streams)
        {
            bool run;
            lock (s)
            {
                if (s.Waiting.Count > 0 && !s.Waiting.ContainsKey(s.Expected) && now - s.Waiting.Values.Min(w => w.Arrived) >= GapTimeoutMs)
                    s.Expected = s.Waiting.Keys.Min();
                // Also picks up the calls left behind by one that threw.
                run = TakeRun(s);
                if (s.Waiting.Count == 0 && !s.Running && now - s.LastSeen >= IdleStreamMs)
                {
                    s.Forgotten = true;
                    streams.TryRemove(id, out _);
                }
            }
            if (run)
                Run(s);
        }
    }

    // Under the stream's lock: whether the caller is to run the stream's calls (the next is here and nobody runs them).
    private static bool TakeRun(Stream s)
    {
        if (s.Running || !s.Waiting.ContainsKey(s.Expected))
            return false;
        s.Running = true;
        return true;
    }

    // Runs the stream's calls in order, outside its lock, until the next one is not here yet.
    private static void Run(Stream s)
    {
        while (true)
        {
            Action next;
            lock (s)
            {
                if (!s.Waiting.Remove(s.Expected, out var waiting))
                {
                    s.Running = false;
                    return;
                }
                s.Expected++;
                next = waiting.Action;
            }
            try
            {
                next();
            }
            catch
            {
                // The calls after it run at the stream's next call.
                lock (s)
                    s.Running = false;
                throw;
            }
        }
    }

    private sealed class Stream
    {
        public bool Forgotten;
        public bool Running;
        public long Expected;
        public double LastSeen;
        public readonly Dictionary<long, (Action Action, double Arrived)> Waiting = new();
    }
}
