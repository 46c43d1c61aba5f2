/*
 * Builds the ranking panel in code: two game tabs, a header with a name and three figures, column
 * captions, a scrolling list and a detached row template. Build hands the Ranking component's
 * methods to the buttons, then gives it the scroll content and the template to fill. Texts that
 * depend on data are created empty under names from Ranking.Names, so changing a name on one side
 * only breaks the look-ups. Captions and rows take their column centres from the same constants,
 * which keeps them aligned.
 */
using System.Numerics;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the ranking panel and its row template with the names <see cref="Ranking"/> looks up.</summary>
internal static class RankingView
{
    /// <summary>
    /// Leaves 8 units above and below the 68-unit picture.
    /// </summary>
    public const float RowHeight = 84;
    /// <summary>
    /// Header, captions, scroll view and row share this width, so x offsets from the centre run
    /// from -750 to 750 in each.
    /// </summary>
    private const float Width = 1500;
    private static readonly Color Silver = new(0.78f, 0.80f, 0.83f);
    private static readonly Color Bronze = new(0.76f, 0.50f, 0.26f);
    private static readonly Color TabIdle = new(0.30f, 0.38f, 0.43f);
    private static readonly Color RowFace = new(0.26f, 0.33f, 0.38f);
    private static readonly Color Muted = new(0.80f, 0.82f, 0.80f);
    private static readonly Platform.Services.Texture StandIn = ProfileImgMgr.DefaultPicture();

    // The tops of the header and of the captions, and the margins of the rows, below the panel's top edge.
    private const float HeaderTop = 230, CaptionsTop = 340, RowsTop = 384, RowsBottom = 16;

    // Column centres of a row and of the captions above the rows.
    private const float PlaceX = -660, PictureX = -560, NameX = -300, RatingX = 60, WinsX = 260, PlayedX = 440, PlayWinX = 620;

    public static GameObject Build(GameObject parent, Navigator navigator)
    {
        var panel = UiFactory.CreatePanel(parent, "RankingPanel", Slate);
        // Added before the buttons, because the back button and both tabs take its methods as
        // handlers.
        var ranking = panel.AddComponent<Ranking>();
        Text(panel, "title", "Ranking", Top, new Vector2(0, -40), new Vector2(1000, 90), 64, Gold, bold: true);
        Button(panel, Ranking.Names.Back, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), ranking.goBack, Cream, Ink);

        // Tabs 300 wide, centred at -160 and 160, leave a gap of 20 between them.
        Tab(panel, "dorvelTab", "Dorvel", Ranking.Names.DorvelSelected, Ranking.Names.Dorvel, -160, ranking.switchToDorvel);
        Tab(panel, "vuskTab", "Vusk", Ranking.Names.VuskSelected, Ranking.Names.Vusk, 160, ranking.switchToVusk);
        BuildHeader(panel);
        BuildCaptions(panel);

        // The rows run from below the captions to the bottom of the panel, whatever its height.
        var scroll = UiFactory.CreateScrollView(panel, "scroll", new Vector2(Width, 400), spacing: 6);
        // With anchors on the panel's bottom and top edges, SizeDelta.Y is added to the panel's
        // height: -(384 + 16) = -400. On a panel 1080 high the view is 680 high, starts 384 below
        // the top and ends 16 above the bottom.
        scroll.Rect!.AnchorMin = new Vector2(0.5f, 0);
        scroll.Rect.AnchorMax = new Vector2(0.5f, 1);
        scroll.Rect.Pivot = new Vector2(0.5f, 1);
        scroll.Rect.SizeDelta = new Vector2(Width, -(RowsTop + RowsBottom));
        scroll.Rect.AnchoredPosition = new Vector2(0, -RowsTop);
        ranking.content = scroll.GetComponent<ScrollView>()!.Content;
        ranking.rowTemplate = BuildRow();
        return panel;
    }

    private static void Tab(GameObject panel, string name, string caption, string selected, string idle, float x, Action onClick)
    {
        var size = new Vector2(300, 70);
        // The button's own caption is empty because each look carries one; the looks take no hits,
        // so a press reaches the button.
        var tab = Button(panel, name, "", Top, new Vector2(x, -140), size, onClick, Slate, Ink).GameObject;
        // Both looks cover the whole tab, so only one may be active at a time; a new tab starts
        // idle.
        Look(tab, selected, caption, Gold, Ink).SetActive(false);
        Look(tab, idle, caption, TabIdle, Cream);
    }

    private static GameObject Look(GameObject tab, string name, string caption, Color face, Color ink)
    {
        var look = Box(tab, name, Centre, Vector2.Zero, new Vector2(300, 70), face, takesHits: false);
        Text(look, "caption", caption, Centre, Vector2.Zero, new Vector2(300, 70), 34, ink, bold: true);
        return look;
    }

    private static void BuildHeader(GameObject panel)
    {
        // The header spans 230 to 330, ending 10 above the captions at 340.
        var header = Box(panel, "header", Top, new Vector2(0, -HeaderTop), new Vector2(Width, 100), FeltDark, takesHits: false);
        Text(header, Ranking.Names.Name, "", Centre, new Vector2(-420, 0), new Vector2(600, 60), 40, Gold, bold: true, alignment: TextAlignment.Left);
        (string Name, string Caption, float X)[] stats =
            [(Ranking.Names.Rating, "Rank points", 140), (Ranking.Names.Wins, "Wins", 380), (Ranking.Names.Played, "Played", 600)];
        foreach (var (name, caption, x) in stats)
        {
            Text(header, name, "", Centre, new Vector2(x, 14), new Vector2(220, 50), 40, Cream, bold: true);
            // The suffix keeps the fixed caption apart from the figure, which has the bare name.
            Text(header, name + "Caption", caption, Centre, new Vector2(x, -30), new Vector2(220, 30), 22, Muted);
        }
    }

    private static void BuildCaptions(GameObject panel)
    {
        (string Caption, float X)[] captions =
            [("Place", PlaceX), ("Player", NameX), ("Rank points", RatingX), ("Wins", WinsX), ("Played", PlayedX), ("Won", PlayWinX)];
        var row = new GameObject("captions", panel, ui: true);
        row.Rect!.Place(Top, new Vector2(Width, 40), new Vector2(0, -CaptionsTop));
        foreach (var (caption, x) in captions)
            Text(row, caption + "Caption", caption, Centre, new Vector2(x, 0), new Vector2(200, 40), 24, Muted);
    }

    private static GameObject BuildRow()
    {
        // The template has no parent and is inactive, so it stays outside the panel's tree. Its
        // Name and Rating texts share their names with two in the header, so a look-up must start
        // from the row, not from the panel.
        var row = new GameObject("RankingRow", null, ui: true);
        row.Rect!.Place(Centre, new Vector2(Width, RowHeight), Vector2.Zero);
        row.AddComponent(new Image { Color = RowFace });
        row.SetActive(false);
        // The medals share this text's centre and start hidden; a medal shown together with the
        // text or another medal would overlap it.
        Text(row, Ranking.Names.Rank, "", Centre, new Vector2(PlaceX, 0), new Vector2(100, 60), 38, Cream, bold: true);
        Medal(row, Ranking.Names.Gold, "1", Gold);
        Medal(row, Ranking.Names.Silver, "2", Silver);
        Medal(row, Ranking.Names.Bronze, "3", Bronze);
        // The stand-in figure shows until the player's picture replaces it; the image is white, so a picture keeps its colours.
        var picture = Box(row, Ranking.Names.Picture, Centre, new Vector2(PictureX, 0), new Vector2(68, 68), Color.White, takesHits: false);
        // Relies on Box having added an Image; without one this line throws.
        picture.GetComponent<Image>()!.Sprite = Sprite.FromTexture(StandIn, Vector2.Zero);
        Text(row, Ranking.Names.Name, "", Centre, new Vector2(NameX, 0), new Vector2(420, 60), 36, Cream, alignment: TextAlignment.Left);
        Text(row, Ranking.Names.Rating, "", Centre, new Vector2(RatingX, 0), new Vector2(200, 60), 36, Gold, bold: true);
        Text(row, Ranking.Names.RowWins, "", Centre, new Vector2(WinsX, 0), new Vector2(160, 60), 34);
        Text(row, Ranking.Names.RowPlayed, "", Centre, new Vector2(PlayedX, 0), new Vector2(160, 60), 34);
        Text(row, Ranking.Names.PlayWin, "", Centre, new Vector2(PlayWinX, 0), new Vector2(200, 60), 30, Muted);
        return row;
    }

    private static void Medal(GameObject row, string name, string place, Color face)
    {
        var medal = Box(row, name, Centre, new Vector2(PlaceX, 0), new Vector2(60, 60), face, takesHits: false);
        Text(medal, "place", place, Centre, Vector2.Zero, new Vector2(60, 60), 34, Ink, bold: true);
        medal.SetActive(false);
    }
}
