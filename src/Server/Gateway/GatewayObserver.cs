using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>The gateway as grains call it (directly from this silo, see <see cref="LocalGateways"/>): queues frames on
/// this silo's connections, each sender's in the order it sent them. The inbox puts a sender's calls in order and the
/// delivery lanes keep that order on each connection, so a frame for many connections (a lobby's chat) is handed to
/// the lanes and the sender's next call goes on at once.</summary>
public sealed class GatewayObserver(GameGateway gateway) : IGatewayObserver
{
    private readonly DeliveryLanes lanes = new((id, frame) => gateway.Find(id)?.SendFrame(frame),
        (id, reason, message) => gateway.Find(id)?.Close(reason, message), gateway.Probe);

    public Task Deliver(Guid stream, long number, long[] connectionIds, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () => lanes.Send(connectionIds, frame));
        return Task.CompletedTask;
    }

    public Task DeliverZone(Guid stream, long number, string zone, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () =>
            lanes.Send(gateway.Connections.Where(c => c.Session?.Zone == zone).Select(c => c.Id).ToArray(), frame));
        return Task.CompletedTask;
    }

    public Task Close(Guid stream, long number, long connectionId, string reason, string message)
    {
        gateway.Inbox.Accept(stream, number, () => lanes.Close(connectionId, reason, message));
        return Task.CompletedTask;
    }
}
