namespace Cardroom.Platform.Net;

/// <summary>
/// How a <see cref="GameServerClient"/> reaches its server: a WebSocket (<see cref="WebSocketTransport"/>) or an
/// in-process fake. A transport carries whole frames, reports to its sink from any thread, and is used for one
/// connection only.
/// </summary>
public interface IGameServerTransport
{
    /// <summary>Starts connecting to <paramref name="host"/>:<paramref name="port"/>; the outcome and every
    /// frame that follows go to <paramref name="sink"/>.</summary>
    void Open(string host, int port, IGameServerTransportSink sink);

    /// <summary>Queues one frame; frames sent before the connection is open wait for it, in order.</summary>
    void Send(byte[] frame);

    /// <summary>Closes the connection (or stops the attempt); the sink hears nothing more.</summary>
    void Close();

    /// <summary>Called at each dispatch on the dispatching thread, before the events are taken; a transport
    /// that needs no turn of its own does nothing.</summary>
    void Poll();
}
