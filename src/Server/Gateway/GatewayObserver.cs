using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>The gateway as grains call it: queues frames on this silo's connections, each sender's in the order
/// it sent them.</summary>
public sealed class GatewayObserver(GameGateway gateway) : IGatewayObserver
{
    public Task Deliver(Guid stream, long number, long[] connectionIds, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () =>
        {
            foreach (var id in connectionIds)
                gateway.Find(id)?.SendFrame(frame);
        });
        return Task.CompletedTask;
    }

    public Task DeliverZone(Guid stream, long number, string zone, byte[] frame)
    {
        gateway.Inbox.Accept(stream, number, () =>
        {
            foreach (var connection in gateway.Connections)
                if (connection.Session?.Zone == zone)
                    connection.SendFrame(frame);
        });
        return Task.CompletedTask;
    }

    public Task Close(Guid stream, long number, long connectionId, string reason, string message)
    {
        gateway.Inbox.Accept(stream, number, () => gateway.Find(connectionId)?.Close(reason, message));
        return Task.CompletedTask;
    }
}
