using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Multiplayer;

/// <summary>Builds the connection parts of the online screens: the reconnect image with its manager, and the waiting panel.</summary>
internal static class MultiplayerView
{
    /// <summary>The object that carries a table's (or the lobby's) <see cref="ReconnectionMgr"/>, with its hidden "reconnectImage".</summary>
    public static ReconnectionMgr Reconnection(GameObject parent, string name = "reconnection")
    {
        var holder = new GameObject(name, parent, ui: true);
        holder.Rect!.Stretch();
        ReconnectImage(holder);
        return holder.AddComponent<ReconnectionMgr>();
    }

    /// <summary>The picture shown while the app reconnects, hidden.</summary>
    public static GameObject ReconnectImage(GameObject parent)
    {
        var image = Box(parent, ReconnectionMgr.ReconnectImage, Centre, new Vector2(0, 120), new Vector2(520, 90), new Color(0, 0, 0, 0.75f), takesHits: false);
        Text(image, "label", "Reconnecting…", Centre, Vector2.Zero, new Vector2(500, 80), 34, Gold, bold: true);
        image.SetActive(false);
        return image;
    }

    /// <summary>The waiting panel of <see cref="ConnInfo"/>: who the game waits on and how long it still waits, hidden.</summary>
    public static GameObject WaitingPanel(GameObject canvas)
    {
        var panel = Box(canvas, ConnInfo.DelayPanel, Top, new Vector2(0, -90), new Vector2(560, 110), new Color(0, 0, 0, 0.75f), takesHits: false);
        Text(panel, ConnInfo.DelayLabel, "", Top, new Vector2(0, -8), new Vector2(540, 50), 30, Cream, bold: true);
        var slider = UiFactory.CreateSlider(panel, ConnInfo.DelaySlider, new Vector2(500, 24), 0, 70, wholeNumbers: true);
        slider.Rect!.Place(Bottom, new Vector2(500, 24), new Vector2(0, 16));
        panel.SetActive(false);
        return panel;
    }
}
