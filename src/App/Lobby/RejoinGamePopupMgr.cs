using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>
/// The popup asking whether to go back into a game that still runs. It only reports the answer: the room screen
/// carries out a rejoin and the lobby a refusal.
/// </summary>
public sealed class RejoinGamePopupMgr : Component
{
    /// <summary>The popup's text label and its two buttons.</summary>
    public const string InfoText = "Text_Info", YesButton = "yesButton", NoButton = "noButton";

    /// <summary>The player's answer; <paramref name="spectator"/> is always false from the popup.</summary>
    public delegate void RejoinProcesed(bool rejoin, bool spectator);

    /// <summary>Raised with the answer after the popup is gone.</summary>
    public static event RejoinProcesed? rejoinProcessed;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Wired here, so that every copy of the template answers through its own buttons.
        if (Utilities.getCanvasComponent<Platform.UI.Button>(GameObject, YesButton) is { } yes)
            yes.Clicked += selectYes;
        if (Utilities.getCanvasComponent<Platform.UI.Button>(GameObject, NoButton) is { } no)
            no.Clicked += selectNo;
    }

    /// <summary>Names the game of <paramref name="roomName"/> in the question.</summary>
    public void setMessage(string? roomName) =>
        Utilities.inst?.SetPlainText(GameObject, InfoText, "Game [" + extactGameName(roomName) + "] is still in progress. Do you want to rejoin");

    /// <summary>
    /// The game's name in a started room's name ("__" or "__P_", the room's name, " - ", a number): the text between
    /// the prefix and the first "-", trimmed; any other name as it is.
    /// </summary>
    public static string extactGameName(string? roomName)
    {
        var name = roomName ?? "";
        if (!name.Contains('-'))
            return name;
        var start = name.StartsWith("__P_", StringComparison.Ordinal) ? 4 : name.StartsWith("__", StringComparison.Ordinal) ? 2 : -1;
        if (start < 0)
            return name;
        var rest = name[start..];
        var dash = rest.IndexOf('-', StringComparison.Ordinal);
        return (dash < 0 ? rest : rest[..dash]).Trim();
    }

    /// <summary>The yes button.</summary>
    public void selectYes() => Answer(true);

    /// <summary>The no button.</summary>
    public void selectNo() => Answer(false);

    private void Answer(bool rejoin)
    {
        GameObject.Scene?.Destroy(GameObject);
        rejoinProcessed?.Invoke(rejoin, false);
    }
}
