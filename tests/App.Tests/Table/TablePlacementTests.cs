using System.Numerics;
using Cardroom.App.Table;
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
        table.Before = () =>
        {
            if (played || table.PickHand is not { } hand || table.AnimationsPending)
                return false;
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
        Assert.Contains(Enumerable.Range(1, 4), k => Vector2.Distance(SpotCentre(table, k), first) < 1.5f);

        // At the first trick's end it is beside the dealer; in Gral and Dorvel it has not moved since the deal.
        table.PlayUntil(() => table.State.status == "hen");
        table.Ui.RunUntilIdle(2_000);
        var dealer = DealerSpot(table);
        AssertNear(SpotCentre(table, dealer), ChipCentre(table));
        if (game != "Vusk")
            AssertNear(first, ChipCentre(table));

        table.Ui.Scene.SetScreenSize(1000, 700);
        table.Ui.Frame();
        AssertNear(SpotCentre(table, dealer), ChipCentre(table));
    }

    private static Cardroom.Platform.Scene.GameObject Chip(PlayedTable table) => table.Ui.Find(table.Panel).FindDeep(TableScreenNames.DealerChip)!;

    private static Vector2 ChipCentre(PlayedTable table) => Centre(table.Ui, Chip(table).Path);

    // The viewer-relative spot (1 to 4) of the state's dealer.
    private static int DealerSpot(PlayedTable table) =>
        Cardroom.Engines.Cards.PositionMethods.translateIndexReverse(table.Screen.playerPos, table.State.dealer);

    private static Vector2 SpotCentre(PlayedTable table, int spot) =>
        Centre(table.Ui, table.Ui.Find(table.Panel).FindDeep(TableScreenNames.DealerLoc(spot))!.Path);

    private static Vector2 Centre(SceneHarness ui, string path)
    {
        ui.Scene.Layout();
        var corners = ui.Find(path).Rect!.WorldCorners();
        return (corners[0] + corners[2]) / 2;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1.5f, $"expected about {expected}, found {actual}");
}
