using Cardroom.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Server.Gateway;
using Cardroom.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.CloudApi;

/// <summary>
/// The remote cloud API on the server's port: one WebSocket per client, requests answered one at a time under the
/// rules of <see cref="CloudRules"/>. A frame holds at most two whole documents (a replay and its summary) of the
/// configured size each.
/// </summary>
public sealed class CloudEndpoint
{
    private readonly CloudBackend backend;
    private readonly CloudRules rules;
    private readonly IClock clock;
    private readonly ILogger<CloudEndpoint> log;
    private readonly int maxFrameBytes;

    /// <summary>Creates the endpoint over the server's store.</summary>
    public CloudEndpoint(ServerStore store, ServerSettings settings, IClock clock, InFlightProbe probe, ILogger<CloudEndpoint> log)
    {
        backend = store.Backend;
        this.clock = clock;
        this.log = log;
        Probe = probe;
        rules = new CloudRules(backend, settings.CloudMaxDocumentBytes);
        maxFrameBytes = (int)Math.Min(int.MaxValue - 1, 2L * settings.CloudMaxDocumentBytes + 1024 * 1024);
    }

    /// <summary>Work in flight (shared with the game gateway).</summary>
    public InFlightProbe Probe { get; }

    /// <summary>Serves one WebSocket request to its end.</summary>
    public async Task AcceptAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var webSocket = await context.WebSockets.AcceptWebSocketAsync();
        var socket = new FrameSocket(webSocket, maxFrameBytes, sendQueueLimit: 1024);
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var connection = new CloudConnection(backend, rules, socket, address, clock, log);
        try
        {
            await socket.RunAsync(async frame =>
            {
                if (!connection.Requests.TryTake(clock.CurrentTime))
                {
                    socket.Abort();
                    return;
                }
                using (Probe.Enter())
                    await connection.HandleAsync(frame);
            }, context.RequestAborted);
        }
        finally
        {
            connection.Close();
        }
    }
}
