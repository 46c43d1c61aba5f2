using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Gral;

/// <summary>
/// The process-wide transport of a single-player Gral game: seat messages travel as
/// <see cref="GralClient.clientHasUpdates"/>, authority messages as <see cref="GralServer.serverHasUpdates"/>.
/// Every game on it hears every other, so only the one game of the desktop program uses it.
/// </summary>
public sealed class GralStaticTransport : IGameTransport
{
    /// <summary>The one instance; the events it raises are the state.</summary>
    public static GralStaticTransport Instance { get; } = new();

    private GralStaticTransport() { }

    /// <inheritdoc />
    public void SendToAuthority(PaktObject message, int senderSeat) => GralClient.raiseClientHasUpdates(message);

    /// <inheritdoc />
    public void Publish(PaktObject message) => GralServer.raiseServerHasUpdates(message);

    /// <inheritdoc />
    public IDisposable ListenAsAuthority(Action<PaktObject, int> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        GralClient.ClientHasUpdates listener = message => handler(message, IGameTransport.UnknownSeat);
        GralClient.clientHasUpdates += listener;
        return new Subscription(() => GralClient.clientHasUpdates -= listener);
    }

    /// <inheritdoc />
    public IDisposable ListenAsSeat(Action<PaktObject> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        GralServer.ServerUpdated listener = message => handler(message);
        GralServer.serverHasUpdates += listener;
        return new Subscription(() => GralServer.serverHasUpdates -= listener);
    }
}
