using System.Collections.Concurrent;
using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>The gateway as grains call it (directly from this silo, see <see cref="LocalGateways"/>): queues frames on this silo's connections, each sender's in the order
/// it sent them. A frame for many connections (a lobby's chat) is queued on them by several threads at once; the
/// sender's next call waits until it is queued on all of them, so each connection still gets the sender's frames
/// in order.</summary>
public sealed class GatewayObserver(GameGateway gateway) : IGatewayObserver
{
    /// <summary>Connections one thread queues a frame on; a frame for more is shared out.</summary>
    public const int ChunkSize = 256;

    public Task Deliver(Guid stream, long number, long[] connectionIds, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () => ForEachChunk(connectionIds.Length, (from, to) =>
        {
            for (var i = from; i < to; i++)
                gateway.Find(connectionIds[i])?.SendFrame(frame);
        }));
        return Task.CompletedTask;
    }

    public Task DeliverZone(Guid stream, long number, string zone, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () =>
        {
            var connections = gateway.Connections.ToArray();
            ForEachChunk(connections.Length, (from, to) =>
            {
                for (var i = from; i < to; i++)
                    if (connections[i].Session?.Zone == zone)
                        connections[i].SendFrame(frame);
            });
        });
        return Task.CompletedTask;
    }

    private static readonly ParallelOptions Pool = new() { TaskScheduler = TaskScheduler.Default };

    // Runs body over [0, count) in chunks, in parallel when there is more than one, and returns when all are done.
    private static void ForEachChunk(int count, Action<int, int> body)
    {
        if (count <= ChunkSize)
        {
            body(0, count);
            return;
        }
        // On the thread pool: the caller may be a grain's turn, whose own scheduler runs one task at a time.
        Parallel.ForEach(Partitioner.Create(0, count, ChunkSize), Pool, range => body(range.Item1, range.Item2));
    }

    public Task Close(Guid stream, long number, long connectionId, string reason, string message)
    {
        gateway.Inbox.Accept(stream, number, () => gateway.Find(connectionId)?.Close(reason, message));
        return Task.CompletedTask;
    }
}
