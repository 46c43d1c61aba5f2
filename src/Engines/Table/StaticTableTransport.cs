using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>
/// The process-wide transport of a single-player game: seat messages travel as the game's
/// <see cref="TableSeat{TState}.clientHasUpdates"/> event, authority messages as its
/// <see cref="TableAuthority{TState, TClient}.serverHasUpdates"/> event (one pair per game, as static members of a
/// generic class are). Every table on it hears every other, so only the one table of each game in the desktop
/// program uses it; the events carry no sender, so the authority hears <see cref="IGameTransport.UnknownSeat"/>.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
/// <typeparam name="TClient">The game's seat client.</typeparam>
public sealed class StaticTableTransport<TState, TClient> : IGameTransport
    where TState : DorvelDO, new()
    where TClient : TableSeat<TState>, new()
{
    /// <summary>The one instance of the game; the events it raises are the state.</summary>
    public static StaticTableTransport<TState, TClient> Instance { get; } = new();

    private StaticTableTransport() { }

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat) => TableSeat<TState>.raiseClientHasUpdates(message);

    /// <inheritdoc />
    public void Publish(PaktObject message) => TableAuthority<TState, TClient>.raiseServerHasUpdates(message);

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Subscription? subscription = null;
        // A listener that stopped hears nothing more, not even the rest of a delivery under way.
        TableSeat<TState>.ClientHasUpdates listener = message =>
        {
            if (subscription!.IsActive)
                handler(message, IGameTransport.UnknownSeat);
        };
        subscription = new Subscription(() => TableSeat<TState>.clientHasUpdates -= listener);
        TableSeat<TState>.clientHasUpdates += listener;
        return subscription;
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Subscription? subscription = null;
        TableAuthority<TState, TClient>.ServerUpdated listener = message =>
        {
            if (subscription!.IsActive)
                handler(message);
        };
        subscription = new Subscription(() => TableAuthority<TState, TClient>.serverHasUpdates -= listener);
        TableAuthority<TState, TClient>.serverHasUpdates += listener;
        return subscription;
    }
}
