using System.Text;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Load;

/// <summary>
/// A lobby player's WebSocket that reads every frame the server sends but leaves the lobby's chat unparsed: the bots
/// only count it. A full lobby hears about a thousand chats a second per player; parsing them all would make the
/// bot processes, not the server, what the figures measure.
/// </summary>
internal sealed class ChatSkippingTransport : IGameServerTransport
{
    // Every frame's name comes first.
    private static readonly byte[] ChatStart = Encoding.UTF8.GetBytes($"{{\"n\":\"{WireNames.Event.PublicMessage}\"");

    private readonly WebSocketTransport inner = new();
    // Counted by the connection's one read loop; a counter shared by a process's thousand connections would be
    // fought over by every thread that reads.
    private long heard;

    /// <summary>Chats heard so far.</summary>
    public long Heard => Volatile.Read(ref heard);

    public void Open(string host, int port, IGameServerTransportSink sink) => inner.Open(host, port, new Sink(sink, this));

    public void Send(byte[] frame) => inner.Send(frame);

    public void Close() => inner.Close();

    public void Poll() => inner.Poll();

    /// <summary>Whether <paramref name="frame"/> is a public message.</summary>
    public static bool IsChat(ReadOnlySpan<byte> frame) => frame.StartsWith(ChatStart);

    private sealed class Sink(IGameServerTransportSink inner, ChatSkippingTransport owner) : IGameServerTransportSink
    {
        public void Opened() => inner.Opened();

        public void OpenFailed(string error) => inner.OpenFailed(error);

        public void Received(ReadOnlyMemory<byte> frame)
        {
            if (IsChat(frame.Span))
                Volatile.Write(ref owner.heard, owner.heard + 1);
            else
                inner.Received(frame);
        }

        public void Closed() => inner.Closed();
    }
}
