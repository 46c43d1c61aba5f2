using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Fake;

/// <summary>A client's way to the fake server, in process: a request is handled as it is sent, and the events
/// it causes wait in each client's queue for that client's dispatch.</summary>
internal sealed class FakeTransport(FakeGameServer server) : IGameServerTransport
{
    private FakeConnection? connection;

    public void Open(string host, int port, IGameServerTransportSink sink) => connection = server.Accept(port, sink);

    public void Send(byte[] frame)
    {
        if (connection is { IsClosed: false } open)
            server.Handle(open, frame);
    }

    public void Close() => connection?.ClosedByClient();

    // The server's rooms run their due timers whenever one of its clients dispatches.
    public void Poll() => server.Pump();
}
