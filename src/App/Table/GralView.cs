using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.TrumpTableNames;

namespace Cardroom.App.Table;

/// <summary>
/// Builds the third game's table panel: the shared trump-game parts and the swap popup. The popup sits at the top
/// of the table without a dimmer, because the taker picks the cards of the hand while it is open.
/// </summary>
internal static class GralView
{
    public static GameObject Build(GameObject parent, AudioMgr? sounds)
    {
        var (panel, screen, popups) = TrumpTableView.Build<Gral, GralServer>(parent, "GralPanel", StaticTableTransport<GralDO, GralClient>.Instance, sounds, gameEnum.Gral);
        popups.swapPanel = SwapDialog(panel);
        TrumpTableView.Finish(panel, screen, popups, screen.restartGame);
        return panel;
    }

    private static GameObject SwapDialog(GameObject panel)
    {
        var (modal, box) = TableView.Popup(panel, GralSwapCanvas, new Vector2(640, 250));
        // No dimmer: the hand stays in sight and in reach while the taker picks.
        var veil = modal.GetComponent<Image>()!;
        veil.Color = Color.Clear;
        veil.RaycastTarget = false;
        box.Rect!.AnchoredPosition = new Vector2(0, 150);
        var dialog = modal.AddComponent<SwapCanvas>();
        Text(box, Gral.SwapTitle, "", Top, new Vector2(0, -24), new Vector2(600, 60), 44, Gold, bold: true);
        Text(box, "note", "Tap your cards to give, then swap.", Top, new Vector2(0, -86), new Vector2(600, 40), 28);
        Text(box, "BidNum", "", Centre, new Vector2(0, -10), new Vector2(200, 40), 30, Cream, bold: true);
        DialogKeys.On(modal, Button(box, "swapButton", "Swap", Bottom, new Vector2(0, 24), new Vector2(240, 72), dialog.manualSwap, Gold, Ink), null);
        modal.SetActive(false);
        return modal;
    }
}
