/*
 * Forwards each call of the game-server client interface to the wrapped client, so code that
 * drives a seat can use either one. The one addition is in SendExtensionRequest, which compares
 * the command with the game command given to the constructor and, on a match, hands a stopwatch
 * time to StepSent. The wrapper holds no connection state or event queue of its own. The owner
 * sets StepSent before the seat starts to play, since steps sent while it is null go out
 * unreported.
 */
using System.Diagnostics;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Load;

/// <summary>
/// A game-server client that notes when its seat sends a game step and when it writes room variables, and passes
/// everything on to the client it wraps. The load bench times each step to the state that answers it with this.
/// </summary>
internal sealed class StampedClient(IGameServerClient inner, string gameCommand) : IGameServerClient
{
    /// <summary>Called with the stopwatch time of each game step sent.</summary>
    public Action<long>? StepSent { get; set; }

    /// <summary>
    /// Calls made through this property go round the wrapper, so a game step sent on it raises no
    /// StepSent.
    /// </summary>
    public IGameServerClient Inner => inner;

    /// <summary>
    /// These properties read the wrapped client at each access, so they change whenever it does and
    /// nothing here can go stale.
    /// </summary>
    public bool IsConnected => inner.IsConnected;
    public User? MySelf => inner.MySelf;
    public string Zone => inner.Zone;
    public IReadOnlyList<Room> RoomList => inner.RoomList;
    public IReadOnlyList<Room> JoinedRooms => inner.JoinedRooms;
    public Room? LastJoinedRoom => inner.LastJoinedRoom;
    public bool IsBuddyListInitialized => inner.IsBuddyListInitialized;
    public IReadOnlyList<string> BuddyList => inner.BuddyList;
    public int QueuedEventCount => inner.QueuedEventCount;
    public Room? GetRoomById(int id) => inner.GetRoomById(id);
    public Room? GetRoomByName(string name) => inner.GetRoomByName(name);
    public User? GetUserByName(string name) => inner.GetUserByName(name);
    /// <summary>
    /// The handler is passed on as the same delegate, which lets RemoveEventListener find it again;
    /// events then reach it straight from the wrapped client.
    /// </summary>
    public void AddEventListener(GameServerEventKind kind, Action<GameServerEvent> handler) => inner.AddEventListener(kind, handler);
    public void RemoveEventListener(GameServerEventKind kind, Action<GameServerEvent> handler) => inner.RemoveEventListener(kind, handler);
    public void RemoveAllEventListeners() => inner.RemoveAllEventListeners();
    public void Connect(string host, int port, string zone) => inner.Connect(host, port, zone);
    public void Login(string userName, string password, string zone) => inner.Login(userName, password, zone);
    public void Disconnect() => inner.Disconnect();
    public void Reset() => inner.Reset();
    public void Dispatch() => inner.Dispatch();
    public void SetUserVariables(IReadOnlyList<WireVariable> variables) => inner.SetUserVariables(variables);
    /// <summary>
    /// C# takes default arguments from the static type of the caller's variable, so those written
    /// here count for callers that hold a StampedClient.
    /// </summary>
    public void JoinRoom(int roomId, bool asSpectator = false, int roomToLeave = -1) => inner.JoinRoom(roomId, asSpectator, roomToLeave);
    public void LeaveRoom(Room room) => inner.LeaveRoom(room);
    public void CreateRoom(RoomCreationSettings settings) => inner.CreateRoom(settings);
    public void ChangeRoomName(Room room, string newName) => inner.ChangeRoomName(room, newName);
    public void SetRoomVariables(IReadOnlyList<WireVariable> variables, Room? room = null) => inner.SetRoomVariables(variables, room);
    public void SendPublicMessage(string message, Room? room = null, PaktObject? parameters = null) => inner.SendPublicMessage(message, room, parameters);
    public void SendPrivateMessage(string message, int recipientId, PaktObject? data = null) => inner.SendPrivateMessage(message, recipientId, data);
    public void InitBuddyList() => inner.InitBuddyList();
    public void AddBuddy(string name) => inner.AddBuddy(name);
    public void QuickJoinGame(string groupId, string variable, string value) => inner.QuickJoinGame(groupId, variable, value);
    public void EnableLagMonitor(bool enabled, int intervalSeconds = 4) => inner.EnableLagMonitor(enabled, intervalSeconds);

    public void SendExtensionRequest(string command, PaktObject parameters, Room? room)
    {
        // The request goes out first, so the time is taken once the wrapped call has returned, and
        // a call that throws reports no step. StepSent runs on the sender's thread before this
        // method returns, so a slow handler delays the seat. The value is in Stopwatch ticks, not
        // milliseconds.
        inner.SendExtensionRequest(command, parameters, room);
        if (command == gameCommand)
            StepSent?.Invoke(Stopwatch.GetTimestamp());
    }
}
