using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The process-wide transport of a single-player Vusk game: seat messages travel as
/// <see cref="VuskClient.clientHasUpdates"/>, authority messages as <see cref="VuskServer.serverHasUpdates"/>.
/// Every game on it hears every other, so only the one game of the desktop program uses it.
/// </summary>
public sealed class VuskStaticTransport : IGameTransport
{
    /// <summary>The one instance; the events it raises are the state.</summary>
    public static VuskStaticTransport Instance { get; } = new();

    private VuskStaticTransport() { }

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat) => VuskClient.raiseClientHasUpdates(message);

    /// <inheritdoc />
    public void Publish(PaktObject message) => VuskServer.raiseServerHasUpdates(message);

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        VuskClient.ClientHasUpdates listener = message => handler(message, IGameTransport.UnknownSeat);
        VuskClient.clientHasUpdates += listener;
        return new Subscription(() => VuskClient.clientHasUpdates -= listener);
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        VuskServer.ServerUpdated listener = message => handler(message);
        VuskServer.serverHasUpdates += listener;
        return new Subscription(() => VuskServer.serverHasUpdates -= listener);
    }
}
