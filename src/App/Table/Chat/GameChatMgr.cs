using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Emoji;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table.Chat;

/// <summary>
/// The table chat of an online game: the player types a line that goes to the game room as a public message, and
/// every public message of a game room (emoji aside) is put on top of a log over the table. A "voice" ban of the
/// player, once found, keeps the chat line shut for the rest of the app run. The controls are the table's children
/// <see cref="TableChatNames.ChatInput"/> and <see cref="TableChatNames.ChatScrollView"/> with its label
/// <see cref="TableChatNames.MsgBox"/>.
/// </summary>
public sealed class GameChatMgr : Component
{
    /// <summary>A line the player sends.</summary>
    public delegate void SendGameMsg(string msg);

    /// <summary>Raised with each line the player sends, exactly as typed.</summary>
    public static event SendGameMsg? sendingGameChat;

    /// <summary>The most lines the log keeps before a new one goes on top.</summary>
    public const int MaxLogLines = 50;

    /// <summary>The line the player types; its object shows only while typing.</summary>
    public InputField? gameChatInput;

    /// <summary>The log view; its label <see cref="TableChatNames.MsgBox"/> holds the whole log.</summary>
    public GameObject? chatScrollView;

    /// <summary>The player's chat ban text; empty while the player may chat.</summary>
    public string banMsg = "";

    private static Utilities? Ui => Utilities.inst;

    /// <summary>The whole log as it shows (newest line first).</summary>
    public string LogText => MsgBox?.Text ?? "";

    private Label? MsgBox => Utilities.getCanvasComponent<Label>(chatScrollView, TableChatNames.MsgBox);

    /// <inheritdoc />
    protected override void Start()
    {
        banMsg = "";
        gameChatInput ??= Utilities.getCanvasComponent<InputField>(GameObject, TableChatNames.ChatInput);
        chatScrollView ??= Utilities.findChild(GameObject, TableChatNames.ChatScrollView);
        if (gameChatInput is not null)
        {
            gameChatInput.Submitted += Done;
            gameChatInput.EndEdit += LostFocus;
        }
        NetfortMgr.publicMessage += recievedPublicMessage;
        Dorvel.gameStarting += gameStarting;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.publicMessage -= recievedPublicMessage;
        Dorvel.gameStarting -= gameStarting;
        if (gameChatInput is not null)
        {
            gameChatInput.Submitted -= Done;
            gameChatInput.EndEdit -= LostFocus;
        }
    }

    /// <summary>The chat button: under a ban its text shows for a moment; otherwise an empty line opens, focused, over the log.</summary>
    public void startGameChat()
    {
        if (banMsg.Length > 0)
        {
            Ui?.showPopupsMsg(banMsg, Utilities.ToastMs);
            return;
        }
        if (gameChatInput is null)
            return;
        gameChatInput.Text = "";
        gameChatInput.GameObject.SetActive(true);
        gameChatInput.Interactable = true;
        gameChatInput.Focus();
        chatScrollView?.SetActive(true);
    }

    /// <summary>Closes the chat line and the log.</summary>
    public void cancelGameChat()
    {
        gameChatInput?.GameObject.SetActive(false);
        chatScrollView?.SetActive(false);
    }

    /// <summary>Sends the typed line exactly as typed, then closes the chat line and the log.</summary>
    public void sendGameChat()
    {
        var text = gameChatInput?.Text ?? "";
        Host.Log.Log("Sending: " + text);
        sendingGameChat?.Invoke(text);
        cancelGameChat();
    }

    /// <summary>The keyboard's status changed: only the player finishing the line sends it.</summary>
    public void ReportChangeStatus(KeyboardStatus status)
    {
        if (status == KeyboardStatus.Done)
            sendGameChat();
    }

    /// <summary>The first game's table opened: the log is emptied and hidden, and the ban is looked up again.</summary>
    public void gameStarting()
    {
        if (MsgBox is { } box)
            box.Text = "";
        chatScrollView?.SetActive(false);
        checkIfVoiceChatIsBanned();
    }

    /// <summary>A public message: every game room's line is shown, the lobby's and emoji are not.</summary>
    public void recievedPublicMessage(User? user, string message, Room? room)
    {
        if (user is null || message is null || room is null || room.Name == NetfortMgr.LOBBY)
            return;
        if (message.Trim().StartsWith(EmojiMgr.EMOJI_PREFIX, StringComparison.Ordinal))
            return;
        addPublicMessage(Line(user.Name, message));
    }

    /// <summary>The log line of <paramref name="message"/> from <paramref name="sender"/>. Both show exactly as sent:
    /// markup in them would otherwise restyle the log or pass for another sender's line.</summary>
    public static string Line(string sender, string message) =>
        "<#8BDCEF><size=\"26\">" + RichText.Escape(sender) + ": </size></color>" + RichText.Escape(message);

    /// <summary>Puts <paramref name="msg"/> on top of the log, keeping its newest lines, and shows the log there.</summary>
    public void addPublicMessage(string msg)
    {
        chatScrollView?.SetActive(true);
        if (MsgBox is not { } box)
            return;
        var log = box.Text;
        var pieces = log.Split('\n').Length;
        if (pieces > MaxLogLines)
            log = Ui?.DeleteLines(log, pieces - MaxLogLines, true) ?? log;
        box.Text = msg + "\n" + log;
        ChatLogLayout.ShowTop(box, chatScrollView);
    }

    /// <summary>Looks the player's "voice" ban up; one found keeps the chat shut, none found changes nothing.</summary>
    public void checkIfVoiceChatIsBanned() => Host.Observe(CheckBanAsync());

    private async Task CheckBanAsync()
    {
        if (GetComponentInParent<CirrusMgr>() is not { } cirrus)
            return;
        var lookup = cirrus.getBannedMsg(this.Settings()?.GetString(CirrusMgr.PREFKEY_PLAYERID) ?? "", "voice");
        await WaitFor(lookup);
        if (lookup.IsCompletedSuccessfully && lookup.Result is { Length: > 0 } found)
            banMsg = found;
    }

    private void Done(string _) => ReportChangeStatus(KeyboardStatus.Done);

    private void LostFocus(string _) => ReportChangeStatus(KeyboardStatus.LostFocus);

    internal static void RaiseSendingGameChat(string msg) => sendingGameChat?.Invoke(msg);
}
