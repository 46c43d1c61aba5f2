using System.Globalization;
using Cardroom.App.Common;
using Cardroom.App.Lobby.Invites;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby.Card;

/// <summary>
/// The private messages other players sent to this player in this app run, one conversation per sender's
/// game-server user id, newest entry first. An open player card hears every change; with none open, a message
/// shows as a toast. What this player sends is not kept.
/// </summary>
public sealed class PrivateChatMgr : Component
{
    /// <summary>The prefix of the private-room join texts, stored but never shown as a toast.</summary>
    public const string JoinRequestPrefix = "ZZZ";

    /// <summary>A conversation changed: the sender's id and name and the whole conversation.</summary>
    public delegate void PrivateChateUpdated(int userid, string userName, string chatStr);

    /// <summary>Raised after a conversation changed, with the whole conversation.</summary>
    public static event PrivateChateUpdated? privateChatUpdated;

    /// <summary>The instance, set at creation.</summary>
    public static PrivateChatMgr? inst { get; private set; }

    /// <summary>The conversations by the sender's user id in decimal, newest entry first.</summary>
    public Dictionary<string, string> messagesStore = new(StringComparer.Ordinal);

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    /// <inheritdoc />
    protected override void Start()
    {
        messagesStore = new Dictionary<string, string>(StringComparer.Ordinal);
        NetfortMgr.privateMessage += recievedPrivateMessage;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        NetfortMgr.privateMessage -= recievedPrivateMessage;
        if (inst == this)
            inst = null;
    }

    /// <summary>A private message arrived (a moderator's too): it goes in front of the sender's conversation.</summary>
    public void recievedPrivateMessage(User? user, string senderName, string message)
    {
        if (user is null || Invitation.IsInvitation(message))
            return;
        message ??= "";
        var key = Key(user.Id);
        var chat = senderName + ": " + message + "\n" + messagesStore.GetValueOrDefault(key, "");
        messagesStore[key] = chat;
        if (privateChatUpdated is { } listeners)
        {
            listeners(user.Id, user.Name, chat);
            return;
        }
        if (!message.StartsWith(JoinRequestPrefix, StringComparison.Ordinal))
            Utilities.inst?.showPopupsMsg(message, Utilities.ToastMs);
    }

    /// <summary>The conversation with the user <paramref name="userid"/>, or the empty text.</summary>
    public string getChatWithUser(int userid) => messagesStore.GetValueOrDefault(Key(userid), "");

    private static string Key(int userId) => userId.ToString(CultureInfo.InvariantCulture);
}
