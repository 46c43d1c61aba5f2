using Cardroom.Platform.Net;
using Cardroom.Rooms.Protocol;

namespace Cardroom.Rooms.Fake;

/// <summary>One client's connection to the fake server: its sink, who it is logged in as, its limits.</summary>
internal sealed class FakeConnection(FakeGameServer server, IGameServerTransportSink sink, double now)
{
    public FakePlayer? Player { get; set; }
    public string Zone { get; set; } = "";
    public int LastJoinedRoom { get; set; } = -1;
    public bool VoiceBanned { get; set; }
    public RateLimiter Frames { get; } = RateLimiter.ForFrames(now);
    public RateLimiter Messages { get; } = RateLimiter.ForMessages(now);
    public bool IsClosed { get; private set; }

    public void Send(WireMessage message) => SendFrame(WireFormat.WriteUtf8(message));

    public void SendFrame(byte[] frame)
    {
        if (!IsClosed)
            sink.Received(frame);
    }

    /// <summary>Ends the connection from the server's side: the disconnect event with <paramref name="reason"/>
    /// first, unless null (a drop).</summary>
    public void Close(string? reason, string message = "")
    {
        if (IsClosed)
            return;
        if (reason is not null)
            Send(ServerEvents.Disconnect(reason, message));
        IsClosed = true;
        sink.Closed();
        server.ConnectionEnded(this);
    }

    /// <summary>The client closed the connection: it hears nothing more.</summary>
    public void ClosedByClient()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        server.ConnectionEnded(this);
    }
}
