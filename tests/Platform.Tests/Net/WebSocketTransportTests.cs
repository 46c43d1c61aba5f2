/*
 * Checks how WebSocketTransport builds its address and reports a connection that can't be made. No
 * server runs: the tests aim at a loopback port with no listener, or at an invalid host, and a
 * private Sink turns the transport's callbacks into a task they can await.
 */
using System.Net;
using System.Net.Sockets;
using Cardroom.Platform.Net;

namespace Cardroom.Platform.Tests.Net;

public class WebSocketTransportTests
{
    private sealed class Sink : IGameServerTransportSink
    {
        /// <summary>
        /// The first callback wins because later TrySetResult calls do nothing. Asynchronous
        /// continuations keep the awaiting test from running inside the transport's callback.
        /// </summary>
        public TaskCompletionSource<string> Failed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public void Opened() => Failed.TrySetResult("opened");
        public void OpenFailed(string error) => Failed.TrySetResult(error);
        public void Received(ReadOnlyMemory<byte> frame) { }
        public void Closed() { }
    }

    private static int UnusedPort()
    {
        // Port 0 makes the system pick a free port. The number is read before the listener is
        // disposed on return, after which nothing listens there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Theory]
    [InlineData(false, "game", "ws")]
    [InlineData(true, "/game", "wss")]
    public async Task The_scheme_comes_from_the_options_and_the_host_and_port_from_the_caller(bool secure, string path, string scheme)
    {
        var transport = new WebSocketTransport(secure, path);
        var sink = new Sink();
        var port = UnusedPort();

        transport.Open("127.0.0.1", port, sink);

        Assert.Equal(new Uri($"{scheme}://127.0.0.1:{port}/game"), transport.Address);
        // A refused connection reports its own error text, so any result but "opened" passes; the
        // wait limit stops a silent transport from hanging the run.
        Assert.NotEqual("opened", await sink.Failed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_host_that_is_no_address_fails_the_connection_at_once()
    {
        var sink = new Sink();

        new WebSocketTransport().Open("not a host", 9933, sink);

        // Checked before any await, so the failure must have been reported before Open returned.
        Assert.True(sink.Failed.Task.IsCompleted);
        Assert.Contains("no server address", await sink.Failed.Task);
    }

    [Fact]
    public async Task A_transport_opens_a_whole_address_as_given_and_only_once()
    {
        var sink = new Sink();
        var address = new Uri($"ws://127.0.0.1:{UnusedPort()}/cloud");
        var transport = new WebSocketTransport(maxReceiveBytes: 1024, connectTimeout: TimeSpan.FromSeconds(2));

        transport.Open(address, sink);

        Assert.Equal(address, transport.Address);
        Assert.NotEqual("opened", await sink.Failed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // The first attempt has already failed by now, so even a failed open uses up the
        // transport.
        Assert.Throws<InvalidOperationException>(() => transport.Open(address, sink));
    }
}
