using Cardroom.App.Common;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Scene;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TableText;

namespace Cardroom.App.Table;

/// <summary>
/// What a table shows of a finished set or game: the set-end panel with the points each side won, and the
/// game-end summary with both sides' game points of the game's end score. It lives on the table screen's object.
/// </summary>
public sealed class TableResults : Component
{
    private readonly TableScreen screen;

    /// <summary>The results of <paramref name="screen"/>, on the screen's object.</summary>
    public TableResults(TableScreen screen) => this.screen = screen;

    private static Utilities? Ui => Utilities.inst;

    /// <summary>The set-end panel opens with the points each side won in the set.</summary>
    public void OpenSetOver(int t1, int t2)
    {
        screen.setOverPanel?.SetActive(true);
        Ui?.setTextForChildUnderCmp(screen.setOverPanel, T1HandsWon, "+" + Number(t1));
        Ui?.setTextForChildUnderCmp(screen.setOverPanel, T2HandsWon, "+" + Number(t2));
    }

    /// <summary>The show is over: the set-end panel, its backdrop band and the dimmer go.</summary>
    public void CloseSetOver()
    {
        Ui?.showObj(GameObject, BlackShade, false);
        Ui?.showObj(GameObject, SetOverBG, false);
        screen.setOverPanel?.SetActive(false);
    }

    /// <summary>The set-end panel's title ("Set Over", "Dorvel!").</summary>
    public void SetOverTitle(string title) => Ui?.setTextForChildUnderCmp(screen.setOverPanel, TableScreenNames.SetOverTitle, title);

    /// <summary>The cards hide and the game-end summary opens with both sides' game points.</summary>
    public void ShowGameSummary(DorvelDO clientDO, bool isEarlyEnd, bool winner, bool isTie, bool endWithNoScore, string points, string endReason,
        bool isSpectator)
    {
        screen.cardsMgr?.showCards(false);
        screen.GetComponentInParent<GamePopupMgr>()?.showGameSummaryCanvas(screen.isSingle, isEarlyEnd, winner, isTie, endWithNoScore,
            TeamScore(clientDO.t1GamePoints), TeamScore(clientDO.t2GamePoints), clientDO.t1GamePoints, clientDO.t2GamePoints, points, endReason, isSpectator);
    }

    /// <summary>A game ended before its end score: the summary with the reason; no score when nothing was scored.</summary>
    public void ShowEarlyEnd(DorvelDO clientDO, int playerIndex, bool isSpectator)
    {
        ArgumentNullException.ThrowIfNull(clientDO);
        Ui?.showObj(GameObject, GameDelayStatus, false);
        var score = clientDO.getScoreForIndex(playerIndex);
        var winner = clientDO.getMyTeam(playerIndex) == clientDO.getWinningTeam();
        var noScore = (clientDO.t1GamePoints == 0 && clientDO.t2GamePoints == 0) || score == 0;
        ShowGameSummary(clientDO, true, winner, false, noScore, PointsText(score), clientDO.endReason, isSpectator);
    }

    /// <summary>Seat <paramref name="playerIndex"/> counted from the dealer: 1 for the seat after the dealer, 4 for the dealer.</summary>
    public static int SeatFromDealer(int playerIndex, int dealer)
    {
        var fromDealer = playerIndex - dealer;
        return fromDealer <= 0 ? fromDealer + 4 : fromDealer;
    }

    // A side's game points of the game's end score: "31/52".
    private string TeamScore(int gamePoints) => Number(gamePoints) + "/" + Number(screen.GameEndScore);
}
