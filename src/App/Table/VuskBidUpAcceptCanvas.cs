using Cardroom.App.Common;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table;

/// <summary>
/// The raise-answer popup: who raised to what, one row per seat with its answer, and Accept and Reject for an
/// opponent of the declarer (the declarer's side only watches, "Waiting for players"). The answer is reported
/// through <see cref="bidupAcceptCompleted"/>.
/// </summary>
public sealed class VuskBidUpAcceptCanvas : Component
{
    /// <summary>The children of the popup and of its rows.</summary>
    public const string BidMsg = "bidMsg", AcceptName = "Accept", RejectName = "Reject", P1Status = "p1Status", P2Status = "p2Status",
        StatusWaiting = "statusWaiting", StatusYes = "statusYes", StatusNo = "statusNo";

    /// <summary>The text shown to the declarer's side while the opponents answer.</summary>
    public const string WaitingText = "Waiting for players";

    /// <summary>The popup.</summary>
    public GameObject? canvas;

    /// <summary>The rows of seats 1 to 4; a row's name is also the name of the label in <see cref="canvas"/> that shows the seat's player.</summary>
    public GameObject? p1, p2, p3, p4;

    /// <summary>The local seat answered the raise.</summary>
    public static event Action<bool>? bidupAcceptCompleted;

    /// <summary>Opens the popup for a raise to <paramref name="maxBid"/> by <paramref name="dealerName"/>, with the
    /// buttons when <paramref name="myStatus"/> asks for an answer; or closes it and empties the rows.</summary>
    public void setActive(bool active, int maxBid, int myStatus, string dealerName)
    {
        canvas?.SetActive(active);
        if (!active)
        {
            foreach (var row in Rows)
                updatePlayerStatus(row, "", 1000);
            return;
        }
        var ui = Utilities.inst;
        ui?.setTextForChildUnderCmp(canvas, BidMsg, RichText.Escape(dealerName) + " has raised the bid to: " + maxBid);
        if (myStatus == VuskServer.BUST_REQUIRED)
        {
            ui?.showObj(canvas, AcceptName, true);
            ui?.showObj(canvas, RejectName, true);
            ui?.showObj(canvas, P1Status, false);
            ui?.setTextForChildUnderCmp(canvas, P2Status, "");
        }
        else if (myStatus == VuskServer.BUST_DISPLAYONLY)
        {
            ui?.showObj(canvas, AcceptName, false);
            ui?.showObj(canvas, RejectName, false);
            ui?.showObj(canvas, P1Status, true);
            ui?.setTextForChildUnderCmp(canvas, P2Status, WaitingText);
        }
    }

    /// <summary>Fills the four rows, by seat, from the state's names and raise answers.</summary>
    public void updateStatus(VuskDO vuskDO)
    {
        ArgumentNullException.ThrowIfNull(vuskDO);
        var rows = Rows;
        for (var seat = 1; seat <= 4; seat++)
            updatePlayerStatus(rows[seat - 1], vuskDO.getNameForPIndex(seat), vuskDO.getBidUpStatusForIndex(seat));
    }

    /// <summary>
    /// One row: the seat's name, a tick for an accepting seat and the declarer's side, a cross for a rejecting
    /// seat, and the waiting mark for a seat that still has to answer.
    /// </summary>
    public void updatePlayerStatus(GameObject? playerObj, string playerName, int playerStatus)
    {
        if (playerObj is null)
            return;
        var ui = Utilities.inst;
        ui?.SetPlainText(canvas, playerObj.Name, playerName);
        ui?.showObj(playerObj, StatusYes, playerStatus is VuskServer.BUST_ACCEPTED or VuskServer.BUST_DISPLAYONLY);
        ui?.showObj(playerObj, StatusNo, playerStatus == VuskServer.BUST_REJECTED);
        // Every seat of an open raise is either asked or watching, so a seat still to answer is the one asked.
        ui?.showObj(playerObj, StatusWaiting, playerStatus == VuskServer.BUST_REQUIRED);
    }

    /// <summary>The Accept button.</summary>
    public void accept() => bidupAcceptCompleted?.Invoke(true);

    /// <summary>The Reject button.</summary>
    public void reject() => bidupAcceptCompleted?.Invoke(false);

    private GameObject?[] Rows => [p1, p2, p3, p4];
}
