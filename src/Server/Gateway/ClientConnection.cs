using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;

namespace Cardroom.Server.Gateway;

/// <summary>
/// One client's WebSocket: reads frames within the inbound limits and hands each request on in order, and
/// writes events from a bounded queue, so a slow reader is dropped instead of holding anyone up.
/// </summary>
public sealed class ClientConnection
{
    /// <summary>Frames that may wait for a slow reader before the connection is dropped.</summary>
    public const int SendQueueLimit = 512;

    /// <summary>How long the peer has to answer the server's close before the socket is dropped.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket socket;
    private readonly IClock clock;
    private readonly Channel<byte[]> outbound = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(SendQueueLimit)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly CancellationTokenSource aborted = new();
    private int closing;

    /// <summary>Wraps an accepted socket.</summary>
    public ClientConnection(long id, WebSocket socket, IClock clock)
    {
        Id = id;
        this.socket = socket;
        this.clock = clock;
        var now = clock.CurrentTime;
        Watch = new ConnectionWatch(now);
        Frames = RateLimiter.ForFrames(now);
        Messages = RateLimiter.ForMessages(now);
    }

    /// <summary>The connection's id, unique within its gateway.</summary>
    public long Id { get; }

    /// <summary>The logged-in user, or null before the login.</summary>
    public Session? Session { get; set; }

    /// <summary>The room joined last: where a variable write without a room goes; -1 before any join.</summary>
    public int LastJoinedRoom { get; set; } = -1;

    /// <summary>Whether the voice and chat ban of the user was found at the login.</summary>
    public bool VoiceBanned { get; set; }

    /// <summary>The traffic watch (dead and idle connections).</summary>
    public ConnectionWatch Watch { get; }

    /// <summary>The request rate limit; a flood past it ends the connection.</summary>
    public RateLimiter Frames { get; }

    /// <summary>The rate limit of public and private messages.</summary>
    public RateLimiter Messages { get; }

    /// <summary>Whether the connection is closing or closed.</summary>
    public bool IsClosing => Volatile.Read(ref closing) != 0;

    /// <summary>Queues <paramref name="message"/>; a full queue drops the connection.</summary>
    public void Send(WireMessage message) => SendFrame(WireFormat.WriteUtf8(message));

    /// <summary>Queues an already written frame; a full queue drops the connection.</summary>
    public void SendFrame(byte[] frame)
    {
        if (IsClosing)
            return;
        if (!outbound.Writer.TryWrite(frame))
            Abort();
    }

    /// <summary>Sends the disconnect event with <paramref name="reason"/>, then closes once the queue is written.</summary>
    public void Close(string reason, string message = "")
    {
        if (IsClosing)
            return;
        Send(ServerEvents.Disconnect(reason, message));
        if (Interlocked.Exchange(ref closing, 1) == 0)
            outbound.Writer.TryComplete();
    }

    /// <summary>Ends the connection at once, without writing what is queued.</summary>
    public void Abort()
    {
        Interlocked.Exchange(ref closing, 1);
        outbound.Writer.TryComplete();
        aborted.Cancel();
        socket.Abort();
    }

    /// <summary>Reads frames until the socket closes, handing each to <paramref name="handle"/> in order.</summary>
    public async Task RunAsync(Func<ClientConnection, WireMessage?, string?, Task> handle, CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, aborted.Token);
        var writer = WriteLoopAsync(linked.Token);
        var buffer = ArrayPool<byte>.Shared.Rent(WireLimits.Inbound.MaxFrameBytes + 1);
        try
        {
            while (socket.State == WebSocketState.Open && !linked.IsCancellationRequested)
            {
                var (length, kind) = await ReceiveFrameAsync(buffer, linked.Token);
                if (kind == WebSocketMessageType.Close)
                    break;
                if (length > WireLimits.Inbound.MaxFrameBytes)
                {
                    // The rest of an oversize frame is never kept: the connection ends with "message too big".
                    await DrainUntilClosedAsync(buffer);
                    break;
                }
                Watch.Heard(clock.CurrentTime, IsPing(buffer, length));
                if (!Frames.TryTake(clock.CurrentTime))
                {
                    Abort();
                    break;
                }
                if (kind != WebSocketMessageType.Text)
                {
                    await handle(this, null, "A frame must be text.");
                    continue;
                }
                WireMessage? request = null;
                string? problem = null;
                try
                {
                    request = WireFormat.Read(buffer.AsMemory(0, length), WireLimits.Inbound);
                }
                catch (WireFormatException e)
                {
                    problem = e.Message;
                }
                await handle(this, request, problem);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            Interlocked.Exchange(ref closing, 1);
            outbound.Writer.TryComplete();
            try
            {
                await writer;
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        }
    }

    private async Task<(int Length, WebSocketMessageType Kind)> ReceiveFrameAsync(byte[] buffer, CancellationToken token)
    {
        var length = 0;
        while (true)
        {
            var room = buffer.Length - length;
            var result = await socket.ReceiveAsync(buffer.AsMemory(length, room > 0 ? room : 0), token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return (0, WebSocketMessageType.Close);
            }
            length += result.Count;
            if (length > WireLimits.Inbound.MaxFrameBytes)
            {
                await TryCloseAsync(WebSocketCloseStatus.MessageTooBig, $"A frame is limited to {WireLimits.Inbound.MaxFrameBytes} bytes.");
                return (length, result.MessageType);
            }
            if (result.EndOfMessage)
                return (length, result.MessageType);
        }
    }

    // Reads and drops what the client still sends until its close arrives, so our close frame is not lost to a
    // reset of the connection.
    private async Task DrainUntilClosedAsync(byte[] buffer)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            while (socket.State == WebSocketState.CloseSent)
                if ((await socket.ReceiveAsync(buffer.AsMemory(), timeout.Token)).MessageType == WebSocketMessageType.Close)
                    break;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    private async Task TryCloseAsync(WebSocketCloseStatus status, string text)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(status, text, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        await foreach (var frame in outbound.Reader.ReadAllAsync(token))
            await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, token);
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            await TryCloseAsync(WebSocketCloseStatus.NormalClosure, "");
        // A peer that never answers the close would keep its rooms and seats: it has a moment, then the socket goes.
        aborted.CancelAfter(CloseGrace);
    }

    // A ping is counted apart from other traffic without parsing the frame twice.
    private static readonly byte[] PingMark = Encoding.UTF8.GetBytes($"\"n\":\"{WireNames.Request.Ping}\"");

    private static bool IsPing(byte[] buffer, int length) =>
        length < 200 && buffer.AsSpan(0, length).IndexOf(PingMark) >= 0;
}
