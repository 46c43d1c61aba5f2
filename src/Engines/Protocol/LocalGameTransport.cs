using Cardroom.Platform.Net;

namespace Cardroom.Engines.Protocol;

/// <summary>
/// A transport of one game only: handlers are called in the order they were added, on the caller's thread.
/// Tests, the simulator and the game server's rooms give every game its own.
/// </summary>
public sealed class LocalGameTransport : IGameTransport
{
    private Action<PaktObject, int>[] authorities = Array.Empty<Action<PaktObject, int>>();
    private Action<PaktObject>[] seats = Array.Empty<Action<PaktObject>>();

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var handler in authorities)
            handler(message, senderSeat);
    }

    /// <inheritdoc />
    public void Publish(PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var handler in seats)
            handler(message);
    }

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        authorities = [.. authorities, handler];
        return new Subscription(() => authorities = Without(authorities, handler));
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        seats = [.. seats, handler];
        return new Subscription(() => seats = Without(seats, handler));
    }

    // Handlers are kept in arrays that are replaced, never changed, so a handler may unsubscribe while a
    // message is being delivered; the delivery in progress still reaches the old list.
    private static T[] Without<T>(T[] handlers, T handler) where T : class
    {
        var i = Array.IndexOf(handlers, handler);
        return i < 0 ? handlers : [.. handlers[..i], .. handlers[(i + 1)..]];
    }
}
