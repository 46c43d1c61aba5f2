using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>
/// The popup asking whether to go back into a game that still runs. It only reports the answer: the room screen
/// carries out a rejoin and the lobby a refusal.
/// </summary>
public sealed class RejoinGamePopupMgr : Component
{
    /// <summary>The player's answer; <paramref name="spectator"/> is always false from the popup.</summary>
    public delegate void RejoinProcesed(bool rejoin, bool spectator);

    /// <summary>Raised with the answer after the popup is gone.</summary>
    public static event RejoinProcesed? rejoinProcessed;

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
