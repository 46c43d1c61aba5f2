/*
 * Runs the game server's WebSocket gateway against real client connections, to settle which
 * misbehaviour gets an error reply and which costs the connection. InitializeAsync starts a host
 * for the test on a manual clock, so timeouts pass only when a test advances that clock. Each test
 * connects through TestClient, sends, and then waits for a named event or for the close.
 */
using System.Net.WebSockets;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Hosting;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.Gateway;

public sealed class GatewaySocketTests : IAsyncLifetime
{
    private readonly ManualClock clock = new();
    private GameServerHost server = null!;

    public async Task InitializeAsync() => server = await GameServerHost.StartAsync(clock);

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Malformed_and_unknown_requests_get_an_error_and_keep_the_connection()
    {
        await using var client = await TestClient.ConnectAsync(server.GameUri);

        await client.SendTextAsync("{not json");
        Assert.Contains("not JSON", (await client.NextAsync(WireNames.Event.Error)).Text(WireNames.Field.Error));

        await client.SendTextAsync("{\"n\":\"launchRockets\"}");
        var unknown = await client.NextAsync(WireNames.Event.Error);
        Assert.Equal("launchRockets", unknown.Text(WireNames.Field.Request));

        // The ping goes out on the same connection after both errors, so its echoed 42 proves that
        // neither of them closed it.
        await client.SendAsync(WireNames.Request.Ping, new PaktObject().PutInt(WireNames.Field.Time, 42));
        Assert.Equal(42, (await client.NextAsync(WireNames.Event.Pong)).Int(WireNames.Field.Time));
    }

    [Fact]
    public async Task An_oversize_frame_ends_the_connection_as_too_big()
    {
        await using var client = await TestClient.ConnectAsync(server.GameUri);

        // The filler alone is MaxFrameBytes long, so the JSON around it pushes the frame past the
        // limit. The text is well-formed, which leaves size as the reason for the close.
        await client.SendTextAsync("{\"n\":\"ping\",\"f\":{\"t\":\"" + new string('a', WireLimits.Inbound.MaxFrameBytes) + "\"}}");

        await client.WaitClosedAsync();
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, client.CloseStatus);
    }

    [Fact]
    public async Task A_flood_of_requests_ends_the_connection()
    {
        await using var client = await TestClient.ConnectAsync(server.GameUri);

        try
        {
            for (var i = 0; i < 500; i++)
                await client.SendAsync(WireNames.Request.Ping);
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // The server may drop the connection while the flood is still being sent.
        }

        await client.WaitClosedAsync();
        // How many pings are answered depends on timing, so the test sets just an upper bound: no
        // more than 100 of the 500.
        Assert.True(client.Seen.Count(m => m.Name == WireNames.Event.Pong) <= 100);
    }

    [Fact]
    public async Task A_silent_connection_is_dead_after_30_seconds_and_one_of_only_pings_idle_after_30_minutes()
    {
        await using var silent = await TestClient.ConnectAsync(server.GameUri);
        await using var pinger = await TestClient.ConnectAsync(server.GameUri);
        await silent.SyncAsync();
        await pinger.SyncAsync();

        // The gateway also sweeps by itself every second, so the pinger is never left silent for 30 s.
        for (var step = 0; step < 90; step++)
        {
            // 90 steps of 20 s make 1800 s, the 30 minutes of the idle limit. One step stays under
            // the 30 s limit for silence, which the silent client passes at the second step, at 40
            // s.
            clock.Advance(20_000);
            await pinger.SyncAsync();
            server.Gateway.Sweep();
        }

        var dead = await silent.NextAsync(WireNames.Event.Disconnect);
        Assert.Equal(WireNames.Reason.Unknown, dead.Text(WireNames.Field.Reason));
        var idle = await pinger.NextAsync(WireNames.Event.Disconnect);
        Assert.Equal(WireNames.Reason.Idle, idle.Text(WireNames.Field.Reason));
    }
}
