/*
 * Measures where badges, the dealer chip, the set-end cards and the own hand lie, and repeats the
 * measurement at other window sizes. Each test plays a table to a given moment, waits for movement
 * to end where it matters, and compares positions. Badges and chip are compared as screen points
 * through Centre and AssertNear. Cards are compared in table units: Footprint gives a card's
 * rectangle, and Shown converts the controls' screen rectangles to the same units, so the two can
 * be tested for overlap.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

/// <summary>Where the table puts what is placed beside the boxes and on the cards, at any window size.</summary>
public sealed class TablePlacementTests
{
    [Theory]
    [InlineData(2, "cardPlayedTopImg", PlayedCardEffects.TopBadgeRise)]
    [InlineData(3, "cardPlayedSlowImg", PlayedCardEffects.SlowBadgeRise)]
    public void A_top_or_slow_badge_sits_on_the_card_played_that_way(int fingers, string badge, float rise)
    {
        using var table = new TrumpTable("Vusk") { RaiseEveryTurn = false };
        var played = false;
        // Reports true only on the one call in which it drags the card. Until a hand is awaited
        // and the animations are done it reports false, and the played flag keeps it from dragging
        // a second card, which could bring up another badge.
        table.Before = () =>
        {
            if (played || table.PickHand is not { } hand || table.AnimationsPending)
                return false;
            // The finger count selects the way of playing: 2 leads to the top badge, 3 to the slow
            // one.
            table.DragToTable(table.PlayableCard(hand), fingers);
            played = true;
            return true;
        };
        table.StartFromHome();
        table.PlayUntil(() => table.Shown(badge));

        // The player's own card lies on the bottom spot.
        AssertNear(table.Ui.ScreenPointOfTable(new Vector2(914, 320 + rise)), Centre(table.Ui, table.Panel + "/" + badge));

        // It stays on its card when the window changes shape.
        table.Ui.Scene.SetScreenSize(1000, 700);
        table.Ui.Frame();
        AssertNear(table.Ui.ScreenPointOfTable(new Vector2(914, 320 + rise)), Centre(table.Ui, table.Panel + "/" + badge));
    }

    [Theory]
    [InlineData("Vusk")]
    [InlineData("Gral")]
    [InlineData("Dorvel")]
    public void The_dealer_chip_appears_on_the_dealers_spot_stays_there_through_the_first_trick_and_follows_a_resize(string game)
    {
        using var table = new PlayedTable(game);
        table.StartFromHome();
        table.PlayUntil(() => Chip(table).ActiveInHierarchy);

        // It appears on a spot, not gliding in from a corner of the table.
        var first = ChipCentre(table);
        // Only asks that the chip is on one of the four spots; whether it is the dealer's is
        // checked at the trick's end.
        Assert.Contains(Enumerable.Range(1, 4), k => Vector2.Distance(SpotCentre(table, k), first) < 1.5f);

        // At the first trick's end it is beside the dealer; in Gral and Dorvel it has not moved since the deal.
        table.PlayUntil(() => table.State.status == "hen");
        // Lets a chip that is still moving come to rest before it is measured.
        table.Ui.RunUntilIdle(2_000);
        var dealer = DealerSpot(table);
        AssertNear(SpotCentre(table, dealer), ChipCentre(table));
        // Vusk is left out because its chip may have moved since it first appeared; there only the
        // place beside the dealer is checked.
        if (game != "Vusk")
            AssertNear(first, ChipCentre(table));

        table.Ui.Scene.SetScreenSize(1000, 700);
        table.Ui.Frame();
        // Both points are measured again after the resize, so this compares the new layout with
        // itself and not with old coordinates.
        AssertNear(SpotCentre(table, dealer), ChipCentre(table));
    }

    [Theory]
    [InlineData(1792, 828)]
    [InlineData(1600, 900)]
    [InlineData(1000, 700)]
    [InlineData(800, 600)]
    public void The_set_end_show_lays_every_remaining_card_inside_the_window_clear_of_the_boxes_panels_and_buttons(int width, int height)
    {
        using var table = new PlayedTable("Vusk");
        table.Ui.Scene.SetScreenSize(width, height);
        table.StartFromHome();
        // Waits until copies exist and nothing moves. A missing animation manager counts as
        // pending here, so the wait cannot end before there is a queue to ask.
        table.PlayUntil(() => ShowCopies(table).Count > 0 && !(AniMgr.instance?.isAniPending() ?? true));

        var scene = table.Ui.Scene;
        var camera = scene.MainCamera!;
        // Two opposite screen corners turned into world points give the visible area in the units
        // the cards use.
        var window = Rect.FromCorners(camera.ScreenToWorldPoint(Vector2.Zero, scene.ScreenSize), camera.ScreenToWorldPoint(scene.ScreenSize, scene.ScreenSize));
        var shown = Shown(table, window);
        var cards = ShowCopies(table);
        foreach (var card in cards)
        {
            var lies = Footprint(card);
            Assert.True(lies.X >= window.X && lies.Y >= window.Y && lies.Max.X <= window.Max.X && lies.Max.Y <= window.Max.Y, $"{card.Name} at {lies} leaves the window {window}");
            foreach (var (path, area) in shown)
                Assert.False(lies.X < area.Max.X && area.X < lies.Max.X && lies.Y < area.Max.Y && area.Y < lies.Max.Y, $"{card.Name} at {lies} lies under {path} at {area}");
        }
    }

    [Theory]
    [InlineData("Vusk", 1000, 700)]
    [InlineData("Vusk", 800, 600)]
    [InlineData("Dorvel", 800, 600)]
    [InlineData("Gral", 1000, 700)]
    public void The_own_hand_lies_inside_the_window_under_no_control_at_small_sizes_and_after_a_resize(string game, int width, int height)
    {
        using var table = new PlayedTable(game);
        table.StartFromHome();
        table.PlayUntil(() => table.Screen.pickHand is not null && !(AniMgr.instance?.isAniPending() ?? true));
        AssertHandClear(table, "at 1792x828");

        table.Ui.Scene.SetScreenSize(width, height);
        // Gives whatever the resize sets in motion time to finish before the hand is measured
        // again.
        table.Ui.RunFor(600);
        AssertHandClear(table, $"after a resize to {width}x{height}");
    }

    /// <summary>
    /// Goes by the state's hand of seat 1 and looks up each card's object by name, so a card held
    /// but not loaded fails too. The text in when tells a failure before the resize from one after
    /// it.
    /// </summary>
    private static void AssertHandClear(PlayedTable table, string when)
    {
        var scene = table.Ui.Scene;
        var camera = scene.MainCamera!;
        var window = Rect.FromCorners(camera.ScreenToWorldPoint(Vector2.Zero, scene.ScreenSize), camera.ScreenToWorldPoint(scene.ScreenSize, scene.ScreenSize));
        var controls = Shown(table, window);
        foreach (var name in table.State.getHList4Index(1))
        {
            var lies = Footprint(table.Cards.cardObjByName(name)!);
            // The bottom of the own hand lies below the window's edge by design; the rest must show.
            Assert.True(lies.X >= window.X && lies.Max.X <= window.Max.X && lies.Max.Y <= window.Max.Y, $"{name} at {lies} leaves the window {window} {when}");
            foreach (var (path, area) in controls)
                Assert.False(lies.X < area.Max.X && area.X < lies.Max.X && lies.Y < area.Max.Y && area.Y < lies.Max.Y, $"{name} at {lies} lies under {path} at {area} {when}");
        }
    }

    // Every shown picture or text over the table but the dimmers, in table units.
    private static List<(string Path, Rect Area)> Shown(PlayedTable table, Rect window)
    {
        var scene = table.Ui.Scene;
        var camera = scene.MainCamera!;
        // The rectangles are read at once, so the layout has to be brought up to date first.
        scene.Layout();
        // Keeps objects whose graphic has an alpha above 0.05, converts their rectangles to table
        // units, then drops those covering half the window or more. That size rule is what removes
        // the dimmers: a full-window one has the window's whole area. A large panel would be
        // dropped in the same way.
        return table.Ui.Find(table.Panel).SelfAndDescendants()
            .Where(o => o.ShownInHierarchy && o.Rect is not null && o.GetComponent<Cardroom.Platform.UI.Graphic>() is { Color.A: > 0.05f })
            .Select(o => (o.Path, Area: Rect.FromCorners(camera.ScreenToWorldPoint(o.Rect!.WorldRect.Min, scene.ScreenSize), camera.ScreenToWorldPoint(o.Rect.WorldRect.Max, scene.ScreenSize))))
            .Where(o => o.Area.Width * o.Area.Height < window.Width * window.Height / 2)
            .ToList();
    }

    // The set-end show's face-up copies: children of the card view that are neither loaded cards nor the mini history.
    private static List<GameObject> ShowCopies(PlayedTable table)
    {
        var cards = table.Cards;
        var history = new[] { cards.c1History, cards.c2History, cards.c3History, cards.c4History };
        // A copy may bear a loaded card's name, so names cannot tell them apart. The lookup
        // returns the registered object, and a child that is not that object is a copy.
        return cards.GameObject.Children.Where(c => c.ActiveSelf && !c.IsDestroyed && cards.cardObjByName(c.Name) != c && !history.Contains(c)).ToList();
    }

    // The rectangle a card lies on: 2 x 3 units scaled, turned on its side when it lies across.
    private static Rect Footprint(GameObject card)
    {
        var t = card.Transform;
        // Absolute values keep the size positive when a card is mirrored by a negative scale. A
        // scale of 40 by 40 gives 80 by 120.
        var size = new Vector2(MathF.Abs(t.LossyScale.X) * 2, MathF.Abs(t.LossyScale.Y) * 3);
        // Rotates the card's X axis and looks at what is left of it along X. After a quarter turn
        // that is 0, below 0.5, so 80 by 120 becomes 120 by 80. Tilts of less than 60 degrees
        // count as upright.
        if (MathF.Abs(Vector3.Transform(Vector3.UnitX, t.Rotation).X) < 0.5f)
            size = new Vector2(size.Y, size.X);
        return new Rect(t.Position.X - size.X / 2, t.Position.Y - size.Y / 2, size.X, size.Y);
    }

    private static GameObject Chip(PlayedTable table) => table.Ui.Find(table.Panel).FindDeep(TableScreenNames.DealerChip)!;

    private static Vector2 ChipCentre(PlayedTable table) => Centre(table.Ui, Chip(table).Path);

    // The viewer-relative spot (1 to 4) of the state's dealer.
    private static int DealerSpot(PlayedTable table) =>
        Cardroom.Engines.Cards.PositionMethods.translateIndexReverse(table.Screen.playerPos, table.State.dealer);

    private static Vector2 SpotCentre(PlayedTable table, int spot) =>
        Centre(table.Ui, table.Ui.Find(table.Panel).FindDeep(TableScreenNames.DealerLoc(spot))!.Path);

    /// <summary>
    /// The midpoint of two opposite corners is the centre wherever the pivot lies: (100, 50) and
    /// (160, 90) give (130, 70). The scene is laid out first, so a call right after a resize sees
    /// the new places.
    /// </summary>
    private static Vector2 Centre(SceneHarness ui, string path)
    {
        ui.Scene.Layout();
        var corners = ui.Find(path).Rect!.WorldCorners();
        return (corners[0] + corners[2]) / 2;
    }

    /// <summary>
    /// Allows less than 1.5 units between the points, enough for rounding but not for a visible
    /// offset.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1.5f, $"expected about {expected}, found {actual}");
}
