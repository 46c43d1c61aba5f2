using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>
/// A transport of one game only, inside one process: handlers are called in the order they were added, on the
/// caller's thread. Tests, the simulator and the game server's rooms give every game its own. Besides written
/// objects it carries a publication unwritten (<see cref="Publish(DorvelDO, string)"/>): a seat that listens for those
/// copies the authority's state straight into its own, and the object is written only once, and only when some
/// listener wants it.
/// </summary>
public sealed class LocalGameTransport : IGameTransport
{
    private (Action<PaktObject, int> Handler, Subscription Subscription, bool Keeps)[] authorities = [];
    private SeatListener[] seats = [];
    private long publications;

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var (handler, subscription, _) in authorities)
            if (subscription.IsActive)
                handler(message, senderSeat);
    }

    /// <inheritdoc />
    public void Publish(PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var seat in seats)
            if (seat.Subscription.IsActive)
                seat.Written(message);
    }

    /// <summary>Publishes the groups of <paramref name="scope"/> of <paramref name="state"/> as they are now: what
    /// <see cref="Publish(PaktObject)"/> of the written state does, without writing it for seats that copy it.</summary>
    public void Publish(DorvelDO state, string scope)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(scope);
        var publication = new StatePublication(state, scope, ++publications);
        PaktObject? written = null;
        foreach (var seat in seats)
        {
            if (!seat.Subscription.IsActive)
                continue;
            if (seat.Unwritten is { } copy)
                copy(publication);
            else
                seat.Written(written ??= publication.ToPaktObject());
        }
    }

    // Listeners are kept in arrays that are replaced, never changed, so a handler may subscribe or unsubscribe while
    // a message is being delivered; one that unsubscribed is skipped for the rest of that delivery.

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler) => ListenAsAuthority(handler, keepsMessages: true);

    /// <summary>Listens to seat messages until the result is disposed; a handler that reads each message during its
    /// call only (<paramref name="keepsMessages"/> false, as an authority merging them does) lets a seat reuse the
    /// object for its next message.</summary>
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler, bool keepsMessages)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Subscription? subscription = null;
        subscription = new Subscription(() => authorities = Array.FindAll(authorities, l => l.Subscription != subscription));
        authorities = [.. authorities, (handler, subscription, keepsMessages)];
        return subscription;
    }

    /// <summary>Whether no listener keeps a seat message past its call, so its sender may reuse the object.</summary>
    public bool SeatMessagesReusable => Array.TrueForAll(authorities, l => !l.Keeps);

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler) => AddSeat(handler, null);

    /// <summary>Listens to authority messages until the result is disposed: <paramref name="unwritten"/> hears the
    /// publications handed over unwritten, <paramref name="written"/> every other message.</summary>
    public IDisposable ListenAsSeat(Action<PaktObject> written, Action<StatePublication> unwritten)
    {
        ArgumentNullException.ThrowIfNull(unwritten);
        return AddSeat(written, unwritten);
    }

    private IDisposable AddSeat(Action<PaktObject> written, Action<StatePublication>? unwritten)
    {
        ArgumentNullException.ThrowIfNull(written);
        Subscription? subscription = null;
        subscription = new Subscription(() => seats = Array.FindAll(seats, l => l.Subscription != subscription));
        seats = [.. seats, new SeatListener(written, unwritten, subscription)];
        return subscription;
    }

    private sealed record SeatListener(Action<PaktObject> Written, Action<StatePublication>? Unwritten, Subscription Subscription);
}
