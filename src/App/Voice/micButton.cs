using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Voice;

/// <summary>
/// The push-to-talk button of the table screens: the microphone is open only while it is held, never under a voice
/// ban (a press shows the ban text) and never while voice chat is off in the in-game menu. Its child "micButton" is
/// full colour while the voice login is up and grey when it is not.
/// </summary>
public sealed class micButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The player pressed to talk (true) or let go (false).</summary>
    public delegate void MicRecording(bool recording);

    /// <summary>The player pressed to talk (true) or let go (false).</summary>
    public static event MicRecording? micRecording;

    /// <summary>The last value of the menu's voice toggle (true: voice off).</summary>
    public bool muted;

    /// <summary>The player's voice-ban text; empty while there is none.</summary>
    public string banMsg = "";

    /// <summary>How long a press shows the ban text.</summary>
    public const int BanToastMs = 2800;

    protected override void Start()
    {
        banMsg = "";
        ParloMgr.parloChatReady += voiceChatReady;
        MenuMgr.voiceChatMuted += voiceChatMuted;
        CirrusMgr.playerBanned += playerBanned;
        Dorvel.gameStarting += gamestarted;
        // The button first shows at an online table, after the voice login that it would have heard.
        SetColor(ReadyColor(ParloMgr.ChatReady));
        Host.Log.Log("MIC BUTTON INIT");
    }

    protected override void OnDestroy()
    {
        ParloMgr.parloChatReady -= voiceChatReady;
        MenuMgr.voiceChatMuted -= voiceChatMuted;
        CirrusMgr.playerBanned -= playerBanned;
        Dorvel.gameStarting -= gamestarted;
        Host.Log.Log("MIC BUTTON DESTROYED");
    }

    /// <summary>Voice chat became ready or not: full colour or grey, then a ban check.</summary>
    public void voiceChatReady(bool ready)
    {
        SetColor(ReadyColor(ready));
        checkIfVoiceChatIsBanned();
    }

    /// <summary>The menu's voice toggle: the muted look, and presses do nothing while muted.</summary>
    public void voiceChatMuted(bool isMuted)
    {
        Show("on_bg", !isMuted);
        Show("on", !isMuted);
        Show("mute_bg", isMuted);
        Show("mute", isMuted);
        muted = isMuted;
    }

    /// <summary>A ban came into force: a voice ban is checked.</summary>
    public void playerBanned(string type)
    {
        if (type == "voice")
            checkIfVoiceChatIsBanned();
    }

    /// <summary>A game's table opened: the ban is checked.</summary>
    public void gamestarted() => checkIfVoiceChatIsBanned();

    /// <summary>Looks the player's voice ban up (nobody waits): its text, or none when it was lifted.</summary>
    public void checkIfVoiceChatIsBanned() => Host.Observe(CheckBanAsync());

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!string.IsNullOrEmpty(banMsg))
        {
            Utilities.inst?.showPopupsMsg(banMsg, BanToastMs);
            return;
        }
        if (muted)
            return;
        micRecording?.Invoke(true);
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => micRecording?.Invoke(false);

    private async Task CheckBanAsync()
    {
        var cirrus = GetComponentInParent<CirrusMgr>();
        if (cirrus is null)
            return;
        var key = this.Settings()?.GetString("dpPlayerID") ?? "";
        var lookup = cirrus.getBannedMsg(key, "voice");
        await WaitFor(lookup);
        // A lifted ban clears the text, so a press opens the microphone again.
        banMsg = (lookup.IsCompletedSuccessfully ? lookup.Result : null) ?? "";
    }

    /// <summary>The button's colour while the voice login is up (full) or not (grey).</summary>
    public static Color ReadyColor(bool ready) => ready ? new Color(1, 1, 1, 1) : new Color(0.5f, 0.5f, 0.5f, 1);

    private void SetColor(Color color)
    {
        var target = Utilities.findChild(GameObject, "micButton");
        if (target?.GetComponent<Graphic>() is { } graphic)
            graphic.Color = color;
        else if (target?.GetComponent<Button>()?.Image is { } image)
            image.Color = color;
    }

    private void Show(string name, bool show) => Utilities.findChild(GameObject, name)?.SetActive(show);
}
