using Orleans.Concurrency;

namespace Cardroom.Server.Grains;

/// <summary>A silo's gateway as grains reach it: frames for some of its connections, or for a whole zone.
/// Calls are one-way, so a room never waits for a socket; each carries its sender's stream and number, so
/// the gateway keeps every sender's calls in the order they were made.</summary>
public interface IGatewayObserver : IGrainObserver
{
    /// <summary>Queues <paramref name="frame"/> on each of the connections.</summary>
    [OneWay]
    Task Deliver(Guid stream, long number, long[] connectionIds, byte[] frame);

    /// <summary>Queues <paramref name="frame"/> on every connection logged in to <paramref name="zone"/>.</summary>
    [OneWay]
    Task DeliverZone(Guid stream, long number, string zone, byte[] frame);

    /// <summary>Closes a connection with a disconnection reason.</summary>
    [OneWay]
    Task Close(Guid stream, long number, long connectionId, string reason, string message);
}
