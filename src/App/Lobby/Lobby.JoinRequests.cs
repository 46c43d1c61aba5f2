using Cardroom.App.Common;
using Cardroom.App.Lobby.Join;

namespace Cardroom.App.Lobby;

// The requester's side of a private game's join request: the organizer's answer to the request sent on entering
// the game's room. Only the organizer of the room waited for answers, or the server, which refuses for him when he
// leaves the request unanswered.
public sealed partial class Lobby
{
    /// <summary>The toast of a refused request, before the organizer's name.</summary>
    public const string DeclinedToast = "Your request to join was declined by ";

    // Whether the message was an answer to the request waited for (heard or ignored); nothing else of the lobby's
    // private messages concerns it then.
    private bool JoinAnswerHeard(string senderName, string message)
    {
        var accepted = message.StartsWith(JoinReplies.Accepted, StringComparison.Ordinal);
        if ((!accepted && !message.StartsWith(JoinReplies.Rejected, StringComparison.Ordinal)) || joinWaitPopup is null)
            return false;
        if (myJoinWaitingRoom is not { } room)
            return true;
        var organizer = netfortMgr?.getRoomOrganizer(room) ?? "";
        // The server's moderator only ever refuses.
        if (!JoinReplies.IsFromAnswerer(senderName, organizer) || (accepted && senderName != organizer))
        {
            Host.Log.Warning("Lobby: a join answer from " + senderName + ", who does not organize " + room.Name + ", is ignored");
            return true;
        }
        GameObject.Scene?.Destroy(joinWaitPopup);
        joinWaitPopup = null;
        myJoinWaitingRoom = null;
        if (accepted)
        {
            EnterGameRoom(room);
            roomScript?.setupAsUser(room, registryMgr?.getRegistery(), rejoinPopupTemplate, spectatePickListMode);
            return true;
        }
        Ui?.showPopupsMsg(DeclinedToast + organizer, Utilities.ToastMs);
        // A refused requester does not stay in the game's room as a spectator.
        netfortMgr?.onExitRoom(room);
        goBack();
        return true;
    }
}
