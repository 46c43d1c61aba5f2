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
        // The sessions are gone through twice; a list the thread keeps holds them meanwhile (a lobby's line goes to
        // a thousand of them). Taken while in use, so a send within a send would get its own.
        var all = scratch ?? new List<SessionRef>();
        scratch = null;
        try
        {
            all.AddRange(sessions);
            if (all.Count == 0)
                return;
            // Most often every session is on one gateway (always, on one silo): one pass, no grouping.
            var gateway = all[0].Gateway;
            var oneGateway = true;
            for (var i = 1; i < all.Count && oneGateway; i++)
                oneGateway = all[i].Gateway.Equals(gateway);
            if (oneGateway)
            {
                var ids = new long[all.Count];
                for (var i = 0; i < ids.Length; i++)
                    ids[i] = all[i].ConnectionId;
                Deliver(gateway, ids, frame);
            }
            else
            {
                foreach (var group in all.GroupBy(s => s.Gateway))
                    Deliver(group.Key, group.Select(s => s.ConnectionId).ToArray(), frame);
            }
        }
        finally
        {
            all.Clear();
            if (all.Capacity <= MaxKeptSessions)
                scratch = all;
        }
    }

    // A room of a rare size does not keep its list.
    private const int MaxKeptSessions = 16_384;

    [ThreadStatic]
    private static List<SessionRef>? scratch;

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
