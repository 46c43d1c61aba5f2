using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;

namespace Cardroom.App.Tests.Multiplayer;

/// <summary>
/// A server that says only what the test scripts: every client it makes opens at once, and the test hands the
/// last one whole server frames, however odd (a sender no server would name, values of the wrong type).
/// </summary>
internal sealed class ScriptedServer(IClock clock) : IGameServerClientFactory
{
    private IGameServerTransportSink? sink;

    public IGameServerClient Create() => new GameServerClient(new GameServerClientOptions { Clock = clock }, new Transport(this));

    /// <summary>Delivers <paramref name="message"/> to the last client made.</summary>
    public void Say(WireMessage message) => sink!.Received(WireFormat.WriteUtf8(message));

    private sealed class Transport(ScriptedServer server) : IGameServerTransport
    {
        public void Open(string host, int port, IGameServerTransportSink sink)
        {
            server.sink = sink;
            sink.Opened();
        }

        public void Send(byte[] frame) { }

        public void Close() { }

        public void Poll() { }
    }
}
