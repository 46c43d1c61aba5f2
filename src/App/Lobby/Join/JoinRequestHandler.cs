using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby.Join;

/// <summary>
/// One private-room join request in the organizer's list: the requester's name, a slider that empties over
/// <see cref="AnswerSeconds"/>, accept and refuse. The list counts down only its first active row; a row whose time
/// runs out refuses.
/// </summary>
public sealed class JoinRequestHandler : Component
{
    /// <summary>The names of the row's children.</summary>
    public static class Names
    {
        public const string PlayerName = "PlayerName";
        public const string Slider = "timmerSlider";
        public const string Accept = "acceptButton";
        public const string Reject = "rejectButton";
    }

    /// <summary>How long the organizer has to answer, in seconds.</summary>
    public const float AnswerSeconds = 10;

    /// <summary>The organizer's answer to <paramref name="user"/>'s request.</summary>
    public delegate void JoiningUserNotificationProcessed(string user, bool accepted);

    /// <summary>Raised when the organizer accepts or refuses a request (or it times out).</summary>
    public static event JoiningUserNotificationProcessed? joiningUserNotificationProcessed;

    internal static void RaiseJoiningUserNotificationProcessed(string user, bool accepted) => joiningUserNotificationProcessed?.Invoke(user, accepted);

    /// <summary>The requester's name.</summary>
    public string user = "";

    /// <summary>Seconds left to answer.</summary>
    public float timer = AnswerSeconds;

    /// <summary>Seconds until the slider is redrawn.</summary>
    public float uiUpdateCounter;

    /// <summary>How often the slider is redrawn while counting, in seconds.</summary>
    public float uiUpdateInterval = 0.1f;

    private bool answered;

    /// <inheritdoc />
    protected override void Awake()
    {
        // A copy of the template keeps no listeners: each row wires its own buttons.
        if (Utilities.getCanvasComponent<Button>(GameObject, Names.Accept) is { } yes)
            yes.Clicked += accept;
        if (Utilities.getCanvasComponent<Button>(GameObject, Names.Reject) is { } no)
            no.Clicked += reject;
    }

    /// <summary>Whether the row has been answered and is going.</summary>
    public bool IsAnswered => answered;

    /// <summary>Shows the request of <paramref name="name"/> with the whole time to answer.</summary>
    public void setUser(object? userObject, string name)
    {
        user = name ?? "";
        Utilities.inst?.SetPlainText(GameObject, Names.PlayerName, user);
        timer = AnswerSeconds;
        UpdateUI();
    }

    /// <summary>The accept button.</summary>
    public void accept() => Answer(true);

    /// <summary>The refuse button, and the end of the time.</summary>
    public void reject() => Answer(false);

    private void Answer(bool accepted)
    {
        // A second press, or the time running out in the frame of a press, is no second answer.
        if (answered)
            return;
        answered = true;
        Enabled = false;
        joiningUserNotificationProcessed?.Invoke(user, accepted);
        GameObject.Scene?.Destroy(GameObject);
    }

    /// <summary>One step of the countdown by the frame's time; called by the list for its first active row.</summary>
    public void CustomUpdate()
    {
        var dt = (float)(Host.FrameTime / 1000);
        timer -= dt;
        uiUpdateCounter -= dt;
        if (uiUpdateCounter <= 0)
        {
            UpdateUI();
            uiUpdateCounter = uiUpdateInterval;
        }
        if (timer <= 0)
            reject();
    }

    /// <summary>The slider shows the share of the time left.</summary>
    public void UpdateUI() => Utilities.inst?.setValueForSlider(GameObject, Names.Slider, timer / AnswerSeconds);
}
