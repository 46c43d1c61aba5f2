/*
 * Plays real tables in the headless harness and drives their settings menu and dialogs by clicks,
 * keys and drags. A test first enters a table from home, runs it to the state it needs, such as an
 * awaited card or an open auction, and only then touches the menu. Results are read back as
 * visibility of scene paths, as the pending hand, or as rectangles. Bounds supplies those
 * rectangles for the layout checks, and Drag plays a card by pointer to show whether the menu
 * stops it.
 */
using Cardroom.Platform.Input;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

/// <summary>The settings menu and the table's dialogs as a player meets them at each table.</summary>
public sealed class TableMenuTests
{
    /// <summary>
    /// Children of the menu's Box; each has a FrameSelected child that is shown once the swatch is
    /// chosen.
    /// </summary>
    private static readonly string[] Swatches = ["redBG", "greenBG", "blueBG", "blackBG", "table1BG", "table2BG"];

    [Theory]
    [InlineData("Dorvel")]
    [InlineData("Vusk")]
    [InlineData("Gral")]
    public void The_menu_opens_over_the_awaited_play_with_this_tables_settings_and_takes_no_card_under_it(string game)
    {
        using var table = new PlayedTable(game);
        // Both settings are stored before the table is entered, so the menu has to read them: "B"
        // must frame blueBG, and "T" must still be stored after the menu has opened.
        table.App.Settings.SetString("dpBackgroundColor", "B");
        table.App.Settings.SetString("dpDealerFirstOn", "T");
        var window = table.Panel + "/GameMenu/MenuCanvas";
        table.StartFromHome();
        // A pending hand alone is not enough: cards may still be moving, and the drag below reads
        // a card's position.
        table.PlayUntil(() => table.Screen.pickHand is not null && !AnimationsPending());
        var hand = table.Screen.pickHand!;
        // Takes a card on the touch layer, one that can be picked up, so that the failed drag
        // below is due to the open menu and not to the card.
        var card = hand.First(c => table.Cards.cardObjByName(c)!.Layer == Cardroom.App.Table.CardsMgr.TouchLayer);

        table.Ui.Click(table.Panel + "/menuButton");
        Assert.True(table.Ui.IsShown(window));
        Assert.False(table.Cards.cardsShown);
        Assert.Equal(game == "Dorvel", table.Ui.IsShown(window + "/Box/List-DealerFirst"));
        Assert.True(table.Ui.IsShown(window + "/Box/blueBG/FrameSelected"));
        Assert.Equal("T", table.App.Settings.GetString("dpDealerFirstOn"));

        // Cards that come back while the menu is open (a deal under it) cannot be taken through it.
        table.Cards.showCards(true);
        Drag(table, card);
        // Compares references: the very same list object still pending means the play was neither
        // completed nor asked for anew.
        Assert.Same(hand, table.Screen.pickHand);
        Assert.Contains(card, table.State.getHList4Index(1));

        // Escape closes it through the table, which shows the cards again; the play is still awaited.
        table.Ui.PressKey(Key.Escape);
        Assert.False(table.Ui.IsShown(window));
        Assert.True(table.Cards.cardsShown);
        Assert.Same(hand, table.Screen.pickHand);

        // A menu left open when the table is left is closed at the next visit.
        table.Ui.Click(table.Panel + "/menuButton");
        // Runs through the host, as navigation would when a component starts it, and leaves the
        // menu open on purpose.
        table.Ui.Host.Invoke(() => table.App.Navigator.gotoHome());
        table.StartFromHome();
        Assert.False(table.Ui.IsShown(window));
    }

    [Theory]
    [InlineData("Dorvel", true)]
    [InlineData("Vusk", false)]
    [InlineData("Gral", false)]
    public void The_menu_rows_follow_each_other_evenly_with_no_band_where_a_game_has_no_dealer_first_row(string game, bool dealerFirst)
    {
        using var table = new PlayedTable(game);
        var box = table.Panel + "/GameMenu/MenuCanvas/Box/";
        table.StartFromHome();
        table.Ui.Click(table.Panel + "/menuButton");
        // The order matters: the loop below walks down the window, so rows must be listed from top
        // to bottom. One swatch, blueBG, stands for its row.
        var rows = new List<string> { "title", "toggleSFXONCaption", "toggleVIbONCaption", "toggleVoiceONCaption" };
        if (dealerFirst)
            rows.Add("List-DealerFirst/DealerFirstONCaption");
        rows.AddRange(["backgroundTitle", "blueBG", "closeMenuButton"]);

        // Y grows upwards, so the higher caption minus the lower gives a positive distance between
        // neighbouring rows. It is the limit for every gap: with a pitch of 60, a gap of 59 passes
        // and one of 60 fails as an empty band.
        var pitch = Bounds(table.Ui, box + "toggleSFXONCaption").Center.Y - Bounds(table.Ui, box + "toggleVIbONCaption").Center.Y;
        var window = Bounds(table.Ui, box.TrimEnd('/'));
        // Holds the lower edge of what was last passed: first the window's top, then each row's
        // bottom. The 0.5 allowed below absorbs rounding where two rows touch.
        var above = window.Max.Y;
        foreach (var row in rows)
        {
            var area = Bounds(table.Ui, box + row);
            Assert.True(area.Max.Y <= above + 0.5f, $"{row} at {area} overlaps the row above it");
            Assert.True(above - area.Max.Y < pitch, $"{row} at {area} lies {above - area.Max.Y} below the row above it");
            above = area.Y;
        }
        Assert.True(above - window.Y < pitch, $"the window ends {above - window.Y} below its last row");
    }

    [Fact]
    public void Every_background_swatch_is_clear_of_the_close_button_and_can_be_chosen()
    {
        using var table = new PlayedTable("Vusk");
        var box = table.Panel + "/GameMenu/MenuCanvas/Box/";
        table.StartFromHome();
        table.Ui.Click(table.Panel + "/menuButton");
        var close = Bounds(table.Ui, box + "closeMenuButton");
        // The frame is measured as well as the swatch, because it could reach the close button
        // even where the swatch does not. Each click must then show that swatch's own frame.
        foreach (var swatch in Swatches)
        {
            Assert.False(Overlap(close, Bounds(table.Ui, box + swatch)), swatch);
            Assert.False(Overlap(close, Bounds(table.Ui, box + swatch + "/FrameSelected")), swatch + " frame");
            table.Ui.Click(box + swatch);
            Assert.True(table.Ui.IsShown(box + swatch + "/FrameSelected"));
        }
        table.Ui.Click(box + "closeMenuButton");
        Assert.False(table.Ui.IsShown(table.Panel + "/GameMenu/MenuCanvas"));
    }

    [Fact]
    public void An_open_question_covers_the_table_but_not_its_exit_and_menu_and_the_keys_answer_the_top_dialog()
    {
        using var table = new PlayedTable("Vusk");
        table.StartFromHome();
        table.Ui.RunUntilIdle(5_000);
        var ui = table.Ui;
        table.App.RunUntil(() => table.Shown("bidPanel"), 60_000);

        // The auction's dimmer covers the hold buttons; the table's Exit and Menu stay above it.
        Assert.Throws<HarnessException>(() => ui.Click(table.Panel + "/topButton"));
        ui.Click(table.Panel + "/backButton");
        Assert.True(table.Shown("PauseCanvas"));
        // The harness throws when the control it should click is covered, so the exception itself
        // shows that the exit question lies over the menu button.
        Assert.Throws<HarnessException>(() => ui.Click(table.Panel + "/menuButton"));

        // Escape answers the exit question on top ("Stay") and leaves the auction open below it.
        ui.PressKey(Key.Escape);
        Assert.False(table.Shown("PauseCanvas"));
        Assert.True(table.Shown("bidPanel"));
        Assert.Equal("VuskPanel", table.App.Current);

        // Return on the exit question leaves.
        ui.Click(table.Panel + "/backButton");
        ui.PressKey(Key.Return);
        Assert.Equal("HomePanel", table.App.Current);

        // At home, Escape closes the launcher and Return in it starts a game alone.
        ui.Click("Canvas/Navigator/HomePanel/VuskTile/VuskButton");
        ui.PressKey(Key.Escape);
        Assert.False(ui.IsShown("Canvas/Navigator/HomePanel/GameLaunchPanel"));
        ui.Click("Canvas/Navigator/HomePanel/VuskTile/VuskButton");
        ui.PressKey(Key.Return);
        Assert.Equal("VuskPanel", table.App.Current);
    }

    /// <summary>
    /// With no animation manager there is no queue, which counts as nothing pending.
    /// </summary>
    private static bool AnimationsPending() => Cardroom.App.Table.AniMgr.instance?.isAniPending() ?? false;

    /// <summary>
    /// Presses 40 units left of the card's centre, moves to the middle of the table and lets go
    /// there. PointerUp takes a screen point, hence the conversion. The extra running time lets a
    /// card that was wrongly accepted show its effect before the caller asserts.
    /// </summary>
    private static void Drag(PlayedTable table, string card)
    {
        var at = table.Cards.cardObjByName(card)!.Transform.Position;
        var press = new System.Numerics.Vector2(at.X - 40, at.Y);
        table.Ui.PressTable(press);
        table.Ui.MoveOnTable(new System.Numerics.Vector2(896, 380));
        table.Ui.Scene.Input.PointerUp(table.Ui.ScreenPointOfTable(new System.Numerics.Vector2(896, 380)));
        table.Ui.Frame();
        table.Ui.RunFor(300);
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: X ranges 0 to 10 and 10 to
    /// 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;

    /// <summary>
    /// Lays the scene out first so the corners are current, then spans the rectangle from corner 0
    /// to the opposite corner 2. It works on transformed corners, so areas under different parents
    /// can be compared.
    /// </summary>
    private static Rect Bounds(SceneHarness ui, string path)
    {
        ui.Scene.Layout();
        var corners = ui.Find(path).Rect!.WorldCorners();
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
