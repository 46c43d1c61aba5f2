/*
 * Tests the cloud endpoint from outside, with a bare ClientWebSocket sending hand-written JSON to
 * a GameServerHost. xUnit makes a new instance for each test, so a connection ended in one test
 * leaves the other's server untouched. A test connects, pushes past one limit, calls DrainAsync to
 * read until the connection is over, and only then judges the socket. The helpers bound their
 * network waits with Timeout, which runs on real time although the server is given a ManualClock.
 */
using System.Net.WebSockets;
using System.Text;
using Cardroom.Platform.Runtime;
using Cardroom.Server.CloudApi;
using Cardroom.Server.Hosting;

namespace Cardroom.Server.Tests.CloudApi;

/// <summary>The cloud API's socket keeps the same limits as the game gateway's: frame size and request rate.</summary>
public sealed class CloudSocketTests : IAsyncLifetime
{
    /// <summary>
    /// Passed to the server as its document limit, which keeps the oversized frame small: 2 *
    /// 65,536 + 1,048,576 = 1,179,648 letters, and the JSON around them takes it past the
    /// allowance.
    /// </summary>
    private const long MaxDocumentBytes = 64 * 1024;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private GameServerHost server = null!;

    public async Task InitializeAsync() =>
        server = await GameServerHost.StartAsync(new ManualClock(), configure: s => s.CloudMaxDocumentBytes = MaxDocumentBytes);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task A_frame_over_two_documents_and_room_ends_the_connection_as_too_big()
    {
        using var socket = await ConnectAsync();
        await SendAsync(socket, "{\"id\":1,\"op\":\"nothing\"}");
        // An answered small request shows that the connection works, so the close that follows can
        // be put down to the frame's size.
        Assert.Contains("\"re\":1", await ReceiveAsync(socket));

        // A frame holds two whole documents and a mebibyte around them.
        await SendAsync(socket, "{\"id\":2,\"op\":\"nothing\",\"a\":{\"x\":\"" + new string('a', (int)(2 * MaxDocumentBytes + 1024 * 1024)) + "\"}}");

        // The close status is only known once the server's close frame has been read, so draining
        // has to come before the assertion.
        await DrainAsync(socket);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
    }

    [Fact]
    public async Task A_flood_of_requests_ends_the_connection()
    {
        using var socket = await ConnectAsync();
        try
        {
            // Sends 100 requests more than the burst without reading in between; the answers wait
            // in the socket for DrainAsync to count.
            for (var i = 0; i < CloudEndpoint.RequestBurst + 100; i++)
                await SendAsync(socket, "{\"id\":" + i + ",\"op\":\"nothing\"}");
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // The server may drop the connection while the flood is still being sent.
        }

        var answers = await DrainAsync(socket);
        Assert.True(answers <= CloudEndpoint.RequestBurst, $"{answers} answers");
        Assert.NotEqual(WebSocketState.Open, socket.State);
    }

    private async Task<ClientWebSocket> ConnectAsync()
    {
        var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(Timeout);
        await socket.ConnectAsync(server.CloudUri, timeout.Token);
        return socket;
    }

    private static async Task SendAsync(ClientWebSocket socket, string text)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, timeout.Token);
    }

    private static async Task<string> ReceiveAsync(ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        var buffer = new byte[64 * 1024];
        var text = new StringBuilder();
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer, timeout.Token);
            text.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
        } while (!result.EndOfMessage);
        return text.ToString();
    }

    // Reads until the server ends the connection; answers how many frames came first.
    private static async Task<int> DrainAsync(ClientWebSocket socket)
    {
        var frames = 0;
        try
        {
            // After CloseSent the other side may still send, so reading goes on in that state too.
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                using var timeout = new CancellationTokenSource(Timeout);
                // The filter below leaves out OperationCanceledException, so a server that stays
                // silent for ten seconds without ending the connection fails the test.
                var result = await socket.ReceiveAsync(new byte[64 * 1024], timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                if (result.EndOfMessage)
                    frames++;
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException)
        {
            // An aborted connection ends without a close frame.
        }
        return frames;
    }
}
