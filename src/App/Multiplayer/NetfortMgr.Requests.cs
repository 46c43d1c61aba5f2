using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.Platform.Net;

namespace Cardroom.App.Multiplayer;

// The requests the app sends through the current client, and the look-ups over its rooms and users. Every request
// is fire-and-forget: its outcome arrives later as an event; with no client a request does nothing.
public sealed partial class NetfortMgr
{
    /// <summary>The room extension every created game room runs.</summary>
    public static readonly RoomExtensionSettings RoomExtension = new("Dor", "dorvelextension.DorvelExtension");

    /// <summary>Joins the room <paramref name="id"/> as a player, leaving no room.</summary>
    public void onJoinRoom(int id) => pakt?.JoinRoom(id, asSpectator: false, roomToLeave: -1);

    /// <summary>Forgets the game this player started or plays in, then joins the room <paramref name="id"/> as a spectator.</summary>
    public void onJoinRoomAsSpectator(int id)
    {
        if (pakt is not { } client)
            return;
        var settings = this.Settings();
        settings?.DeleteKey("GameIStarted");
        settings?.DeleteKey(ReconnectionMgr.StartedGameRoom);
        client.JoinRoom(id, asSpectator: true, roomToLeave: -1);
    }

    /// <summary>Leaves <paramref name="room"/> when the local user is in it.</summary>
    public void onExitRoom(Room? room)
    {
        if (room is null || pakt is not { } client || !client.JoinedRooms.Contains(room))
            return;
        Host.Log.Log("onExitRoom: " + client.MySelf?.Name + " from " + room.Name);
        client.LeaveRoom(room);
    }

    /// <summary>Leaves "The Lobby" when the local user is in it.</summary>
    public void removeFromLobby()
    {
        Host.Log.Log("removeFromLobby");
        if (pakt?.JoinedRooms.FirstOrDefault(r => r.Name == LOBBY) is { } lobby)
            onExitRoom(lobby);
    }

    /// <summary>Creates a game room <paramref name="name"/> of <paramref name="gametype"/> ("dorvel", "vusk", "gral"); the creator joins when it is added.</summary>
    public void onCreateRoom(string name, string gametype)
    {
        if (pakt is not { } client)
            return;
        Host.Log.Log("Creating Room: " + name);
        client.CreateRoom(RoomSettingsFor(name, gametype, ConfigMgr.instance.maxUsersCount));
    }

    /// <summary>The settings of a created game room: the most users from the configuration, four of them seats.</summary>
    public static RoomCreationSettings RoomSettingsFor(string name, string gametype, double maxUsersCount)
    {
        var maxUsers = (int)Math.Truncate(Math.Clamp(maxUsersCount, int.MinValue, int.MaxValue));
        return new RoomCreationSettings
        {
            Name = name ?? "",
            MaxVariables = 50,
            IsGame = true,
            MaxUsers = maxUsers,
            MaxSpectators = maxUsers - 4,
            Permissions = RoomPermissions.NameChange | RoomPermissions.PasswordStateChange | RoomPermissions.PublicMessages,
            GroupId = gametype == "dorvel" ? "default" : gametype ?? "",
            Extension = RoomExtension,
            AutoJoin = false,
        };
    }

    /// <summary>Renames <paramref name="room"/>.</summary>
    public void changeRoomName(Room room, string newName)
    {
        if (room is not null)
            pakt?.ChangeRoomName(room, newName ?? "");
    }

    /// <summary>Lobby chat: a public message to "The Lobby".</summary>
    public void sendMessage(string message)
    {
        if (pakt?.GetRoomByName(LOBBY) is { } lobby)
            pakt.SendPublicMessage(message ?? "", lobby);
    }

    /// <summary>Table chat and emoji: a public message to the first joined room.</summary>
    public void sendingGameChat(string msg)
    {
        if (pakt is { JoinedRooms.Count: > 0 } client)
            client.SendPublicMessage(msg ?? "", client.JoinedRooms[0]);
    }

    /// <summary>A private message to the known user <paramref name="recipentName"/>, its data naming the recipient;
    /// <paramref name="roomName"/> and <paramref name="senderName"/> take no part (the server names the sender).</summary>
    public void sendPrivateMessage(string message, string roomName, string recipentName, string senderName)
    {
        if (pakt?.GetUserByName(recipentName ?? "") is not { } recipient)
            return;
        pakt.SendPrivateMessage(message ?? "", recipient.Id, new PaktObject().PutInt("rcp", recipient.Id));
    }

    /// <summary>Answers the private-room join request of <paramref name="user"/>.</summary>
    public void joiningUserNotificationProcessed(string user, bool accepted)
    {
        if (string.IsNullOrEmpty(user) || pakt?.LastJoinedRoom is not { } room)
            return;
        sendPrivateMessage(accepted ? "ZZZ_JoiningAccepted" : "ZZZ_JoiningRejected", room.Name, user, "");
    }

    /// <summary>A private text to <paramref name="recipentName"/> relayed by the zone extension ("PMSG").</summary>
    public void sendPrivateMessageAcrossRoom(string message, string recipentName, string senderName) =>
        pakt?.SendExtensionRequest(PLAYER_MSG, new PaktObject().PutText("from", senderName ?? "").PutText("to", recipentName ?? "").PutText("msg", message ?? ""), null);

    /// <summary>Asks the zone extension for the user and spectator names of <paramref name="room"/> ("GDTL").</summary>
    public void askExtentionForRoomDetail(Room room)
    {
        if (room is not null)
            pakt?.SendExtensionRequest(GAME_DETAIL, new PaktObject().PutInt("gameID", room.Id), null);
    }

    /// <summary>Kicks <paramref name="player"/> through the zone extension ("PKIK") unless the registry says it is an administrator.</summary>
    public async Task onKickPlayerAsync(string player, string message)
    {
        Host.Log.Log("Kicking now: " + GameObject.Name);
        var user = pakt?.GetUserByName(player ?? "");
        if (GetComponent<RegistryMgr>() is { } registry)
        {
            if (await LookUpAsync(registry, player) is not { } found)
                return;
            if (found.Record?.isPlayerAdmin() == true)
            {
                Ui?.showPopupsMsg("Admin cannot be kicked out", Utilities.ToastMs);
                return;
            }
        }
        if (user is not null)
            pakt?.SendExtensionRequest(PLAYER_KIK, new PaktObject().PutText("player", player ?? "").PutText("message", message ?? ""), null);
    }

    /// <summary>Flips the spectator <paramref name="player"/> between muted ("X") and not (the empty text) in every joined game room, unless an administrator.</summary>
    public async Task muteSpectatorAsync(string player)
    {
        if (pakt is not { IsConnected: true, JoinedRooms.Count: > 0 })
            return;
        var name = "mutespectator_" + player;
        // The list is read again after every wait: a room joined or left meanwhile counts as it then stands.
        for (var i = 0; pakt is { } client && i < client.JoinedRooms.Count; i++)
        {
            if (GetComponent<RegistryMgr>() is { } registry)
            {
                if (await LookUpAsync(registry, player) is not { } found)
                    return;
                if (found.Record?.isPlayerAdmin() == true)
                {
                    Ui?.showPopupsMsg("Admin cannot be muted", Utilities.ToastMs);
                    return;
                }
            }
            if (pakt is not { } now || i >= now.JoinedRooms.Count)
                return;
            var room = now.JoinedRooms[i];
            if (room.Name == LOBBY)
                continue;
            var value = room.Variables.GetText(name) == "X" ? "" : "X";
            now.SetRoomVariables([new WireVariable(name, value, isPrivate: false, isPersistent: true)], room);
        }
    }

    /// <summary>The in-game menu's voice toggle: the user variable "muted".</summary>
    public void voiceMuted(bool muted) => pakt?.SetUserVariables([new WireVariable("muted", muted)]);

    /// <summary>The user variable naming the player whose cards a spectator watches.</summary>
    public const string SpecWatching = "specWatching";

    /// <summary>The player whose cards this spectator watches ("specWatching"); null removes it.</summary>
    public void SetSpectatorProperty(string? watchCardsOfPlayerName) => pakt?.SetUserVariables([new WireVariable(SpecWatching, watchCardsOfPlayerName)]);

    /// <summary>Adds <paramref name="userName"/> to the buddy list.</summary>
    public void AddUserAsBuddy(string userName)
    {
        Host.Log.Log("AddUserAsBuddy: " + userName);
        pakt?.AddBuddy(userName ?? "");
    }

    /// <summary>The quick-join request: a game room of the group "Dorvel" whose "type" is "Dorvel" (the app creates none such).</summary>
    public void quickMatchStart() => pakt?.QuickJoinGame("Dorvel", "type", "Dorvel");

    // Look-ups.

    /// <summary>The first user with <paramref name="userID"/> among the joined rooms' users, else null.</summary>
    public User? findUserAcrossRooms(int userID) =>
        pakt?.JoinedRooms.SelectMany(r => r.UserList).FirstOrDefault(u => u.Id == userID);

    /// <summary>The first user named exactly <paramref name="userName"/> among every known room's users, else null.</summary>
    public User? findUserAcrossRoomsByName(string userName) =>
        pakt?.RoomList.SelectMany(r => r.UserList).FirstOrDefault(u => u.Name == userName);

    /// <summary>Whether the local user is among the players of <paramref name="room"/> (spectators do not count).</summary>
    public bool AnyPlayerInRoomIsMe(Room room) => room?.PlayerList.Any(u => u.IsItMe) ?? false;

    /// <summary>The organizer's name: the room's name after its start prefix, up to "s Room"; "" when it holds no "s Room".</summary>
    public string getRoomOrganizer(Room room)
    {
        var name = room?.Name ?? "";
        var start = name.StartsWith("__P_", StringComparison.Ordinal) ? 4 : name.StartsWith("__", StringComparison.Ordinal) ? 2 : 0;
        var end = name.IndexOf("s Room", start, StringComparison.Ordinal);
        return end < 0 ? "" : name[start..end];
    }

    /// <summary>The lowest app version among the players of <paramref name="room"/>; 1000 without players.</summary>
    public int getBaseAppVersionForRoom(Room room)
    {
        var lowest = 1000;
        foreach (var player in room?.PlayerList ?? [])
            lowest = Math.Min(lowest, getUserVersion(player));
        return lowest;
    }

    /// <summary>The user's app version ("ver" as a whole number); 0 when absent or not a number.</summary>
    public int getUserVersion(User user)
    {
        if (user?.Variables["ver"] is not { } value)
            return 0;
        if (value is not string text)
        {
            Host.Log.Warning($"Net: \"ver\" of {user.Name} is not a text; read as absent");
            return 0;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var version) ? version : 0;
    }

    // A look-up that fails ends the kick or mute: null. A look-up that finds nobody is not an administrator's.
    private async Task<LookUp?> LookUpAsync(RegistryMgr registry, string? player)
    {
        var task = registry.GetRegistryDocumentForPlyerByName(player ?? "", true);
        await WaitFor(task);
        if (!task.IsCompletedSuccessfully)
        {
            _ = task.Exception;
            Host.Log.Warning("Net: the registry look-up of a player failed; nothing is sent");
            return null;
        }
        return new LookUp(task.Result);
    }

    private sealed record LookUp(Registry? Record);
}
