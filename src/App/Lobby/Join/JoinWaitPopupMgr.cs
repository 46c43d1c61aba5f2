using Cardroom.App.Common;
using Cardroom.App.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby.Join;

/// <summary>
/// The requester's waiting popup while the organizer of a private game answers a request to watch: a spinner, and a
/// cancel that leaves the game. A refusal shows its picture in place of the title, the text and the spinner; the
/// lobby closes the popup on either answer.
/// </summary>
public sealed class JoinWaitPopupMgr : Component
{
    /// <summary>The names of the popup's children.</summary>
    public static class Names
    {
        public const string RejectedImage = "RejectedImage";
        public const string Title = "Title";
        public const string Message = "msgtxt";
        public const string Spinner = "timmer";
        public const string Cancel = "cancelButton";
    }

    /// <summary>The player gave up waiting.</summary>
    public delegate void JoinWaitCanceled();

    /// <summary>Raised by the cancel button; the Dorvel table leaves the game.</summary>
    public static event JoinWaitCanceled? joinWaitCanceled;

    /// <summary>The spinner's turn, in degrees per second.</summary>
    public float rotationSpeed = 180;

    /// <summary>The spinner, found by name at start; none when the popup has none.</summary>
    public Transform? timmerImage;

    /// <summary>The organizer whose answer is awaited; only his (or the server's) refusal counts.</summary>
    public string organizer = "";

    private float angle;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each popup wires its own button.
        if (Utilities.getCanvasComponent<Button>(GameObject, Names.Cancel) is { } cancel)
            cancel.Clicked += Cancel;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        NetfortMgr.privateMessage += receivedPrivateMessage;
        Utilities.inst?.showObj(GameObject, Names.RejectedImage, false);
        timmerImage = Utilities.findChild(GameObject, Names.Spinner)?.Transform;
        if (timmerImage is null)
            Host.Log.Warning("JoinWait: the spinner \"" + Names.Spinner + "\" was not found");
    }

    /// <inheritdoc />
    protected override void OnDestroy() => NetfortMgr.privateMessage -= receivedPrivateMessage;

    /// <inheritdoc />
    protected override void Update()
    {
        if (timmerImage is null)
            return;
        // Clockwise, half a turn a second.
        angle = (angle - rotationSpeed * (float)(Host.FrameTime / 1000)) % 360;
        timmerImage.SetLocalEulerAngles(0, 0, angle);
    }

    /// <summary>A private message: the refusal of the awaited answerer shows as such.</summary>
    public void receivedPrivateMessage(User? user, string senderName, string message)
    {
        if (message != JoinReplies.Rejected || !JoinReplies.IsFromAnswerer(senderName, organizer))
            return;
        Utilities.inst?.showObj(GameObject, Names.RejectedImage, true);
        foreach (var name in new[] { Names.Title, Names.Message, Names.Spinner })
            Utilities.inst?.showObj(GameObject, name, false);
    }

    /// <summary>The cancel button: the game is left and the popup goes.</summary>
    public void Cancel()
    {
        joinWaitCanceled?.Invoke();
        if (!IsDestroyed)
            GameObject.Scene?.Destroy(GameObject);
    }
}
