using System.Net.WebSockets;
using System.Text;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Sockets;

namespace Cardroom.Server.Gateway;

/// <summary>
/// One client's game connection: its socket's frames within the inbound limits, each request handed on in order,
/// and the session, traffic watch and message limit that the dispatcher keeps for it.
/// </summary>
public sealed class ClientConnection
{
    /// <summary>Frames that may wait for a slow reader before the connection is dropped: about two seconds of a full
    /// lobby's chat. The frames are shared by their recipients, so a waiting one costs a connection a reference.</summary>
    public const int SendQueueLimit = 2048;

    private readonly FrameSocket socket;
    private readonly IClock clock;

    /// <summary>Wraps an accepted socket, and the stream under it when it can hold writes, with the gateway's
    /// write gathering.</summary>
    public ClientConnection(long id, WebSocket socket, IClock clock, HeldWriteStream? held = null, WriteGathering? gathering = null)
    {
        Id = id;
        this.clock = clock;
        var now = clock.CurrentTime;
        Watch = new ConnectionWatch(now);
        Frames = RateLimiter.ForFrames(now);
        Messages = RateLimiter.ForMessages(now);
        this.socket = new FrameSocket(socket, WireLimits.Inbound.MaxFrameBytes, SendQueueLimit, Frames, clock, held, gathering);
    }

    /// <summary>The connection's id, unique within its gateway.</summary>
    public long Id { get; }

    /// <summary>The logged-in user, or null before the login.</summary>
    public Session? Session { get; set; }

    /// <summary>The room joined last: where a variable write without a room goes; -1 before any join.</summary>
    public int LastJoinedRoom { get; set; } = -1;

    /// <summary>The grain references this connection's requests go to, kept while they stay the same: making one looks
    /// the interface's attributes up every time, a cost a busy server paid at every request.</summary>
    public ConnectionGrains Grains { get; } = new();

    /// <summary>Whether the voice and chat ban of the user was found at the login.</summary>
    public bool VoiceBanned { get; set; }

    /// <summary>The traffic watch (dead and idle connections).</summary>
    public ConnectionWatch Watch { get; }

    /// <summary>The request rate limit; a flood past it ends the connection.</summary>
    public RateLimiter Frames { get; }

    /// <summary>The rate limit of public and private messages.</summary>
    public RateLimiter Messages { get; }

    /// <summary>Whether the connection is closing or closed.</summary>
    public bool IsClosing => socket.IsClosing;

    /// <summary>Queues <paramref name="message"/>; a full queue drops the connection.</summary>
    public void Send(WireMessage message) => SendFrame(WireFormat.WriteUtf8(message));

    /// <summary>Queues an already written frame; a full queue drops the connection.</summary>
    public void SendFrame(byte[] frame)
    {
        if (!socket.Send(frame))
            Console.WriteLine($"Gateway: connection {Id} ({Session?.Name ?? "not logged in"}) dropped: {SendQueueLimit} frames were waiting for a reader that did not keep up.");
    }

    /// <summary>Sends the disconnect event with <paramref name="reason"/>, then closes once the queue is written.</summary>
    public void Close(string reason, string message = "")
    {
        if (IsClosing)
            return;
        Send(ServerEvents.Disconnect(reason, message));
        socket.Close();
    }

    /// <summary>Ends the connection at once, without writing what is queued.</summary>
    public void Abort() => socket.Abort();

    /// <summary>Reads frames until the socket closes, handing each to <paramref name="handle"/> in order: the
    /// request, or null and what is wrong with the frame.</summary>
    public Task RunAsync(Func<ClientConnection, WireMessage?, string?, Task> handle, CancellationToken stopping) =>
        socket.RunAsync(frame =>
        {
            if (frame is not { } bytes)
            {
                Watch.Heard(clock.CurrentTime, isPing: false);
                return handle(this, null, "A frame must be text.");
            }
            Watch.Heard(clock.CurrentTime, IsPing(bytes.Span));
            WireMessage? request = null;
            string? problem = null;
            try
            {
                request = WireFormat.Read(bytes, WireLimits.Inbound);
            }
            catch (WireFormatException e)
            {
                problem = e.Message;
            }
            return handle(this, request, problem);
        }, stopping);

    // A ping is counted apart from other traffic without parsing the frame twice.
    private static readonly byte[] PingMark = Encoding.UTF8.GetBytes($"\"n\":\"{WireNames.Request.Ping}\"");

    private static bool IsPing(ReadOnlySpan<byte> frame) => frame.Length < 200 && frame.IndexOf(PingMark) >= 0;
}
