using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Dorvel;

/// <summary>
/// The process-wide transport of a single-player Dorvel game: seat messages travel as
/// <see cref="DorvelClient.clientHasUpdates"/>, authority messages as <see cref="DorvelServer.serverHasUpdates"/>.
/// Every game on it hears every other, so only the one game of the desktop program uses it; the static event
/// carries no sender, so the authority hears <see cref="IGameTransport.UnknownSeat"/>.
/// </summary>
public sealed class DorvelStaticTransport : IGameTransport
{
    /// <summary>The one instance; the events it raises are the state.</summary>
    public static DorvelStaticTransport Instance { get; } = new();

    private DorvelStaticTransport() { }

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat) => DorvelClient.raiseClientHasUpdates(message);

    /// <inheritdoc />
    public void Publish(PaktObject message) => DorvelServer.raiseServerHasUpdates(message);

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DorvelClient.ClientHasUpdates listener = message => handler(message, IGameTransport.UnknownSeat);
        DorvelClient.clientHasUpdates += listener;
        return new Subscription(() => DorvelClient.clientHasUpdates -= listener);
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        DorvelServer.ServerUpdated listener = message => handler(message);
        DorvelServer.serverHasUpdates += listener;
        return new Subscription(() => DorvelServer.serverHasUpdates -= listener);
    }
}
