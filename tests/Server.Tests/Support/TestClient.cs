using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Cardroom.Platform.Net;

namespace Cardroom.Server.Tests.Support;

/// <summary>A raw WebSocket client of the game server: sends messages and frames, and waits for events.</summary>
public sealed class TestClient : IAsyncDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket socket = new();
    private readonly Channel<WireMessage> events = Channel.CreateUnbounded<WireMessage>();
    private readonly List<WireMessage> seen = new();
    private Task? reader;

    /// <summary>How the server closed the socket, once it did.</summary>
    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    /// <summary>Connects to <paramref name="uri"/>.</summary>
    public static async Task<TestClient> ConnectAsync(Uri uri)
    {
        var client = new TestClient();
        using var timeout = new CancellationTokenSource(Timeout);
        await client.socket.ConnectAsync(uri, timeout.Token);
        client.reader = client.ReadAsync();
        return client;
    }

    /// <summary>Sends a request.</summary>
    public Task SendAsync(WireMessage message) => SendTextAsync(WireFormat.Write(message));

    /// <summary>Sends a request named <paramref name="name"/> with fields.</summary>
    public Task SendAsync(string name, PaktObject? fields = null, IReadOnlyList<WireVariable>? variables = null, PaktObject? parameters = null) =>
        SendAsync(new WireMessage(name) { Fields = fields ?? new PaktObject(), Variables = variables ?? [], Parameters = parameters });

    /// <summary>Sends one raw text frame.</summary>
    public async Task SendTextAsync(string text)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, timeout.Token);
    }

    /// <summary>The next event named <paramref name="name"/> (matching <paramref name="match"/>); earlier ones are passed over and kept in <see cref="Seen"/>.</summary>
    public async Task<WireMessage> NextAsync(string name, Func<WireMessage, bool>? match = null)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            while (true)
            {
                var message = await events.Reader.ReadAsync(timeout.Token);
                seen.Add(message);
                if (message.Name == name && (match is null || match(message)))
                    return message;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            throw new TimeoutException($"No \"{name}\" event; seen: {string.Join(", ", seen.Select(m => m.ToString()))}");
        }
    }

    /// <summary>Every event received and passed over so far.</summary>
    public IReadOnlyList<WireMessage> Seen => seen;

    /// <summary>Takes every event that has arrived so far without waiting.</summary>
    public List<WireMessage> Drain()
    {
        var list = new List<WireMessage>();
        while (events.Reader.TryRead(out var m))
        {
            seen.Add(m);
            list.Add(m);
        }
        return list;
    }

    /// <summary>Sends a ping and waits for its pong, so every event the server queued before is here.</summary>
    public async Task<List<WireMessage>> SyncAsync()
    {
        var mark = Random.Shared.Next();
        await SendAsync(WireNames.Request.Ping, new PaktObject().PutInt(WireNames.Field.Time, mark));
        var list = new List<WireMessage>();
        using var timeout = new CancellationTokenSource(Timeout);
        while (true)
        {
            var m = await events.Reader.ReadAsync(timeout.Token);
            seen.Add(m);
            if (m.Name == WireNames.Event.Pong && m.Int(WireNames.Field.Time) == mark)
                return list;
            list.Add(m);
        }
    }

    /// <summary>Completes when the server has closed the connection.</summary>
    public async Task WaitClosedAsync()
    {
        await reader!.WaitAsync(Timeout);
    }

    private async Task ReadAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                events.Writer.TryWrite(WireFormat.Read(buffer.AsMemory(0, length), WireLimits.Outbound));
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
        }
        finally
        {
            events.Writer.TryComplete();
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        socket.Dispose();
    }
}
