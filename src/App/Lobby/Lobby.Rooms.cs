using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Voice;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

// The room list, creating and joining rooms with their refusals, the spectate list and spectator joins.
public sealed partial class Lobby
{
    private const string StartedPrefix = "__";
    private const string PrivatePrefix = "__P_";

    private string OwnRoomName => MyName + "s Room";

    /// <summary>A room of the zone was added (listed unless started; the own room is joined) or removed.</summary>
    public void roomAddedOrRemoved(Room room, bool isAdded, bool autoJoin)
    {
        if (!screenIsActive || room is null)
            return;
        if (!isAdded)
        {
            roomScrollViewMgr?.remove(Ui?.cleanRoomName(room.Name) ?? room.Name);
            return;
        }
        if (room.Name.StartsWith(StartedPrefix, StringComparison.Ordinal) || roomScrollViewMgr is null)
            return;
        var row = roomScrollViewMgr.createNew(room.Name).GetComponent<LobbyRoomRowScript>();
        if (row is not null)
        {
            row.setType(Utilities.GetTypeFromRoomCount(room.GroupId));
            row.setPrivate(room);
            row.setStatus(room.UserCount.ToString(CultureInfo.InvariantCulture));
            row.setName(room.Id, room.Name);
            row.setSpectatorMode(false);
        }
        AskRoomDetails(room);
        if (MyName.Length > 0 && room.Name == OwnRoomName)
            joinRoom(room.Name);
    }

    /// <summary>The room-details requests waiting to go out.</summary>
    public RoomDetailRequests roomDetailRequests = new();

    // Asks for a room's details at the pace the server takes them; see RoomDetailRequests.
    private void AskRoomDetails(Room room)
    {
        roomDetailRequests.Add(room);
        SendRoomDetailRequests();
    }

    private void SendRoomDetailRequests() => roomDetailRequests.Pump(Host.Clock.CurrentTime, r => netfortMgr?.askExtentionForRoomDetail(r));

    /// <summary>A room's counts changed: its row shows the new count, and hides from 5 users on.</summary>
    public void userCountChanged(Room room, int userCount, int spectatorCount)
    {
        if (room is null || roomScrollViewMgr?.findByName(room.Name, false) is not { } rowObject)
            return;
        if (rowObject.GetComponent<LobbyRoomRowScript>() is { } row)
        {
            row.setStatus(userCount.ToString(CultureInfo.InvariantCulture));
            row.setPrivate(room);
        }
        rowObject.SetActive(userCount < 5);
        AskRoomDetails(room);
    }

    /// <summary>A room's game started (a "__" name): its row leaves the room list, and an open spectate list is rebuilt.</summary>
    public void roomNameChanged(Room room, string newName)
    {
        if (!screenIsActive || newName is null || !newName.StartsWith(StartedPrefix, StringComparison.Ordinal))
            return;
        roomScrollViewMgr?.remove(Ui?.cleanRoomName(newName) ?? newName);
        if (spectatePickListMode)
            updateSpectatorRoomList();
    }

    /// <summary>A room row was tapped or released: the spectate list watches, the room list joins the first tap.</summary>
    public void roomSelectedFromRoomPanel(string name, LobbyRoomRowScript script, bool selected)
    {
        if (spectatePickListMode)
        {
            joinRoomToSpectate(script.GameObject.Name);
            return;
        }
        if (selected && selctedRoomScr is null)
        {
            selctedRoomScr = script;
            joinRoom(name);
            return;
        }
        selctedRoomScr = null;
    }

    /// <summary>Joins the room <paramref name="roomName"/> unless it is starting, full or blocks this player; opens the room panel.</summary>
    public void joinRoom(string roomName)
    {
        if (string.IsNullOrEmpty(roomName))
            return;
        var room = Client?.GetRoomByName(roomName);
        if (room is not null)
        {
            if (room.Variables.Contains("status") && room.Variables.GetInt("status") == 1)
            {
                Ui?.showPopupsMsg("Game has already started", Utilities.ToastMs);
                return;
            }
            if (room.UserCount == 4)
            {
                Ui?.showPopupsMsg("Room is full", Utilities.ToastMs);
                return;
            }
            var blocked = this.Settings()?.GetString("BlockedRoom") ?? "";
            if (blocked.Length > 0 && blocked == roomName)
            {
                Ui?.showPopupsMsg("You have been blocked from this room", Utilities.ToastMs);
                return;
            }
        }
        OpenRoomPanel();
        if (room is not null)
            netfortMgr?.onJoinRoom(room.Id);
    }

    /// <summary>Creates the player's own room of <paramref name="gametype"/> ("dorvel", "vusk", "gral"); it is joined when the server announces it.</summary>
    public void createNewRoom(string gametype)
    {
        netfortMgr?.onCreateRoom(OwnRoomName, gametype);
        OpenRoomPanel();
    }

    private void OpenRoomPanel()
    {
        Ui?.showObj(GameObject, Names.ChatBox, false);
        roomPanel?.SetActive(true);
        lobbyChatBox?.SetActive(false);
    }

    /// <summary>The local user entered a room, or a join failed: "The Lobby" fills the player list, a game room goes to the room screen.</summary>
    public void thisUserEnteredRoom(Room? room, bool joined, string error)
    {
        if (!screenIsActive)
            return;
        if (room is not null && room.Name == LOBBY)
        {
            Host.Observe(updatePlayerListPanel(room));
            return;
        }
        if (!joined)
        {
            Ui?.setTextForChildUnderCmp(GameObject, Names.Title, Zone + " Lobby");
            myActiveRoom = null;
            Ui?.showPopupsMsg(error ?? "", Utilities.ToastMs);
            thisPlayerIsLeavingRoom(null, false);
            ParloMgr.Instance.DisconnectAllChannels();
            // A failed automatic re-join leaves the player in no lobby room: he is taken into it.
            if (Client is { } client && !client.JoinedRooms.Any(r => r.Name == LOBBY))
                EnterLobbyRoom();
            return;
        }
        if (room is null)
            return;
        var registry = registryMgr?.getRegistery();
        if (room.Name == OwnRoomName)
        {
            EnterGameRoom(room);
            roomScript?.setupAsOrganizer(room, registry, true);
            return;
        }
        if (!room.Name.StartsWith(PrivatePrefix, StringComparison.Ordinal) || (netfortMgr?.AnyPlayerInRoomIsMe(room) ?? false))
        {
            EnterGameRoom(room);
            roomScript?.setupAsUser(room, registry, rejoinPopupTemplate, spectatePickListMode);
            return;
        }
        myJoinWaitingRoom = room;
        var organizer = netfortMgr?.getRoomOrganizer(room) ?? "";
        netfortMgr?.sendPrivateMessage("ZZZ_JoiningRoom:" + MyName, room.Name, organizer, MyName);
        if (joinWaitPopup is null && joinWaitPopupTemplate is not null)
        {
            joinWaitPopup = joinWaitPopupTemplate.Instantiate(GameObject);
            if (joinWaitPopup.GetComponent<Join.JoinWaitPopupMgr>() is { } wait)
                wait.organizer = organizer;
            joinWaitPopup.SetActive(true);
        }
    }

    private void EnterGameRoom(Room room)
    {
        // An automatic re-join comes here without the panel open; the room screen needs it shown to act.
        OpenRoomPanel();
        Host.Observe(ParloMgr.Instance.JoinChannelAsync("room" + room.Id.ToString(CultureInfo.InvariantCulture)));
        Ui?.setTextForChildUnderCmp(GameObject, Names.Title,
            RichText.Escape(room.Name) + " | <color=lightblue>" + Utilities.GetTypeFromRoomCount(room.GroupId).ToLowerInvariant() + "</color>");
        myActiveRoom = room;
    }

    /// <summary>The room screen gave up its room (or a join failed): back to the lists, leaving the room on the server when asked.</summary>
    public void thisPlayerIsLeavingRoom(Room? room, bool alsoExitFromServer)
    {
        Ui?.setTextForChildUnderCmp(GameObject, Names.Title, Zone + " Lobby");
        Ui?.showObj(GameObject, Names.ChatBox, true);
        var selected = selctedRoomScr;
        selctedRoomScr = null;
        selected?.deselect();
        selctedRoomScr = null;
        myActiveRoom = null;
        if (alsoExitFromServer)
        {
            ParloMgr.Instance.DisconnectAllChannels();
            netfortMgr?.onExitRoom(room);
        }
        roomPanel?.SetActive(false);
        lobbyChatBox?.SetActive(true);
    }

    /// <summary>The spectate button: the list of running games to watch replaces the lists.</summary>
    public void showSpectatorRoomList()
    {
        spectatePickListMode = true;
        Ui?.showObj(GameObject, Names.SpectateCanvas, true);
        Ui?.showObj(GameObject, Names.RoomCanvas, false);
        Ui?.showObj(GameObject, Names.PlayerCanvas, false);
        Ui?.showObj(GameObject, Names.ChatBox, false);
        Ui?.showObj(GameObject, Names.Title, false);
        updateSpectatorRoomList();
    }

    /// <summary>Lists the started Dorvel games of four players that take spectators.</summary>
    public void updateSpectatorRoomList()
    {
        if (gameScrollViewMgr is null || Client is not { } client)
            return;
        gameScrollViewMgr.removeAll();
        foreach (var room in client.RoomList.ToList())
        {
            if (!room.IsGame || room.UserCount != 4 || !room.Name.StartsWith(StartedPrefix, StringComparison.Ordinal)
                || room.MaxSpectators < 1 || Utilities.GetTypeFromRoomCount(room.GroupId) != "dorvel")
                continue;
            if (gameScrollViewMgr.createNew(room.Name).GetComponent<LobbyRoomRowScript>() is { } row)
            {
                row.setHighlighted(false);
                row.setType("dorvel");
                row.setPrivate(room);
                row.setName(room.Id, Ui?.cleanRoomName(room.Name) ?? room.Name);
                row.setStatusAsSpectator(room.SpectatorCount);
                row.setSpectatorMode(true);
            }
            AskRoomDetails(room);
        }
    }

    /// <summary>Joins <paramref name="roomName"/> as a spectator unless it is gone, ended or full of spectators.</summary>
    public void joinRoomToSpectate(string roomName)
    {
        if (Client?.GetRoomByName(roomName ?? "") is not { } room)
        {
            Ui?.showPopupsMsg("Room named " + roomName + " does not exist.", Utilities.ToastMs);
            return;
        }
        if (spectatePickListMode)
        {
            if (room.UserCount <= 3)
            {
                Ui?.showPopupsMsg("Game named " + roomName + " has ended.", Utilities.ToastMs);
                return;
            }
            if (room.SpectatorCount >= room.MaxSpectators)
            {
                Ui?.showPopupsMsg("The room is full.", Utilities.ToastMs);
                return;
            }
        }
        netfortMgr?.onJoinRoomAsSpectator(room.Id);
    }

    /// <summary>An invitation's yes: joins the room by the ordinary join, with its refusals.</summary>
    public void joinInvitedRoom(int roomid)
    {
        if (Client?.GetRoomById(roomid) is { } room)
            joinRoom(room.Name);
    }
}
