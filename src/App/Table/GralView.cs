using System.Numerics;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Scene;
using static Cardroom.App.Shell.ShellStyle;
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
        var (panel, screen, popups, _) = TrumpTableView.Build<Gral, GralServer>(parent, "GralPanel", sounds, isGral: true, s => s.showPauseScreen);
        popups.swapPanel = SwapDialog(panel);
        TrumpTableView.Finish(panel, screen, popups, screen.restartGame, () => screen.exitGame(false));
        return panel;
    }

    private static GameObject SwapDialog(GameObject panel)
    {
        var modal = new GameObject(GralSwapCanvas, panel, ui: true);
        modal.Rect!.Place(Centre, new Vector2(640, 250), new Vector2(0, 150));
        var dialog = modal.AddComponent<SwapCanvas>();
        var box = Box(modal, "Box", Centre, Vector2.Zero, new Vector2(640, 250), FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(640, 8), Gold, takesHits: false);
        Text(box, Gral.SwapTitle, "", Top, new Vector2(0, -24), new Vector2(600, 60), 44, Gold, bold: true);
        Text(box, "note", "Tap your cards to give, then swap.", Top, new Vector2(0, -86), new Vector2(600, 40), 28);
        Text(box, "BidNum", "", Centre, new Vector2(0, -10), new Vector2(200, 40), 30, Cream, bold: true);
        Button(box, "swapButton", "Swap", Bottom, new Vector2(0, 24), new Vector2(240, 72), dialog.manualSwap, Gold, Ink);
        var animator = modal.AddComponent<Animator>();
        animator.AddState(new AnimatorState(GamePopupMgr.PopupState, 180, (o, t) => Scale(o, 0.85f + 0.15f * t)));
        animator.AddState(new AnimatorState(GamePopupMgr.PopdownState, GamePopupMgr.CloseDelayMs, (o, t) => Scale(o, 1 - 0.15f * t)));
        modal.SetActive(false);
        return modal;
    }

    private static void Scale(GameObject modal, float s)
    {
        if (modal.Find("Box") is { } box)
            box.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
