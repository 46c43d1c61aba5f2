using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// The popup that closes a game: the result image, the two team scores with their sliders, the points gained or
/// lost online, the reason of an early end, and the exit and play-again buttons. The popup manager fills and
/// opens it with the values the table screen worked out.
/// </summary>
public class GameEndSummaryCanvas : Component
{
    /// <summary>Fills and opens the summary, or with <paramref name="active"/> false resets and closes it.</summary>
    public void setActive(bool isSingle, bool active, bool isEarlyEnd, bool winner, bool istie, bool endWithNoScore,
        string team1Score, string team2Score, int t1ScoreNum, int t2ScoreNum, string myScore, string endReason, bool isSpectator)
    {
        var ui = Utilities.inst;
        var me = GameObject;
        foreach (var image in new[] { "wonImage", "lostImage", "endImage", "gameendImage" })
            ui?.showObj(me, image, false);
        ui?.showObj(me, "exitButton", true);
        ui?.showObj(me, "restartButton", false);
        ui?.setButtonteractable(me, "restartButton", false);

        if (endWithNoScore)
        {
            ui?.showObj(me, "endImage", true);
            ui?.setTextForChildUnderCmp(me, "RewardText", "POINTS");
        }
        else if (istie)
        {
            ui?.showObj(me, "wonImage", true);
            ui?.setTextForChildUnderCmp(me, "RewardText", "POINTS GAINED");
        }
        else if (!isSpectator)
        {
            ui?.showObj(me, winner ? "wonImage" : "lostImage", true);
            ui?.setTextForChildUnderCmp(me, "RewardText", winner ? "POINTS GAINED" : "POINTS LOST");
        }
        else
        {
            ui?.showObj(me, "gameendImage", true);
        }

        ui?.setTextForChildUnderCmp(me, "t1Score", team1Score);
        ui?.setTextForChildUnderCmp(me, "t2Score", team2Score);
        ui?.setValueForSlider(me, "t1Slider", t1ScoreNum);
        ui?.setValueForSlider(me, "t2Slider", t2ScoreNum);

        if (isSingle)
        {
            ui?.showObj(me, "pointsGained", false);
            ui?.showObj(me, "pointsLLabel", false);
            ui?.showObj(me, "restartButton", false);
        }
        else
        {
            ui?.showObj(me, "pointsGained", !isSpectator);
            ui?.showObj(me, "pointsLLabel", !isSpectator);
            ui?.setTextForChildUnderCmp(me, "pointsGained", myScore);
            ui?.showObj(me, "restartButton", !isEarlyEnd);
        }

        if (isSpectator)
        {
            ui?.showObj(me, "restartButton", true);
            ui?.setButtonteractable(me, "restartButton", true);
            ui?.showObj(me, "exitButton", false);
        }

        // An early end's reason comes from the game server and may name a player.
        ui?.SetPlainText(me, "endReason", endReason);
        me.SetActive(active);
    }

    /// <summary>The next game may be requested: the restart button becomes usable.</summary>
    public void enableReplayInGameSummaryCanvas() => Utilities.inst?.setButtonteractable(GameObject, "restartButton", true);
}
