using System.Net;
using System.Text.Json;
using Cardroom.Platform.Net;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;
using Cardroom.Server.Accounts;
using Cardroom.Server.Grains;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Hosting;

/// <summary>
/// The operator's endpoint, served only on the loopback operator port: sets a player's administrator level
/// ("ADM"), sends a moderator message to a logged-in user, and kicks a logged-in user. Each is a POST of a
/// JSON object; the answer is a JSON object with "done" or "error".
/// </summary>
public sealed class OperatorEndpoint
{
    /// <summary>POST {"name" or "key", "level"}: sets the player's "ADM"; a logged-in player has it from the next login.</summary>
    public const string AdminLevelPath = "/admin-level";

    /// <summary>POST {"name", "text"}: a moderator message to the logged-in user of that name.</summary>
    public const string ModeratorMessagePath = "/moderator-message";

    /// <summary>POST {"name", "message"}: disconnects the logged-in user of that name with the reason "kick".</summary>
    public const string KickPath = "/kick";

    private const int MaxBodyBytes = 16 * 1024;
    private static readonly object OperatorConnection = new();
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };
    private readonly IGrainFactory grains;
    private readonly PlayerRegistry registry;
    private readonly ILogger<OperatorEndpoint> log;

    /// <summary>Creates the endpoint.</summary>
    public OperatorEndpoint(IGrainFactory grains, PlayerRegistry registry, ILogger<OperatorEndpoint> log)
    {
        this.grains = grains;
        this.registry = registry;
        this.log = log;
    }

    /// <summary>Connection middleware for the operator port's listener: marks its connections, so the HTTP
    /// pipeline tells them from the game port's whatever port numbers were taken.</summary>
    public static ConnectionDelegate MarkConnections(ConnectionDelegate next) => connection =>
    {
        connection.Items[OperatorConnection] = true;
        return next(connection);
    };

    /// <summary>Whether <paramref name="context"/> arrived on the operator port.</summary>
    public static bool IsOperatorConnection(HttpContext context) =>
        context.Features.Get<IConnectionItemsFeature>()?.Items.ContainsKey(OperatorConnection) == true;

    /// <summary>Serves one operator request.</summary>
    public async Task HandleAsync(HttpContext context)
    {
        var (status, answer) = await AnswerAsync(context);
        context.Response.StatusCode = (int)status;
        await context.Response.WriteAsJsonAsync(answer);
    }

    private async Task<(HttpStatusCode, object)> AnswerAsync(HttpContext context)
    {
        // Only loopback peers reach this port. A web page in a local browser could still aim at it: it cannot
        // send JSON without a preflight (never answered here), nor, through a rebound name, a loopback host.
        if (context.Connection.RemoteIpAddress is not { } peer || !IPAddress.IsLoopback(peer) || !IsLoopbackHost(context.Request.Host.Host))
            return Error(HttpStatusCode.Forbidden, "The operator endpoint answers only loopback requests.");
        var path = context.Request.Path.Value;
        if (path is not (AdminLevelPath or ModeratorMessagePath or KickPath))
            return Error(HttpStatusCode.NotFound, "No such operator request.");
        if (!HttpMethods.IsPost(context.Request.Method))
            return Error(HttpStatusCode.MethodNotAllowed, "Operator requests are POSTs.");
        if (!context.Request.HasJsonContentType())
            return Error(HttpStatusCode.UnsupportedMediaType, "An operator request is a JSON object (Content-Type: application/json).");
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxBodyBytes;
        OperatorRequest? request;
        try
        {
            request = await JsonSerializer.DeserializeAsync<OperatorRequest>(context.Request.Body, Json, context.RequestAborted);
        }
        catch (JsonException e)
        {
            return Error(HttpStatusCode.BadRequest, "The request is not a valid JSON object: " + e.Message);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error(HttpStatusCode.RequestEntityTooLarge, $"An operator request is limited to {MaxBodyBytes} bytes.");
        }
        if (request is null)
            return Error(HttpStatusCode.BadRequest, "The request is not a valid JSON object.");
        return path switch
        {
            AdminLevelPath => SetAdminLevel(request),
            ModeratorMessagePath => await ModeratorMessageAsync(request),
            _ => await KickAsync(request),
        };
    }

    private (HttpStatusCode, object) SetAdminLevel(OperatorRequest request)
    {
        if (request.Level is not { } level || level < 0)
            return Error(HttpStatusCode.BadRequest, "\"level\" must be a whole number, 0 or more.");
        string key;
        if (!string.IsNullOrEmpty(request.Key))
            key = request.Key;
        else if (string.IsNullOrEmpty(request.Name))
            return Error(HttpStatusCode.BadRequest, "Name the player by \"name\" or \"key\".");
        else
        {
            var keys = registry.KeysNamed(request.Name);
            if (keys.Count > 1)
                return Error(HttpStatusCode.Conflict, "More than one player has that name; give the \"key\".");
            key = keys.Count == 1 ? keys[0] : "";
        }
        if (key.Length == 0 || !registry.SetAdminLevel(key, level))
            return Error(HttpStatusCode.NotFound, Refusals.UnknownBuddy);
        log.LogInformation("Server: operator set the administrator level of {Key} to {Level}", key, level);
        return Done($"The administrator level of {key} is {level} from the next login.");
    }

    private async Task<(HttpStatusCode, object)> ModeratorMessageAsync(OperatorRequest request)
    {
        if (string.IsNullOrEmpty(request.Text) || request.Text.Length > WireLimits.Inbound.MaxTextLength)
            return Error(HttpStatusCode.BadRequest, $"\"text\" must hold 1 to {WireLimits.Inbound.MaxTextLength} characters.");
        if (await FindOnlineAsync(request.Name) is not { } user)
            return Error(HttpStatusCode.NotFound, Refusals.UnknownUser);
        var frame = WireFormat.WriteUtf8(ServerEvents.ModeratorMessage(request.Text));
        // One call, so a stream of its own.
        await user.Session.Gateway.Deliver(Guid.NewGuid(), 0, [user.Session.ConnectionId], frame);
        return Done($"Sent to {user.Name}.");
    }

    private async Task<(HttpStatusCode, object)> KickAsync(OperatorRequest request)
    {
        var message = request.Message ?? "";
        if (message.Length > WireLimits.Inbound.MaxTextLength)
            return Error(HttpStatusCode.BadRequest, $"\"message\" is limited to {WireLimits.Inbound.MaxTextLength} characters.");
        if (await FindOnlineAsync(request.Name) is not { } user)
            return Error(HttpStatusCode.NotFound, Refusals.UnknownUser);
        await user.Session.Gateway.Close(Guid.NewGuid(), 0, user.Session.ConnectionId, WireNames.Reason.Kick, message);
        log.LogInformation("Server: operator kicked {Name}", user.Name);
        return Done($"Kicked {user.Name}.");
    }

    private async Task<UserCard?> FindOnlineAsync(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (var zone in RoomNames.Zones)
            if (await grains.GetGrain<IZoneGrain>(zone).FindUser(name) is { } user)
                return user;
        return null;
    }

    private static bool IsLoopbackHost(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));

    private static (HttpStatusCode, object) Done(string text) => (HttpStatusCode.OK, new Dictionary<string, string> { ["done"] = text });

    private static (HttpStatusCode, object) Error(HttpStatusCode status, string text) => (status, new Dictionary<string, string> { ["error"] = text });

    private sealed record OperatorRequest(string? Name, string? Key, long? Level, string? Text, string? Message);
}
