using Cardroom.Platform.Net;

namespace Cardroom.Server.Grains;

/// <summary>
/// What one grain activation sends to the gateways. One-way calls may be run out of order on arrival, so every
/// call carries this activation's stream id and a number counting up from 0 per gateway; the gateway puts them
/// back in order before they reach a socket.
/// </summary>
internal sealed class Outbox
{
    private readonly Guid stream = Guid.NewGuid();
    private readonly Dictionary<IGatewayObserver, long> next = new();

    /// <summary>Sends one frame to each session, one call per gateway.</summary>
    public void Send(IEnumerable<SessionRef> sessions, byte[] frame)
    {
        foreach (var group in sessions.GroupBy(s => s.Gateway))
            _ = group.Key.Deliver(stream, Next(group.Key), group.Select(s => s.ConnectionId).ToArray(), frame);
    }

    /// <summary>Sends <paramref name="message"/> to each session.</summary>
    public void Send(IEnumerable<SessionRef> sessions, WireMessage message) => Send(sessions, WireFormat.WriteUtf8(message));

    /// <summary>Sends <paramref name="message"/> to one session.</summary>
    public void Send(SessionRef session, WireMessage message) => Send([session], message);

    /// <summary>Sends one frame to every connection of <paramref name="zone"/> on each gateway.</summary>
    public void SendZone(IEnumerable<IGatewayObserver> gateways, string zone, byte[] frame)
    {
        foreach (var gateway in gateways)
            _ = gateway.DeliverZone(stream, Next(gateway), zone, frame);
    }

    /// <summary>Closes a connection after every frame sent to its gateway before.</summary>
    public void Close(SessionRef session, string reason, string message) =>
        _ = session.Gateway.Close(stream, Next(session.Gateway), session.ConnectionId, reason, message);

    /// <summary>Forgets a gateway that has gone.</summary>
    public void Forget(IGatewayObserver gateway) => next.Remove(gateway);

    private long Next(IGatewayObserver gateway)
    {
        next.TryGetValue(gateway, out var number);
        next[gateway] = number + 1;
        return number;
    }
}
