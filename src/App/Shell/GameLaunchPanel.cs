using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell;

/// <summary>The launcher under the home screen: one "Start" dialog per game that offers playing alone or online.</summary>
public sealed class GameLaunchPanel : Component
{
    /// <summary>The first game.</summary>
    public const int DORVEL = 1;
    /// <summary>The second game.</summary>
    public const int VUSK = 2;
    /// <summary>The third game.</summary>
    public const int GRAL = 3;

    /// <summary>The game chosen by the last <see cref="setActive"/>.</summary>
    public int gameMode;

    /// <summary>Opens the launcher for <paramref name="gameType"/> and titles it; an unknown number leaves the title.</summary>
    public void setActive(int gameType)
    {
        GameObject.SetActive(true);
        gameMode = gameType;
        var title = gameType switch
        {
            DORVEL => "Start Dorvel",
            VUSK => "Start Vusk",
            GRAL => "Start Gral",
            _ => null,
        };
        if (title is not null)
            Utilities.inst?.setTextForChildUnderCmp(GameObject, "title", title);
    }

    /// <summary>Closes the launcher.</summary>
    public void setInactive() => GameObject.SetActive(false);

    /// <summary>Starts the chosen game alone against three computer players, then closes.</summary>
    public void startSingle()
    {
        var navigator = GetComponentInParent<Navigator>();
        switch (gameMode)
        {
            case GRAL:
                navigator?.gotoSingleGral();
                break;
            case VUSK:
                navigator?.gotoSingleVusk();
                break;
            case DORVEL:
                navigator?.gotoSingleDorvel();
                break;
        }
        setInactive();
    }

    /// <summary>Goes online with the chosen game, logged in to voice as the home screen's online start is, then closes.</summary>
    public void startMulti()
    {
        var navigator = GetComponentInParent<Navigator>();
        // Every way online carries voice, not only the home screen's button.
        if (gameMode is DORVEL or VUSK or GRAL)
            Home.LoginToVoice(this);
        switch (gameMode)
        {
            case GRAL:
                navigator?.gotoMulti("Gral");
                break;
            case VUSK:
                navigator?.gotoMulti("Vusk");
                break;
            case DORVEL:
                navigator?.gotoMulti("Dorvel");
                break;
        }
        setInactive();
    }
}
