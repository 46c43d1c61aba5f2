using Cardroom.Platform.Net;

namespace Cardroom.Server.Grains;

/// <summary>
/// A grain's frames to the gateways, in the order the grain sends them and without the grain waiting: each
/// gateway's calls are chained, because the runtime keeps no order between separate calls, and a client that
/// heard a variable go before its owner left, or a join after the room's next update, would be misled.
/// </summary>
internal sealed class GatewayOutbox
{
    private readonly Dictionary<IGatewayObserver, Task> tails = new();

    /// <summary>Sends one frame to each session, one call per gateway.</summary>
    public void Send(IEnumerable<SessionRef> sessions, byte[] frame)
    {
        foreach (var group in sessions.GroupBy(s => s.Gateway))
        {
            var ids = group.Select(s => s.ConnectionId).ToArray();
            Chain(group.Key, gateway => gateway.Deliver(ids, frame));
        }
    }

    public void Send(IEnumerable<SessionRef> sessions, WireMessage message) => Send(sessions, WireFormat.WriteUtf8(message));

    public void Send(SessionRef session, WireMessage message) => Send([session], message);

    /// <summary>Sends one frame to every connection of <paramref name="zone"/> on <paramref name="gateway"/>'s silo.</summary>
    public void SendZone(IGatewayObserver gateway, string zone, byte[] frame) => Chain(gateway, g => g.DeliverZone(zone, frame));

    /// <summary>Closes a session's connection after what was sent to it before.</summary>
    public void Close(SessionRef session, string reason, string message) =>
        Chain(session.Gateway, g => g.Close(session.ConnectionId, reason, message));

    /// <summary>Completes once everything sent so far has been handed over (or its gateway is gone).</summary>
    public Task Flushed() => Task.WhenAll(tails.Values);

    private void Chain(IGatewayObserver gateway, Func<IGatewayObserver, Task> call)
    {
        var tail = tails.GetValueOrDefault(gateway) ?? Task.CompletedTask;
        tails[gateway] = After(tail, gateway, call);
    }

    private static async Task After(Task tail, IGatewayObserver gateway, Func<IGatewayObserver, Task> call)
    {
        await tail;
        try
        {
            await call(gateway);
        }
        catch (Exception)
        {
            // The gateway's silo is gone, and its connections with it: there is no one left to tell.
        }
    }
}
