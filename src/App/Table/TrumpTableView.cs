using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Platform.Scene;
using static Cardroom.App.Common.ShellStyle;
using static Cardroom.App.Table.TableScreenNames;
using static Cardroom.App.Table.TrumpTableNames;

namespace Cardroom.App.Table;

/// <summary>
/// Builds what the Vusk and Gral table panels share beyond the parts of every table: the screen with its table
/// context, authority and popup managers, the score board, seat boxes, set-end panel, top and slow badges, trump
/// badge, the top and drop hold buttons, the exit question, the summary and the settings menu. The hold buttons and
/// the raise button sit at the right above the hand, clear of the cards, because a press on the table also reaches them.
/// </summary>
internal static class TrumpTableView
{
    private static readonly Vector2 BottomRight = new(1, 0);

    private static readonly (string Name, char Suit, string Symbol, Color Colour)[] Suits =
    [
        (TrumpCardGraphic.SpadesName, 'S', "\u2660", Ink), (TrumpCardGraphic.DiamondsName, 'D', "\u2666", new Color(0.80f, 0.10f, 0.12f)),
        (TrumpCardGraphic.ClubsName, 'C', "\u2663", Ink), (TrumpCardGraphic.HeartsName, 'H', "\u2665", new Color(0.80f, 0.10f, 0.12f)),
    ];

    /// <summary>A trump game's panel named <paramref name="name"/> with its screen <typeparamref name="TScreen"/> and authority <typeparamref name="TServer"/>.</summary>
    public static (GameObject Panel, TScreen Screen, GamePopupMgr Popups) Build<TScreen, TServer>(
        GameObject parent, string name, IGameTransport transport, AudioMgr? sounds, gameEnum game)
        where TScreen : TableScreen, new()
        where TServer : Component, new()
    {
        var panel = TableView.Panel(parent, name);
        // The desktop program has one table of each game, on the game's process-wide events.
        panel.AddComponent(new TableContext { Transport = transport });
        panel.AddComponent<TServer>();
        var popups = panel.AddComponent(new GamePopupMgr { gameType = game, am = sounds });
        var screen = panel.AddComponent<TScreen>();

        TableView.ScoreBoard(panel, screen.GameEndScore);
        TableView.SeatBoxes(panel);
        // A call such as "Full Pass" needs more room than a Dorvel bid.
        foreach (var seat in new[] { SeatBox1, SeatBox2, SeatBox3, SeatBox4 })
            if (Utilities.findChild(Utilities.findChild(panel, seat), "score")?.Rect is { } score)
                score.SizeDelta = score.SizeDelta with { X = 180 };
        screen.setOverPanel = TableView.SetOver(panel);
        screen.cardPlayedTopImg = TableView.TopBadge(panel);
        TableView.StatusBox(panel);
        Multiplayer.MultiplayerView.Reconnection(panel);
        var slow = Box(panel, CardPlayedSlowImg, Centre, new Vector2(330, -60), new Vector2(190, 95), Cream, takesHits: false);
        // The painted badge carries its own word.
        if (!TableView.Paint(slow, TableArt.SlowBadgeArt))
            Text(slow, "label", "SLOW", Centre, Vector2.Zero, new Vector2(190, 95), 40, Ink, bold: true);
        slow.SetActive(false);
        TrumpBadgeOn(panel);
        // The hold buttons are table controls: a game's question covers them as it covers the cards.
        HoldButton<TopButton>(panel, TopButtonName, "TOP", new Vector2(-200, 228));
        HoldButton<DropButton>(panel, DropButtonName, "SLOW", new Vector2(-20, 228));
        popups.bidAcceptPanel = TableView.AcceptDialog(panel);
        return (panel, screen, popups);
    }

    /// <summary>The parts that come after the game's own dialogs: the summary, then the table's own controls above them all.</summary>
    public static void Finish<TScreen>(GameObject panel, TScreen screen, GamePopupMgr popups, Action restart)
        where TScreen : TableScreen
    {
        popups.gameEndSummary = TableView.Summary(panel, screen.leaveGameFromSumamryScreen, restart, screen.GameEndScore);
        TableView.Controls(panel, screen);
    }

    /// <summary>The trump badge under the menu button: a caption and one symbol per suit, all hidden until trump is known.</summary>
    public static GameObject TrumpBadgeOn(GameObject panel)
    {
        var badge = Box(panel, TrumpBadge, TopRight, new Vector2(-24, -104), new Vector2(150, 150), Cream, takesHits: false);
        if (TableView.Art(panel, TableArt.TrumpArt('S')) is not null)
        {
            // The painted symbols are round badges of their own: a dark rounded backing with the caption above them.
            TableView.Paint(badge, TableArt.RoundedArt, new Color(0, 0, 0, 0.45f));
            Text(badge, "caption", "TRUMP", Top, new Vector2(0, -6), new Vector2(150, 28), 22, Gold, bold: true);
            foreach (var (name, suit, _, _) in Suits)
            {
                var symbol = Box(badge, name, Bottom, new Vector2(0, 8), new Vector2(108, 108), Cream, takesHits: false);
                TableView.Paint(symbol, TableArt.TrumpArt(suit));
                symbol.SetActive(false);
            }
        }
        else
        {
            Box(badge, "edge", Top, Vector2.Zero, new Vector2(150, 8), Gold, takesHits: false);
            Text(badge, "caption", "TRUMP", Top, new Vector2(0, -12), new Vector2(150, 30), 22, Ink, bold: true);
            foreach (var (name, _, symbol, colour) in Suits)
                Text(badge, name, symbol, Bottom, new Vector2(0, 4), new Vector2(150, 108), 96, colour).GameObject.SetActive(false);
        }
        badge.AddComponent<TrumpCardGraphic>();
        badge.SetActive(false);
        return badge;
    }

    // A hold button: its face takes the press and release, its child "selected" lights while it is held.
    private static void HoldButton<T>(GameObject panel, string name, string caption, Vector2 at) where T : Component, new()
    {
        var button = Box(panel, name, BottomRight, at, new Vector2(170, 90), Slate);
        button.AddComponent<TableClearance>();
        TableView.Round(button);
        var lit = Box(button, TopButton.SelectedName, Centre, Vector2.Zero, new Vector2(170, 90), Gold, takesHits: false);
        TableView.Round(lit);
        lit.SetActive(false);
        Text(button, "label", caption, Centre, new Vector2(0, 10), new Vector2(170, 50), 34, Cream, bold: true);
        Text(button, "hint", "hold", Centre, new Vector2(0, -26), new Vector2(170, 28), 20, Cream);
        button.AddComponent<T>();
    }

    /// <summary>A row of gold buttons across <paramref name="box"/> at height <paramref name="y"/> from its centre.</summary>
    public static void ButtonRow(GameObject box, (string Name, string Text, Action Click)[] buttons, float y, float width, float gap)
    {
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, text, click) = buttons[i];
            var x = (i - (buttons.Length - 1) / 2f) * (width + gap);
            Button(box, name, text, Centre, new Vector2(x, y), new Vector2(width, 80), click, Gold, Ink, 36);
        }
    }
}
