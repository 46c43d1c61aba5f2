using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby.Invites;

/// <summary>
/// The invitation popup: "You have been invited to" a room, with yes and no. Yes asks the lobby to join the room;
/// the popup goes on yes, on no, or by itself after <see cref="destroyAfterSeconds"/>. It holds only the room's id.
/// </summary>
public sealed class InvitePanelMgr : Component
{
    /// <summary>The names of the popup's children.</summary>
    public static class Names
    {
        public const string Info = "Text_Info";
        public const string Yes = "yesButton";
        public const string No = "noButton";
    }

    /// <summary>The resource path of the popup's template.</summary>
    public const string TemplatePath = "Lobby/InvitePanel";

    /// <summary>The player said yes to the room <paramref name="roomid"/>.</summary>
    public delegate void JoinInvitedRoom(int roomid);

    /// <summary>Raised when the player says yes; the lobby joins the room.</summary>
    public static event JoinInvitedRoom? joinInvitedRoom;

    /// <summary>The id of the room offered.</summary>
    public int _roomId;

    /// <summary>How long the popup stays, in seconds.</summary>
    public float destroyAfterSeconds = 18;

    /// <summary>A new popup under <paramref name="parent"/> offering the room <paramref name="roomName"/>
    /// (<paramref name="roomId"/>); null when the scene has no popup template.</summary>
    public static InvitePanelMgr? Open(GameObject parent, string roomName, int roomId)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var popup = parent.Scene?.Templates.Instantiate(TemplatePath, parent)?.GetComponent<InvitePanelMgr>();
        popup?.setMessage(roomName, roomId);
        return popup;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each popup wires its own buttons.
        Wire(Names.Yes, selectYes);
        Wire(Names.No, selectNo);
    }

    /// <inheritdoc />
    protected override void Start() => After(destroyAfterSeconds * 1000.0, DestroySelf);

    /// <summary>Offers the room <paramref name="roomid"/> under the name <paramref name="roomName"/>.</summary>
    public void setMessage(string roomName, int roomid)
    {
        _roomId = roomid;
        Utilities.inst?.SetPlainText(GameObject, Names.Info, "You have been invited to " + roomName + ", would you like to join?");
    }

    /// <summary>The yes button: the lobby joins the room, and the popup goes.</summary>
    public void selectYes()
    {
        joinInvitedRoom?.Invoke(_roomId);
        DestroySelf();
    }

    /// <summary>The no button: the popup goes.</summary>
    public void selectNo() => DestroySelf();

    /// <summary>Destroys the popup.</summary>
    public void DestroySelf()
    {
        if (!IsDestroyed)
            GameObject.Scene?.Destroy(GameObject);
    }

    private void Wire(string name, Action action)
    {
        if (Utilities.getCanvasComponent<Button>(GameObject, name) is { } button)
            button.Clicked += action;
    }
}
