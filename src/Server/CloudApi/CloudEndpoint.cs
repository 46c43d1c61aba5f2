using Cardroom.Cloud;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Gateway;
using Cardroom.Server.Hosting;
using Cardroom.Server.Sockets;
using Cardroom.Server.Voice;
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
    /// <summary>Answers and reports that may wait for a slow reader before the connection is dropped.</summary>
    public const int SendQueueLimit = 1024;

    /// <summary>Requests one connection may make at once; after them, <see cref="RequestsPerSecond"/>. A flood past
    /// it ends the connection.</summary>
    public const int RequestBurst = 500;

    /// <summary>Requests a second one connection may make after its burst.</summary>
    public const int RequestsPerSecond = 100;

    private readonly CloudBackend backend;
    private readonly CloudRules rules;
    private readonly IClock clock;
    private readonly ILogger<CloudEndpoint> log;
    private readonly int maxFrameBytes;
    private readonly VoiceTickets? voiceTickets;

    /// <summary>Creates the endpoint over the server's store.</summary>
    public CloudEndpoint(ServerStore store, ServerSettings settings, IClock clock, InFlightProbe probe, ILogger<CloudEndpoint> log, VoiceTickets? voiceTickets = null)
    {
        this.voiceTickets = voiceTickets;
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
        var socket = new FrameSocket(webSocket, maxFrameBytes, SendQueueLimit, new RateLimiter(RequestBurst, RequestsPerSecond, clock.CurrentTime), clock);
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        var connection = new CloudConnection(backend, rules, socket, address, log, voiceTickets);
        try
        {
            await socket.RunAsync(async frame =>
            {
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
