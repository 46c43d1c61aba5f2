using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Lobby.Invites;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Input;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby.Card;

/// <summary>
/// The other-player card: made from its template for one tap on a player (a lobby row, a room or table seat box),
/// it shows the player's name, picture and statistics in the zone's game, carries the private chat with the player,
/// and offers the friend switch, the report button and an invitation to the own game room. It destroys itself when
/// closed, and talks to the rest of the app only through its four events and the private chat store.
/// </summary>
public sealed class PlayerInfoMgr : Component
{
    /// <summary>The names of the card's children.</summary>
    public static class Names
    {
        public const string PlayerName = "playerName";
        public const string Profile = "playerProfile";
        public const string Picture = "picture";
        public const string MsgBox = "msgbox";
        public const string ChatScrollView = "chatScrollView";
        public const string ChatInput = "chatInput";
        public const string Send = "sendButton";
        public const string Invite = "inviteButton";
        public const string Report = "reportButton";
        public const string FriendsSwitch = "friendsSwitch";
        public const string Back = "backButton";
        public const string Score = "Text_Score";
        public const string Wins = "Text_Wins";
        public const string Ratio = "Text_Ratio";
        public const string QuitRatio = "Text_QuitRatio";
    }

    /// <summary>The resource path of the card's template.</summary>
    public const string TemplatePath = "Lobby/PlayerInfo";

    /// <summary>What the log says when an empty chat line ends its editing.</summary>
    public const string EmptyInputLog = "Main Input Empty";

    /// <summary>The card was closed.</summary>
    public delegate void ExitPlayerInfo(string playerName, PlayerInfoMgr script);

    /// <summary>A card was filled.</summary>
    public delegate void EnterPlayerInfo(string playerName, PlayerInfoMgr script);

    /// <summary>A private line (or an invitation) for <paramref name="user"/>.</summary>
    public delegate void SendMessageToPlayer(string user, string message);

    /// <summary>The friend switch changed.</summary>
    public delegate void FriendStateChanged(string user, bool makeFriend);

    /// <summary>Raised when the card closes: its back or invite button, or a lost connection.</summary>
    public static event ExitPlayerInfo? exitPlayerInfo;

    /// <summary>Raised when a card is filled.</summary>
    public static event EnterPlayerInfo? enterPlayerInfo;

    /// <summary>Raised for each chat line and for an invitation; the lobby sends it.</summary>
    public static event SendMessageToPlayer? sendMessageToPlayer;

    /// <summary>Raised when the card's friend switch changed, with its new state.</summary>
    public static event FriendStateChanged? friendStateChanged;

    /// <summary>The friend switch, carrying a <see cref="FriendButtonToggleScript"/>.</summary>
    public GameObject? friendsSwitch;

    /// <summary>The resource path of the report panel's template.</summary>
    public string reportPanelTemplate = ReportUser.TemplatePath;

    /// <summary>The private chat's scroll view; its text is the child "msgbox".</summary>
    public GameObject? chatScrollView;

    /// <summary>The image that receives the picture.</summary>
    public GameObject? pImage;

    /// <summary>The registry name of the shown player.</summary>
    public string playerName = "";

    /// <summary>The shown player's game-server user id; -1 when the caller gave none.</summary>
    public int paktUserId = -1;

    /// <summary>The shown player's registry key, once the picture look-up found the record.</summary>
    public string key = "";

    /// <summary>The private chat's input.</summary>
    public InputField? chatInput;

    /// <summary>Whether the chat input was being edited in the previous frame.</summary>
    public bool allowEnterChat;

    private bool chatSubscribed;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each card wires its own buttons.
        friendsSwitch = Utilities.findChild(GameObject, Names.FriendsSwitch);
        chatScrollView = Utilities.findChild(GameObject, Names.ChatScrollView);
        pImage = Utilities.findChild(GameObject, Names.Picture);
        Wire(Names.Back, goBack);
        Wire(Names.Invite, sendInvite);
        Wire(Names.Report, showReportUserDialog);
        Wire(Names.Send, sendMessage);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        FriendButtonToggleScript.friendModeSet += toggleFriendsMode;
        NetfortMgr.connected += connectionUpdate;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        FriendButtonToggleScript.friendModeSet -= toggleFriendsMode;
        NetfortMgr.connected -= connectionUpdate;
        PrivateChatMgr.privateChatUpdated -= privateChatUpdated;
        if (chatInput is not null)
            chatInput.Submitted -= LockInput;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (chatInput is null)
            return;
        var input = GameObject.Scene!.Input;
        var enter = input.IsKeyHeld(Key.Return) || input.IsKeyHeld(Key.KeypadEnter) || input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter);
        if (allowEnterChat && chatInput.Text.Length > 0 && enter)
        {
            sendMessage();
            allowEnterChat = false;
        }
        else
        {
            allowEnterChat = chatInput.IsFocused;
        }
    }

    /// <summary>
    /// Fills the card for the player of <paramref name="reg"/>: the name, picture and chat, and the statistics of
    /// <paramref name="theZone"/>'s game ("Dorvel", "Vusk" or "Gral"; any other zone leaves them as they are);
    /// <paramref name="enableJoinButton"/> offers the invitation. The report button shows for an administrator while
    /// "AdminMode" is on; callers may set it again.
    /// </summary>
    public void refreshUsingRegsitry(Registry reg, int paktUserId, string theZone, bool enableJoinButton)
    {
        ArgumentNullException.ThrowIfNull(reg);
        var own = GetComponentInParent<RegistryMgr>()?.getRegistery();
        var isAdmin = own is not null && own.isAdmin > 0;
        var name = reg.nm ?? "";
        enterPlayerInfo?.Invoke(name, this);
        setName(name, paktUserId, enableJoinButton);
        if (Statistics(reg, theZone) is { } stats)
        {
            Ui?.setTextForChildUnderCmp(GameObject, Names.Score, Whole(stats.Rank));
            Ui?.setTextForChildUnderCmp(GameObject, Names.Wins, Whole(stats.Won) + "  <size=38>of</size> " + Whole(stats.Played));
            Ui?.setTextForChildUnderCmp(GameObject, Names.Ratio, Whole(stats.WinPercent) + " <size=38>%</size>");
            Ui?.setTextForChildUnderCmp(GameObject, Names.QuitRatio, Whole(stats.QuitPercent) + " <size=38>%</size>");
        }
        showBanButton(isAdmin && ConfigMgr.instance.adminMode);
    }

    /// <summary>Shows the name, starts the picture, shows the stored conversation with the user <paramref name="paktUserId"/>
    /// (none for -1) and shows the invite button when <paramref name="enableJoinButton"/>.</summary>
    public void setName(string playerName, int paktUserId, bool enableJoinButton)
    {
        this.playerName = playerName ?? "";
        this.paktUserId = paktUserId;
        Ui?.setInputCompText(GameObject, Names.PlayerName, this.playerName);
        Host.Observe(LoadProfilePicture(this.playerName));
        if (!chatSubscribed)
        {
            PrivateChatMgr.privateChatUpdated += privateChatUpdated;
            chatSubscribed = true;
        }
        if (chatInput is null && Utilities.getCanvasComponent<InputField>(GameObject, Names.ChatInput) is { } input)
        {
            chatInput = input;
            input.Submitted += LockInput;
        }
        if (paktUserId != -1)
            addMsgToChatWindow(PrivateChatMgr.inst?.getChatWithUser(paktUserId) ?? "");
        Ui?.showObj(GameObject, Names.Invite, enableJoinButton);
    }

    /// <summary>Shows or hides the report button.</summary>
    public void showBanButton(bool show) => Ui?.showObj(GameObject, Names.Report, show);

    /// <summary>Shows or hides the friend switch.</summary>
    public void showFriendButton(bool show) => friendsSwitch?.SetActive(show);

    /// <summary>Sets the friend switch's shown state.</summary>
    public void setFriendState(bool friend) => Switch?.setButtonActive(friend);

    /// <summary>Sends the typed line to the shown player and empties the input; the line is not added to the conversation.</summary>
    public void sendMessage()
    {
        var text = Ui?.getInputCompText(GameObject, Names.ChatInput) ?? "";
        Ui?.setInputCompText(GameObject, Names.ChatInput, "");
        if (text.Length > 0)
            sendMessageToPlayer?.Invoke(playerName, text);
    }

    /// <summary>The invite button: asks the lobby to invite the shown player to its game room, then closes the card.</summary>
    public void sendInvite()
    {
        Ui?.setInputCompText(GameObject, Names.ChatInput, "");
        sendMessageToPlayer?.Invoke(playerName, Invitation.Prefix);
        goBack();
    }

    /// <summary>The back button: raises <see cref="exitPlayerInfo"/> and destroys the card.</summary>
    public void goBack()
    {
        if (IsDestroyed)
            return;
        exitPlayerInfo?.Invoke(playerName, this);
        GameObject.Scene?.Destroy(GameObject);
    }

    /// <summary>The report button: the report panel for the shown player, over the card.</summary>
    public void showReportUserDialog()
    {
        var panel = GameObject.Scene?.Templates.Instantiate(reportPanelTemplate, GameObject.Parent);
        var level = GetComponentInParent<RegistryMgr>()?.getRegistery()?.isAdmin ?? 0;
        panel?.GetComponent<ReportUser>()?.showPanel(playerName, key, (int)Math.Clamp(level, int.MinValue, int.MaxValue));
    }

    /// <summary>Finds the shown player's record by name and asks for the picture under its key; no record hides the picture.</summary>
    public async Task LoadProfilePicture(string pname)
    {
        if (string.IsNullOrEmpty(pname) || GetComponentInParent<RegistryMgr>() is not { } registry)
        {
            Ui?.showObj(GameObject, Names.Profile, false);
            return;
        }
        var lookUp = registry.GetRegistryDocumentForPlyerByName(pname, true);
        await WaitFor(lookUp);
        if (!lookUp.IsCompletedSuccessfully || lookUp.Result?.key is not { Length: > 0 } found)
        {
            if (lookUp.IsFaulted)
                Host.Log.Warning("Card: the record of " + pname + " could not be read; " + lookUp.Exception?.GetBaseException().Message);
            Ui?.showObj(GameObject, Names.Profile, false);
            return;
        }
        key = found;
        if (ProfileImgMgr.inst is { } pictures)
            Host.Observe(pictures.loadProfileAndCallback(key, profileImageLoaded, null, false));
    }

    /// <summary>The picture loader's answer: only for the shown player's key; a picture shows it, none hides the frame.</summary>
    public void profileImageLoaded(string key, Texture? picture, float zoomLevel)
    {
        if (IsDestroyed || key != this.key)
            return;
        if (picture is null)
        {
            Ui?.showObj(GameObject, Names.Profile, false);
            return;
        }
        Ui?.setPlayerImageFromTexture(picture, pImage?.GetComponent<Image>(), zoomLevel);
        Ui?.showObj(GameObject, Names.Profile, true);
    }

    /// <summary>Shows the whole conversation in "msgbox" (as it reads, never as markup) and scrolls to its end.</summary>
    public void addMsgToChatWindow(string chatMsg)
    {
        if (Utilities.getCanvasComponent<Label>(GameObject, Names.MsgBox) is not { } box)
            return;
        box.Text = RichText.Escape(chatMsg);
        ChatLogLayout.Fit(box, chatScrollView, 0);
    }

    /// <summary>A conversation changed: shown when it is the shown player's.</summary>
    public void privateChatUpdated(int userid, string userName, string chatStr)
    {
        if (userName == playerName)
            addMsgToChatWindow(chatStr);
    }

    /// <summary>A friend switch was pressed: while the card shows, its own switch's state is the friendship to store.</summary>
    public void toggleFriendsMode(bool set)
    {
        if (GameObject.ActiveInHierarchy)
            friendStateChanged?.Invoke(playerName, Switch?.isSelected() ?? false);
    }

    /// <summary>A failed or lost connection closes the card, telling its listeners as a closing by hand does.</summary>
    public void connectionUpdate(bool status, string reason)
    {
        if (!status)
            goBack();
    }

    /// <summary>The chat line's editing ended with the done key: a line typed in focus is sent.</summary>
    public void LockInput(string input)
    {
        if (string.IsNullOrEmpty(input))
        {
            Host.Log.Log(EmptyInputLog);
            return;
        }
        if (allowEnterChat)
        {
            sendMessage();
            allowEnterChat = false;
        }
    }

    private FriendButtonToggleScript? Switch => friendsSwitch?.GetComponent<FriendButtonToggleScript>();

    private void Wire(string name, Action action)
    {
        if (Utilities.getCanvasComponent<Button>(GameObject, name) is { } button)
            button.Clicked += action;
    }

    private static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static Stats? Statistics(Registry reg, string? zone) => zone switch
    {
        "Dorvel" => new Stats(reg.dRnk, reg.dWon, reg.dPly, reg.getRatio(), reg.getQuitRatio()),
        "Vusk" => new Stats(reg.vRnk, reg.vWon, reg.vPly, reg.getVuskRatio(), reg.getVuskQuitRatio()),
        "Gral" => new Stats(reg.gRnk, reg.gWon, reg.gPly, reg.getGralRatio(), reg.getGralQuitRatio()),
        _ => null,
    };

    private sealed record Stats(long Rank, long Won, long Played, int WinPercent, int QuitPercent);
}
