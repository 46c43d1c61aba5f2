/*
 * Assembles the Dorvel table as one object tree and returns its root. Build first puts the
 * context, server, popup manager and screen components on the panel, then adds the visible parts,
 * storing some of them in fields of the screen and the popup manager. The private helpers each
 * make a modal dialog and hand it back closed, so opening it is left to other code. Nothing is
 * kept here between calls; the state lives in the components.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.TableScreenNames;

namespace Cardroom.App.Table;

/// <summary>
/// Builds the first game's table panel: the screen with its table context and local authority, its popup
/// manager, the shared table parts, the bid dialog, the two swap dialogs and the settings menu.
/// </summary>
internal static class DorvelView
{
    public static GameObject Build(GameObject parent, AudioMgr? sounds)
    {
        var panel = TableView.Panel(parent, "DorvelPanel");
        // The desktop program has one Dorvel table, on the game's process-wide events; its seat 1 records online games.
        panel.AddComponent(new TableContext { Transport = StaticTableTransport<DorvelDO, DorvelClient>.Instance, ReplayMgrFactory = static () => new Replays.ReplayMgr() });
        panel.AddComponent<DorvelServer>();
        var popups = panel.AddComponent(new GamePopupMgr { gameType = gameEnum.Dorvel, am = sounds });
        // The screen has to exist before the parts below, because some are stored in its fields
        // and the summary and controls are wired to this instance.
        var screen = panel.AddComponent<Dorvel>();

        TableView.ScoreBoard(panel, DorvelServer.gameEndScore);
        // No field keeps this box, so code that shows it must find it in the panel by its name; it
        // starts hidden.
        var dealerFirst = Box(panel, DealerFirst, TopLeft, new Vector2(20, -290), new Vector2(220, 34), new Color(0, 0, 0, 0.45f), takesHits: false);
        Text(dealerFirst, "label", "Dealer leads first", Centre, Vector2.Zero, new Vector2(220, 34), 20, Gold);
        dealerFirst.SetActive(false);
        TableView.SeatBoxes(panel);
        screen.setOverPanel = TableView.SetOver(panel);
        screen.cardPlayedTopImg = TableView.TopBadge(panel);
        TableView.StatusBox(panel);
        Multiplayer.MultiplayerView.Reconnection(panel);

        popups.bidPanel = BidDialog(panel);
        popups.bidAcceptPanel = TableView.AcceptDialog(panel);
        popups.swapPanel = SwapDialog(panel, SwapPanel, countdown: false);
        popups.swapTimmerPanel = SwapDialog(panel, SwapTimmerPanel, countdown: true);
        // The buttons get methods bound to this screen. The end score is the same value the score
        // board received, so a change to it reaches both.
        popups.gameEndSummary = TableView.Summary(panel, screen.leaveGameFromSumamryScreen, screen.restartGame, DorvelServer.gameEndScore);
        screen.joinRequestListTemplate = Lobby.Join.JoinView.RequestList();
        Spectators.SpectatorView.Build(panel);
        TableView.Controls(panel, screen);
        Replays.ReplayControlsView.Build(panel, ReplayGameControls);
        return panel;
    }

    private static GameObject BidDialog(GameObject panel)
    {
        var (modal, box) = TableView.Popup(panel, BidPanel, new Vector2(760, 420));
        var dialog = modal.AddComponent<BidCanvas>();
        dialog.canvas = modal;
        Text(box, "title", "Your bid", Top, new Vector2(0, -30), new Vector2(640, 60), 46, Gold, bold: true);
        Text(box, "hint", "How many tricks will you take?", Top, new Vector2(0, -92), new Vector2(640, 40), 28);
        Text(box, BidCanvas.BidNumName, "0", Centre, new Vector2(0, 20), new Vector2(200, 100), 90, Cream, bold: true);
        // Whole steps from 0 to 13 give 14 possible bids and rule out fractions; the number
        // label's opening "0" is the low end of that range.
        var sliderObj = UiFactory.CreateSlider(box, "bidSlider", new Vector2(560, 44), 0, 13, wholeNumbers: true);
        sliderObj.Rect!.Place(Centre, new Vector2(560, 44), new Vector2(0, -70));
        // These lookups need children named Fill and Handle, each with an Image; a missing one
        // throws here, while the table is being built.
        sliderObj.Find("Fill")!.GetComponent<Image>()!.Color = Gold;
        sliderObj.Find("Handle")!.GetComponent<Image>()!.Color = Cream;
        dialog.bidSlider = sliderObj.GetComponent<Slider>();
        TableView.RoundSlider(sliderObj);
        DialogKeys.On(modal, Button(box, "okButton", "OK", Bottom, new Vector2(0, 30), new Vector2(240, 72), dialog.bidOkd, Gold, Ink), null);
        modal.SetActive(false);
        return modal;
    }

    /// <summary>
    /// Both variants carry a SwapCanvas, but manualSwap is wired only when countdown is false. With
    /// countdown true a text, empty at first, takes the button's place, so the player has nothing
    /// to press.
    /// </summary>
    private static GameObject SwapDialog(GameObject panel, string name, bool countdown)
    {
        var (modal, box) = TableView.Popup(panel, name, new Vector2(760, 380));
        var dialog = modal.AddComponent<SwapCanvas>();
        Text(box, "title", "Bid rejected", Top, new Vector2(0, -30), new Vector2(640, 60), 46, Gold, bold: true);
        Text(box, "note", "Every hand moves one seat on.", Top, new Vector2(0, -100), new Vector2(680, 44), 30);
        Text(box, "BidNum", "", Centre, new Vector2(0, -10), new Vector2(200, 60), 40, Cream, bold: true);
        if (countdown)
            Text(box, "countdown", "", Bottom, new Vector2(0, 40), new Vector2(200, 80), 64, Cream, bold: true);
        else
            DialogKeys.On(modal, Button(box, "swapButton", "Swap hands", Bottom, new Vector2(0, 30), new Vector2(280, 72), dialog.manualSwap, Gold, Ink), null);
        modal.SetActive(false);
        return modal;
    }
}
