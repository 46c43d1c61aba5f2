/*
 * Builds the log viewer window as an inactive object without a parent. The LogViewHelper on its
 * root does the rest when it starts: it finds "closeButton" and "msgbox" by name, wires the first
 * and fills the second.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Shell;

/// <summary>Builds the detached template of the log viewer window: the label "msgbox" in a scroll view and a close button (wired by the window itself).</summary>
internal static class LogViewerView
{
    public static GameObject Build()
    {
        var window = new GameObject("LogViewer", null, ui: true);
        window.Rect!.Stretch();
        window.AddComponent(new Image { Color = Dimmer });
        window.AddComponent<LogViewHelper>();
        var box = Box(window, "Box", Centre, Vector2.Zero, new Vector2(1560, 760), Ink);
        Text(box, "title", "Log", Top, new Vector2(0, -20), new Vector2(600, 56), 40, Gold, bold: true);
        var scroll = UiFactory.CreateScrollView(box, "scroll", new Vector2(1500, 600));
        scroll.Rect!.Place(Centre, new Vector2(1500, 600), new Vector2(0, -20));
        var content = scroll.GetComponent<ScrollView>()!.Content!;
        // The height of 600 is the least the label keeps: LogViewHelper counts 25 units a line, so
        // it grows only past 24 lines, and 100 lines make 2500.
        var msg = UiFactory.CreateLabel(content, "msgbox", "", new Vector2(1480, 600), LogViewHelper.FontSize);
        var label = msg.GetComponent<Label>()!;
        label.Alignment = TextAlignment.TopLeft;
        label.Color = Cream;
        label.RaycastTarget = false;
        // No click handler is passed, because LogViewHelper.Start adds closeWindow.
        Button(box, "closeButton", "Close", TopRight, new Vector2(-20, -16), new Vector2(160, 56), null, Cream, Ink, 26);
        window.SetActive(false);
        return window;
    }
}
