using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

/// <summary>
/// One row of the lobby's room list or spectate list: the room's game, name, count and the names in it. The row's
/// object carries the room's full name, by which its pool finds it. Every row hears every room-details reply and
/// keeps the one for its own room.
/// </summary>
public sealed class LobbyRoomRowScript : Component
{
    /// <summary>The names of the row's children that the code shows, hides or fills.</summary>
    public static class Names
    {
        public const string NameText = "roomName";
        public const string StatusText = "roomStatus";
        public const string Highlight = "highlight";
        public const string DorvelIcon = "dorvelIcon";
        public const string VuskIcon = "vuskIcon";
        public const string GralIcon = "gralIcon";
        public const string SpectatorIcon = "spectatorIcon";
        public const string PrivateIcon = "privateIcon";
        public const string Players = "players";
        public const string PlayerSpec1 = "playerspec1";
        public const string PlayerSpec2 = "playerspec2";
        public const string ImageSpec = "ImageSpec";
        public const string Image = "image";
    }

    /// <summary>A row was tapped (<paramref name="selected"/>) or released.</summary>
    public delegate void RoomSelected(string name, LobbyRoomRowScript script, bool selected);

    /// <summary>Raised by every row when it is selected or deselected.</summary>
    public static event RoomSelected? roomSelected;

    /// <summary>The selection highlight; kept hidden.</summary>
    public GameObject? highlightImage;
    /// <summary>Shows the room's name.</summary>
    public Label? nameText;
    /// <summary>Game icons; the one of the row's game is active.</summary>
    public GameObject? vuskIcon, gralIcon, dorvelIcon;
    /// <summary>Shown when a spectate row has spectators.</summary>
    public GameObject? spectatorIcon;
    /// <summary>The user count out of 4, or the spectator count in the spectate list.</summary>
    public Label? statusText;

    /// <summary>The room's id.</summary>
    public int _id;
    /// <summary>The room's name as shown.</summary>
    public string _name = "";
    /// <summary>The last status text set.</summary>
    public string _status = "";
    /// <summary>Tapped and not released by a second tap.</summary>
    public bool isSelected;
    /// <summary>The row belongs to the spectate list.</summary>
    public bool spectatorMode;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Awake()
    {
        isSelected = false;
        spectatorMode = false;
        highlightImage = Utilities.findChild(GameObject, Names.Highlight);
        nameText = Utilities.getCanvasComponent<Label>(GameObject, Names.NameText);
        statusText = Utilities.getCanvasComponent<Label>(GameObject, Names.StatusText);
        dorvelIcon = Utilities.findChild(GameObject, Names.DorvelIcon);
        vuskIcon = Utilities.findChild(GameObject, Names.VuskIcon);
        gralIcon = Utilities.findChild(GameObject, Names.GralIcon);
        spectatorIcon = Utilities.findChild(GameObject, Names.SpectatorIcon);
        // Copies made from a template keep no listeners: each row wires its own button.
        if (GetComponent<Button>() is { } button)
            button.Clicked += selected;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        LobbyRoom.leavingRoom += leavingRoom;
        NetfortMgr.roomUserDetailsUpdated += detailsUpdated;
        highlightImage?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        LobbyRoom.leavingRoom -= leavingRoom;
        NetfortMgr.roomUserDetailsUpdated -= detailsUpdated;
    }

    /// <summary>Sets the room's id and the name shown (shown as it reads, markup included).</summary>
    public void setName(int roomid, string name)
    {
        _id = roomid;
        _name = name ?? "";
        if (nameText is not null)
            nameText.Text = RichText.Escape(_name);
    }

    /// <summary>Shows the icon of <paramref name="type"/> ("dorvel", "vusk", "gral") and hides the others.</summary>
    public void setType(string type)
    {
        vuskIcon?.SetActive(type == "vusk");
        gralIcon?.SetActive(type == "gral");
        dorvelIcon?.SetActive(type == "dorvel");
    }

    /// <summary>Shows the private mark for a started private game.</summary>
    public void setPrivate(Room? room)
    {
        var isPrivate = room is not null && room.Name.StartsWith("__P_", StringComparison.Ordinal);
        if (isPrivate)
            Host.Log.Log("privateRoom = " + true);
        Ui?.showObj(GameObject, Names.PrivateIcon, isPrivate);
    }

    /// <summary>The room list's count: <paramref name="status"/> + "/4".</summary>
    public void setStatus(string status)
    {
        _status = status ?? "";
        if (statusText is not null)
            statusText.Text = _status + "/4";
        spectatorIcon?.SetActive(false);
    }

    /// <summary>The spectate list's count: the spectators, blank for none.</summary>
    public void setStatusAsSpectator(int spectatorCount)
    {
        _status = spectatorCount == 0 ? "" : spectatorCount.ToString(CultureInfo.InvariantCulture);
        spectatorIcon?.SetActive(spectatorCount != 0);
        if (statusText is not null)
            statusText.Text = _status;
    }

    /// <summary>Shows or hides the row.</summary>
    public void setActive(bool active) => GameObject.SetActive(active);

    /// <summary>Marks the row as one of the spectate list, with its spectator columns.</summary>
    public void setSpectatorMode(bool v)
    {
        spectatorMode = v;
        Ui?.showObj(GameObject, Names.PlayerSpec1, v);
        Ui?.showObj(GameObject, Names.PlayerSpec2, v);
        Ui?.showObj(GameObject, Names.ImageSpec, v);
        Ui?.showObj(GameObject, Names.Image, !v);
    }

    /// <summary>The highlight stays hidden whatever is asked.</summary>
    public void setHighlighted(bool set) => highlightImage?.SetActive(false);

    /// <summary>The room's name as shown.</summary>
    public string getName() => _name;

    /// <summary>The last status text set.</summary>
    public string getStatus() => _status;

    /// <summary>The row's button: a second tap releases it; a started room of the room list is refused.</summary>
    public void selected()
    {
        Host.Log.Log(_name + " selecte");
        if (isSelected)
        {
            deselect();
            return;
        }
        if (_name.StartsWith("__", StringComparison.Ordinal) && !spectatorMode)
        {
            Ui?.showPopupsMsg("This room cannot be joined", Utilities.ToastMs);
            return;
        }
        isSelected = true;
        highlightImage?.SetActive(false);
        roomSelected?.Invoke(_name, this, true);
    }

    /// <summary>Releases the row.</summary>
    public void deselect()
    {
        highlightImage?.SetActive(false);
        isSelected = false;
        roomSelected?.Invoke(_name, this, false);
    }

    /// <summary>The room screen gave up a room: its row is released.</summary>
    public void leavingRoom(Room? room, bool alsoExitFromServer)
    {
        if (room is not null && room.Name == _name)
            deselect();
    }

    /// <summary>A room-details reply: the row of that room fills in the names (players and spectators apart in the spectate list).</summary>
    public void detailsUpdated(int roomid, IReadOnlyList<string> userslist, IReadOnlyList<string> specList)
    {
        if (roomid != _id || !GameObject.ActiveSelf)
            return;
        userslist ??= [];
        specList ??= [];
        if (!spectatorMode)
        {
            fillInPlayerName(userslist);
            return;
        }
        fillInPlayerName(userslist.Where(u => !specList.Contains(u)).Distinct().ToList());
        var first = new System.Text.StringBuilder();
        var second = new System.Text.StringBuilder();
        for (var i = 0; i < specList.Count; i++)
            (i % 2 == 0 ? first : second).Append(RichText.Escape(Trimmed(specList[i]))).Append('\n');
        Ui?.setTextForChildUnderCmp(GameObject, Names.PlayerSpec1, first.ToString());
        Ui?.setTextForChildUnderCmp(GameObject, Names.PlayerSpec2, second.ToString());
    }

    /// <summary>"players0" to "players3" show the first four names, empty where the list is shorter.</summary>
    public void fillInPlayerName(IReadOnlyList<string> userslist)
    {
        for (var i = 0; i < 4; i++)
            Ui?.SetPlainText(GameObject, Names.Players + i, i < userslist.Count ? userslist[i] : "");
    }

    /// <summary>The first 9 characters of a name longer than 8.</summary>
    public string Trimmed(string input) => input.Length > 8 ? input[..9] : input;
}
