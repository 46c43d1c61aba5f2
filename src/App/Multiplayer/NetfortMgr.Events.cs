using Cardroom.Platform.Net;

namespace Cardroom.App.Multiplayer;

// The static events the rest of the app hears the game server through, and the handlers that raise them inside
// the per-frame dispatch, one at a time, in the order the server's messages arrived.
public sealed partial class NetfortMgr
{
    /// <summary>A connection result or a lost connection.</summary>
    public delegate void Connected(bool status, string reason);
    /// <summary>A login or a login error.</summary>
    public delegate void LoggedIn(bool status, string errorMsg);
    /// <summary>The local user joined a room, or a join (or a room creation) failed.</summary>
    public delegate void RoomJoined(Room? room, bool joined, string error);
    /// <summary>A room of the zone was created or removed.</summary>
    public delegate void RoomAddRemove(Room room, bool isAdded, bool autoJoin);
    /// <summary>A room's name changed.</summary>
    public delegate void RoomNameChanged(Room room, string newName);
    /// <summary>A room's user or spectator count changed.</summary>
    public delegate void UserCountChanged(Room room, int userCount, int spectatorCount);
    /// <summary>Another user entered or left a room the local user is in.</summary>
    public delegate void PlayerEnteredRoomChange(Room room, User user, bool entered);
    /// <summary>Room variables changed.</summary>
    public delegate void RoomVarsUpdate(Room room, IReadOnlyList<string> changedVars);
    /// <summary>Another user's variables changed.</summary>
    public delegate void UserVarsUpdate(User user, IReadOnlyList<string> changedVars);
    /// <summary>A public message in a joined room.</summary>
    public delegate void PublicMessage(User? sender, string message, Room? room);
    /// <summary>An accepted private message, or a moderator message (sender name <see cref="MOD_MESSAGE"/>).</summary>
    public delegate void PrivateMessage(User? user, string senderName, string message);
    /// <summary>A lag measurement in milliseconds.</summary>
    public delegate void PingEvent(int ping);
    /// <summary>The room extension's latency reply "CONN".</summary>
    public delegate void ConnInfoUpdated(PaktObject data);
    /// <summary>A game-state update "res" of the room extension.</summary>
    public delegate void DorvelGameObjUpdated(PaktObject data);
    /// <summary>The zone extension's room details "gmrt".</summary>
    public delegate void RoomUserDetailUpdated(int roomid, IReadOnlyList<string> userslist, IReadOnlyList<string> specList);
    /// <summary>Declared; never raised.</summary>
    public delegate void RoomListChanged(IReadOnlyList<Room> rooms);
    /// <summary>Declared; never raised.</summary>
    public delegate void PlayerListChanged(IReadOnlyList<Room> rooms);

    /// <summary>Raised on a connection result and on a lost connection.</summary>
    public static event Connected? connected;
    /// <summary>Raised on a login and on a login error.</summary>
    public static event LoggedIn? loggedIn;
    /// <summary>Raised when the local user joined a room or a join or room creation failed.</summary>
    public static event RoomJoined? roomJoined;
    /// <summary>Raised when a room of the zone was created or removed.</summary>
    public static event RoomAddRemove? roomAddRemove;
    /// <summary>Raised when a room was renamed.</summary>
    public static event RoomNameChanged? roomNameChanged;
    /// <summary>Raised when a room's counts changed.</summary>
    public static event UserCountChanged? userCountChanged;
    /// <summary>Raised when another user entered or left a room the local user is in.</summary>
    public static event PlayerEnteredRoomChange? playerEnteredRoomChange;
    /// <summary>Raised when room variables changed.</summary>
    public static event RoomVarsUpdate? roomVarsUpdate;
    /// <summary>Raised when another user's variables changed.</summary>
    public static event UserVarsUpdate? userVarsUpdate;
    /// <summary>Raised for each public message.</summary>
    public static event PublicMessage? publicMessage;
    /// <summary>Raised for each accepted private message and each moderator message.</summary>
    public static event PrivateMessage? privateMessage;
    /// <summary>Raised for each lag measurement.</summary>
    public static event PingEvent? pingEvent;
    /// <summary>Raised for each latency reply "CONN".</summary>
    public static event ConnInfoUpdated? connInfoUpdated;
    /// <summary>Raised for each game-state update "res".</summary>
    public static event DorvelGameObjUpdated? dorvelGameObjUpdated;
    /// <summary>Raised for each room-details reply "gmrt".</summary>
    public static event RoomUserDetailUpdated? roomUserDetailsUpdated;
#pragma warning disable CS0067 // declared for listeners; the server never sends these
    /// <summary>Declared; never raised.</summary>
    public static event RoomListChanged? roomListChanged;
    /// <summary>Declared; never raised.</summary>
    public static event PlayerListChanged? playerListChanged;
#pragma warning restore CS0067

    private void OnRoomJoin(GameServerEvent e)
    {
        roomJoined?.Invoke(e.Room, true, "");
        Host.Log.Log("OnRoomJoin: " + e.Room?.Name);
    }

    private void OnRoomJoinError(GameServerEvent e)
    {
        errorText = "Room join failed: " + e.ErrorMessage;
        roomJoined?.Invoke(null, false, errorText);
    }

    // The lobby waits for the creator's room to appear; a refused creation tells it so, the way a refused join does.
    private void OnRoomCreationError(GameServerEvent e) => roomJoined?.Invoke(null, false, "Room creation failed: " + e.ErrorMessage);

    private void OnPublicMessage(GameServerEvent e) => publicMessage?.Invoke(e.Sender, e.Message, e.Room);

    private void onPrivateMessage(GameServerEvent e)
    {
        if (e.Data is not { } data)
            return;
        if (e.Sender is not { } sender || string.IsNullOrEmpty(e.Message) || sender.IsItMe)
            return;
        // Only the moderator path carries that name; a user who took it is not believed.
        if (sender.Name == MOD_MESSAGE)
            return;
        Host.Log.Log("Recieved Private Message:" + e.Message + "     from: " + sender);
        if (ReadInt(data, "rcp", "a private message") is { } recipient && recipient != -1)
            privateMessage?.Invoke(sender, sender.Name, e.Message);
    }

    private void onModMessage(GameServerEvent e)
    {
        Host.Log.Log($"Mod Message: {e.Message} from: {e.Sender}");
        privateMessage?.Invoke(e.Sender, MOD_MESSAGE, e.Message);
    }

    private void OnRoomNameChanged(GameServerEvent e)
    {
        if (e.Room is { } room)
            roomNameChanged?.Invoke(room, room.Name);
    }

    private void OnUserEnterRoom(GameServerEvent e)
    {
        if (e.Room is not { } room || e.User is not { } user)
            return;
        if (room.Name != LOBBY && room.Name.StartsWith("__P_", StringComparison.Ordinal)
            && pakt?.MySelf is { } me && getRoomOrganizer(room) == me.Name && getUserVersion(user) <= 87)
            Host.Observe(onKickPlayerAsync(user.Name, "To join a private room, please update your app to version 88 or higher"));
        playerEnteredRoomChange?.Invoke(room, user, true);
    }

    private void OnUserExitRoom(GameServerEvent e)
    {
        if (e.Room is not { } room || e.User is not { } user)
            return;
        if (user.IsItMe)
        {
            if (room.Name == LOBBY && pakt is { JoinedRooms.Count: 0 })
                Disconnect();
            return;
        }
        playerEnteredRoomChange?.Invoke(room, user, false);
    }

    private void OnRoomAdd(GameServerEvent e)
    {
        if (e.Room is { } room)
            roomAddRemove?.Invoke(room, true, true);
    }

    private void OnRoomRemove(GameServerEvent e)
    {
        if (e.Room is { } room)
            roomAddRemove?.Invoke(room, false, true);
    }

    private void OnUserCountChanged(GameServerEvent e)
    {
        if (e.Room is { } room)
            userCountChanged?.Invoke(room, e.UserCount, e.SpectatorCount);
    }

    private void OnUserVariableUpdate(GameServerEvent e)
    {
        if (e.User is { IsItMe: false } user)
            userVarsUpdate?.Invoke(user, e.ChangedVariables);
    }

    private void OnRoomVariableUpdate(GameServerEvent e)
    {
        if (e.Room is { } room)
            roomVarsUpdate?.Invoke(room, e.ChangedVariables);
    }

    private void OnPingPong(GameServerEvent e) => pingEvent?.Invoke(e.LagMs);

    private void onExtResponce(GameServerEvent e)
    {
        var data = e.Data ?? new PaktObject();
        switch (e.Command)
        {
            case "gmrt":
                roomUserDetailsUpdated?.Invoke(ReadInt(data, "roomID", "gmrt") ?? -1, ReadTexts(data, "usList"), ReadTexts(data, "spList"));
                break;
            case "res":
                dorvelGameObjUpdated?.Invoke(data);
                break;
            case "CONN":
                connInfoUpdated?.Invoke(data);
                break;
        }
    }

    private void onConnRetry(GameServerEvent e) => Host.Log.Log(e.ToString());

    private void onConnResume(GameServerEvent e) => Host.Log.Log(e.ToString());

    private void OnBuddyAdded(GameServerEvent e) => Host.Log.Log("Buddy added: " + e.BuddyName);

    private void OnBuddyError(GameServerEvent e) => Host.Log.Log("BuddyList error: " + e.ErrorMessage);

    private void OnBuddyListInit(GameServerEvent e) => Host.Log.Log("BuddyList Init");

    /// <summary>The integer <paramref name="key"/> of <paramref name="data"/>; a value of another type reads as absent, with a warning.</summary>
    internal int? ReadInt(PaktObject data, string key, string what)
    {
        if (data.TryGetInt(key, out var value))
            return value;
        if (data.containsKey(key))
            Host.Log.Warning($"Net: \"{key}\" of {what} is not a whole number; read as absent");
        return null;
    }

    private IReadOnlyList<string> ReadTexts(PaktObject data, string key)
    {
        if (data.TryGetTextArray(key, out var value))
            return value;
        if (data.containsKey(key))
            Host.Log.Warning($"Net: \"{key}\" of gmrt is not a list of texts; read as absent");
        return Array.Empty<string>();
    }
}
