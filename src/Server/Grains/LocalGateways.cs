using System.Collections.Concurrent;

namespace Cardroom.Server.Grains;

/// <summary>
/// The gateways of this process by their observer references. A grain hands a frame to a gateway of its own process
/// directly rather than through the runtime: a call to an observer is queued for that one object, whose calls run
/// one after another (every room's and lobby's frames behind each other), and its arguments are copied first, a
/// thousand-id array for each line of a full lobby.
/// </summary>
public static class LocalGateways
{
    private static readonly ConcurrentDictionary<IGatewayObserver, IGatewayObserver> gateways = new();

    /// <summary>Makes <paramref name="reference"/> reach <paramref name="gateway"/> directly; returns the reference.</summary>
    public static IGatewayObserver Add(IGatewayObserver reference, IGatewayObserver gateway)
    {
        gateways[reference] = gateway;
        return reference;
    }

    /// <summary>Forgets a gateway that has stopped.</summary>
    public static void Remove(IGatewayObserver reference) => gateways.TryRemove(reference, out _);

    /// <summary>The gateway object behind <paramref name="reference"/> when it lives in this process, else null.</summary>
    public static IGatewayObserver? Find(IGatewayObserver reference) => gateways.GetValueOrDefault(reference);
}
