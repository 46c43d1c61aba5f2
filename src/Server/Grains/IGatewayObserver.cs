namespace Cardroom.Server.Grains;

/// <summary>A silo's gateway as grains reach it: frames for some of its connections, or for a whole zone. Each
/// call only queues, so it answers at once; grains chain their calls (never waiting on them) to keep their order.</summary>
public interface IGatewayObserver : IGrainObserver
{
    /// <summary>Queues <paramref name="frame"/> on each of the connections.</summary>
    Task Deliver(long[] connectionIds, byte[] frame);

    /// <summary>Queues <paramref name="frame"/> on every connection logged in to <paramref name="zone"/>.</summary>
    Task DeliverZone(string zone, byte[] frame);

    /// <summary>Closes a connection with a disconnection reason.</summary>
    Task Close(long connectionId, string reason, string message);
}
