using System.Net.WebSockets;
using System.Threading.Channels;

namespace Cardroom.Platform.Net;

/// <summary>
/// A server over one WebSocket (ws, or wss when secure): connects within <see cref="ConnectTimeout"/> (or the time
/// given), writes queued frames in order once open, and reads frames up to the size the server may send. Its threads
/// only call the sink. The game server's client opens it by host and port; the cloud's client by its whole address.
/// </summary>
public sealed class WebSocketTransport : IGameServerTransport
{
    /// <summary>How long a connection attempt may take before it counts as failed.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);
    private readonly bool secure;
    private readonly string path;
    private readonly int maxReceiveBytes;
    private readonly TimeSpan connectTimeout;
    private readonly ClientWebSocket socket = new();
    private readonly Channel<byte[]> outbound = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private IGameServerTransportSink? sink;
    private int closed;

    /// <summary>Creates a transport that speaks wss when <paramref name="secure"/>, at <paramref name="path"/> on the
    /// server, taking frames up to <paramref name="maxReceiveBytes"/> (the game server's largest by default) and
    /// giving up a connection attempt after <paramref name="connectTimeout"/> (<see cref="ConnectTimeout"/> by default).</summary>
    public WebSocketTransport(bool secure = false, string path = "/game", int? maxReceiveBytes = null, TimeSpan? connectTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        this.secure = secure;
        this.path = path.StartsWith('/') ? path : "/" + path;
        this.maxReceiveBytes = maxReceiveBytes ?? WireLimits.Outbound.MaxFrameBytes;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(this.maxReceiveBytes, nameof(maxReceiveBytes));
        this.connectTimeout = connectTimeout ?? ConnectTimeout;
    }

    /// <summary>The address of the last <see cref="Open"/>.</summary>
    public Uri? Address { get; private set; }

    /// <inheritdoc />
    public void Open(string host, int port, IGameServerTransportSink sink)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(sink);
        Uri address;
        try
        {
            address = new UriBuilder(secure ? "wss" : "ws", host, port, path).Uri;
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            Claim(sink);
            sink.OpenFailed($"\"{host}\":{port} is no server address");
            return;
        }
        Open(address, sink);
    }

    /// <summary>Starts connecting to the whole <paramref name="address"/> (ws:// or wss://); the outcome and every
    /// frame that follows go to <paramref name="sink"/>.</summary>
    public void Open(Uri address, IGameServerTransportSink sink)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(sink);
        Claim(sink);
        Address = address;
        _ = Task.Run(() => RunAsync(address, sink));
    }

    private void Claim(IGameServerTransportSink target)
    {
        if (Interlocked.CompareExchange(ref sink, target, null) is not null)
            throw new InvalidOperationException("A transport opens one connection.");
    }

    /// <inheritdoc />
    public void Send(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!IsClosed)
            outbound.Writer.TryWrite(frame);
    }

    /// <inheritdoc />
    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        // Frames already queued are written, then the close handshake; a connection still being made is abandoned.
        outbound.Writer.TryComplete();
        if (socket.State != WebSocketState.Open)
            stop.Cancel();
    }

    /// <inheritdoc />
    public void Poll()
    {
    }

    private bool IsClosed => Volatile.Read(ref closed) != 0;

    private async Task RunAsync(Uri address, IGameServerTransportSink target)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            timeout.CancelAfter(connectTimeout);
            await socket.ConnectAsync(address, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or System.Net.Sockets.SocketException or System.Net.Http.HttpRequestException or System.Security.Authentication.AuthenticationException)
        {
            if (!IsClosed)
                target.OpenFailed(e is OperationCanceledException ? "no answer within " + connectTimeout.TotalSeconds + " s" : e.Message);
            socket.Dispose();
            return;
        }
        if (!IsClosed)
            target.Opened();
        var writer = WriteLoopAsync();
        try
        {
            await ReadLoopAsync(target);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
        finally
        {
            stop.Cancel();
            try
            {
                await writer;
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
            }
            socket.Dispose();
            if (!IsClosed)
                target.Closed();
        }
    }

    private async Task ReadLoopAsync(IGameServerTransportSink target)
    {
        var buffer = new byte[64 * 1024];
        var limit = maxReceiveBytes;
        while (socket.State == WebSocketState.Open)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length >= limit)
                    {
                        // A frame past the largest the server sends: the connection is not to be trusted.
                        socket.Abort();
                        return;
                    }
                    Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
                }
                result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token);
                length += result.Count;
            } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
            if (result.MessageType == WebSocketMessageType.Close)
                return;
            if (!IsClosed)
                target.Received(buffer.AsMemory(0, length));
        }
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in outbound.Reader.ReadAllAsync(stop.Token))
                await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, stop.Token);
            using var timeout = new CancellationTokenSource(CloseTimeout);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            // The server's answering close ends the read loop; a server that never answers is not waited for.
            stop.CancelAfter(CloseTimeout);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            socket.Abort();
        }
    }
}
