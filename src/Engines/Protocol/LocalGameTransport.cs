using Cardroom.Platform.Net;

namespace Cardroom.Engines.Protocol;

/// <summary>
/// A transport of one game only: handlers are called in the order they were added, on the caller's thread.
/// Tests, the simulator and the game server's rooms give every game its own.
/// </summary>
public sealed class LocalGameTransport : IGameTransport
{
    private (Action<PaktObject, int> Handler, Subscription Subscription)[] authorities = [];
    private (Action<PaktObject> Handler, Subscription Subscription)[] seats = [];

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var (handler, subscription) in authorities)
            if (subscription.IsActive)
                handler(message, senderSeat);
    }

    /// <inheritdoc />
    public void Publish(PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var (handler, subscription) in seats)
            if (subscription.IsActive)
                handler(message);
    }

    // Listeners are kept in arrays that are replaced, never changed, so a handler may subscribe or unsubscribe while
    // a message is being delivered; one that unsubscribed is skipped for the rest of that delivery.

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Subscription? subscription = null;
        subscription = new Subscription(() => authorities = Array.FindAll(authorities, l => l.Subscription != subscription));
        authorities = [.. authorities, (handler, subscription)];
        return subscription;
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Subscription? subscription = null;
        subscription = new Subscription(() => seats = Array.FindAll(seats, l => l.Subscription != subscription));
        seats = [.. seats, (handler, subscription)];
        return subscription;
    }
}
