using Cardroom.Platform.Net;

namespace Cardroom.Server.Grains;

/// <summary>
/// What one grain activation sends to the gateways. One-way calls may be run out of order on arrival, so every
/// call carries this activation's stream id and a number counting up from 0 per gateway; the gateway puts them
/// back in order before they reach a socket. A gateway in this process is called directly (see
/// <see cref="LocalGateways"/>).
/// </summary>
internal sealed class Outbox
{
    private readonly Guid stream = Guid.NewGuid();
    private readonly Dictionary<IGatewayObserver, long> next = new();

    /// <summary>Sends one frame to each session, one call per gateway.</summary>
    public void Send(IEnumerable<SessionRef> sessions, byte[] frame)
    {
        var all = sessions as SessionRef[] ?? sessions.ToArray();
        if (all.Length == 0)
            return;
        // Most often every session is on one gateway (always, on one silo): one pass, no grouping.
        var gateway = all[0].Gateway;
        if (Array.TrueForAll(all, s => s.Gateway.Equals(gateway)))
            Deliver(gateway, Array.ConvertAll(all, s => s.ConnectionId), frame);
        else
            foreach (var group in all.GroupBy(s => s.Gateway))
                Deliver(group.Key, group.Select(s => s.ConnectionId).ToArray(), frame);
    }

    private void Deliver(IGatewayObserver gateway, long[] ids, byte[] frame)
    {
        var number = Next(gateway);
        Call(gateway, g => g.Deliver(stream, number, ids, frame));
    }

    /// <summary>Sends <paramref name="message"/> to each session.</summary>
    public void Send(IEnumerable<SessionRef> sessions, WireMessage message) => Send(sessions, WireFormat.WriteUtf8(message));

    /// <summary>Sends <paramref name="message"/> to one session.</summary>
    public void Send(SessionRef session, WireMessage message) => Send([session], message);

    /// <summary>Sends one frame to every connection of <paramref name="zone"/> on each gateway.</summary>
    public void SendZone(IEnumerable<IGatewayObserver> gateways, string zone, byte[] frame)
    {
        foreach (var gateway in gateways)
        {
            var number = Next(gateway);
            Call(gateway, g => g.DeliverZone(stream, number, zone, frame));
        }
    }

    /// <summary>Closes a connection after every frame sent to its gateway before.</summary>
    public void Close(SessionRef session, string reason, string message)
    {
        var number = Next(session.Gateway);
        Call(session.Gateway, g => g.Close(stream, number, session.ConnectionId, reason, message));
    }

    /// <summary>Forgets a gateway that has gone.</summary>
    public void Forget(IGatewayObserver gateway) => next.Remove(gateway);

    private long Next(IGatewayObserver gateway)
    {
        next.TryGetValue(gateway, out var number);
        next[gateway] = number + 1;
        return number;
    }

    // A local gateway runs the call here and now, on the grain's turn: a failure is logged, as the runtime would
    // for a one-way call, and costs the grain nothing.
    private static void Call(IGatewayObserver gateway, Func<IGatewayObserver, Task> call)
    {
        if (LocalGateways.Find(gateway) is not { } local)
        {
            _ = call(gateway);
            return;
        }
        try
        {
            _ = call(local);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Server: a delivery to this silo's gateway failed: " + e);
        }
    }
}
