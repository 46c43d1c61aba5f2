/*
 * Builds two object trees in code: the replay overlay and the single row it repeats. Register
 * hands the overlay to the template registry under the path that callers instantiate it by. Build
 * lays out the dimmer, box, tabs, captions and scroll area, then attaches a ReplayScreenMgr
 * holding the scroll content and the row from BuildRow. That component finds buttons and focus
 * marks by child name, so the name constants used here must stay the ones it looks up.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using Names = Cardroom.App.Replays.ReplayScreenMgr.Names;
using RowNames = Cardroom.App.Replays.ReplayRowManager.Names;

namespace Cardroom.App.Replays;

/// <summary>Builds the detached templates of the replay list and its row with the names the two components look up.</summary>
internal static class ReplayScreenView
{
    /// <summary>The tab buttons and the back button.</summary>
    public const string MyButton = "MyButton", PopButton = "PopButton", NewButton = "NewButton", BackButton = "backButton";

    private const float Width = 1500, RowHeight = 76;
    private static readonly Color Muted = new(0.80f, 0.82f, 0.80f);
    private static readonly Color RowFace = new(0.10f, 0.30f, 0.20f);
    /// <summary>
    /// X is an offset from the centre of a strip Width wide. Captions and row cells both read it,
    /// so a column moves as one; BuildRow picks entries by index (0 to 3 seats, 4 date, 5 and 6
    /// scores), so the order matters.
    /// </summary>
    private static readonly (string Caption, float X)[] Columns =
        [("Seat 1", -590), ("Seat 2", -370), ("Seat 3", -150), ("Seat 4", 70), ("Date", 300), ("Team 1", 480), ("Team 2", 630)];

    /// <summary>Registers the list's template in <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates) => templates.Register(ReplayScreenMgr.TemplatePath, Build());

    public static GameObject Build()
    {
        var screen = new GameObject("ReplayScreen", null, ui: true);
        screen.Rect!.Stretch();
        // The dimmer keeps presses from the lobby beneath.
        screen.AddComponent(new Image { Color = Dimmer });
        var box = Box(screen, "Box", Centre, Vector2.Zero, new Vector2(Width + 60, 780), FeltDark);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(Width + 60, 8), Gold, takesHits: false);
        Text(box, "title", "Replays", Top, new Vector2(0, -24), new Vector2(600, 64), 48, Gold, bold: true);
        Button(box, BackButton, "X", TopRight, new Vector2(-20, -20), new Vector2(64, 64), null, Cream, Ink, 32);

        (string Button, string Caption, string Mark, float X)[] tabs =
            [(MyButton, "My games", Names.MyFocus, -340), (PopButton, "Most played", Names.PopFocus, 0), (NewButton, "Newest", Names.NewFocus, 340)];
        foreach (var (button, caption, mark, x) in tabs)
        {
            Button(box, button, caption, Top, new Vector2(x, -110), new Vector2(300, 64), null, Slate, Cream, 30);
            // Marks start hidden; ShowTab later shows the pressed tab's mark and hides the other
            // two.
            Box(box, mark, Top, new Vector2(x, -180), new Vector2(300, 8), Gold, takesHits: false).SetActive(false);
        }

        var captions = new GameObject("captions", box, ui: true);
        captions.Rect!.Place(Top, new Vector2(Width, 40), new Vector2(0, -200));
        foreach (var (caption, x) in Columns)
            Text(captions, caption + "Caption", caption, Centre, new Vector2(x, 0), new Vector2(200, 40), 24, Muted);

        var scroll = UiFactory.CreateScrollView(box, "scroll", new Vector2(Width, 520), spacing: 6);
        // The list fills 20 to 540 units above the box's bottom. The captions end 240 below the
        // top of the 780-high box, also at 540, so changing either height opens a gap or an
        // overlap.
        scroll.Rect!.Place(Bottom, new Vector2(Width, 520), new Vector2(0, 20));
        // The component sits on the root, so that back and a chosen row remove the whole overlay.
        screen.AddComponent(new ReplayScreenMgr
        {
            rowContent = scroll.GetComponent<ScrollView>()!.Content,
            rowTemplate = BuildRow(),
        });
        return screen;
    }

    private static GameObject BuildRow()
    {
        var row = new GameObject("ReplayRow", null, ui: true);
        row.Rect!.Place(Centre, new Vector2(Width, RowHeight), Vector2.Zero);
        row.AddComponent(new Image { Color = RowFace });
        row.AddComponent<Button>();
        // The template stays inactive, and updateList activates each copy it makes under the
        // scroll content.
        row.SetActive(false);
        for (var seat = 0; seat < 4; seat++)
            Text(row, RowNames.Players[seat], "", Centre, new Vector2(Columns[seat].X, 0), new Vector2(210, 60), 30, seat % 2 == 0 ? Cream : Muted);
        Text(row, RowNames.Date, "", Centre, new Vector2(Columns[4].X, 0), new Vector2(200, 60), 28, Muted);
        Score(row, RowNames.Team1Win, RowNames.Team1, Columns[5].X);
        Score(row, RowNames.Team2Win, RowNames.Team2, Columns[6].X);
        row.AddComponent<ReplayRowManager>();
        return row;
    }

    // The winner's score carries a mark beside it.
    private static void Score(GameObject row, string mark, string score, float x)
    {
        Text(row, score, "", Centre, new Vector2(x - 20, 0), new Vector2(90, 56), 34, Cream, bold: true);
        // For Team 1 at 480, the score is centred at 460 and the mark at 525, ending at 555, just
        // short of Team 2's score box, which starts at 565. The mark starts hidden.
        Text(row, mark, "WIN", Centre, new Vector2(x + 45, 0), new Vector2(60, 30), 20, Gold, bold: true).GameObject.SetActive(false);
    }
}
