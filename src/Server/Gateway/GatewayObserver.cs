using Cardroom.Server.Grains;

namespace Cardroom.Server.Gateway;

/// <summary>The gateway as grains call it: queues frames on this silo's connections.</summary>
public sealed class GatewayObserver(GameGateway gateway) : IGatewayObserver
{
    public Task Deliver(long[] connectionIds, byte[] frame)
    {
        foreach (var id in connectionIds)
            gateway.Find(id)?.SendFrame(frame);
        return Task.CompletedTask;
    }

    public Task DeliverZone(string zone, byte[] frame)
    {
        foreach (var connection in gateway.Connections)
            if (connection.Session?.Zone == zone)
                connection.SendFrame(frame);
        return Task.CompletedTask;
    }

    public Task Close(long connectionId, string reason, string message)
    {
        gateway.Find(connectionId)?.Close(reason, message);
        return Task.CompletedTask;
    }
}
