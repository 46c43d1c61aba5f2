using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>
/// The wire of a room's game. The members' messages reach the authority through <see cref="Deliver"/>, already
/// filtered by the extension; the server's own seats (its computer players) talk on it as seats do on a local
/// table. Every publication reaches the server's seats whole and then <see cref="Published"/>, which writes each
/// member's view of it.
/// </summary>
internal sealed class RoomTransport : IGameTransport
{
    private readonly List<Listener<Action<PaktObject, int>>> authorities = new();
    private readonly List<Listener<Action<PaktObject>>> seats = new();

    /// <summary>Hears every publication after the server's seats.</summary>
    public Action<PaktObject>? Published { get; set; }

    /// <summary>Hears the end of every delivery, after the authority handled the message.</summary>
    public Action? Delivered { get; set; }

    /// <summary>Hears the seat of every message one of the server's seats sent, after the authority took it.</summary>
    public Action<int>? ServerSeatSent { get; set; }

    /// <summary>Hands a member's filtered message for seat <paramref name="seat"/> to the authority.</summary>
    public void Deliver(PaktObject message, int seat)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var listener in authorities.ToArray())
            if (listener.IsActive)
                listener.Handler(message, seat);
        Delivered?.Invoke();
    }

    /// <summary>A message of one of the server's seats.</summary>
    public void SendToAuthority(PaktObject message, int senderSeat)
    {
        Deliver(message, senderSeat);
        ServerSeatSent?.Invoke(senderSeat);
    }

    /// <inheritdoc />
    public void Publish(PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        foreach (var listener in seats.ToArray())
            if (listener.IsActive)
                listener.Handler(message);
        Published?.Invoke(message);
    }

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler) => Add(authorities, handler);

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler) => Add(seats, handler);

    private static IDisposable Add<T>(List<Listener<T>> list, T handler) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        var listener = new Listener<T>(handler, list);
        list.Add(listener);
        return listener;
    }

    // A listener that stopped hears nothing more, not even the rest of a delivery under way.
    private sealed class Listener<T>(T handler, List<Listener<T>> list) : IDisposable where T : Delegate
    {
        public T Handler { get; } = handler;
        public bool IsActive { get; private set; } = true;

        public void Dispose()
        {
            IsActive = false;
            list.Remove(this);
        }
    }
}
