using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;

namespace Cardroom.Server.Sockets;

/// <summary>
/// One accepted WebSocket as whole text frames, as the game gateway and the cloud API both serve them: reads each
/// frame up to a size limit (an oversize frame ends the connection with "message too big", its rest never kept),
/// takes a token of the connection's rate limit for every frame (a flood past it ends the connection), and writes
/// from a bounded queue, so a slow reader is dropped instead of holding anyone up. A peer that ignores the server's
/// close is dropped after a short grace. Over a <see cref="HeldWriteStream"/> the frames queued at a time go out in
/// one write, and with a <see cref="WriteGathering"/> a busy socket gathers its frames for a beat first.
/// </summary>
public sealed class FrameSocket
{
    /// <summary>How long the peer has to answer the server's close before the socket is dropped.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly WebSocket socket;
    private readonly int maxFrameBytes;
    private readonly RateLimiter rate;
    private readonly IClock clock;
    // One writer loop reads the queue, which takes no lock and allocates nothing for its waiting reader; its length,
    // for the limit, is counted here.
    private readonly Channel<byte[]> outbound = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly int sendQueueLimit;
    private int queued;
    private readonly CancellationTokenSource aborted = new();
    private readonly HeldWriteStream? held;
    private readonly WriteGathering? gathering;
    private int closing;

    /// <summary>Wraps <paramref name="socket"/>: frames up to <paramref name="maxFrameBytes"/> in, each taking a
    /// token of <paramref name="rate"/> at <paramref name="clock"/>'s time, and at most
    /// <paramref name="sendQueueLimit"/> frames waiting to go out. With <paramref name="held"/>, the stream under
    /// the socket, the frames queued at a time go to the peer in one write; with <paramref name="gathering"/> as well,
    /// a socket that wrote within the last beat waits for the next before it writes again.</summary>
    public FrameSocket(WebSocket socket, int maxFrameBytes, int sendQueueLimit, RateLimiter rate, IClock clock, HeldWriteStream? held = null,
        WriteGathering? gathering = null)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFrameBytes);
        ArgumentNullException.ThrowIfNull(rate);
        ArgumentNullException.ThrowIfNull(clock);
        this.socket = socket;
        this.maxFrameBytes = maxFrameBytes;
        this.rate = rate;
        this.clock = clock;
        this.held = held;
        this.gathering = held is null ? null : gathering;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sendQueueLimit);
        this.sendQueueLimit = sendQueueLimit;
    }

    /// <summary>Whether the socket is closing or closed.</summary>
    public bool IsClosing => Volatile.Read(ref closing) != 0;

    /// <summary>Queues a frame; a full queue drops the connection, and then, once, this returns false.</summary>
    public bool Send(byte[] frame)
    {
        if (IsClosing)
            return true;
        if (Interlocked.Increment(ref queued) <= sendQueueLimit)
        {
            // A queue completed meanwhile (the socket is closing) takes nothing more.
            if (!outbound.Writer.TryWrite(frame))
                Interlocked.Decrement(ref queued);
            return true;
        }
        Interlocked.Decrement(ref queued);
        var first = !IsClosing;
        Abort();
        return !first;
    }

    /// <summary>Closes once the queue is written.</summary>
    public void Close()
    {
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

    /// <summary>Reads frames until the socket closes, handing each text frame's bytes to <paramref name="handle"/> in
    /// order (a binary frame arrives as null); the bytes are only valid during the call.</summary>
    public async Task RunAsync(Func<ReadOnlyMemory<byte>?, Task> handle, CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, aborted.Token);
        var writer = WriteLoopAsync(linked.Token);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxFrameBytes + 1, 64 * 1024));
        try
        {
            while (socket.State == WebSocketState.Open && !linked.IsCancellationRequested)
            {
                var (length, kind) = await ReceiveFrameAsync(buffer, linked.Token, grown => buffer = grown);
                if (kind == WebSocketMessageType.Close)
                    break;
                if (length > maxFrameBytes)
                {
                    await DrainUntilClosedAsync(buffer);
                    break;
                }
                if (!rate.TryTake(clock.CurrentTime))
                {
                    Abort();
                    break;
                }
                await handle(kind == WebSocketMessageType.Text ? buffer.AsMemory(0, length) : null);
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

    // The buffer grows by doubling up to the limit, so a connection that sends small frames keeps a small buffer.
    private async Task<(int Length, WebSocketMessageType Kind)> ReceiveFrameAsync(byte[] buffer, CancellationToken token, Action<byte[]> grown)
    {
        var length = 0;
        while (true)
        {
            if (length == buffer.Length && buffer.Length <= maxFrameBytes)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxFrameBytes + 1));
                buffer.AsSpan(0, length).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = larger;
                grown(larger);
            }
            var result = await socket.ReceiveAsync(buffer.AsMemory(length), token);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return (0, WebSocketMessageType.Close);
            }
            length += result.Count;
            if (length > maxFrameBytes)
            {
                await TryCloseAsync(WebSocketCloseStatus.MessageTooBig, $"A frame is limited to {maxFrameBytes} bytes.");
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
            using var timeout = new CancellationTokenSource(CloseGrace);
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
            using var timeout = new CancellationTokenSource(CloseGrace);
            await socket.CloseOutputAsync(status, text, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }

    private async Task WriteLoopAsync(CancellationToken token)
    {
        var reader = outbound.Reader;
        // A cancelled send aborts the socket anyway; aborting it once here spares every send a registration.
        await using var abortOnCancel = token.UnsafeRegister(_ => socket.Abort(), null);
        // Real time, as the cost it saves: the kernel's per write.
        var lastWrite = long.MinValue;
        while (await reader.WaitToReadAsync(token))
        {
            if (gathering is not null && lastWrite != long.MinValue && Stopwatch.GetElapsedTime(lastWrite) < gathering.Beat)
                await gathering.NextBeat;
            while (reader.TryRead(out var frame))
            {
                var left = Interlocked.Decrement(ref queued);
                // Held while more are queued: the last of them writes them all.
                if (held is not null)
                    held.Holding = left > 0;
                await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            lastWrite = Stopwatch.GetTimestamp();
        }
        if (held is not null)
            held.Holding = false;
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            await TryCloseAsync(WebSocketCloseStatus.NormalClosure, "");
        // A peer that never answers the close would hold its connection: it has a moment, then the socket goes.
        aborted.CancelAfter(CloseGrace);
    }
}
