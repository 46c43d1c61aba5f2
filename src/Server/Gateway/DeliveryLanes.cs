namespace Cardroom.Server.Gateway;

/// <summary>
/// Lanes that queue frames on a gateway's connections in parallel, each connection always in the same lane, so
/// frames queued through one lane reach each of its connections in the order they were handed over. A frame for
/// many connections (a full lobby's chat) is split by lane and handed over at once: the sender goes on while the
/// lanes queue it, and no sender waits for a slow fan-out of another. A connection whose lane has nothing pending
/// is sent to at once, on the caller's thread, as nothing handed over before can still be on its way there.
/// </summary>
public sealed class DeliveryLanes
{
    /// <summary>Recipients above which a frame is split among the lanes rather than queued by the caller.</summary>
    public const int ShareOutAbove = 64;

    private readonly Action<long, byte[]> send;
    private readonly Action<long, string, string> close;
    private readonly Lane[] lanes;

    /// <summary>Lanes that queue a frame on a connection with <paramref name="send"/> and close one with
    /// <paramref name="close"/> (both given the connection's id), <paramref name="count"/> of them (one per core by
    /// default); what waits in them counts as in flight on <paramref name="probe"/>.</summary>
    public DeliveryLanes(Action<long, byte[]> send, Action<long, string, string> close, InFlightProbe probe, int count = 0)
    {
        this.send = send;
        this.close = close;
        lanes = Enumerable.Range(0, count > 0 ? count : Environment.ProcessorCount).Select(_ => new Lane(this, probe)).ToArray();
    }

    /// <summary>Queues <paramref name="frame"/> on each connection of <paramref name="connectionIds"/>, after
    /// everything handed over before for it.</summary>
    public void Send(long[] connectionIds, byte[] frame)
    {
        if (connectionIds.Length <= ShareOutAbove)
        {
            foreach (var id in connectionIds)
            {
                var lane = LaneOf(id);
                if (lane.IsIdle)
                    send(id, frame);
                else
                    lane.Post(new Work([id], frame, null, null));
            }
            return;
        }
        // Counted first, so each lane's share is one array of its size.
        Span<int> counts = stackalloc int[lanes.Length];
        foreach (var id in connectionIds)
            counts[Index(id)]++;
        var parts = new long[lanes.Length][];
        for (var i = 0; i < lanes.Length; i++)
            parts[i] = counts[i] == 0 ? [] : new long[counts[i]];
        counts.Clear();
        foreach (var id in connectionIds)
        {
            var lane = Index(id);
            parts[lane][counts[lane]++] = id;
        }
        for (var i = 0; i < lanes.Length; i++)
            if (parts[i].Length > 0)
                lanes[i].Post(new Work(parts[i], frame, null, null));
    }

    /// <summary>Closes connection <paramref name="connectionId"/> with <paramref name="reason"/> after everything handed
    /// over before for it.</summary>
    public void Close(long connectionId, string reason, string message)
    {
        var lane = LaneOf(connectionId);
        if (lane.IsIdle)
            close(connectionId, reason, message);
        else
            lane.Post(new Work([connectionId], null, reason, message));
    }

    private int Index(long connectionId) => (int)((ulong)connectionId % (ulong)lanes.Length);

    private Lane LaneOf(long connectionId) => lanes[Index(connectionId)];

    // A frame for some connections, or (without a frame) the close of one.
    private readonly record struct Work(long[] Ids, byte[]? Frame, string? Reason, string? Message);

    // One lane: its work runs in order on the thread pool, at most one thread at a time. Work in it counts as in
    // flight on the gateway until it has run.
    private sealed class Lane(DeliveryLanes owner, InFlightProbe probe) : IThreadPoolWorkItem
    {
        // Pieces of work run before the lane gives its thread back to the pool and queues itself again.
        private const int Batch = 64;

        private readonly System.Collections.Concurrent.ConcurrentQueue<(Work Work, InFlightProbe.Scope InFlight)> queue = new();
        private int pending;
        private int scheduled;

        // Nothing handed over and not yet run.
        public bool IsIdle => Volatile.Read(ref pending) == 0;

        public void Post(Work work)
        {
            Interlocked.Increment(ref pending);
            queue.Enqueue((work, probe.Enter()));
            if (Interlocked.Exchange(ref scheduled, 1) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            while (true)
            {
                for (var ran = 0; ran < Batch; ran++)
                {
                    if (!queue.TryDequeue(out var item))
                        break;
                    try
                    {
                        Run(item.Work);
                    }
                    catch (Exception e)
                    {
                        Console.Error.WriteLine("Gateway: a delivery failed: " + e);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref pending);
                        item.InFlight.Dispose();
                    }
                }
                if (!queue.IsEmpty)
                {
                    // Still scheduled: the rest runs after what else the pool has waiting.
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                    return;
                }
                Volatile.Write(ref scheduled, 0);
                // Work posted between the last look and the flag's clearing found the lane scheduled: take it up.
                if (queue.IsEmpty || Interlocked.Exchange(ref scheduled, 1) != 0)
                    return;
            }
        }

        private void Run(Work work)
        {
            if (work.Frame is { } frame)
            {
                foreach (var id in work.Ids)
                    owner.send(id, frame);
            }
            else
            {
                owner.close(work.Ids[0], work.Reason!, work.Message ?? "");
            }
        }
    }
}
