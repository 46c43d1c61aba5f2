using Cardroom.Platform.Net;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Gateway;

/// <summary>Handles the requests of this silo's connections; the sender of every request is its connection's user.</summary>
public sealed class RequestDispatcher
{
    private readonly ILogger<RequestDispatcher> log;

    /// <summary>Creates the dispatcher.</summary>
    public RequestDispatcher(ILogger<RequestDispatcher> log)
    {
        this.log = log;
    }

    /// <summary>An error event answering <paramref name="request"/>.</summary>
    public static WireMessage Error(string? request, string text)
    {
        var fields = new PaktObject();
        if (request is not null)
            fields.PutText(WireNames.Field.Request, request);
        fields.PutText(WireNames.Field.Error, text);
        return new WireMessage(WireNames.Event.Error) { Fields = fields };
    }

    /// <summary>Handles one request of <paramref name="connection"/>.</summary>
    public Task HandleAsync(ClientConnection connection, WireMessage request)
    {
        switch (request.Name)
        {
            case WireNames.Request.Ping:
                connection.Send(Pong(request));
                return Task.CompletedTask;
            default:
                connection.Send(Error(request.Name, $"Unknown request \"{request.Name}\"."));
                return Task.CompletedTask;
        }
    }

    /// <summary>Cleans up after a connection ended.</summary>
    public Task ConnectionEndedAsync(ClientConnection connection) => Task.CompletedTask;

    /// <summary>Logs a request that failed inside the server.</summary>
    public void LogFailure(WireMessage request, Exception e) =>
        log.LogError(e, "Server: request {Request} failed", request.Name);

    private static WireMessage Pong(WireMessage ping)
    {
        var fields = new PaktObject();
        if (ping.Fields.TryGetInt(WireNames.Field.Time, out var time))
            fields.PutInt(WireNames.Field.Time, time);
        return new WireMessage(WireNames.Event.Pong) { Fields = fields };
    }
}
