using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Lobby.Join;

/// <summary>
/// Builds the detached templates of the join-request exchange: the organizer's request list with its row (the Dorvel
/// table copies it at the first request) and the requester's waiting popup (the lobby copies it).
/// </summary>
internal static class JoinView
{
    private static readonly Vector2 RowSize = new(360, 120);
    private static readonly Vector2 PopupSize = new(760, 420);
    private static readonly Color Refused = new(0.66f, 0.17f, 0.17f);

    /// <summary>The organizer's request list: its rows stack downwards from its top right corner.</summary>
    public static GameObject RequestList()
    {
        var list = new GameObject("joinRequestList", null, ui: true);
        list.Rect!.Place(TopRight, new Vector2(RowSize.X, 400), Vector2.Zero);
        var content = new GameObject("Content", list, ui: true);
        content.Rect!.Place(TopRight, new Vector2(RowSize.X, 0), Vector2.Zero);
        content.AddComponent(new VerticalLayoutGroup { Spacing = 8 });
        list.AddComponent(new PlayerJoingNotificationMgr { rowTemplate = Row(), content = content });
        list.SetActive(false);
        return list;
    }

    private static GameObject Row()
    {
        var row = new GameObject("JoinRequestRow", null, ui: true);
        row.Rect!.Place(Centre, RowSize, Vector2.Zero);
        row.AddComponent(new Image { Color = new Color(0, 0, 0, 0.75f) });
        Text(row, "caption", "wants to watch", Top, new Vector2(0, -44), new Vector2(RowSize.X - 20, 26), 20, Cream);
        Text(row, JoinRequestHandler.Names.PlayerName, "", Top, new Vector2(0, -8), new Vector2(RowSize.X - 20, 36), 28, Gold, bold: true);
        var slider = UiFactory.CreateSlider(row, JoinRequestHandler.Names.Slider, new Vector2(RowSize.X - 40, 10), 0, 1);
        slider.Rect!.Place(Top, new Vector2(RowSize.X - 40, 10), new Vector2(0, -74));
        slider.GetComponent<Slider>()!.Interactable = false;
        slider.Find("Fill")!.GetComponent<Image>()!.Color = Gold;
        slider.Find("Handle")!.SetActive(false);
        Button(row, JoinRequestHandler.Names.Accept, "Accept", new Vector2(0, 0), new Vector2(12, 8), new Vector2(160, 30), null, Gold, Ink, 20);
        Button(row, JoinRequestHandler.Names.Reject, "Refuse", new Vector2(1, 0), new Vector2(-12, 8), new Vector2(160, 30), null, Cream, Ink, 20);
        row.AddComponent<JoinRequestHandler>();
        row.SetActive(false);
        return row;
    }

    /// <summary>The requester's waiting popup, which the lobby copies while a request is open.</summary>
    public static GameObject WaitPopup()
    {
        var popup = new GameObject("JoinWaitPopup", null, ui: true);
        popup.Rect!.Stretch();
        // The dimmer keeps presses from the lobby beneath.
        popup.AddComponent(new Image { Color = Dimmer });
        var box = Box(popup, "Box", Centre, Vector2.Zero, PopupSize, FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(PopupSize.X, 8), Gold, takesHits: false);
        Text(box, JoinWaitPopupMgr.Names.Title, "Private game", Top, new Vector2(0, -30), new Vector2(680, 60), 44, Gold, bold: true);
        Text(box, JoinWaitPopupMgr.Names.Message, "Waiting for the organizer to let you watch", Top, new Vector2(0, -100), new Vector2(680, 44), 28);
        var spinner = Box(box, JoinWaitPopupMgr.Names.Spinner, Centre, new Vector2(0, -20), new Vector2(80, 80), Color.Clear, takesHits: false);
        spinner.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        // A ring of dots, the first bright: its turn shows the wait goes on.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dot = Box(spinner, "dot" + i, Centre, new Vector2(32 * MathF.Sin(a), 32 * MathF.Cos(a)), new Vector2(14, 14),
                i == 0 ? Gold : Cream with { A = 0.35f + 0.08f * i }, takesHits: false);
            dot.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        }
        var refused = Box(box, JoinWaitPopupMgr.Names.RejectedImage, Centre, new Vector2(0, 30), new Vector2(520, 150), Refused, takesHits: false);
        Text(refused, "label", "Request declined", Centre, Vector2.Zero, new Vector2(500, 140), 44, Cream, bold: true);
        refused.SetActive(false);
        Button(box, JoinWaitPopupMgr.Names.Cancel, "Cancel", Bottom, new Vector2(0, 30), new Vector2(240, 72), null, Cream, Ink);
        popup.AddComponent<JoinWaitPopupMgr>();
        return popup;
    }
}
