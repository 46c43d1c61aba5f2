/*
 * Turns each message from the server into a change of one client's picture of the zone, and into
 * the event its handlers receive. Apply is the entry for server messages: it picks the case by
 * message name and leaves the longer ones to private methods, which find their room through RoomOf
 * and their users through UserById or Known. Rooms and users are updated in place, so a Room in
 * the zone list and in the joined list is one object. Login rebuilds the room lists, and
 * Disconnected empties only what depends on being in a room.
 */
using static Cardroom.Platform.Net.WireNames;

namespace Cardroom.Platform.Net;

/// <summary>
/// The rooms and users one client knows, changed by the server's events one at a time: each event is applied,
/// and the client event it becomes is returned for the handlers (null when it changes nothing the app hears of).
/// </summary>
internal sealed class GameServerModel
{
    /// <summary>
    /// Holds the same rooms as roomsById, in the order they were listed. Whatever adds to or
    /// removes from one must do so to the other.
    /// </summary>
    private readonly List<Room> rooms = new();
    // The zone's rooms by id: a client in a busy zone looks one up for nearly every event it hears.
    private readonly Dictionary<int, Room> roomsById = new();
    /// <summary>
    /// In the order of joining, which LastJoined relies on: after joining A then B, leaving B makes
    /// A the last joined again.
    /// </summary>
    private readonly List<Room> joined = new();
    private readonly List<string> buddies = new();

    public User? Me { get; private set; }
    public string Zone { get; set; } = "";
    public IReadOnlyList<Room> Rooms => rooms;
    public IReadOnlyList<Room> Joined => joined;
    public Room? LastJoined => joined.Count > 0 ? joined[^1] : null;
    public bool BuddyListInitialized { get; private set; }
    public IReadOnlyList<string> Buddies => buddies;

    public Room? RoomById(int id) => roomsById.GetValueOrDefault(id) ?? joined.Find(r => r.Id == id);

    /// <summary>
    /// A scan, because rooms are renamed in place and no index by name is kept. The match is exact,
    /// and the first room listed wins when two share a name.
    /// </summary>
    public Room? RoomByName(string name) => rooms.Find(r => r.Name == name) ?? joined.Find(r => r.Name == name);

    public User? UserByName(string name) =>
        Me?.Name == name ? Me : joined.Select(r => r.GetUserByName(name)).FirstOrDefault(u => u is not null);

    /// <summary>
    /// Finds only the local user and users in joined rooms; anyone else gives null. Before login Me
    /// is null, which equals no id, so the search goes straight to the rooms.
    /// </summary>
    public User? UserById(int id) =>
        Me?.Id == id ? Me : joined.Select(r => r.GetUserById(id)).FirstOrDefault(u => u is not null);

    /// <summary>Writes the local user's own variables, which the server does not echo back.</summary>
    public void ApplyOwnVariables(IReadOnlyList<WireVariable> variables) => Me?.Variables.Apply(variables);

    /// <summary>
    /// State is changed before the event is returned, so handlers already see the new state.
    /// Unknown message names give null.
    /// </summary>
    public GameServerEvent? Apply(WireMessage m)
    {
        switch (m.Name)
        {
            case Event.LoggedIn:
                return LoggedIn(m);
            case Event.LoginError:
                return new GameServerEvent(GameServerEventKind.LoginError) { ErrorMessage = m.Text(Field.Error) ?? "" };
            case Event.RoomJoined:
                return m.Rooms.Count == 1 ? OnJoined(m.Rooms[0]) : null;
            case Event.RoomJoinError:
                return new GameServerEvent(GameServerEventKind.RoomJoinError) { ErrorMessage = m.Text(Field.Error) ?? "" };
            case Event.RoomCreateError:
                return new GameServerEvent(GameServerEventKind.RoomCreationError)
                {
                    ErrorMessage = m.Text(Field.Error) ?? "",
                    RoomName = m.Text(Field.Name) ?? "",
                };
            case Event.RoomAdded:
                return m.Rooms.Count == 1 ? Added(m.Rooms[0]) : null;
            case Event.RoomRemoved:
                return Removed(m);
            case Event.RoomNameChanged:
                return Renamed(m);
            case Event.UserCountChanged:
                return Counted(m);
            case Event.RoomStatus:
                // The zone's list learns a room's "status" without an event; a joined room hears its variables itself.
                if (RoomOf(m) is { } listed && !joined.Contains(listed) && m.Int(Field.Status) is { } status)
                    listed.Variables[RoomVariableNames.Status] = status;
                return null;
            case Event.UserEnteredRoom:
                return Entered(m);
            case Event.UserLeftRoom:
                return Left(m);
            case Event.RoomVariablesUpdated:
                return RoomVariables(m);
            case Event.UserVariablesUpdated:
                return UserVariables(m);
            case Event.PublicMessage:
            {
                // The event is raised even when the room is unknown; Room is then null and the
                // sender is looked up across the joined rooms.
                var room = RoomOf(m);
                return new GameServerEvent(GameServerEventKind.PublicMessage)
                {
                    Room = room,
                    Sender = SenderOf(m, room),
                    Message = m.Text(Field.Text) ?? "",
                    Data = m.Parameters,
                };
            }
            case Event.PrivateMessage:
                return new GameServerEvent(GameServerEventKind.PrivateMessage)
                {
                    Sender = SenderOf(m, null),
                    Message = m.Text(Field.Text) ?? "",
                    Data = m.Parameters,
                };
            case Event.ModeratorMessage:
                return new GameServerEvent(GameServerEventKind.ModeratorMessage) { Message = m.Text(Field.Text) ?? "" };
            case Event.ExtensionResponse:
                return new GameServerEvent(GameServerEventKind.ExtensionResponse)
                {
                    Command = m.Text(Field.Command) ?? "",
                    Data = m.Parameters ?? new PaktObject(),
                    Room = RoomOf(m),
                };
            case Event.BuddyListInit:
                buddies.Clear();
                buddies.AddRange(m.Users.Select(u => u.Name));
                BuddyListInitialized = true;
                // The event gets a copy, because the list behind Buddies is changed by later
                // messages.
                return new GameServerEvent(GameServerEventKind.BuddyListInit) { Buddies = buddies.ToArray() };
            case Event.BuddyAdded:
            {
                var name = m.Text(Field.Name) ?? "";
                // A name already in the list is not added twice, but the event is raised all the
                // same.
                if (!buddies.Contains(name))
                    buddies.Add(name);
                return new GameServerEvent(GameServerEventKind.BuddyAdd) { BuddyName = name };
            }
            case Event.BuddyError:
                return new GameServerEvent(GameServerEventKind.BuddyError) { ErrorMessage = m.Text(Field.Error) ?? "" };
            default:
                return null;
        }
    }

    /// <summary>The connection ended: the local user is in no room any more.</summary>
    public void Disconnected()
    {
        // These Room objects stay in the zone's list, so their members must be emptied before the
        // joined list forgets them.
        foreach (var room in joined)
            ClearUsers(room);
        joined.Clear();
    }

    private GameServerEvent? LoggedIn(WireMessage m)
    {
        // The local user is the first user of the message or, when it lists none, is built from
        // its id and name fields, with -1 for a missing id.
        var self = m.Users.Count > 0 ? m.Users[0] : new WireUser(m.Int(Field.User) ?? -1, m.Text(Field.Name) ?? "");
        Me = new User(self.Name, self.Id) { IsItMe = true };
        Me.Variables.Reset(self.Variables);
        Zone = m.Text(Field.Zone) ?? Zone;
        // All three collections must be empty before the new rooms are listed. RoomById also
        // searches the joined list, so a room left there would be taken as known and never added
        // to the zone's list.
        rooms.Clear();
        roomsById.Clear();
        joined.Clear();
        foreach (var wire in m.Rooms)
            Listed(wire);
        return new GameServerEvent(GameServerEventKind.Login) { User = Me, Zone = Zone };
    }

    private GameServerEvent OnJoined(WireRoom wire)
    {
        var room = Listed(wire);
        // Users are resolved, and the lists made at once, before ClearUsers runs: UserById finds
        // users through the joined rooms, so on a repeated join clearing first would lose those
        // met only here.
        var players = wire.Players.Select(Known).ToList();
        var spectators = wire.Spectators.Select(Known).ToList();
        ClearUsers(room);
        room.PlayerList.AddRange(players);
        room.SpectatorList.AddRange(spectators);
        var everyone = players.Concat(spectators).ToList();
        // The server's join order is used only when it has as many ids as there are users;
        // otherwise players come first, then spectators. With players 5 and 7, spectator 9 and
        // order 9, 5, 7, UserList becomes 9, 5, 7; with order 9, 5 it stays 5, 7, 9. Ids that
        // match nobody are dropped.
        if (wire.JoinOrder.Count == everyone.Count)
            everyone = wire.JoinOrder.Select(id => everyone.Find(u => u.Id == id)).OfType<User>().ToList();
        room.UserList.AddRange(everyone);
        // Joining again refreshes the room and its users but keeps its place in the joined list.
        if (!joined.Contains(room))
            joined.Add(room);
        return new GameServerEvent(GameServerEventKind.RoomJoin) { Room = room };
    }

    private GameServerEvent Added(WireRoom wire) => new(GameServerEventKind.RoomAdd) { Room = Listed(wire) };

    // The zone's room of that id brought up to date, added to the list when it is new.
    private Room Listed(WireRoom wire)
    {
        var room = RoomById(wire.Id);
        if (room is null)
        {
            room = new Room(wire.Id, wire.Name, wire.GroupId);
            rooms.Add(room);
            roomsById[room.Id] = room;
        }
        return Update(room, wire);
    }

    private GameServerEvent? Removed(WireMessage m)
    {
        if (RoomOf(m) is not { } room)
            return null;
        if (rooms.Remove(room))
            roomsById.Remove(room.Id);
        // Being in a removed room ends with it: its members are emptied, and RoomRemove is the
        // only event, with no UserExitRoom for the local user.
        if (joined.Remove(room))
            ClearUsers(room);
        return new GameServerEvent(GameServerEventKind.RoomRemove) { Room = room };
    }

    private GameServerEvent? Renamed(WireMessage m)
    {
        // Members hear a rename from the room and from the zone: the second changes nothing.
        if (RoomOf(m) is not { } room || m.Text(Field.Name) is not { } name || name == room.Name)
            return null;
        var old = room.Name;
        room.Name = name;
        return new GameServerEvent(GameServerEventKind.RoomNameChange) { Room = room, OldName = old };
    }

    private GameServerEvent? Counted(WireMessage m)
    {
        if (RoomOf(m) is not { } room)
            return null;
        // A count missing from the message keeps its value: at 4 players and 1 spectator, a
        // message with only 5 users gives 5 and 1. Entered and Left do not touch these counts.
        room.UserCount = m.Int(Field.Users) ?? room.UserCount;
        room.SpectatorCount = m.Int(Field.Spectators) ?? room.SpectatorCount;
        return new GameServerEvent(GameServerEventKind.UserCountChange)
        {
            Room = room,
            UserCount = room.UserCount,
            SpectatorCount = room.SpectatorCount,
        };
    }

    private GameServerEvent? Entered(WireMessage m)
    {
        // Members are tracked only for joined rooms, so an entry elsewhere is ignored.
        if (RoomOf(m) is not { } room || !joined.Contains(room) || m.Users.Count != 1)
            return null;
        var user = Known(m.Users[0]);
        var spectator = m.Bool(Field.Spectator) ?? false;
        // Taking the user out of both lists first lets a repeated entry move a player to the
        // spectators, or back, without a duplicate. UserList is left alone if it has the user,
        // which keeps the join order.
        room.PlayerList.Remove(user);
        room.SpectatorList.Remove(user);
        (spectator ? room.SpectatorList : room.PlayerList).Add(user);
        if (!room.UserList.Contains(user))
            room.UserList.Add(user);
        return new GameServerEvent(GameServerEventKind.UserEnterRoom) { Room = room, User = user };
    }

    private GameServerEvent? Left(WireMessage m)
    {
        if (RoomOf(m) is not { } room || m.Int(Field.User) is not { } id)
            return null;
        // The local user is accepted even when the room's lists lack them; any other unknown user
        // gives null.
        var user = room.GetUserById(id) ?? (Me?.Id == id ? Me : null);
        if (user is null)
            return null;
        room.UserList.Remove(user);
        room.PlayerList.Remove(user);
        room.SpectatorList.Remove(user);
        // Once the local user is out, the remaining members are dropped too, since later entries
        // to this room are ignored. The room itself stays in the zone's list.
        if (user.IsItMe && joined.Remove(room))
            ClearUsers(room);
        return new GameServerEvent(GameServerEventKind.UserExitRoom) { Room = room, User = user };
    }

    private GameServerEvent? RoomVariables(WireMessage m)
    {
        if (RoomOf(m) is not { } room)
            return null;
        room.Variables.Apply(m.Variables);
        // Each name is reported once, even if the message carries it several times.
        return new GameServerEvent(GameServerEventKind.RoomVariablesUpdate)
        {
            Room = room,
            ChangedVariables = m.Variables.Select(v => v.Name).Distinct().ToArray(),
        };
    }

    private GameServerEvent? UserVariables(WireMessage m)
    {
        // The user object is shared between rooms, so one update shows in every joined room that
        // holds the user.
        if (m.Int(Field.User) is not { } id || UserById(id) is not { } user)
            return null;
        user.Variables.Apply(m.Variables);
        return new GameServerEvent(GameServerEventKind.UserVariablesUpdate)
        {
            User = user,
            ChangedVariables = m.Variables.Select(v => v.Name).Distinct().ToArray(),
        };
    }

    private Room? RoomOf(WireMessage m) => m.Int(Field.Room) is { } id ? RoomById(id) : null;

    /// <summary>
    /// Tries the message's room, then all known users, and last makes a User from the message's id
    /// and name. That one is stored nowhere, so a stranger's next message brings a new object.
    /// Without an id the sender is null.
    /// </summary>
    private User? SenderOf(WireMessage m, Room? room)
    {
        if (m.Int(Field.User) is not { } id)
            return null;
        return room?.GetUserById(id) ?? UserById(id) ?? new User(m.Text(Field.Name) ?? "", id);
    }

    // One object per user: a user met again (in another room, or after a change) is the same object, with the
    // variables the server sends now.
    private User Known(WireUser wire)
    {
        // Nothing is stored here: a new user can be found again only once the caller has put it in
        // a joined room's lists. A known id with a different name gets a new object instead of a
        // rename.
        var user = UserById(wire.Id);
        if (user is null || user.Name != wire.Name)
            user = new User(wire.Name, wire.Id);
        user.Variables.Reset(wire.Variables);
        return user;
    }

    /// <summary>
    /// Overwrites every property from a full description of the room, so it does not suit partial
    /// changes. The member lists are left as they are.
    /// </summary>
    private static Room Update(Room room, WireRoom wire)
    {
        room.Name = wire.Name;
        room.GroupId = wire.GroupId;
        room.IsGame = wire.IsGame;
        room.MaxUsers = wire.MaxUsers;
        room.MaxSpectators = wire.MaxSpectators;
        room.UserCount = wire.UserCount;
        room.SpectatorCount = wire.SpectatorCount;
        room.Variables.Reset(wire.Variables);
        return room;
    }

    /// <summary>
    /// Empties the three lists together so they agree; the counts stay, as they come from the
    /// server.
    /// </summary>
    private static void ClearUsers(Room room)
    {
        room.UserList.Clear();
        room.PlayerList.Clear();
        room.SpectatorList.Clear();
    }
}
