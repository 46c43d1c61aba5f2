namespace Cardroom.Platform.Net;

/// <summary>
/// A client of the game server, one per connection: requests go out at once (those made before the socket is
/// open wait for it, in order), and what the server answers reaches the handlers registered per event kind
/// when the owner calls <see cref="Dispatch"/>, on the calling thread, in arrival order. Rooms, users and
/// variables change only inside the dispatch, right before the handlers of the event that changed them.
/// </summary>
public interface IGameServerClient
{
    /// <summary>Whether the connection is open (from its connection event until it ends or is closed).</summary>
    bool IsConnected { get; }

    /// <summary>The local user once logged in, else null.</summary>
    User? MySelf { get; }

    /// <summary>The zone given to the connection or the login.</summary>
    string Zone { get; }

    /// <summary>Every room of the zone the client knows, in the server's order; filled at the login.</summary>
    IReadOnlyList<Room> RoomList { get; }

    /// <summary>The rooms the local user is in, in the order of joining.</summary>
    IReadOnlyList<Room> JoinedRooms { get; }

    /// <summary>The room joined last among those still joined, or null.</summary>
    Room? LastJoinedRoom { get; }

    /// <summary>Whether the buddy list has arrived.</summary>
    bool IsBuddyListInitialized { get; }

    /// <summary>The buddies' names.</summary>
    IReadOnlyList<string> BuddyList { get; }

    /// <summary>Events received and not yet dispatched.</summary>
    int QueuedEventCount { get; }

    /// <summary>The room with <paramref name="id"/>, or null.</summary>
    Room? GetRoomById(int id);

    /// <summary>The room named <paramref name="name"/>, or null.</summary>
    Room? GetRoomByName(string name);

    /// <summary>The known user named <paramref name="name"/> (the local user and the users of the joined rooms), or null.</summary>
    User? GetUserByName(string name);

    /// <summary>Runs <paramref name="handler"/> for every event of <paramref name="kind"/> at dispatch.</summary>
    void AddEventListener(GameServerEventKind kind, Action<GameServerEvent> handler);

    /// <summary>Stops running <paramref name="handler"/> for <paramref name="kind"/>.</summary>
    void RemoveEventListener(GameServerEventKind kind, Action<GameServerEvent> handler);

    /// <summary>Drops every handler.</summary>
    void RemoveAllEventListeners();

    /// <summary>Connects to <paramref name="host"/>:<paramref name="port"/> for <paramref name="zone"/>; exactly one
    /// connection event follows, and a failure no sooner than a second after the call.</summary>
    void Connect(string host, int port, string zone);

    /// <summary>Logs in to <paramref name="zone"/> as <paramref name="userName"/> with the player's token; the
    /// password is not used (send the empty text).</summary>
    void Login(string userName, string password, string zone);

    /// <summary>Closes the connection; a connection-lost event with the reason "manual" follows at a later dispatch.</summary>
    void Disconnect();

    /// <summary>Cuts an open connection at once, the way a network loss does: the loss is reported with the reason
    /// "unknown". Clients that cannot cut a connection close it.</summary>
    void KillConnection() => Disconnect();

    /// <summary>Drops the client: no handler, no queued event, the connection closed; it never delivers again.</summary>
    void Reset();

    /// <summary>Runs the handlers of the events that arrived, on the calling thread, in order; events that
    /// handlers cause arrive at a later dispatch.</summary>
    void Dispatch();

    /// <summary>Writes the local user's variables (a null value removes one).</summary>
    void SetUserVariables(IReadOnlyList<WireVariable> variables);

    /// <summary>Joins the room <paramref name="roomId"/> as a player or a spectator, first leaving
    /// <paramref name="roomToLeave"/> unless it is -1.</summary>
    void JoinRoom(int roomId, bool asSpectator = false, int roomToLeave = -1);

    /// <summary>Leaves <paramref name="room"/>.</summary>
    void LeaveRoom(Room room);

    /// <summary>Creates a room; it is not joined by the request.</summary>
    void CreateRoom(RoomCreationSettings settings);

    /// <summary>Renames <paramref name="room"/>.</summary>
    void ChangeRoomName(Room room, string newName);

    /// <summary>Writes room variables of <paramref name="room"/> (the last joined room when null), with their
    /// private and persistent flags; a null value removes one.</summary>
    void SetRoomVariables(IReadOnlyList<WireVariable> variables, Room? room = null);

    /// <summary>Sends a public message to <paramref name="room"/> (the last joined room when null), with parameters
    /// that every member receives with it.</summary>
    void SendPublicMessage(string message, Room? room = null, PaktObject? parameters = null);

    /// <summary>Sends a private message to the user <paramref name="recipientId"/> with a data object.</summary>
    void SendPrivateMessage(string message, int recipientId, PaktObject? data = null);

    /// <summary>Sends the extension request <paramref name="command"/> with <paramref name="parameters"/> to the
    /// extension of <paramref name="room"/>, or to the zone's extension when it is null. Nothing comes back to
    /// the caller; the extension answers with extension responses.</summary>
    void SendExtensionRequest(string command, PaktObject parameters, Room? room);

    /// <summary>Asks for the buddy list.</summary>
    void InitBuddyList();

    /// <summary>Adds <paramref name="name"/> to the buddy list.</summary>
    void AddBuddy(string name);

    /// <summary>Joins the first game room of <paramref name="groupId"/> the client knows whose room variable
    /// <paramref name="variable"/> holds <paramref name="value"/>; none gives a room-join error.</summary>
    void QuickJoinGame(string groupId, string variable, string value);

    /// <summary>Switches the lag monitor on or off; on, it pings every <paramref name="intervalSeconds"/>
    /// (at least 1) and raises the measured lag.</summary>
    void EnableLagMonitor(bool enabled, int intervalSeconds = 4);
}
