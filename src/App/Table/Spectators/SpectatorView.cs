/*
 * Builds the spectator interface from code in one nested pass: Build makes the visible list, calls
 * Window for the management dialog, and Window calls Row for a single line of it. The results are
 * chained by reference, the row held by the window's component and the window by the list's, and
 * are copied only when the dialog opens and fills. Children carry the names held in each
 * component's Names class, because the components find them by name at run time. All three objects
 * start inactive and are switched on by the code that shows or copies them.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Table.Spectators;

/// <summary>
/// Builds the Dorvel table's spectator list (top right, under the menu button) with the names
/// <see cref="SpectatorList"/> looks up, and the detached templates of its management window and rows.
/// </summary>
internal static class SpectatorView
{
    /// <summary>The list object's name on the table panel.</summary>
    public const string ListName = "spectatorList";

    private static readonly Vector2 ListSize = new(340, 150);
    private static readonly Vector2 WindowSize = new(900, 620);
    private static readonly Vector2 RowSize = new(820, 80);
    private static readonly Color Muted = new(0.66f, 0.17f, 0.17f);
    private static readonly Color Live = new(0.16f, 0.55f, 0.30f);

    public static SpectatorList Build(GameObject panel)
    {
        var list = Box(panel, ListName, TopRight, new Vector2(-24, -100), ListSize, new Color(0, 0, 0, 0.45f), takesHits: false);
        // With the pivot in the same corner as the anchor, the offset places the list's top right
        // corner 24 units in and 100 down from the panel's, whatever ListSize is.
        list.Rect!.Pivot = TopRight;
        TableView.Round(list);
        Text(list, "title", "Watching", Top, new Vector2(0, -6), new Vector2(ListSize.X, 30), 22, Gold, bold: true);
        // Three names a column between the title and the button, both columns from the same top line.
        Text(list, SpectatorList.Names.Column1, "", TopLeft, new Vector2(20, -38), new Vector2(150, 72), 20, Cream, alignment: TextAlignment.TopLeft);
        // Starts 155 units right of the first column, which is 150 wide, leaving a gap of 5.
        Text(list, SpectatorList.Names.Column2, "", TopLeft, new Vector2(175, -38), new Vector2(150, 72), 20, Cream, alignment: TextAlignment.TopLeft);
        var manage = Button(list, SpectatorList.Names.Button, "Manage", Bottom, new Vector2(0, 6), new Vector2(160, 30), null, Cream, Ink, 18);
        // Stays unpressable until SpectatorList.enableKickButton allows it.
        manage.Interactable = false;
        // Added after the button exists, since the component's Awake looks it up by name to wire
        // the click.
        var component = list.AddComponent<SpectatorList>();
        component.listTemplate = Window();
        list.SetActive(false);
        return component;
    }

    // The management window: a dimmer over the table, the rows in a scroll view, a close control.
    private static GameObject Window()
    {
        var modal = new GameObject("SpectatorListWindow", null, ui: true);
        modal.Rect!.Stretch();
        // The dimmer keeps presses from the table beneath.
        modal.AddComponent(new Image { Color = Dimmer });
        var box = Box(modal, "Box", Centre, Vector2.Zero, WindowSize, FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(WindowSize.X, 8), Gold, takesHits: false);
        Text(box, "title", "Spectators", Top, new Vector2(0, -24), new Vector2(600, 60), 44, Gold, bold: true);
        // At 80 units a row and 6 between, four rows take 338 of the 400 units; a fifth would need
        // 424, so the list scrolls from there.
        var scroll = UiFactory.CreateScrollView(box, SpectatorListMgr.Names.Rows, new Vector2(RowSize.X + 20, 400), spacing: 6);
        scroll.Rect!.Place(Centre, new Vector2(RowSize.X + 20, 400), new Vector2(0, -10));
        Button(box, SpectatorListMgr.Names.Close, "Close", Bottom, new Vector2(0, 24), new Vector2(200, 60), null, Slate, Cream, 26);
        var view = scroll.GetComponent<ScrollView>()!;
        // Both view references point into this template; SpectatorListMgr.OnCloned maps them to
        // the copy's own objects.
        modal.AddComponent(new SpectatorListMgr { scrollView = view, contentView = view.Content, rowTemplate = Row() });
        modal.SetActive(false);
        return modal;
    }

    private static GameObject Row()
    {
        var row = new GameObject("SpectatorRow", null, ui: true);
        row.Rect!.Place(Centre, RowSize, Vector2.Zero);
        row.AddComponent(new Image { Color = FeltDark });
        // The row's only record of its spectator: the window writes the name here and the mute and
        // kick handlers read it back, so extra text would change whom they act on.
        Text(row, SpectatorRow.Names.PlayerName, "", new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(360, 60), 32, Cream, alignment: TextAlignment.Left);
        var muted = Box(row, SpectatorRow.Names.Mute, Centre, new Vector2(70, 0), new Vector2(130, 50), Muted, takesHits: false);
        Text(muted, "label", "Muted", Centre, Vector2.Zero, new Vector2(130, 50), 24, Cream, bold: true);
        // Both state boxes share one spot, so only one may show; a row starts as "Can talk" until
        // setMuted chooses.
        muted.SetActive(false);
        var live = Box(row, SpectatorRow.Names.NotMute, Centre, new Vector2(70, 0), new Vector2(130, 50), Live, takesHits: false);
        Text(live, "label", "Can talk", Centre, Vector2.Zero, new Vector2(130, 50), 24, Cream, bold: true);
        Button(row, SpectatorRow.Names.MuteButton, "Mute", new Vector2(1, 0.5f), new Vector2(-250, 0), new Vector2(140, 56), null, Gold, Ink, 26);
        Button(row, SpectatorRow.Names.KickButton, "Kick", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(140, 56), null, Cream, Ink, 26);
        row.AddComponent<SpectatorRow>();
        row.SetActive(false);
        return row;
    }
}
