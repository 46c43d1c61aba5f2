using System.Collections.Concurrent;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Hosting;
using Cardroom.Server.Sockets;
using Microsoft.AspNetCore.Http;

namespace Cardroom.Server.Gateway;

/// <summary>
/// This silo's WebSocket gateway: accepts connections on the game path, hands their requests to the
/// dispatcher one at a time per connection, and closes dead and idle ones.
/// </summary>
public sealed class GameGateway : IDisposable
{
    private readonly ConcurrentDictionary<long, ClientConnection> connections = new();
    private readonly IClock clock;
    private readonly RequestDispatcher dispatcher;
    private readonly RoomRestorer restorer;
    private readonly WriteGathering gathering = new(WriteGathering.DefaultBeat);
    private long nextId;

    /// <summary>Creates the gateway.</summary>
    public GameGateway(IClock clock, RequestDispatcher dispatcher, InFlightProbe probe, RoomRestorer restorer)
    {
        this.restorer = restorer;
        this.clock = clock;
        this.dispatcher = dispatcher;
        Probe = probe;
        Inbox = new OrderedInbox(clock);
    }

    /// <summary>Puts the grains' calls to this gateway back in their senders' order.</summary>
    public OrderedInbox Inbox { get; }

    /// <summary>Work in flight on this gateway.</summary>
    public InFlightProbe Probe { get; }

    /// <summary>The open connections.</summary>
    public IReadOnlyCollection<ClientConnection> Connections => (IReadOnlyCollection<ClientConnection>)connections.Values;

    /// <summary>The connection with <paramref name="id"/>, or null.</summary>
    public ClientConnection? Find(long id) => connections.GetValueOrDefault(id);

    /// <summary>Serves one WebSocket request to its end.</summary>
    public async Task AcceptAsync(HttpContext context)
    {
        // A player coming back finds the started rooms back first.
        await restorer.Done.WaitAsync(context.RequestAborted);
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new ClientConnection(Interlocked.Increment(ref nextId), socket, clock, context.Features.Get<HeldWriteStream>(), gathering);
        connections[connection.Id] = connection;
        try
        {
            await connection.RunAsync(HandleAsync, context.RequestAborted);
        }
        finally
        {
            connections.TryRemove(connection.Id, out _);
            using (Probe.Enter())
                await dispatcher.ConnectionEndedAsync(connection);
        }
    }

    /// <summary>Closes every connection that has been silent or idle too long at the clock's time.</summary>
    public void Sweep()
    {
        var now = clock.CurrentTime;
        foreach (var connection in connections.Values)
            if (connection.Watch.Check(now) is { } reason)
                connection.Close(reason);
        Inbox.Sweep();
    }

    /// <summary>Closes every connection (the server is stopping), so the stop need not wait for clients to leave.</summary>
    public void CloseAll()
    {
        foreach (var connection in connections.Values)
            connection.Close(WireNames.Reason.Unknown, "The server is stopping.");
    }

    /// <summary>Stops the write gathering's beat.</summary>
    public void Dispose() => gathering.Dispose();

    private async Task HandleAsync(ClientConnection connection, WireMessage? request, string? problem)
    {
        using var _ = Probe.Enter();
        if (request is null)
        {
            connection.Send(ServerEvents.Error(null, problem ?? "Malformed request."));
            return;
        }
        try
        {
            await dispatcher.HandleAsync(connection, request);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A request that fails inside the server costs only that request.
            connection.Send(ServerEvents.Error(request.Name, "The server could not handle the request."));
            dispatcher.LogFailure(request, e);
        }
    }
}
