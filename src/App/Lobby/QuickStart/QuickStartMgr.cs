using System.Globalization;
using System.Text.RegularExpressions;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby.QuickStart;

/// <summary>
/// The quick-start panel of the first game: it connects and logs in when it must, puts the player into the first
/// quick-start room that still has a free seat or else into a new one of the player's own, shows the players gathered
/// so far on its four player panels, and starts the game by itself <see cref="CountdownSeconds"/> after the fourth
/// arrived: the player of panel "p1" (the room's first) starts it and gives the room its started name, the others join
/// at their panel's seat. Its handlers act only while the panel is the current screen.
/// </summary>
public sealed partial class QuickStartMgr : Component
{
    /// <summary>The child-object names of the panel.</summary>
    public static class Names
    {
        public const string Panel = "QuickStartPanel";
        public const string Message = "message";
        public const string BackButton = "backButton";

        /// <summary>The player panel of seat <paramref name="seat"/> (1 to 4).</summary>
        public static string PlayerPanel(int seat) => "p" + seat.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The text while fewer than four players are in the room.</summary>
    public const string WaitingText = "The game will start automatically";

    /// <summary>The text of the countdown, followed by the whole seconds left.</summary>
    public const string CountdownText = "Starting game in ";

    /// <summary>The seconds from the fourth player's arrival to the start.</summary>
    public const double CountdownSeconds = 6;

    /// <summary>The game-server client manager.</summary>
    public NetfortMgr? netfortMgr;

    /// <summary>The registry manager; its record gives this player's name.</summary>
    public RegistryMgr? regMgr;

    /// <summary>The picture loader.</summary>
    public ProfileImgMgr? imgMgr;

    /// <summary>The ranking beside the panel; not used.</summary>
    public Ranking? rankMgr;

    /// <summary>The name of the room this player created; none otherwise.</summary>
    public string? myRoom;

    /// <summary>The room joined through quick start; none otherwise.</summary>
    public Room? joinedRoom;

    /// <summary>Seconds left of the start countdown; −1 while not counting.</summary>
    public double starTimer = -1;

    // The panel is the current screen; the game server's events are someone else's otherwise.
    private bool active;

    // Only the newest refresh writes on after a look-up: an older one would bring back a player who has left.
    private int refreshes;

    private static Utilities? Ui => Utilities.inst;

    private string MyName => regMgr?.registery?.nm ?? "";

    /// <inheritdoc />
    protected override void Start()
    {
        myRoom = null;
        joinedRoom = null;
        starTimer = -1;
        netfortMgr = GetComponentInParent<NetfortMgr>();
        regMgr = GetComponentInParent<RegistryMgr>();
        imgMgr = GetComponentInParent<ProfileImgMgr>();
        rankMgr = GetComponent<Ranking>();
        Navigator.screenChangedTo += screenChangedTo;
        Navigator.screenLeaving += screenLeaving;
        NetfortMgr.connected += connected;
        NetfortMgr.loggedIn += loggedIn;
        NetfortMgr.roomAddRemove += addRemoveRoom;
        NetfortMgr.roomJoined += roomJoined;
        NetfortMgr.userCountChanged += userCountChanged;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedTo;
        Navigator.screenLeaving -= screenLeaving;
        NetfortMgr.connected -= connected;
        NetfortMgr.loggedIn -= loggedIn;
        NetfortMgr.roomAddRemove -= addRemoveRoom;
        NetfortMgr.roomJoined -= roomJoined;
        NetfortMgr.userCountChanged -= userCountChanged;
    }

    /// <summary>The panel became current: the room search at once when connected, else a connection first.</summary>
    public void screenChangedTo(GameObject panel)
    {
        if (panel != GameObject)
            return;
        active = true;
        myRoom = null;
        joinedRoom = null;
        starTimer = -1;
        HidePanels();
        if (netfortMgr is null)
            return;
        if (netfortMgr.isConnected())
            searchRooms();
        else
            netfortMgr.Connect();
    }

    /// <summary>The panel is left: its handlers go quiet.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (panel == GameObject)
            active = false;
    }

    /// <summary>A connection result: the login on success, else by the reason a message and the way home.</summary>
    public void connected(bool status, string reason)
    {
        if (!active)
            return;
        if (status)
        {
            netfortMgr?.OnLogin(MyName, this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "");
            return;
        }
        switch (reason)
        {
            case "ban":
                Ui?.showErrorMsg("You have been temporarily banned.", "Try again in a few minutes");
                break;
            case "kick":
                Ui?.showPopupsMsg("You have been kicked by the admin, try again later", Utilities.ToastMs);
                break;
        }
        goBack();
    }

    /// <summary>A login result: the room search on success; a refusal shows its text (a ban its box) and goes home.</summary>
    public void loggedIn(bool status, string errormsg)
    {
        if (!active)
            return;
        if (status)
        {
            searchRooms();
            return;
        }
        if ((errormsg ?? "").ToUpperInvariant().Contains("BANNED", StringComparison.Ordinal))
            Ui?.showErrorMsg("You have been temporarily banned.", "Try again in a few minutes");
        else
            Ui?.showPopupsMsg(errormsg, Utilities.ToastMs);
        goBack();
    }

    /// <summary>Joins the first quick-start room that waits for players and has a free seat; with none, creates one
    /// named after the player, joined when the server lists it.</summary>
    public void searchRooms()
    {
        if (netfortMgr?.pakt is not { } client)
            return;
        var rooms = client.RoomList;
        if (rooms.Count >= 2)
        {
            foreach (var room in rooms)
            {
                if (room.Name == NetfortMgr.LOBBY || room.UserCount - room.SpectatorCount > 3 || !IsQuickStartRoom(room.Name))
                    continue;
                netfortMgr.onJoinRoom(room.Id);
                return;
            }
        }
        myRoom = MyName + "-" + Number();
        netfortMgr.onCreateRoom(myRoom, "");
    }

    /// <summary>A room was listed: the one this player created is joined.</summary>
    public void addRemoveRoom(Room room, bool isAdded, bool autoJoin)
    {
        if (active && isAdded && room is not null && myRoom is not null && room.Name == myRoom)
            netfortMgr?.onJoinRoom(room.Id);
    }

    /// <summary>A join result: a failure goes home; the joined room is the one whose players the panels show.</summary>
    public void roomJoined(Room? room, bool joined, string error)
    {
        if (!active)
            return;
        if (!joined || room is null)
        {
            goBack();
            return;
        }
        if (room.Name == NetfortMgr.LOBBY)
            return;
        joinedRoom = room;
        // The count may have been told before the join was: the panels and the countdown start from the room itself.
        userCountChanged(room, room.UserCount, room.SpectatorCount);
    }

    /// <summary>The joined room's count changed: the panels are refreshed and, with four players, the countdown starts;
    /// another room's count changes nothing.</summary>
    public void userCountChanged(Room room, int userCount, int spectatorCount)
    {
        if (!active || room is null || joinedRoom is null || room.Id != joinedRoom.Id)
            return;
        Host.Observe(RefreshPanelsAsync(room));
        if (userCount != 4)
        {
            starTimer = -1;
            Ui?.setTextForChildUnderCmp(GameObject, Names.Message, WaitingText);
            return;
        }
        starTimer = CountdownSeconds;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (starTimer <= 0)
            return;
        starTimer -= Host.FrameTime / 1000;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Message, CountdownText + ((int)Math.Max(0, starTimer)).ToString(CultureInfo.InvariantCulture));
        if (starTimer > 0)
            return;
        starTimer = -1;
        if (PanelOf(MyName) == 1)
            StartGame();
        else
            JoinGame();
    }

    /// <summary>The back button: leaves the joined room and the game server and goes home.</summary>
    public void goBack()
    {
        active = false;
        if (joinedRoom is not null)
            netfortMgr?.onExitRoom(joinedRoom);
        myRoom = null;
        joinedRoom = null;
        starTimer = -1;
        // The lobby is entered only without a live connection; one left open would make it inert.
        netfortMgr?.Disconnect();
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    private void StartGame()
    {
        if (joinedRoom is not { } room)
            return;
        Host.Log.Log("Starting Multiplayer Game");
        GetComponentInParent<Navigator>()?.gotoNewMultiDorvel(room, null);
        netfortMgr?.changeRoomName(room, "__" + room.Name + "-" + Number());
    }

    private void JoinGame()
    {
        if (joinedRoom is not { } room)
            return;
        Host.Log.Log("Joining Multiplayer Game");
        var seat = PanelOf(MyName);
        if (seat < 0)
            Host.Log.Error(" Invalid player Index");
        GetComponentInParent<Navigator>()?.gotoExistingMultiDorvel(room, seat, null, false, false);
    }

    // The seat of the panel that shows <name>, or −1.
    private int PanelOf(string name)
    {
        for (var seat = 1; seat <= 4; seat++)
            if (Panel(seat) is { ActiveSelf: true } panel && panel.GetComponent<playerPanalMgr>()?.playerName == name && name.Length > 0)
                return seat;
        return -1;
    }

    private GameObject? Panel(int seat) => Utilities.findChild(GameObject, Names.PlayerPanel(seat));

    private void HidePanels()
    {
        for (var seat = 1; seat <= 4; seat++)
            Panel(seat)?.SetActive(false);
    }

    // The room's players in the client's order, one panel each, filled as their records arrive.
    private async Task RefreshPanelsAsync(Room room)
    {
        if (joinedRoom is null || room.Id != joinedRoom.Id)
            return;
        var refresh = ++refreshes;
        HidePanels();
        var players = room.PlayerList.ToList();
        for (var i = 0; i < players.Count && i < 4; i++)
        {
            var user = players[i];
            if (Panel(i + 1) is not { } panel || panel.GetComponent<playerPanalMgr>() is not { } seat)
                continue;
            panel.SetActive(true);
            var record = regMgr is null ? null : await WaitForResult(regMgr.GetRegistryDocumentForPlyerByName(user.Name, true));
            if (record is not null && imgMgr is not null && refresh == refreshes)
            {
                var picture = seat.profileImage?.GetComponent<Platform.UI.Image>();
                await WaitFor(imgMgr.loadProfileAndCallback(record.key, static (_, _, _) => { }, picture, false));
            }
            if (refresh != refreshes)
                return;
            // A player without a record shows his name and no statistics.
            seat.setupPlayer(user.Name, (int)(record?.dWon ?? 0), (int)((record?.dPly ?? 0) - (record?.dWon ?? 0)), 1, 2, (int)(record?.dRnk ?? 0));
        }
    }

    private async Task<T?> WaitForResult<T>(Task<T?> task) where T : class
    {
        await WaitFor(task);
        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    private string Number() => Host.Random.Range(0, 100).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <paramref name="name"/> is a quick-start room still waiting: a name, "-" and a number from 0 to
    /// 99, not started. The lobby's own rooms and started games are not joined.</summary>
    public static bool IsQuickStartRoom(string? name) =>
        name is not null && !name.StartsWith("__", StringComparison.Ordinal) && WaitingRoomName().IsMatch(name);

    [GeneratedRegex(@"^.+-(?:[1-9]?[0-9])$", RegexOptions.CultureInvariant)]
    private static partial Regex WaitingRoomName();
}
