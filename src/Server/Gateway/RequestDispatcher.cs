using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Cloud.Accounts;
using Cardroom.Server.Accounts;
using Cardroom.Server.Grains;
using Cardroom.Rooms.Rules;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Handles the requests of this silo's connections. The sender of every request is its connection's user:
/// nothing a client writes names who it is, beyond the token at the login.
/// </summary>
public sealed class RequestDispatcher
{
    /// <summary>The sender name that only the server's moderator messages carry; no one logs in under it.</summary>
    public const string ModeratorName = "*Moderator*";

    private readonly IGrainFactory grains;
    private readonly TokenService tokens;
    private readonly PlayerRegistry registry;
    private readonly ILogger<RequestDispatcher> log;
    private readonly Lazy<IGatewayObserver> observer;

    /// <summary>Creates the dispatcher.</summary>
    public RequestDispatcher(IGrainFactory grains, TokenService tokens, PlayerRegistry registry, Lazy<IGatewayObserver> observer, ILogger<RequestDispatcher> log)
    {
        this.grains = grains;
        this.tokens = tokens;
        this.registry = registry;
        this.observer = observer;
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
    public async Task HandleAsync(ClientConnection connection, WireMessage request)
    {
        if (request.Name == WireNames.Request.Ping)
        {
            connection.Send(Pong(request));
            return;
        }
        if (request.Name == WireNames.Request.Login)
        {
            await LoginAsync(connection, request);
            return;
        }
        if (connection.Session is not { } session)
        {
            connection.Send(request.Name == WireNames.Request.BuddyInit
                ? Event(WireNames.Event.BuddyError, new PaktObject().PutText(WireNames.Field.Error, Refusals.NotLoggedIn))
                : Error(request.Name, Refusals.NotLoggedIn));
            return;
        }
        var user = grains.GetGrain<IUserGrain>(session.Key);
        switch (request.Name)
        {
            case WireNames.Request.Logout:
                connection.Close(WireNames.Reason.Manual);
                break;
            case WireNames.Request.JoinRoom:
            {
                var roomId = request.Int(WireNames.Field.Room) ?? -1;
                var refusal = await user.JoinRoom(session.Ref, roomId, request.Bool(WireNames.Field.Spectator) ?? false);
                if (refusal is null)
                    connection.LastJoinedRoom = roomId;
                else
                    connection.Send(Event(WireNames.Event.RoomJoinError, new PaktObject().PutInt(WireNames.Field.Room, roomId).PutText(WireNames.Field.Error, refusal)));
                break;
            }
            case WireNames.Request.LeaveRoom:
                await user.LeaveRoom(session.Ref, request.Int(WireNames.Field.Room) ?? -1);
                break;
            case WireNames.Request.CreateRoom:
            {
                var name = request.Text(WireNames.Field.Name) ?? "";
                var (_, refusal) = await grains.GetGrain<IZoneGrain>(session.Zone)
                    .CreateRoom(session.Card, name, request.Text(WireNames.Field.Group), request.Int(WireNames.Field.MaxUsers) ?? 8);
                if (refusal is not null)
                    connection.Send(Event(WireNames.Event.RoomCreateError, new PaktObject().PutText(WireNames.Field.Name, name).PutText(WireNames.Field.Error, refusal)));
                break;
            }
            case WireNames.Request.RenameRoom:
            {
                var refusal = await grains.GetGrain<IRoomGrain>(request.Int(WireNames.Field.Room) ?? -1)
                    .Rename(session.Card, request.Text(WireNames.Field.Name) ?? "");
                if (refusal is not null)
                    connection.Send(Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.SetRoomVariables:
                await grains.GetGrain<IRoomGrain>(request.Int(WireNames.Field.Room) ?? connection.LastJoinedRoom)
                    .SetVariables(session.Card, GrainWire.Pack(request.Variables));
                break;
            case WireNames.Request.SetUserVariables:
                await user.SetVariables(session.Ref, GrainWire.Pack(request.Variables));
                break;
            case WireNames.Request.PublicMessage:
            {
                if (!connection.Messages.TryTake(connection.Watch.LastHeard))
                {
                    connection.Send(Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                var refusal = await grains.GetGrain<IRoomGrain>(request.Int(WireNames.Field.Room) ?? -1)
                    .PublicMessage(session.Card, request.Text(WireNames.Field.Text) ?? "", connection.VoiceBanned);
                if (refusal is not null)
                    connection.Send(Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.PrivateMessage:
            {
                if (!connection.Messages.TryTake(connection.Watch.LastHeard))
                {
                    connection.Send(Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                var data = WireFormat.WriteUtf8(new WireMessage("p") { Parameters = request.Parameters ?? new PaktObject() });
                var refusal = await user.PrivateMessage(session.Ref, request.Int(WireNames.Field.User) ?? -1, request.Text(WireNames.Field.Text) ?? "", data);
                if (refusal is not null)
                    connection.Send(Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.BuddyInit:
            {
                var buddies = await user.Buddies();
                connection.Send(new WireMessage(WireNames.Event.BuddyListInit) { Users = buddies.Select(b => new WireUser(-1, b)).ToList() });
                break;
            }
            case WireNames.Request.BuddyAdd:
            {
                var name = request.Text(WireNames.Field.Name) ?? "";
                if (name.Length == 0 || name == session.Name || name == ModeratorName)
                {
                    connection.Send(Event(WireNames.Event.BuddyError, new PaktObject().PutText(WireNames.Field.Error, Refusals.UnknownBuddy)));
                    break;
                }
                await user.AddBuddy(name);
                connection.Send(Event(WireNames.Event.BuddyAdded, new PaktObject().PutText(WireNames.Field.Name, name)));
                break;
            }
            default:
                connection.Send(Error(request.Name, $"Unknown request \"{request.Name}\"."));
                break;
        }
    }

    /// <summary>Cleans up after a connection ended: its user leaves its rooms and the zone.</summary>
    public async Task ConnectionEndedAsync(ClientConnection connection)
    {
        if (connection.Session is { } session)
            await grains.GetGrain<IUserGrain>(session.Key).SessionEnded(session.Ref);
    }

    /// <summary>Logs a request that failed inside the server.</summary>
    public void LogFailure(WireMessage request, Exception e) =>
        log.LogError(e, "Server: request {Request} failed", request.Name);

    private async Task LoginAsync(ClientConnection connection, WireMessage request)
    {
        if (connection.Session is not null)
        {
            connection.Send(Error(request.Name, Refusals.AlreadyLoggedIn));
            return;
        }
        var zone = request.Text(WireNames.Field.Zone) ?? "";
        var name = request.Text(WireNames.Field.Name) ?? "";
        if (!RoomNames.Zones.Contains(zone))
        {
            connection.Send(LoginError(Refusals.ZoneDoesNotExist));
            return;
        }
        // The token proves the player key; the name must be that key's registry name.
        var key = name == ModeratorName ? null : tokens.Renew(request.Text(WireNames.Field.Token));
        var record = key is null ? null : registry.Find(key);
        if (key is null || record is not { } found || found.Name != name)
        {
            connection.Send(LoginError(Refusals.AuthenticationFailed));
            return;
        }
        if (registry.IsBanned(key, BanRequest.Login))
        {
            connection.Send(LoginError(Refusals.Banned));
            return;
        }
        var isAdmin = found.AdminLevel > 0;
        var reference = new SessionRef(observer.Value, connection.Id);
        var userId = await grains.GetGrain<IUserGrain>(key).Login(name, zone, isAdmin, reference);
        connection.Session = new Session(key, userId, name, zone, isAdmin, reference);
        connection.VoiceBanned = registry.IsBanned(key, "voice");
        var zoneGrain = grains.GetGrain<IZoneGrain>(zone);
        var rooms = GrainWire.UnpackRooms(await zoneGrain.Enter(connection.Session.Card));
        var variables = GrainWire.UnpackVariables(await grains.GetGrain<IUserGrain>(key).Variables());
        connection.Send(new WireMessage(WireNames.Event.LoggedIn)
        {
            Fields = new PaktObject().PutText(WireNames.Field.Zone, zone).PutInt(WireNames.Field.User, userId).PutText(WireNames.Field.Name, name),
            Users = [new WireUser(userId, name, variables)],
            Rooms = rooms,
        });
    }

    private static WireMessage LoginError(string text) => Event(WireNames.Event.LoginError, new PaktObject().PutText(WireNames.Field.Error, text));

    private static WireMessage Event(string name, PaktObject fields) => new(name) { Fields = fields };

    private static WireMessage Pong(WireMessage ping)
    {
        var fields = new PaktObject();
        if (ping.Fields.TryGetInt(WireNames.Field.Time, out var time))
            fields.PutInt(WireNames.Field.Time, time);
        return new WireMessage(WireNames.Event.Pong) { Fields = fields };
    }
}
