/*
 * Turns each client request into a call on a user, room or zone grain and sends refusals back on
 * the same connection. Ping and login are answered before the session check, and every other
 * request needs the Session that LoginAsync stores on the connection. HandleAsync then branches on
 * the request's name, passing session.Ref to the user grain and session.Card to room and zone
 * grains. Variables and parameters are packed into bytes before they cross to a grain.
 * ConnectionEndedAsync uses the same Session to tell the user grain that the connection is over.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Cloud.Accounts;
using Cardroom.Server.Accounts;
using Cardroom.Server.Grains;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Rules;
using Microsoft.Extensions.Logging;

namespace Cardroom.Server.Gateway;

/// <summary>
/// Handles the requests of this silo's connections. The sender of every request is its connection's user:
/// nothing a client writes names who it is, beyond the token at the login.
/// </summary>
public sealed class RequestDispatcher
{
    private readonly IGrainFactory grains;
    private readonly TokenService tokens;
    private readonly PlayerRegistry registry;
    private readonly StoreGameRecords records;
    private readonly ILogger<RequestDispatcher> log;
    /// <summary>
    /// Resolved when a login first builds a SessionRef, not when the dispatcher is constructed.
    /// </summary>
    private readonly Lazy<IGatewayObserver> observer;
    private readonly SiloAddress silo;

    /// <summary>Creates the dispatcher.</summary>
    public RequestDispatcher(IGrainFactory grains, TokenService tokens, PlayerRegistry registry, StoreGameRecords records,
        Lazy<IGatewayObserver> observer, ILocalSiloDetails silo, ILogger<RequestDispatcher> log)
    {
        this.records = records;
        this.grains = grains;
        this.silo = silo.SiloAddress;
        this.tokens = tokens;
        this.registry = registry;
        this.observer = observer;
        this.log = log;
    }

    /// <summary>Handles one request of <paramref name="connection"/>.</summary>
    public async Task HandleAsync(ClientConnection connection, WireMessage request)
    {
        // Answered ahead of the session check, so a client can ping before it logs in, and no
        // grain is involved.
        if (request.Name == WireNames.Request.Ping)
        {
            connection.Send(ServerEvents.Pong(request));
            return;
        }
        if (request.Name == WireNames.Request.Login)
        {
            await LoginAsync(connection, request);
            return;
        }
        // The session is read once here, and the rest of the request works with that same value.
        if (connection.Session is not { } session)
        {
            // A buddy list request is refused with the buddy error event, the others with the
            // general error that names the request.
            connection.Send(request.Name == WireNames.Request.BuddyInit
                ? ServerEvents.BuddyError(Refusals.NotLoggedIn)
                : ServerEvents.Error(request.Name, Refusals.NotLoggedIn));
            return;
        }
        var user = connection.Grains.User(grains, session.Key);
        switch (request.Name)
        {
            case WireNames.Request.Logout:
                // Only closes the connection; leaving the rooms and the zone is done by
                // ConnectionEndedAsync.
                connection.Close(WireNames.Reason.Manual);
                break;
            case WireNames.Request.JoinRoom:
            {
                // A request without a room number goes on as -1, so it is the user grain that
                // answers it, and a refusal is reported for room -1.
                var roomId = request.Int(WireNames.Field.Room) ?? -1;
                var refusal = await user.JoinRoom(session.Ref, roomId, request.Bool(WireNames.Field.Spectator) ?? false);
                // Remembered only after a successful join, because SetRoomVariables falls back to
                // it. After joining room 5 and then room 8, a variable write that names no room
                // goes to room 8, and a refused join of room 9 does not change that.
                if (refusal is null)
                    connection.LastJoinedRoom = roomId;
                else
                    connection.Send(ServerEvents.RoomJoinError(roomId, refusal));
                break;
            }
            case WireNames.Request.LeaveRoom:
                await user.LeaveRoom(session.Ref, request.Int(WireNames.Field.Room) ?? -1);
                break;
            case WireNames.Request.CreateRoom:
            {
                var name = request.Text(WireNames.Field.Name) ?? "";
                // The zone comes from the session, not from the request. The first part of the
                // result is dropped, so this method itself replies only when creation is refused.
                var (_, refusal) = await connection.Grains.Zone(grains, session.Zone)
                    .CreateRoom(session.Card, name, request.Text(WireNames.Field.Group), request.Int(WireNames.Field.MaxUsers) ?? RoomCreationRules.DefaultUsers);
                if (refusal is not null)
                    connection.Send(ServerEvents.RoomCreateError(name, refusal));
                break;
            }
            case WireNames.Request.RenameRoom:
            {
                var refusal = await connection.Grains.Room(grains, request.Int(WireNames.Field.Room) ?? -1)
                    .Rename(session.Card, request.Text(WireNames.Field.Name) ?? "");
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.SetRoomVariables:
                // SetVariables returns no refusal, so the writer gets no reply from here whatever
                // the room does with the write.
                await connection.Grains.Room(grains, request.Int(WireNames.Field.Room) ?? connection.LastJoinedRoom)
                    .SetVariables(session.Card, GrainWire.Pack(request.Variables));
                break;
            case WireNames.Request.SetUserVariables:
                await user.SetVariables(session.Ref, GrainWire.Pack(request.Variables));
                break;
            case WireNames.Request.PublicMessage:
            {
                // Public and private messages draw on the same allowance, timed by when the
                // connection was last heard. It is taken before the room is asked, so a message
                // the room then refuses has still used it up.
                if (!connection.Messages.TryTake(connection.Watch.LastHeard))
                {
                    connection.Send(ServerEvents.Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                // Missing parameters stay null here, unlike in private messages and extension
                // requests, which pack an empty object. A null refusal can also mean that the room
                // dropped the message, and the sender is told nothing in either case.
                var refusal = await connection.Grains.Room(grains, request.Int(WireNames.Field.Room) ?? -1)
                    .PublicMessage(session.Card, request.Text(WireNames.Field.Text) ?? "", connection.VoiceBanned,
                        request.Parameters is { } parameters ? WireFormat.WriteUtf8(new WireMessage(WireNames.Request.PublicMessage) { Parameters = parameters }) : null);
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.PrivateMessage:
            {
                if (!connection.Messages.TryTake(connection.Watch.LastHeard))
                {
                    connection.Send(ServerEvents.Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                // The user grain takes the data as a non-null array, so absent parameters are
                // packed as an empty object.
                var data = WireFormat.WriteUtf8(new WireMessage(WireNames.Request.PrivateMessage) { Parameters = request.Parameters ?? new PaktObject() });
                var refusal = await user.PrivateMessage(session.Ref, request.Int(WireNames.Field.User) ?? -1, request.Text(WireNames.Field.Text) ?? "", data);
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.Extension:
            {
                var command = request.Text(WireNames.Field.Command) ?? "";
                var parameters = WireFormat.WriteUtf8(new WireMessage(WireNames.Request.Extension) { Parameters = request.Parameters ?? new PaktObject() });
                // A request without a room is the zone's.
                var refusal = request.Int(WireNames.Field.Room) is { } roomId
                    ? await connection.Grains.Room(grains, roomId).Extension(session.Card, command, parameters)
                    : await connection.Grains.Zone(grains, session.Zone).Extension(session.Card, command, parameters);
                // For a room, no refusal means only that the request was handed on to its
                // extension, not that the extension has acted on it.
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case WireNames.Request.BuddyInit:
            {
                var buddies = await user.Buddies();
                connection.Send(ServerEvents.BuddyListInit(buddies));
                break;
            }
            case WireNames.Request.BuddyAdd:
            {
                var name = request.Text(WireNames.Field.Name) ?? "";
                // An empty name, the player's own, the moderator's and one that no registry key
                // bears all get the same refusal. The own name is compared exactly, including
                // case.
                if (name.Length == 0 || name == session.Name || name == LoginRules.ModeratorName || registry.KeysNamed(name).Count == 0)
                {
                    connection.Send(ServerEvents.BuddyError(Refusals.UnknownBuddy));
                    break;
                }
                await user.AddBuddy(name);
                // Sent after the grain call has completed, so a call that throws confirms nothing.
                connection.Send(ServerEvents.BuddyAdded(name));
                break;
            }
            default:
                connection.Send(ServerEvents.Error(request.Name, $"Unknown request \"{request.Name}\"."));
                break;
        }
    }

    /// <summary>Cleans up after a connection ended: its user leaves its rooms and the zone.</summary>
    public async Task ConnectionEndedAsync(ClientConnection connection)
    {
        // A connection that never finished a login has no session and nothing to clean up. The
        // reference tells the user grain which session ended, as a later login may have replaced
        // it.
        if (connection.Session is { } session)
            await connection.Grains.User(grains, session.Key).SessionEnded(session.Ref);
    }

    /// <summary>Logs a request that failed inside the server.</summary>
    public void LogFailure(WireMessage request, Exception e) =>
        log.LogError(e, "Server: request {Request} failed", request.Name);

    /// <summary>
    /// Checks the zone, the token and name, then the bans, and only then calls a grain. Each
    /// refusal before that leaves Session null, so the client can try again on the same connection.
    /// </summary>
    private async Task LoginAsync(ClientConnection connection, WireMessage request)
    {
        if (connection.Session is not null)
        {
            connection.Send(ServerEvents.Error(request.Name, Refusals.AlreadyLoggedIn));
            return;
        }
        var zone = request.Text(WireNames.Field.Zone) ?? "";
        var name = request.Text(WireNames.Field.Name) ?? "";
        if (LoginRules.CheckZone(zone) is { } noZone)
        {
            connection.Send(ServerEvents.LoginError(noZone));
            return;
        }
        // The token proves the player key; the name must be that key's registry name.
        var key = name == LoginRules.ModeratorName ? null : tokens.Renew(request.Text(WireNames.Field.Token));
        // The moderator name never gets a key, so no record is looked up for it and CheckName sees
        // a null registry name.
        var record = key is null ? null : registry.Find(key);
        var refusal = LoginRules.CheckName(name, record?.Name);
        // When CheckName has no objection but the key or record is missing, the refusal falls back
        // to AuthenticationFailed. Past this point key and found are both set.
        if (refusal is not null || key is null || record is not { } found)
        {
            connection.Send(ServerEvents.LoginError(refusal ?? Refusals.AuthenticationFailed));
            return;
        }
        if (registry.IsBanned(key, BanRequest.Login))
        {
            connection.Send(ServerEvents.LoginError(Refusals.Banned));
            return;
        }
        if (records.Results.IsQuitBanned(key))
        {
            connection.Send(ServerEvents.LoginError(GameQuit.BannedText));
            return;
        }
        // Grains learn only whether the player is an admin, not the level: 1 and 3 both give true,
        // 0 gives false.
        var isAdmin = found.AdminLevel > 0;
        // The return address for grains: frames are grouped by its gateway and delivered by its
        // connection id.
        var reference = new SessionRef(observer.Value, connection.Id, silo);
        // Comes first among the grain calls because it yields the user id that the session and its
        // card need. It also replaces an earlier session of the same player.
        var userId = await grains.GetGrain<IUserGrain>(key).Login(name, zone, isAdmin, reference);
        // Must be set before entering the zone: Enter takes the session's card, and DeliverZone
        // picks connections by their session's zone, so zone frames reach this connection from
        // here on.
        connection.Session = new Session(key, userId, name, zone, isAdmin, reference);
        // Unlike a login ban, a voice ban does not stop the login; the flag is passed along with
        // each public message for the room to judge.
        connection.VoiceBanned = registry.IsBanned(key, "voice");
        var zoneGrain = grains.GetGrain<IZoneGrain>(zone);
        var rooms = GrainWire.UnpackRooms(await zoneGrain.Enter(connection.Session.Card));
        var variables = GrainWire.UnpackVariables(await grains.GetGrain<IUserGrain>(key).Variables());
        // Sent last, since it carries the user id, the variables and the room list gathered by the
        // calls above.
        connection.Send(ServerEvents.LoggedIn(zone, new WireUser(userId, name, variables), rooms));
    }
}
