using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.Rooms.Fake;

/// <summary>
/// The game server in process, for tests: the server's own room rules behind the same wire, without Orleans
/// or a socket. Clients are real <see cref="GameServerClient"/>s whose requests are handled as they are sent;
/// the events they cause wait in each client's queue for its dispatch, and the rooms' timers run on the clock
/// the test gives whenever a client dispatches (or at <see cref="Pump"/>). Players log in with tokens the test
/// mints; the test can refuse connections and logins, end connections with any reason, and send moderator
/// messages. Not thread-safe: drive it and its clients from one thread.
/// </summary>
public sealed class FakeGameServer
{
    private readonly Dictionary<string, FakeZone> zones = new(StringComparer.Ordinal);
    private readonly Dictionary<int, FakeRoom> rooms = new();
    private readonly Dictionary<string, FakePlayer> players = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> tokens = new(StringComparer.Ordinal);
    private readonly List<FakeConnection> connections = new();
    private readonly List<(string? User, WireMessage Request)> requests = new();
    private int nextRoomId = 100;
    private int nextUserId = 1;
    private int nextToken = 1;

    /// <summary>Creates the server with its three zones and their lobbies, its rooms on <paramref name="clock"/>.</summary>
    public FakeGameServer(IClock clock, FakeGameServerOptions? options = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Options = options ?? new FakeGameServerOptions();
        Records = Options.Records ?? new MemoryGameRecords(clock, Options.QuitBanMs);
        for (var i = 0; i < RoomNames.Zones.Count; i++)
            zones[RoomNames.Zones[i]] = new FakeZone(this, RoomNames.Zones[i], i + 1, Options.ZoneExtensions);
        foreach (var (id, document) in Options.Journals.Documents.OrderBy(j => j.Key).ToList())
        {
            var journal = RoomJournal.FromDocument(document, out var zone);
            nextRoomId = Math.Max(nextRoomId, id + 1);
            zones[zone].Restore(journal);
        }
    }

    /// <summary>The clock of the rooms and of the request limits.</summary>
    public IClock Clock { get; }

    /// <summary>What the server runs with.</summary>
    public FakeGameServerOptions Options { get; }

    /// <summary>Where the rooms write their games' results and quits.</summary>
    public IGameRecords Records { get; }

    /// <summary>The port clients connect to.</summary>
    public int Port => Options.Port;

    /// <summary>Refuses every new connection while set.</summary>
    public bool RefuseConnections { get; set; }

    /// <summary>While set, every login is refused with this text.</summary>
    public string? LoginRefusal { get; set; }

    /// <summary>Every request received so far, with the name of the user who sent it (null before its login).</summary>
    public IReadOnlyList<(string? User, WireMessage Request)> Requests => requests;

    /// <summary>A client of this server whose logins carry <paramref name="token"/>.</summary>
    public GameServerClient CreateClient(string? token, LogStream? log = null) =>
        CreateClient(new GameServerClientOptions { Clock = Clock, Log = log, Token = () => token });

    /// <summary>A client of this server built with <paramref name="options"/>.</summary>
    public GameServerClient CreateClient(GameServerClientOptions options) => new(options, new FakeTransport(this));

    /// <summary>A factory of clients of this server whose logins read the token from <paramref name="token"/>.</summary>
    public IGameServerClientFactory ClientFactory(Func<string?> token, LogStream? log = null) =>
        new Factory(this, new GameServerClientOptions { Clock = Clock, Log = log, Token = token });

    /// <summary>Registers a player under its registry name and mints a login token for it.</summary>
    public string Register(string name, int adminLevel = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!players.ContainsKey(name))
            players[name] = new FakePlayer("key" + new string(name.Where(char.IsLetterOrDigit).ToArray()), name, nextUserId++, adminLevel);
        else
            players[name].AdminLevel = adminLevel;
        return MintToken(name);
    }

    /// <summary>Another login token for the registered player <paramref name="name"/>.</summary>
    public string MintToken(string name)
    {
        var player = players.GetValueOrDefault(name) ?? throw new ArgumentException($"No player named \"{name}\" is registered.", nameof(name));
        var token = $"token-{nextToken++}-{player.Key}";
        tokens[token] = player.Name;
        return token;
    }

    /// <summary>Revokes every token of <paramref name="name"/>.</summary>
    public void RevokeTokens(string name)
    {
        foreach (var token in tokens.Where(t => t.Value == name).Select(t => t.Key).ToList())
            tokens.Remove(token);
    }

    /// <summary>Puts a ban of <paramref name="type"/> ("voice": public messages are dropped) on <paramref name="name"/>
    /// from its next login.</summary>
    public void Ban(string name, string type) => PlayerNamed(name).Bans.Add(type);

    /// <summary>The server's user id of <paramref name="name"/>.</summary>
    public int UserId(string name) => PlayerNamed(name).UserId;

    /// <summary>Ends the connection of <paramref name="name"/> with the disconnect event for <paramref name="reason"/>
    /// ("idle", "kick", "ban", "unknown", "manual").</summary>
    public void Disconnect(string name, string reason, string message = "") => PlayerNamed(name).Session?.Close(reason, message);

    /// <summary>Drops the connection of <paramref name="name"/> without a word, as a lost network does.</summary>
    public void Drop(string name) => PlayerNamed(name).Session?.Close(null);

    /// <summary>Sends <paramref name="name"/> a moderator message.</summary>
    public void SendModeratorMessage(string name, string text) => PlayerNamed(name).Session?.Send(ServerEvents.ModeratorMessage(text));

    /// <summary>The room with <paramref name="roomId"/> as the server keeps it, or null.</summary>
    public RoomRules? FindRoom(int roomId) => rooms.GetValueOrDefault(roomId) is { IsRemoved: false } room ? room.Rules : null;

    /// <summary>When the next timer of the rooms or the zones is due, or null when none is pending: a test on a virtual
    /// clock moves its clock there.</summary>
    public double? NextDueTime => rooms.Values.Where(r => !r.IsRemoved).Select(r => r.Host.Scheduler.NextDueTime)
        .Concat(zones.Values.Select(z => z.Host.Scheduler.NextDueTime)).Min();

    /// <summary>Runs the due timers of the rooms and the zones.</summary>
    public void Pump()
    {
        foreach (var room in rooms.Values.ToList())
            room.Host.Pump();
        foreach (var zone in zones.Values)
            zone.Host.Pump();
    }

    internal FakeConnection? Accept(int port, IGameServerTransportSink sink)
    {
        if (RefuseConnections || port != Port)
        {
            sink.OpenFailed("Connection refused");
            return null;
        }
        var connection = new FakeConnection(this, sink, Clock.CurrentTime);
        connections.Add(connection);
        sink.Opened();
        return connection;
    }

    internal void Handle(FakeConnection connection, byte[] frame)
    {
        if (!connection.Frames.TryTake(Clock.CurrentTime))
        {
            connection.Close(null);
            return;
        }
        WireMessage request;
        try
        {
            request = WireFormat.Read(frame, WireLimits.Inbound);
        }
        catch (WireFormatException e)
        {
            connection.Send(ServerEvents.Error(null, e.Message));
            return;
        }
        requests.Add((connection.Player?.Name, request));
        Handle(connection, request);
    }

    internal void ConnectionEnded(FakeConnection connection)
    {
        connections.Remove(connection);
        if (connection.Player is { } player && player.Session == connection)
            EndSession(player);
    }

    internal FakeRoom AddRoom(FakeZone zone, RoomSettings settings, RoomJournal? restored = null)
    {
        var room = new FakeRoom(zone, settings, Options.ComputerSeats, Clock, Options.RoomExtensions, Records, restored);
        rooms[room.Id] = room;
        return room;
    }

    internal int NextRoomId() => nextRoomId++;

    internal FakeRoom? Room(int id) => rooms.GetValueOrDefault(id);

    internal IEnumerable<FakePlayer> LoggedIn(string zone) =>
        connections.Where(c => !c.IsClosed && c.Zone == zone && c.Player?.Session == c).Select(c => c.Player!);

    internal FakeConnection? SessionOf(int userId) => players.Values.FirstOrDefault(p => p.UserId == userId)?.Session;

    private FakePlayer PlayerNamed(string name) =>
        players.GetValueOrDefault(name) ?? throw new ArgumentException($"No player named \"{name}\" is registered.", nameof(name));

    private void Handle(FakeConnection connection, WireMessage request)
    {
        if (request.Name == Request.Ping)
        {
            connection.Send(ServerEvents.Pong(request));
            return;
        }
        if (request.Name == Request.Login)
        {
            Login(connection, request);
            return;
        }
        if (connection.Player is not { } player || player.Session != connection)
        {
            connection.Send(request.Name == Request.BuddyInit ? ServerEvents.BuddyError(Refusals.NotLoggedIn) : ServerEvents.Error(request.Name, Refusals.NotLoggedIn));
            return;
        }
        switch (request.Name)
        {
            case Request.Logout:
                connection.Close(Reason.Manual);
                break;
            case Request.JoinRoom:
            {
                var roomId = request.Int(Field.Room) ?? -1;
                var refusal = JoinRoom(player, connection, roomId, request.Bool(Field.Spectator) ?? false);
                if (refusal is null)
                    connection.LastJoinedRoom = roomId;
                else
                    connection.Send(ServerEvents.RoomJoinError(roomId, refusal));
                break;
            }
            case Request.LeaveRoom:
            {
                var roomId = request.Int(Field.Room) ?? -1;
                if (player.Joined.Remove(roomId))
                    Room(roomId)?.Leave(player.UserId, connection, LeaveKind.Left);
                break;
            }
            case Request.CreateRoom:
            {
                var name = request.Text(Field.Name) ?? "";
                var (_, refusal) = zones[connection.Zone].CreateRoom(player, name, request.Text(Field.Group), request.Int(Field.MaxUsers) ?? RoomCreationRules.DefaultUsers);
                if (refusal is not null)
                    connection.Send(ServerEvents.RoomCreateError(name, refusal));
                break;
            }
            case Request.RenameRoom:
            {
                var refusal = Room(request.Int(Field.Room) ?? -1) is { } room ? room.Rename(player, connection, request.Text(Field.Name) ?? "") : Refusals.RoomDoesNotExist;
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case Request.SetRoomVariables:
                Room(request.Int(Field.Room) ?? connection.LastJoinedRoom)?.SetVariables(player, connection, request.Variables);
                break;
            case Request.SetUserVariables:
                SetUserVariables(player, request.Variables);
                break;
            case Request.PublicMessage:
            {
                if (!connection.Messages.TryTake(Clock.CurrentTime))
                {
                    connection.Send(ServerEvents.Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                var refusal = Room(request.Int(Field.Room) ?? -1) is { } room ? room.PublicMessage(player, connection, request.Text(Field.Text) ?? "", request.Parameters) : Refusals.NotInRoom;
                if (refusal is not null)
                    connection.Send(ServerEvents.Error(request.Name, refusal));
                break;
            }
            case Request.PrivateMessage:
            {
                if (!connection.Messages.TryTake(Clock.CurrentTime))
                {
                    connection.Send(ServerEvents.Error(request.Name, Refusals.TooManyMessages));
                    break;
                }
                var recipient = request.Int(Field.User) ?? -1;
                var text = request.Text(Field.Text) ?? "";
                // Every room the two share hears of the message (its extension may act on it); it is delivered once.
                FakeConnection? target = null;
                foreach (var id in player.Joined.ToList())
                    target = Room(id)?.PrivateMessage(player.UserId, recipient, text) ?? target;
                if (target is null)
                    connection.Send(ServerEvents.Error(request.Name, Refusals.NoSharedRoom));
                else
                    target.Send(ServerEvents.PrivateMessage(player.UserId, player.Name, recipient, text, request.Parameters));
                break;
            }
            case Request.Extension:
            {
                var command = request.Text(Field.Command) ?? "";
                var parameters = request.Parameters ?? new PaktObject();
                if (request.Int(Field.Room) is { } roomId)
                {
                    if (Room(roomId) is { } room)
                        room.Extension(player, connection, command, parameters);
                    else
                        connection.Send(ServerEvents.Error(request.Name, Refusals.RoomDoesNotExist));
                }
                else
                {
                    zones[connection.Zone].Extension(player, connection, command, parameters);
                }
                break;
            }
            case Request.BuddyInit:
                connection.Send(ServerEvents.BuddyListInit(player.Buddies));
                break;
            case Request.BuddyAdd:
            {
                var name = request.Text(Field.Name) ?? "";
                if (name.Length == 0 || name == player.Name || name == LoginRules.ModeratorName || !players.ContainsKey(name))
                {
                    connection.Send(ServerEvents.BuddyError(Refusals.UnknownBuddy));
                    break;
                }
                if (!player.Buddies.Contains(name))
                    player.Buddies.Add(name);
                connection.Send(ServerEvents.BuddyAdded(name));
                break;
            }
            default:
                connection.Send(ServerEvents.Error(request.Name, $"Unknown request \"{request.Name}\"."));
                break;
        }
    }

    private void Login(FakeConnection connection, WireMessage request)
    {
        if (connection.Player is not null)
        {
            connection.Send(ServerEvents.Error(request.Name, Refusals.AlreadyLoggedIn));
            return;
        }
        var zone = request.Text(Field.Zone) ?? "";
        var name = request.Text(Field.Name) ?? "";
        var refusal = LoginRefusal ?? LoginRules.CheckZone(zone)
            ?? LoginRules.CheckName(name, request.Text(Field.Token) is { } token ? tokens.GetValueOrDefault(token) : null);
        if (refusal is not null)
        {
            connection.Send(ServerEvents.LoginError(refusal));
            return;
        }
        var player = players[name];
        if (Records.IsQuitBanned(name))
        {
            connection.Send(ServerEvents.LoginError(GameQuit.BannedText));
            return;
        }
        if (player.Session is { } old && old != connection)
        {
            EndSession(player);
            old.Close(Reason.Unknown, "Logged in again elsewhere.");
        }
        player.Session = connection;
        player.Variables.Clear();
        player.Variables.Add(new WireVariable("fbID", player.Key));
        if (player.IsAdmin)
            player.Variables.Add(new WireVariable("isAdm", true));
        connection.Player = player;
        connection.Zone = zone;
        connection.VoiceBanned = player.Bans.Contains("voice");
        connection.Send(ServerEvents.LoggedIn(zone, player.ToWire(), zones[zone].Rooms));
    }

    private string? JoinRoom(FakePlayer player, FakeConnection connection, int roomId, bool spectator)
    {
        var inGameRoom = false;
        foreach (var other in player.Joined.Where(r => r != roomId && r >= 100).ToList())
        {
            if (Room(other)?.IsMember(player.UserId) == true)
                inGameRoom = true;
            else
                player.Joined.Remove(other);
        }
        var refusal = Room(roomId) is { } room ? room.Join(player, connection, spectator, inGameRoom) : Refusals.RoomDoesNotExist;
        if (refusal is null && !player.Joined.Contains(roomId))
            player.Joined.Add(roomId);
        return refusal;
    }

    private static readonly string[] ServerSet = ["fbID", "isAdm"];

    private void SetUserVariables(FakePlayer player, IReadOnlyList<WireVariable> written)
    {
        var changed = written.Where(v => !ServerSet.Contains(v.Name)).ToList();
        if (changed.Count == 0)
            return;
        foreach (var v in changed)
        {
            player.Variables.RemoveAll(x => x.Name == v.Name);
            if (!v.IsRemoved)
                player.Variables.Add(v);
        }
        var recipients = new HashSet<FakeConnection>();
        foreach (var roomId in player.Joined.ToList())
            if (Room(roomId) is { } room)
                recipients.UnionWith(room.UserVariablesChanged(player.UserId, changed));
        var frame = WireFormat.WriteUtf8(ServerEvents.UserVariablesUpdated(player.UserId, changed));
        foreach (var recipient in recipients)
            recipient.SendFrame(frame);
    }

    private void EndSession(FakePlayer player)
    {
        var ended = player.Session;
        if (ended is null)
            return;
        foreach (var roomId in player.Joined.ToList())
            Room(roomId)?.Leave(player.UserId, ended, LeaveKind.ConnectionLost);
        player.Joined.Clear();
        player.Session = null;
        if (zones.TryGetValue(ended.Zone, out var zone))
            zone.UserLeft(player.UserId);
    }

    private sealed class Factory(FakeGameServer server, GameServerClientOptions options) : IGameServerClientFactory
    {
        public IGameServerClient Create() => server.CreateClient(options);
    }
}
