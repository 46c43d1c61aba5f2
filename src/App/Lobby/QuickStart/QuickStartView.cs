/*
 * Builds the quick-start panel's object tree once; QuickStartMgr then runs it. Build lays out the
 * title, message line and four player panels, adds the manager and binds the back button to its
 * goBack. The manager finds the message and panels by child name, so the names used here must stay
 * those of QuickStartMgr.Names and playerPanalMgr.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Lobby.QuickStart;

/// <summary>Builds the quick-start panel: its title, the message line, the four player panels "p1" to "p4" (picture,
/// "name", "score", "winloss") in a row, and the back button.</summary>
internal static class QuickStartView
{
    private static readonly Vector2 PlayerSize = new(360, 330);
    private static readonly Color PanelBack = new(0, 0, 0, 0.35f);

    public static GameObject Build(GameObject parent)
    {
        var panel = UiFactory.CreatePanel(parent, QuickStartMgr.Names.Panel, Felt);
        Text(panel, "title", "Quick start", Top, new Vector2(0, -40), new Vector2(1000, 90), 64, Gold, bold: true);
        Text(panel, QuickStartMgr.Names.Message, "Finding a table for you.", Top, new Vector2(0, -150), new Vector2(1400, 60), 36);
        for (var seat = 1; seat <= 4; seat++)
            Player(panel, seat);
        var quickStart = panel.AddComponent<QuickStartMgr>();
        Button(panel, QuickStartMgr.Names.BackButton, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), quickStart.goBack, Cream, Ink);
        return panel;
    }

    private static void Player(GameObject panel, int seat)
    {
        // Centres the row on the panel at a pitch of 400 (360 wide plus a gap of 40): seats 1 to 4
        // land at x = -600, -200, 200 and 600.
        var x = (seat - 2.5f) * (PlayerSize.X + 40);
        var box = Box(panel, QuickStartMgr.Names.PlayerPanel(seat), Centre, new Vector2(x, -60), PlayerSize, PanelBack, takesHits: false);
        Table.TableView.Round(box);
        var picture = UiFactory.CreateImage(box, "playerProfile", new Vector2(140, 140), Cream);
        picture.Rect!.Place(Top, new Vector2(140, 140), new Vector2(0, -24));
        picture.GetComponent<Image>()!.RaycastTarget = false;
        Text(box, playerPanalMgr.NameText, "", Top, new Vector2(0, -180), new Vector2(PlayerSize.X - 20, 50), 34, Cream, bold: true);
        Text(box, playerPanalMgr.ScoreText, "", Top, new Vector2(0, -234), new Vector2(PlayerSize.X - 20, 40), 30, Gold, bold: true);
        Text(box, playerPanalMgr.WinLossText, "", Top, new Vector2(0, -278), new Vector2(PlayerSize.X - 20, 36), 26, Cream);
        box.AddComponent(new playerPanalMgr { profileImage = picture });
        // Hidden until a refresh gives the seat a player; PanelOf skips inactive panels, so an
        // unused one never counts as a seat.
        box.SetActive(false);
    }
}
