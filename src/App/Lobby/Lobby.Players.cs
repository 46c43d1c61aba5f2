using System.Globalization;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Lobby.Invites;
using Cardroom.Platform.Input;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

// The player list (all users of "The Lobby", or the friends), opening a player's card, the relay of the card's
// texts, and the lobby chat.
public sealed partial class Lobby
{
    /// <summary>The rank text of a friend on no room the client knows.</summary>
    public const string Offline = "<color=red>Offline</color>";

    /// <summary>How many lines the chat box keeps before a new one goes on top.</summary>
    public const int ChatLinesKept = 150;

    private const string DirectPrefix = "ZZZ_";

    /// <summary>Rebuilds the all-players list from the users of "The Lobby", one record read after the other.</summary>
    public async Task updatePlayerListPanel(Room room)
    {
        if (room is null || room.Name != LOBBY || Client?.MySelf is not { } me || playerScrollViewMgr is null)
            return;
        playerScrollViewMgr.removeAll();
        foreach (var user in room.UserList.ToList())
        {
            if (user.Id == me.Id || user.GetText("fbID") is not { Length: > 0 } key || registryMgr is null)
                continue;
            if (await ReadAsync(registryMgr.GetRegistryDocumentForPlyerByKey(key)) is { } record)
                Host.Observe(MakePlayerRowAsync(user.Name, RankText(record), false));
        }
    }

    /// <summary>A user entered or left "The Lobby": his row comes or goes while the list shows all players.</summary>
    public void otherUserEnteredRoom(Room room, User user, bool entered)
    {
        if (!screenIsActive || room?.Name != LOBBY || user is null || !lobbyMode)
            return;
        if (entered)
            Host.Observe(MakePlayerRowAsync(user.Name, "", true));
        else
            playerScrollViewMgr?.remove(user.Name);
    }

    // Takes a row for the player and fills it from his record: rank text (or "Offline" for a friend on no known room), key and picture.
    private async Task MakePlayerRowAsync(string name, string rank, bool updateOnly)
    {
        if (playerScrollViewMgr is null)
            return;
        if (updateOnly && !lobbyMode && playerScrollViewMgr.findByName(name, true) is not null)
            return;
        playerScrollViewMgr.remove(name);
        var row = playerScrollViewMgr.createNew(name).GetComponent<LobbyPlayerRowScript>();
        if (row is null)
            return;
        row.setName(name);
        row.setRanking(rank);
        if (registryMgr is null || await ReadAsync(registryMgr.GetRegistryDocumentForPlyerByName(name, true)) is not { } record)
            return;
        var text = !lobbyMode && netfortMgr?.findUserAcrossRoomsByName(name) is null ? Offline : RankText(record);
        row.setKey(record.key ?? "");
        row.setRanking(text);
        if (ProfileImgMgr.inst is { } pictures)
            Host.Observe(pictures.loadProfileAndCallback(record.key, profileImageLoaded, null, false));
    }

    /// <summary>A picture arrived: the active row of its player shows it.</summary>
    public void profileImageLoaded(string key, Texture? img, float zoomlevel)
    {
        if (registryMgr?.GetRegistryForPlayerByKeyNoWait(key) is not { nm: { } name })
            return;
        playerScrollViewMgr?.findByName(name, true)?.GetComponent<LobbyPlayerRowScript>()?.profileImageLoaded(key, img, zoomlevel);
    }

    /// <summary>Reads the friends' records into <see cref="friendsList"/>; unless <paramref name="onlyList"/>, each also gets a row and a buddy request.</summary>
    public void loadFriendsList(bool onlyList) => Host.Observe(LoadFriendsListAsync(onlyList));

    private async Task LoadFriendsListAsync(bool onlyList)
    {
        var list = new List<Registry>();
        friendsList = list;
        var own = this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "";
        // Without an own key there is no list to read ("F" itself holds every player's).
        if (own.Length == 0 || cirrusMgr?.getFriendRef() is not { } friends || registryMgr is null)
            return;
        var read = friends.Child(own).GetValueAsync();
        await WaitFor(read);
        if (!read.IsCompletedSuccessfully)
        {
            _ = read.Exception;
            Host.Log.Warning("Lobby: the friend list could not be read");
            return;
        }
        if (read.Result is not IReadOnlyDictionary<string, object?> children)
            return;
        foreach (var friendKey in children.Keys.ToList())
        {
            if (await ReadAsync(registryMgr.GetRegistryDocumentForPlyerByKey(friendKey, true)) is not { } record)
                continue;
            list.Add(record);
            if (onlyList)
                continue;
            Host.Observe(MakePlayerRowAsync(record.nm ?? "", RankText(record), false));
            netfortMgr?.AddUserAsBuddy(record.nm ?? "");
        }
    }

    /// <summary>The card's friend switch changed: the friends list follows (the rows are not redrawn).</summary>
    public void friendStatusChanged(string user, bool makeFriend)
    {
        if (screenIsActive && !string.IsNullOrEmpty(user))
            Host.Observe(FriendStatusChangedAsync(user, makeFriend));
    }

    private async Task FriendStatusChangedAsync(string user, bool makeFriend)
    {
        if (registryMgr is null || await ReadAsync(registryMgr.GetRegistryDocumentForPlyerByName(user, true)) is not { } record)
            return;
        friendsList ??= new List<Registry>();
        if (makeFriend)
            friendsList.Add(record);
        else
            friendsList.RemoveAll(r => r.nm == record.nm);
    }

    /// <summary>Any friend switch was pressed: the lobby's switch decides the mode, and the list is rebuilt in it.</summary>
    public void toggleFriendsMode(bool set)
    {
        lobbyMode = !(friendsSwitch?.GetComponent<FriendButtonToggleScript>()?.isSelected() ?? false);
        Host.Log.Log("lobbyMode:" + (lobbyMode ? "True" : "False"));
        Ui?.setTextForChildUnderCmp(GameObject, Names.TextPlayers, lobbyMode ? "ALL PLAYERS" : "FRIENDS");
        playerScrollViewMgr?.removeAll();
        if (!lobbyMode)
        {
            loadFriendsList(false);
            return;
        }
        if (Client?.JoinedRooms.FirstOrDefault(r => r.Name == LOBBY) is { } lobby)
            Host.Observe(updatePlayerListPanel(lobby));
    }

    /// <summary>A player row was tapped (the card opens) or released.</summary>
    public void playerSelected(string playerName, LobbyPlayerRowScript script, bool selected)
    {
        if (!selected)
        {
            selectedPlayerScr = null;
            return;
        }
        Host.Observe(playerSelectedAsync(playerName, script));
    }

    private async Task playerSelectedAsync(string playerName, LobbyPlayerRowScript script)
    {
        selectedPlayerScr = script;
        var card = (playerCardTemplate ?? GameObject.Scene?.Templates.Load(PlayerInfoMgr.TemplatePath))?.Instantiate(GameObject);
        var user = netfortMgr?.findUserAcrossRoomsByName(playerName);
        var isFriend = friendsList?.Any(r => r.nm == playerName) ?? false;
        if (user is null && !lobbyMode)
        {
            FillPlayerCard(card, friendsList?.FirstOrDefault(r => r.nm == playerName), -1, false, isFriend);
            return;
        }
        var record = registryMgr is null ? null : await ReadAsync(registryMgr.GetRegistryDocumentForPlyerByName(playerName, true));
        var invite = myActiveRoom is { } active && (netfortMgr?.AnyPlayerInRoomIsMe(active) ?? false);
        FillPlayerCard(card, record, user?.Id ?? -1, invite, friendsList?.Any(r => r.nm == playerName) ?? false);
    }

    // A player without a readable record gets no card.
    private void FillPlayerCard(GameObject? card, Registry? record, int userId, bool invite, bool isFriend)
    {
        if (card?.GetComponent<PlayerInfoMgr>() is not { } info || record is null)
        {
            if (card is not null)
                GameObject.Scene?.Destroy(card);
            selectedPlayerScr?.deselect();
            return;
        }
        card.SetActive(true);
        info.refreshUsingRegsitry(record, userId, Zone, invite);
        info.setFriendState(isFriend);
    }

    /// <summary>A card was closed: the row that opened it is released.</summary>
    public void exitPlayerInfobox(string name, PlayerInfoMgr script) => selectedPlayerScr?.deselect();

    /// <summary>A text from a card: an invitation gets the active room's id; every text goes out through the zone relay.</summary>
    public void sendMessageToPlayer(string recipient, string message)
    {
        netfortMgr?.sendPrivateMessageAcrossRoom(Invitation.Complete(message ?? "", myActiveRoom), recipient, MyName);
    }

    /// <summary>A private message: while the lobby shows and no card is open, the sender's row opens his card.</summary>
    public void recievedPrivateMessage(User? user, string senderName, string message)
    {
        message ??= "";
        if (JoinAnswerHeard(senderName, message))
            return;
        if (Invitation.IsInvitation(message))
        {
            // Also at a table: the popup waits under the lobby.
            if (Invitation.OfferedRoom(message, myActiveRoom is not null, Client) is { } offered)
                InvitePanelMgr.Open(GameObject, offered.Name, offered.Id);
            return;
        }
        if (message.StartsWith(DirectPrefix, StringComparison.Ordinal) || selectedPlayerScr is not null)
            return;
        // At a table the lobby is hidden: a card opened there would be unseen and would hide the table's cards.
        if (!IsActiveAndEnabled || GetComponentInParent<Shell.Navigator>()?.currPanel != GameObject)
            return;
        playerSelectSelf?.Invoke(senderName);
    }

    // Chat.

    /// <summary>Sends the chat input's text to "The Lobby" and empties the input; the own line comes back from the server.</summary>
    public void sendMessage()
    {
        var text = Ui?.getInputCompText(GameObject, Names.ChatInput) ?? "";
        Ui?.setInputCompText(GameObject, Names.ChatInput, "");
        if (text.Length > 0)
            netfortMgr?.sendMessage(text);
    }

    /// <summary>The chat input's end of editing: sends when the field had the focus and holds text.</summary>
    public void LockInput()
    {
        var text = Ui?.getInputCompText(GameObject, Names.ChatInput) ?? "";
        if (text.Length == 0)
        {
            Host.Log.Log("Main Input Empty");
            return;
        }
        if (allowEnterChat)
        {
            sendMessage();
            allowEnterChat = false;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (roomDetailRequests.Count > 0)
            SendRoomDetailRequests();
        if (!screenIsActive || chatInput is null)
            return;
        var input = GameObject.Scene?.Input;
        var enter = input is not null && (input.IsKeyHeld(Key.Return) || input.IsKeyHeld(Key.KeypadEnter));
        if (allowEnterChat && chatInput.Text.Length > 0 && enter)
        {
            sendMessage();
            allowEnterChat = false;
            return;
        }
        allowEnterChat = chatInput.IsFocused;
    }

    /// <summary>A public message of "The Lobby" goes on top of the chat box, its sender's name in colour.</summary>
    public void recievedPublicMessage(User? user, string message, Room? room)
    {
        if (room?.Name != LOBBY)
            return;
        addPublicMessage("<#8BDCEF><size=\"26\">" + RichText.Escape(user?.Name) + ": </size></color>" + RichText.Escape(message));
    }

    /// <summary>Puts <paramref name="msg"/> on top of the chat box after cutting the box to its newest lines, and shows the top.</summary>
    public void addPublicMessage(string msg)
    {
        var text = Ui?.getTextForChildUnderCmp(GameObject, Names.MsgBox) ?? "";
        var parts = text.Split('\n').Length;
        if (parts > ChatLinesKept && Ui is { } ui)
            text = ui.DeleteLines(text, parts - ChatLinesKept, true);
        SetChatText(msg + "\n" + text);
    }

    // The newest line is the top one, so the view shows the top whenever the text changes.
    private void SetChatText(string text)
    {
        if (Utilities.getCanvasComponent<Label>(GameObject, Names.MsgBox) is not { } box)
            return;
        box.Text = text;
        ChatLogLayout.ShowTop(box, chatScrollView);
    }

    private string RankText(Registry record) =>
        (Zone == "Dorvel" ? record.dRnk : record.vRnk).ToString(CultureInfo.InvariantCulture);

    // A record read that fails ends only the step that waited: null, with a warning.
    private async Task<Registry?> ReadAsync(Task<Registry?> read)
    {
        await WaitFor(read);
        if (read.IsCompletedSuccessfully)
            return read.Result;
        _ = read.Exception;
        Host.Log.Warning("Lobby: a player record could not be read");
        return null;
    }
}
