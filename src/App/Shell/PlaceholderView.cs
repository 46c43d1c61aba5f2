using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Shell;

/// <summary>Builds a screen panel that its own screen fills in later: a title, a line of text and a back button home.</summary>
internal static class PlaceholderView
{
    public static GameObject Build(GameObject parent, string name, string title, string note, Navigator navigator, Color? background = null)
    {
        var panel = UiFactory.CreatePanel(parent, name, background ?? Slate);
        Text(panel, "title", title, Top, new Vector2(0, -60), new Vector2(1000, 100), 72, Gold, bold: true);
        Text(panel, "note", note, Centre, Vector2.Zero, new Vector2(1200, 60), 34);
        Button(panel, "backButton", "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), navigator.gotoHome, Cream, Ink);
        return panel;
    }
}
