using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Shell;

/// <summary>Builds the splash shown while the app connects: active from the start, over every panel.</summary>
internal static class SplashView
{
    public static GameObject Build(GameObject parent)
    {
        var splash = new GameObject("SplashPanel", parent, ui: true);
        splash.Rect!.Stretch();
        splash.AddComponent(new Image { Color = FeltDark });
        Text(splash, "appTitle", "Cardroom", Centre, new Vector2(0, 40), new Vector2(1000, 140), 120, Gold, bold: true);
        Text(splash, "status", "Connecting...", Centre, new Vector2(0, -80), new Vector2(600, 50), 34);
        return splash;
    }
}
