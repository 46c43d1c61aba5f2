using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Table;

/// <summary>
/// The settings menu at the table: sound effects, vibration, voice output, the first game's dealer-first
/// option and six table backgrounds. Choices are kept in the local settings and told through static events.
/// Every table panel has a menu of its own, which its table screen refreshes at each entry.
/// </summary>
public sealed class MenuMgr : Component
{
    /// <summary>A background was chosen: its <see cref="TableBackground.Code"/>.</summary>
    public static event Action<string>? changeGameBackground;

    /// <summary>Sound effects were muted (true) or unmuted.</summary>
    public static event Action<bool>? sFXMuted;

    /// <summary>Voice output was muted (true) or unmuted.</summary>
    public static event Action<bool>? voiceChatMuted;

    /// <summary>The first game's dealer-first option was switched.</summary>
    public static event Action<bool>? dealerFirstChanged;

    private Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Start()
    {
        if (this.Settings()?.GetString("dpSFXOn") == "F")
            disableSFX();
        else
            enableSFX();
        enableVoiceChat();
    }

    /// <summary>Each entry to the first game's table: re-applies dealer-first, the voice-ban greying and the background.</summary>
    public void gameStarting() => TableStarting(hasDealerFirst: true);

    /// <summary>
    /// Each entry to a table: the dealer-first row with its stored state where the game has the option (hidden, and
    /// its setting left alone, where it has none), the voice-ban greying and the background.
    /// </summary>
    public void TableStarting(bool hasDealerFirst)
    {
        Ui?.showObj(GameObject, "List-DealerFirst", hasDealerFirst);
        if (hasDealerFirst && isDealerFirstEnabeld(this.Settings()))
            enableDealerFirst();
        else if (hasDealerFirst)
            disableDealerFirst();
        var voiceMuted = this.Settings()?.GetInt("voiceMuted") ?? 0;
        Host.Log.Log("VOICE MUTE READ:  Game Starting:" + voiceMuted);
        greyOutVoiceChat(voiceMuted == 1);
        var background = this.Settings()?.GetString("dpBackgroundColor") ?? "";
        if (string.IsNullOrWhiteSpace(background))
            setT2BG();
        else if (TableBackground.Find(background) is { } chosen)
            setBackground(chosen);
    }

    /// <summary>Sound effects on.</summary>
    public void enableSFX()
    {
        this.Settings()?.SetString("dpSFXOn", "T");
        sFXMuted?.Invoke(false);
        ShowFaces("toggleSFXON", "toggleSFXOFF", true);
    }

    /// <summary>Sound effects off.</summary>
    public void disableSFX()
    {
        this.Settings()?.SetString("dpSFXOn", "F");
        sFXMuted?.Invoke(true);
        ShowFaces("toggleSFXON", "toggleSFXOFF", false);
    }

    /// <summary>Voice output on (not stored: every run starts unmuted).</summary>
    public void enableVoiceChat()
    {
        voiceChatMuted?.Invoke(false);
        ShowFaces("toggleVoiceON", "toggleVoiceOFF", true);
    }

    /// <summary>Voice output off (not stored).</summary>
    public void disableVoiceChat()
    {
        voiceChatMuted?.Invoke(true);
        ShowFaces("toggleVoiceON", "toggleVoiceOFF", false);
    }

    /// <summary>Disables the voice toggle and says why when <paramref name="greyout"/>; enables it otherwise.</summary>
    public void greyOutVoiceChat(bool greyout)
    {
        Ui?.setButtonteractable(GameObject, "toggleVoiceON", !greyout);
        Ui?.setButtonteractable(GameObject, "toggleVoiceOFF", !greyout);
        Ui?.setTextForChildUnderCmp(GameObject, "chatDisableReason", greyout ? "Chat is temporarily disabled for bad language" : "");
    }

    /// <summary>Vibration on (the choice is recorded; nothing reads it yet).</summary>
    public void enableVibration()
    {
        this.Settings()?.SetString("dpVBROff", "T");
        ShowFaces("toggleVIbON", "toggleVIbOFF", true);
    }

    /// <summary>Vibration off.</summary>
    public void disableVibration()
    {
        this.Settings()?.SetString("dpVBROn", "F");
        ShowFaces("toggleVIbON", "toggleVIbOFF", false);
    }

    /// <summary>Dealer leads the first trick.</summary>
    public void enableDealerFirst()
    {
        dealerFirstChanged?.Invoke(true);
        this.Settings()?.SetString("dpDealerFirstOn", "T");
        ShowFaces("DealerFirstON", "DealerFirstOFF", true);
    }

    /// <summary>Dealer does not lead the first trick.</summary>
    public void disableDealerFirst()
    {
        dealerFirstChanged?.Invoke(false);
        this.Settings()?.SetString("dpDealerFirstOn", "F");
        ShowFaces("DealerFirstON", "DealerFirstOFF", false);
    }

    /// <summary>Shows or hides the dealer-first row.</summary>
    public void ShowDealerFirstOption(bool show)
    {
        Host.Log.Log("ShowDealerFirstOption: " + show);
        Ui?.showObj(GameObject, "List-DealerFirst", show);
    }

    /// <summary>Whether the dealer-first option is on in <paramref name="settings"/> (exactly "T").</summary>
    public static bool isDealerFirstEnabeld(SettingsStore? settings) => settings?.GetString("dpDealerFirstOn") == "T";

    /// <summary>Red background.</summary>
    public void setRedkBG() => setBackground(TableBackground.Red);
    /// <summary>Green background.</summary>
    public void setGreenBG() => setBackground(TableBackground.Green);
    /// <summary>Blue background.</summary>
    public void setBlueBG() => setBackground(TableBackground.Blue);
    /// <summary>Black background.</summary>
    public void setBlackBG() => setBackground(TableBackground.Black);
    /// <summary>First table-cloth background.</summary>
    public void setT1BG() => setBackground(TableBackground.Table1);
    /// <summary>Second table-cloth background.</summary>
    public void setT2BG() => setBackground(TableBackground.Table2);

    /// <summary>Clears the selection frame of every background button.</summary>
    public void resetAllSelections()
    {
        foreach (var background in TableBackground.All)
            setSelected(background.Button, false);
    }

    /// <summary>Shows or hides the selection frame of the background button <paramref name="name"/>.</summary>
    public void setSelected(string name, bool selected)
    {
        if (Utilities.findChild(GameObject, name) is { } button)
            Ui?.showObj(button, "FrameSelected", selected);
    }

    private void setBackground(TableBackground background)
    {
        this.Settings()?.SetString("dpBackgroundColor", background.Code);
        changeGameBackground?.Invoke(background.Code);
        resetAllSelections();
        setSelected(background.Button, true);
    }

    private void ShowFaces(string on, string off, bool isOn)
    {
        Ui?.showObj(GameObject, on, isOn);
        Ui?.showObj(GameObject, off, !isOn);
    }
}
