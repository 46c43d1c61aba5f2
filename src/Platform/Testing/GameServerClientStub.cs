/*
 * Answers the whole client interface with fixed values and empty bodies, so code under test can be
 * handed a client without a network. It keeps no state, so no call changes a later answer: after
 * Connect and Login, IsConnected is still false and MySelf still null. A test class that needs a
 * call to show an effect must override both the call and the property that reports it.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Platform.Testing;

/// <summary>
/// A game-server client that is never connected: requests go nowhere, look-ups find nothing, no event comes.
/// Tests derive from it and record the requests they look at.
/// </summary>
public class GameServerClientStub : IGameServerClient
{
    public virtual bool IsConnected => false;
    public virtual User? MySelf => null;
    public virtual string Zone => "";
    /// <summary>
    /// The lists are empty rather than null, so callers can loop over them or count them unchecked.
    /// </summary>
    public virtual IReadOnlyList<Room> RoomList => Array.Empty<Room>();
    public virtual IReadOnlyList<Room> JoinedRooms => Array.Empty<Room>();
    public virtual Room? LastJoinedRoom => null;
    public virtual bool IsBuddyListInitialized => false;
    public virtual IReadOnlyList<string> BuddyList => Array.Empty<string>();
    public virtual int QueuedEventCount => 0;
    public virtual Room? GetRoomById(int id) => null;
    public virtual Room? GetRoomByName(string name) => null;
    public virtual User? GetUserByName(string name) => null;
    /// <summary>
    /// The handler is dropped, not stored, so a derived class that wants to raise events must keep
    /// the handlers itself.
    /// </summary>
    public virtual void AddEventListener(GameServerEventKind kind, Action<GameServerEvent> handler) { }
    public virtual void RemoveEventListener(GameServerEventKind kind, Action<GameServerEvent> handler) { }
    public virtual void RemoveAllEventListeners() { }
    public virtual void Connect(string host, int port, string zone) { }
    public virtual void Login(string userName, string password, string zone) { }
    public virtual void Disconnect() { }
    public virtual void Reset() { }
    public virtual void Dispatch() { }
    public virtual void SetUserVariables(IReadOnlyList<WireVariable> variables) { }
    /// <summary>
    /// Defaults are filled in at the call site: JoinRoom(5) on a variable of this class reaches an
    /// override as (5, false, -1).
    /// </summary>
    public virtual void JoinRoom(int roomId, bool asSpectator = false, int roomToLeave = -1) { }
    public virtual void LeaveRoom(Room room) { }
    public virtual void CreateRoom(RoomCreationSettings settings) { }
    public virtual void ChangeRoomName(Room room, string newName) { }
    public virtual void SetRoomVariables(IReadOnlyList<WireVariable> variables, Room? room = null) { }
    public virtual void SendPublicMessage(string message, Room? room = null, PaktObject? parameters = null) { }
    public virtual void SendPrivateMessage(string message, int recipientId, PaktObject? data = null) { }
    public virtual void SendExtensionRequest(string command, PaktObject parameters, Room? room) { }
    public virtual void InitBuddyList() { }
    public virtual void AddBuddy(string name) { }
    public virtual void QuickJoinGame(string groupId, string variable, string value) { }
    public virtual void EnableLagMonitor(bool enabled, int intervalSeconds = 4) { }
}
