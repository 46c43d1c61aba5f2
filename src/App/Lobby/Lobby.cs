using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Lobby.Invites;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.App.Shell.Ads;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

/// <summary>
/// The lobby screen of a game's zone. Entering it without a live connection connects a new game-server client,
/// logs in under the registry name and then either goes straight back into an unfinished game or joins the
/// zone's lobby room and fills the room list, the player list and the chat. Every failure of the connection or the
/// login goes home with a message. The room list, the spectate list and joining are in Lobby.Rooms.cs; the player
/// list, friends and chat in Lobby.Players.cs.
/// </summary>
public sealed partial class Lobby : Component
{
    /// <summary>The names of the lobby panel's children that the code looks up.</summary>
    public static class Names
    {
        public const string Panel = "Lobby";
        public const string Title = "LobbyTitle";
        public const string SpectateButton = "spectateButton";
        public const string ReplayButton = "replayButton";
        public const string QuickStartButton = "quickStartButton";
        public const string BackButton = "backButton";
        public const string ChatBox = "LobbyChatBox";
        public const string SpectateCanvas = "spectateCanvas";
        public const string RoomCanvas = "roomCanvas";
        public const string PlayerCanvas = "playerCanvas";
        public const string AddDorvel = "addDorvelButton";
        public const string AddVusk = "addVuskButton";
        public const string AddGral = "addGralButton";
        public const string WelcomeImage = "welcomeLobbyImg";
        public const string MsgBox = "msgbox";
        public const string ChatInput = "chatInput";
        public const string TextPlayers = "TextPlayers";
        public const string FriendsSwitch = "friendsSwitch";
        public const string RoomPanel = "roomPanel";

        /// <summary>The three create buttons, Vusk, Gral and Dorvel.</summary>
        public static readonly string[] CreateButtons = [AddVusk, AddGral, AddDorvel];
    }

    /// <summary>The name of every zone's lobby room.</summary>
    public static readonly string LOBBY = NetfortMgr.LOBBY;

    /// <summary>How many rows each of the three pools makes at set-up.</summary>
    public const int PoolRows = 20;

    /// <summary>The lobby asks the player row of <paramref name="userName"/> to select itself.</summary>
    public delegate void RequestPlayerSelectSelf(string userName);

    /// <summary>Raised when a private message should open its sender's card.</summary>
    public static event RequestPlayerSelectSelf? playerSelectSelf;

    // Scene references (set by the scene builder).

    /// <summary>The player row template.</summary>
    public GameObject? playerRowTemplate;
    /// <summary>The player list's content.</summary>
    public GameObject? playerContent;
    /// <summary>The room row template (room list and spectate list).</summary>
    public GameObject? roomRowTemplate;
    /// <summary>The rejoin prompt's template, handed to the room screen.</summary>
    public GameObject? rejoinPopupTemplate;
    /// <summary>The ad-load dimmer's template.</summary>
    public GameObject? adLoadDimmerTemplate;
    /// <summary>The room list's content.</summary>
    public GameObject? roomContent;
    /// <summary>The spectate list's content.</summary>
    public GameObject? spectateContent;
    /// <summary>The all-players/friends switch.</summary>
    public GameObject? friendsSwitch;
    /// <summary>The lobby chat box.</summary>
    public GameObject? lobbyChatBox;
    /// <summary>The lobby chat's scroll view.</summary>
    public GameObject? chatScrollView;
    /// <summary>The pre-game room panel.</summary>
    public GameObject? roomPanel;
    /// <summary>The replay list screen's template.</summary>
    public GameObject? replayScreenTemplate;
    /// <summary>The other-player card's template; the scene's registered card when none is set.</summary>
    public GameObject? playerCardTemplate;
    /// <summary>The join-request wait popup's template.</summary>
    public GameObject? joinWaitPopupTemplate;

    // Found at start.

    /// <summary>The game-server client manager.</summary>
    public NetfortMgr? netfortMgr;
    /// <summary>The cloud gateway.</summary>
    public CirrusMgr? cirrusMgr;
    /// <summary>The registry manager.</summary>
    public RegistryMgr? registryMgr;
    /// <summary>The room screen of <see cref="roomPanel"/>.</summary>
    public LobbyRoom? roomScript;

    /// <summary>The player row pool.</summary>
    public ScrollviewMgr? playerScrollViewMgr;
    /// <summary>The room row pool.</summary>
    public ScrollviewMgr? roomScrollViewMgr;
    /// <summary>The spectate row pool.</summary>
    public ScrollviewMgr? gameScrollViewMgr;

    // State.

    /// <summary>The panel is current and was entered without a live connection; the server handlers act only then.</summary>
    public bool screenIsActive;
    /// <summary>True: the player list shows the users of "The Lobby"; false: the friends.</summary>
    public bool lobbyMode = true;
    /// <summary>The spectate list shows instead of the room and player lists.</summary>
    public bool spectatePickListMode;
    /// <summary>The player's friends.</summary>
    public List<Registry>? friendsList;
    /// <summary>The chat input.</summary>
    public InputField? chatInput;
    /// <summary>The chat input had the focus at the previous frame.</summary>
    public bool allowEnterChat;
    /// <summary>The game room the player is in, or none.</summary>
    public Room? myActiveRoom;
    /// <summary>The started private game whose organizer was asked to let the player in.</summary>
    public Room? myJoinWaitingRoom;
    /// <summary>The open join-request wait popup.</summary>
    public GameObject? joinWaitPopup;
    /// <summary>The selected room row.</summary>
    public LobbyRoomRowScript? selctedRoomScr;
    /// <summary>The selected player row.</summary>
    public LobbyPlayerRowScript? selectedPlayerScr;
    /// <summary>The game the player declined to rejoin in this app run; empty for none.</summary>
    public string NoAutoRejoinRoomName = "";

    private static Utilities? Ui => Utilities.inst;

    private IGameServerClient? Client => netfortMgr?.pakt;

    private string Zone => netfortMgr?.zone ?? "";

    private string MyName => registryMgr?.getRegistery()?.nm ?? "";

    /// <inheritdoc />
    protected override void Start()
    {
        netfortMgr = GetComponentInParent<NetfortMgr>();
        cirrusMgr = GetComponentInParent<CirrusMgr>();
        registryMgr = GetComponentInParent<RegistryMgr>();
        screenIsActive = false;
        playerScrollViewMgr = Pool(playerContent, playerRowTemplate);
        roomScrollViewMgr = Pool(roomContent, roomRowTemplate);
        gameScrollViewMgr = Pool(spectateContent, roomRowTemplate);

        Navigator.screenChangedTo += screenChangedToAsync;
        Navigator.screenLeaving += screenLeaving;
        NetfortMgr.loggedIn += loggedIn;
        NetfortMgr.connected += connected;
        NetfortMgr.playerEnteredRoomChange += otherUserEnteredRoom;
        NetfortMgr.roomAddRemove += roomAddedOrRemoved;
        NetfortMgr.publicMessage += recievedPublicMessage;
        NetfortMgr.roomJoined += thisUserEnteredRoom;
        PlayerInfoMgr.friendStateChanged += friendStatusChanged;
        PlayerInfoMgr.exitPlayerInfo += exitPlayerInfobox;
        PlayerInfoMgr.sendMessageToPlayer += sendMessageToPlayer;
        LobbyRoomRowScript.roomSelected += roomSelectedFromRoomPanel;
        LobbyPlayerRowScript.playerSelected += playerSelected;
        LobbyRoom.leavingRoom += thisPlayerIsLeavingRoom;
        roomScript = roomPanel?.GetComponent<LobbyRoom>();
        NetfortMgr.privateMessage += recievedPrivateMessage;
        NetfortMgr.userCountChanged += userCountChanged;
        NetfortMgr.roomNameChanged += roomNameChanged;
        InvitePanelMgr.joinInvitedRoom += joinInvitedRoom;
        FriendButtonToggleScript.friendModeSet += toggleFriendsMode;
        CirrusMgr.playerBanned += playerBanned;
        RejoinGamePopupMgr.rejoinProcessed += rejoinExistingGame;

        joinWaitPopup = null;
        myJoinWaitingRoom = null;
        NoAutoRejoinRoomName = "";
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Navigator.screenChangedTo -= screenChangedToAsync;
        Navigator.screenLeaving -= screenLeaving;
        NetfortMgr.loggedIn -= loggedIn;
        NetfortMgr.connected -= connected;
        NetfortMgr.playerEnteredRoomChange -= otherUserEnteredRoom;
        NetfortMgr.roomAddRemove -= roomAddedOrRemoved;
        NetfortMgr.publicMessage -= recievedPublicMessage;
        NetfortMgr.roomJoined -= thisUserEnteredRoom;
        PlayerInfoMgr.friendStateChanged -= friendStatusChanged;
        PlayerInfoMgr.exitPlayerInfo -= exitPlayerInfobox;
        PlayerInfoMgr.sendMessageToPlayer -= sendMessageToPlayer;
        LobbyRoomRowScript.roomSelected -= roomSelectedFromRoomPanel;
        LobbyPlayerRowScript.playerSelected -= playerSelected;
        LobbyRoom.leavingRoom -= thisPlayerIsLeavingRoom;
        NetfortMgr.privateMessage -= recievedPrivateMessage;
        NetfortMgr.userCountChanged -= userCountChanged;
        NetfortMgr.roomNameChanged -= roomNameChanged;
        InvitePanelMgr.joinInvitedRoom -= joinInvitedRoom;
        FriendButtonToggleScript.friendModeSet -= toggleFriendsMode;
        CirrusMgr.playerBanned -= playerBanned;
        RejoinGamePopupMgr.rejoinProcessed -= rejoinExistingGame;
    }

    private ScrollviewMgr? Pool(GameObject? content, GameObject? template)
    {
        if (content is null || template is null)
            return null;
        var pool = GameObject.AddComponent<ScrollviewMgr>();
        pool.setup(content, template, PoolRows);
        return pool;
    }

    // Entering and leaving.

    /// <summary>Entering the panel without a live connection: the screen resets and a new connection starts.</summary>
    public void screenChangedToAsync(GameObject panel)
    {
        if (panel.Name != GameObject.Name || netfortMgr is null || netfortMgr.isConnected())
            return;
        var config = ConfigMgr.instance;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Title, Zone + " Lobby");
        Ui?.showObj(GameObject, Names.SpectateButton, Zone == "Dorvel" && Math.Truncate(config.maxSpectatorCount) > 0);
        // Quick start seats players of the first game only.
        Ui?.showObj(GameObject, Names.QuickStartButton, Zone == "Dorvel");
        screenIsActive = true;
        roomPanel?.SetActive(false);
        lobbyChatBox?.SetActive(true);
        Ui?.showObj(GameObject, Names.ChatBox, true);
        Ui?.showObj(GameObject, Names.SpectateCanvas, false);
        Ui?.showObj(GameObject, Names.RoomCanvas, true);
        Ui?.showObj(GameObject, Names.PlayerCanvas, true);
        Ui?.showObj(GameObject, Names.AddVusk, config.min_server_version >= 55);
        Ui?.showObj(GameObject, Names.AddGral, config.min_server_version >= 55);
        Ui?.showObj(GameObject, Names.AddDorvel, config.min_server_version >= 7);
        Ui?.showObj(GameObject, Names.Title, true);
        netfortMgr.Connect();
        lobbyMode = true;
        spectatePickListMode = false;
        // The welcome picture comes when it comes; the chat box does not wait for it.
        if (Ui is { } ui)
            Host.Observe(ui.LoadImageAsync(GameObject, Names.WelcomeImage, config.welcomeImageURL));
        SetChatText(config.welcomeMessage);
        Ui?.showObj(GameObject, Names.SpectateCanvas, false);
        chatInput = Utilities.getCanvasComponent<InputField>(GameObject, Names.ChatInput);
        if (DimmerTimerMgr.IsWanted() && adLoadDimmerTemplate is not null)
            adLoadDimmerTemplate.Instantiate(GameObject).SetActive(true);
    }

    /// <summary>Leaving the panel makes the lobby inert; the connection stays.</summary>
    public void screenLeaving(GameObject panel)
    {
        if (panel.Name == GameObject.Name)
            screenIsActive = false;
    }

    // Connection and login.

    /// <summary>A connection result: on success the login; on a failure or loss, by its reason, the way home.</summary>
    public void connected(bool status, string reason)
    {
        if (!screenIsActive)
            return;
        roomScrollViewMgr?.removeAll();
        playerScrollViewMgr?.removeAll();
        roomDetailRequests.Clear();
        if (status)
        {
            netfortMgr?.OnLogin(MyName, this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "");
            return;
        }
        switch (reason)
        {
            case "manual":
            case "idle":
                goBack();
                break;
            case "ban":
                Ui?.showErrorMsg("You have been temporarily banned for quitting games.", "Try again in a few minutes");
                goBack();
                break;
            case "kick":
                Ui?.showPopupsMsg("You have been kicked by the admin, try again later", Utilities.ToastMs);
                break;
        }
        goBack();
    }

    /// <summary>A login result: straight back into an unfinished game, else into "The Lobby" with the room list; a refusal goes back.</summary>
    public void loggedIn(bool status, string errormsg)
    {
        if (!screenIsActive)
            return;
        if (status && TryAutoRejoin())
            return;
        Host.Log.Log("LoggedIn:" + (status ? "True" : "False"));
        loadFriendsList(true);
        foreach (var name in Names.CreateButtons)
            Ui?.setButtonteractable(GameObject, name, status);
        if (status)
        {
            EnterLobbyRoom();
            return;
        }
        Ui?.showPopupsMsg(errormsg, Utilities.ToastMs);
        // A dead token would fail the same way from home: the player signs in again instead.
        if ((errormsg ?? "").StartsWith(ReconnectionMgr.AuthenticationFailed, StringComparison.Ordinal)
            && GetComponentInParent<Navigator>() is { loginPanel: { } login } navigator)
        {
            netfortMgr?.Disconnect();
            navigator.showPanel(login, true);
            return;
        }
        goBack();
    }

    private bool TryAutoRejoin()
    {
        if (GetComponentInParent<ReconnectionMgr>() is not { } reconnection || !reconnection.isGameInProgress())
            return false;
        if (Client?.GetRoomById(reconnection.getStartedGameRoom()) is not { } room)
            return false;
        if (room.UserCount < 3 || room.Name == NoAutoRejoinRoomName)
            return false;
        NoAutoRejoinRoomName = "";
        netfortMgr?.onJoinRoom(room.Id);
        return true;
    }

    // Joins "The Lobby" and lists the zone's rooms.
    private void EnterLobbyRoom()
    {
        if (Client is not { } client)
            return;
        if (client.RoomList.FirstOrDefault(r => r.Name == LOBBY) is { } lobby)
            netfortMgr?.onJoinRoom(lobby.Id);
        foreach (var room in client.RoomList.Where(r => r.Name != LOBBY).ToList())
            roomAddedOrRemoved(room, true, false);
    }

    /// <summary>The back button: closes the spectate list, or else disconnects and goes home.</summary>
    public void goBack()
    {
        if (spectatePickListMode)
        {
            spectatePickListMode = false;
            Ui?.showObj(GameObject, Names.SpectateCanvas, false);
            Ui?.showObj(GameObject, Names.RoomCanvas, true);
            Ui?.showObj(GameObject, Names.PlayerCanvas, true);
            Ui?.showObj(GameObject, Names.ChatBox, true);
            Ui?.showObj(GameObject, Names.Title, true);
            return;
        }
        netfortMgr?.Disconnect();
        GetComponentInParent<Navigator>()?.gotoHome();
    }

    /// <summary>The rejoin prompt's answer: a refusal leaves the game's room, is remembered for this app run, and goes back.</summary>
    public void rejoinExistingGame(bool rejoin, bool spectator)
    {
        if (rejoin)
            return;
        var room = roomScript?.room;
        NoAutoRejoinRoomName = room?.Name ?? "";
        netfortMgr?.onExitRoom(room);
        goBack();
    }

    /// <summary>A login ban from the cloud while in the lobby goes back.</summary>
    public void playerBanned(string type)
    {
        if (screenIsActive && type == "login")
            goBack();
    }

    /// <summary>Cuts the connection at once, as a loss would.</summary>
    public void killConnection() => Client?.KillConnection();

    /// <summary>Opens the replay list over the lobby, on its own-games tab.</summary>
    public void showReplayList()
    {
        if (GameObject.Scene?.Templates.Load(Replays.ReplayScreenMgr.TemplatePath)?.Instantiate(GameObject) is not { } list)
            return;
        list.SetActive(true);
        list.GetComponent<Replays.ReplayScreenMgr>()?.init(GetComponentInParent<Accounts.CirrusMgr>());
    }
}
