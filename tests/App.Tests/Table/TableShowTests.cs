using System.Globalization;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

/// <summary>What a player sees of a set's end at each of the three tables.</summary>
public sealed class TableShowTests
{
    [Theory]
    [InlineData("Dorvel")]
    [InlineData("Vusk")]
    [InlineData("Gral")]
    public void The_set_end_show_counts_the_last_trick_and_the_band_goes_with_the_show(string game)
    {
        using var table = new PlayedTable(game);
        table.StartFromHome();
        table.PlayUntil(() => table.Shown("setOverPanel"));

        // Every trick of the set is on the board while the show runs: the seat boxes and both sides' set points.
        var played = 13 - table.State.getHList4Index(1).Count;
        var boxes = new[] { "thePlayer", "right", "partner", "left" }.Sum(box => Leading(table.Ui.Text(table.Panel + "/" + box + "/score")));
        var sides = Leading(table.Ui.Text(table.Panel + "/scoreBoard/t1SetPoints")) + Leading(table.Ui.Text(table.Panel + "/scoreBoard/t2SetPoints"));
        Assert.Equal(played, boxes);
        Assert.Equal(played, sides);

        // The bars are full at this game's end score, on the board and in the summary.
        foreach (var bar in new[] { "scoreBoard/t1Slider", "scoreBoard/t2Slider", "gameEndSummary/Box/t1Slider", "gameEndSummary/Box/t2Slider" })
            Assert.Equal(table.EndScore, table.Ui.Get<Slider>(table.Panel + "/" + bar).MaxValue);
        Assert.Equal(table.State.t1GamePoints, table.Ui.Get<Slider>(table.Panel + "/scoreBoard/t1Slider").Value);

        // The backdrop band comes during the show and goes with it.
        table.PlayUntil(() => table.Shown("setOverBG"));
        table.PlayUntil(() => !table.Shown("setOverPanel"));
        Assert.False(table.Shown("setOverBG"));
        Assert.False(table.Shown("blackShade"));
    }

    [Theory]
    [InlineData("Dorvel")]
    [InlineData("Vusk")]
    public void While_the_player_bids_the_boxes_of_the_seats_still_to_bid_are_dimmed(string game)
    {
        using var table = new PlayedTable(game);
        table.StartFromHome();
        table.PlayUntil(() => table.Shown("bidPanel"));
        table.Ui.Frame();
        var state = table.State;

        // The player bids now; the seats after the player up to the dealer bid later; those before already did.
        var boxes = new[] { (1, "thePlayer"), (2, "right"), (3, "partner"), (4, "left") };
        foreach (var (seat, box) in boxes)
        {
            var later = seat == 1 || (state.dealer != 1 && seat <= state.dealer);
            var alpha = table.Ui.Get<Label>(table.Panel + "/" + box + "/score").Color.A;
            Assert.Equal(later ? Cardroom.App.Table.GamePlayerBox.StillToBidAlpha : 1, alpha);
        }

        // Once play begins nobody is dimmed.
        table.PlayUntil(() => table.Screen.pickHand is not null);
        Assert.All(boxes, b => Assert.Equal(1, table.Ui.Get<Label>(table.Panel + "/" + b.Item2 + "/score").Color.A));
    }

    // The number a score text starts with: "3/4" and "3" are 3, "7<size=28> of </size>9" is 7.
    private static int Leading(string text) =>
        int.Parse(new string(text.TakeWhile(char.IsDigit).ToArray()), CultureInfo.InvariantCulture);
}
