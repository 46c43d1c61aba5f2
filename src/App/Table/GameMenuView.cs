using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using Cardroom.App.Common;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Table;

/// <summary>
/// Builds a table screen's settings menu with the names <see cref="MenuMgr"/> looks up: a menu button and a window
/// of switches and backgrounds, both opening and closing through the table screen, which hides the cards meanwhile.
/// </summary>
internal static class GameMenuView
{
    private static readonly Color On = new(0.30f, 0.70f, 0.35f);
    private static readonly Color Off = new(0.55f, 0.55f, 0.55f);

    // The distance between two switches' rows.
    private const float RowPitch = 80;

    // The swatch colour of each background's button.
    private static readonly Dictionary<TableBackground, Color> Swatches = new()
    {
        [TableBackground.Red] = new Color(0.55f, 0.10f, 0.12f), [TableBackground.Green] = new Color(0.07f, 0.40f, 0.22f),
        [TableBackground.Blue] = new Color(0.10f, 0.22f, 0.50f), [TableBackground.Black] = new Color(0.08f, 0.08f, 0.08f),
        [TableBackground.Table1] = new Color(0.40f, 0.26f, 0.14f), [TableBackground.Table2] = new Color(0.10f, 0.32f, 0.30f),
    };

    /// <summary>The menu button at the top right; it opens the menu through <paramref name="screen"/>.</summary>
    public static Button MenuButton(GameObject panel, TableScreen screen) =>
        Button(panel, "menuButton", "Menu", TopRight, new Vector2(-24, -24), new Vector2(180, 64), screen.showMenu, Cream, Ink);

    /// <summary>The menu window (hidden), on an object of its own with the <see cref="MenuMgr"/>; Close goes through <paramref name="screen"/>.</summary>
    public static GameObject Build(GameObject panel, TableScreen screen)
    {
        var menuObj = new GameObject("GameMenu", panel, ui: true);
        menuObj.Rect!.Stretch();
        var menu = menuObj.AddComponent<MenuMgr>();
        var (window, box) = Dialog(menuObj, TableScreenNames.MenuCanvas, new Vector2(900, 720));

        Text(box, "title", "Settings", Top, new Vector2(0, -24), new Vector2(600, 60), 44, Gold, bold: true);
        var above = new List<GameObject>();
        above.AddRange(Switch(box, "Sound effects", 200, "toggleSFXON", "toggleSFXOFF", menu.disableSFX, menu.enableSFX));
        above.AddRange(Switch(box, "Vibration", 120, "toggleVIbON", "toggleVIbOFF", menu.disableVibration, menu.enableVibration));
        above.AddRange(Switch(box, "Voice chat", 40, "toggleVoiceON", "toggleVoiceOFF", menu.disableVoiceChat, menu.enableVoiceChat));
        above.Add(Text(box, "chatDisableReason", "", Centre, new Vector2(0, -5), new Vector2(800, 30), 22).GameObject);
        var dealerRow = new GameObject("List-DealerFirst", box, ui: true);
        dealerRow.Rect!.Stretch();
        Switch(dealerRow, "Dealer leads first", -60, "DealerFirstON", "DealerFirstOFF", menu.disableDealerFirst, menu.enableDealerFirst);

        var choose = new Dictionary<TableBackground, Action>
        {
            [TableBackground.Red] = menu.setRedkBG, [TableBackground.Green] = menu.setGreenBG, [TableBackground.Blue] = menu.setBlueBG,
            [TableBackground.Black] = menu.setBlackBG, [TableBackground.Table1] = menu.setT1BG, [TableBackground.Table2] = menu.setT2BG,
        };
        var below = new List<GameObject> { Text(box, "backgroundTitle", "Table", Centre, new Vector2(0, -130), new Vector2(400, 40), 28).GameObject };
        for (var i = 0; i < TableBackground.All.Count; i++)
        {
            var background = TableBackground.All[i];
            var button = Button(box, background.Button, "", Centre, new Vector2((i - 2.5f) * 120, -200), new Vector2(96, 72), choose[background],
                Swatches[background]);
            Box(button.GameObject, "FrameSelected", Bottom, new Vector2(0, -14), new Vector2(96, 8), Gold, takesHits: false).SetActive(false);
            below.Add(button.GameObject);
        }
        // Where the game has no dealer-first option its row goes, and the menu closes up round it.
        box.AddComponent(new CollapsingRow { Row = dealerRow, Height = RowPitch, Above = above, Below = below });
        // Close sits below the swatches' selection frames, clear of every swatch.
        var close = Button(box, "closeMenuButton", "Close", Bottom, new Vector2(0, 28), new Vector2(200, 60), screen.cancelMenu, Slate, Cream, 26);
        DialogKeys.On(window, close, close);
        window.SetActive(false);
        return menuObj;
    }

    /// <summary>
    /// A labelled switch: two faces at one place, the "on" face switching off and the "off" face switching on.
    /// Returns its caption and faces.
    /// </summary>
    private static GameObject[] Switch(GameObject parent, string caption, float y, string onName, string offName, Action switchOff, Action switchOn)
    {
        var label = Text(parent, onName + "Caption", caption, Centre, new Vector2(-160, y), new Vector2(420, 50), 30, alignment: TextAlignment.Left).GameObject;
        var on = Button(parent, onName, "On", Centre, new Vector2(230, y), new Vector2(160, 60), switchOff, On, Cream).GameObject;
        var off = Button(parent, offName, "Off", Centre, new Vector2(230, y), new Vector2(160, 60), switchOn, Off, Cream).GameObject;
        off.SetActive(false);
        return [label, on, off];
    }
}
