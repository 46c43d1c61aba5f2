using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// The process-wide transport of a single-player Vusk or Gral game: seat messages travel as the game's
/// <c>clientHasUpdates</c> event, authority messages as its <c>serverHasUpdates</c> event (<see cref="TrumpSeatClient{TState}"/>
/// and <see cref="TrumpGameServer{TState, TClient}"/>, one pair per game). Every game on it hears every other, so only
/// the one game of the desktop program uses it.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public sealed class TrumpStaticTransport<TState, TClient> : IGameTransport
    where TState : DorvelDO, new()
    where TClient : TrumpSeatClient<TState>, new()
{
    /// <summary>The one instance of the game; the events it raises are the state.</summary>
    public static TrumpStaticTransport<TState, TClient> Instance { get; } = new();

    private TrumpStaticTransport() { }

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat) => TrumpSeatClient<TState>.raiseClientHasUpdates(message);

    /// <inheritdoc />
    public void Publish(PaktObject message) => TrumpGameServer<TState, TClient>.raiseServerHasUpdates(message);

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        TrumpSeatClient<TState>.ClientHasUpdates listener = message => handler(message, IGameTransport.UnknownSeat);
        TrumpSeatClient<TState>.clientHasUpdates += listener;
        return new Subscription(() => TrumpSeatClient<TState>.clientHasUpdates -= listener);
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        TrumpGameServer<TState, TClient>.ServerUpdated listener = message => handler(message);
        TrumpGameServer<TState, TClient>.serverHasUpdates += listener;
        return new Subscription(() => TrumpGameServer<TState, TClient>.serverHasUpdates -= listener);
    }
}
