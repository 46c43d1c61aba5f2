/*
 * Assembles the Vusk table panel as a tree of scene objects and connects its buttons to the
 * components that act on them. Build takes the panel, screen and popup holder from the shared
 * trump-table builder, adds the raise button, and stores the three dialogs from the private
 * builders in the holder. Each private builder makes a modal, attaches its component, points that
 * component's fields at the modal and returns it inactive. The components later enable, show and
 * fill children by name, so the names given here must match the constants those components use.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Scene;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TrumpTableNames;

namespace Cardroom.App.Table;

/// <summary>
/// Builds the second game's table panel: the shared trump-game parts, the raise button, and the auction dialog,
/// raise popup and raise-answer popup with the names their components look up.
/// </summary>
internal static class VuskView
{
    /// <summary>
    /// Finish runs last because it receives the popup holder, whose three dialog fields must be
    /// filled by then.
    /// </summary>
    public static GameObject Build(GameObject parent, AudioMgr? sounds)
    {
        var (panel, screen, popups) = TrumpTableView.Build<Vusk, VuskServer>(parent, "VuskPanel", StaticTableTransport<VuskDO, VuskClient>.Instance, sounds, gameEnum.Vusk);
        var raise = Button(panel, BidUpButton, "Raise", new Vector2(1, 0), new Vector2(-20, 326), new Vector2(170, 70), screen.showBidUpScreen, Gold, Ink, 34).GameObject;
        TableView.Round(raise);
        // The lookup runs once, here, so it can only find a top button that the shared build has
        // already put in the panel.
        raise.AddComponent(new TableClearance { Above = Utilities.findChild(panel, TopButtonName) });
        raise.SetActive(false);
        popups.bidPanel = BidDialog(panel);
        popups.vuskBidUpPanel = RaiseDialog(panel);
        popups.vuskBidUpAcceptPanel = RaiseAnswerDialog(panel);
        TrumpTableView.Finish(panel, screen, popups, screen.restartGame);
        return panel;
    }

    private static GameObject BidDialog(GameObject panel)
    {
        var (modal, box) = TableView.Popup(panel, BidPanel, new Vector2(900, 440));
        var dialog = modal.AddComponent<VuskBidCanvas>();
        // VuskBidCanvas opens the dialog and finds its buttons through vuskCanvas, while canvas is
        // the inherited field; both must point at the same modal.
        dialog.canvas = modal;
        dialog.vuskCanvas = modal;
        Text(box, "title", "Your call", Top, new Vector2(0, -30), new Vector2(800, 60), 46, Gold, bold: true);
        Text(box, "hint", "Bid more than the highest call, or pass.", Top, new Vector2(0, -92), new Vector2(800, 40), 28);
        // Each name, caption and reported number must agree, since updateBidButtons picks buttons
        // by Numbers[n - 8]. With a highest call of 10 it turns off bid8 to bid10 and leaves 11 to
        // 13 usable.
        TrumpTableView.ButtonRow(box,
        [
            (VuskBidCanvas.Bid8, "8", () => dialog.setBid(8)), (VuskBidCanvas.Bid9, "9", () => dialog.setBid(9)),
            (VuskBidCanvas.Bid10, "10", () => dialog.setBid(10)), (VuskBidCanvas.Bid11, "11", () => dialog.setBid(11)),
            (VuskBidCanvas.Bid12, "12", () => dialog.setBid(12)), (VuskBidCanvas.Bid13, "13", () => dialog.setBid(13)),
        ], 10, 110, 16);
        // Double 13 becomes usable only once the highest call is 13 or Double 13. The two passes
        // are switched together, and both are off for a last bidder while no contract has been
        // called.
        TrumpTableView.ButtonRow(box,
        [
            (VuskBidCanvas.BidD13, "Double 13", () => dialog.setBid(VuskServer.VUSK_BID_DOUBLE13)),
            (VuskBidCanvas.BidPass, "Pass", () => dialog.setBid(VuskServer.VUSK_BID_PASS)),
            (VuskBidCanvas.BidFullPass, "Full Pass", () => dialog.setBid(VuskServer.VUSK_BID_FULLPASS)),
        ], -120, 240, 24);
        modal.SetActive(false);
        return modal;
    }

    private static GameObject RaiseDialog(GameObject panel)
    {
        var (modal, box) = TableView.Popup(panel, VuskBidUpPanel, new Vector2(900, 400));
        var dialog = modal.AddComponent<VuskBidUpCanvas>();
        dialog.canvas = modal;
        Text(box, "title", "Raise your bid", Top, new Vector2(0, -30), new Vector2(800, 60), 46, Gold, bold: true);
        Text(box, "hint", "Your side must then take that many tricks.", Top, new Vector2(0, -92), new Vector2(800, 40), 28);
        // The names are shared with the auction dialog, but each component searches its own modal.
        // For a start of 9 and a limit of 11, updateBidButtons first enables 8 to 11, then
        // disables 8 and 9, leaving 10 and 11.
        TrumpTableView.ButtonRow(box,
        [
            (VuskBidCanvas.Bid8, "8", () => dialog.callBidUpMade(8)), (VuskBidCanvas.Bid9, "9", () => dialog.callBidUpMade(9)),
            (VuskBidCanvas.Bid10, "10", () => dialog.callBidUpMade(10)), (VuskBidCanvas.Bid11, "11", () => dialog.callBidUpMade(11)),
            (VuskBidCanvas.Bid12, "12", () => dialog.callBidUpMade(12)), (VuskBidCanvas.Bid13, "13", () => dialog.callBidUpMade(13)),
        ], 0, 110, 16);
        // Cancelling reports 0 through the same event as a raise; cancelBidUp does not hide the
        // modal itself.
        DialogKeys.On(modal, null, Button(box, "cancelButton", "Cancel", Bottom, new Vector2(0, 30), new Vector2(240, 72), dialog.cancelBidUp, Cream, Ink));
        modal.SetActive(false);
        return modal;
    }

    private static GameObject RaiseAnswerDialog(GameObject panel)
    {
        var (modal, box) = TableView.Popup(panel, VuskBidUpAcceptPanel, new Vector2(820, 520));
        var dialog = modal.AddComponent<VuskBidUpAcceptCanvas>();
        dialog.canvas = modal;
        Text(box, VuskBidUpAcceptCanvas.BidMsg, "", Top, new Vector2(0, -30), new Vector2(760, 60), 38, Gold, bold: true);
        var rows = new GameObject[4];
        for (var seat = 1; seat <= 4; seat++)
        {
            // Rows step down by 62, so seats 1 to 4 sit at -110, -172, -234 and -296, leaving 12
            // between rows 50 high.
            var y = -110 - (seat - 1) * 62f;
            // updatePlayerStatus writes the player's name to the child called playerObj.Name, so
            // row and label must share this name.
            var name = "p" + seat;
            // The row holds the seat's name label, which carries the row's own name, and its three marks.
            var row = rows[seat - 1] = new GameObject(name, box, ui: true);
            row.Rect!.Place(Top, new Vector2(540, 50), new Vector2(0, y));
            Text(row, name, "", Centre, new Vector2(-50, 0), new Vector2(420, 50), 30, Cream, alignment: Platform.UI.TextAlignment.Left);
            // The three marks occupy the same spot and would overlap if shown together. All start
            // hidden, and updatePlayerStatus sets all three on each call for a row.
            Text(row, VuskBidUpAcceptCanvas.StatusWaiting, "\u2026", Centre, new Vector2(230, 0), new Vector2(60, 50), 40, Cream, bold: true).GameObject.SetActive(false);
            Text(row, VuskBidUpAcceptCanvas.StatusYes, "\u2713", Centre, new Vector2(230, 0), new Vector2(60, 50), 44, new Color(0.45f, 0.95f, 0.45f), bold: true).GameObject.SetActive(false);
            Text(row, VuskBidUpAcceptCanvas.StatusNo, "X", Centre, new Vector2(230, 0), new Vector2(60, 50), 44, new Color(1f, 0.45f, 0.40f), bold: true).GameObject.SetActive(false);
        }
        (dialog.p1, dialog.p2, dialog.p3, dialog.p4) = (rows[0], rows[1], rows[2], rows[3]);
        DialogKeys.On(modal, Button(box, VuskBidUpAcceptCanvas.AcceptName, "Accept", Bottom, new Vector2(-140, 30), new Vector2(240, 72), dialog.accept, Gold, Ink), null);
        Button(box, VuskBidUpAcceptCanvas.RejectName, "Reject", Bottom, new Vector2(140, 30), new Vector2(240, 72), dialog.reject, Cream, Ink);
        // This holder takes the place of Accept and Reject at the bottom of the box: setActive
        // shows either the buttons or this, and fills the inner label with the waiting text only
        // for a watching seat.
        var waiting = new GameObject(VuskBidUpAcceptCanvas.P1Status, box, ui: true);
        waiting.Rect!.Place(Bottom, new Vector2(600, 72), new Vector2(0, 30));
        Text(waiting, VuskBidUpAcceptCanvas.P2Status, "", Centre, Vector2.Zero, new Vector2(600, 72), 32, Cream);
        waiting.SetActive(false);
        modal.SetActive(false);
        return modal;
    }
}
