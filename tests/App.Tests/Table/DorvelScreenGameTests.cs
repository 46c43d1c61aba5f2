/*
 * Plays the Dorvel table as a person would and checks what is left behind after a whole game,
 * after leaving in one's own turn and after leaving during the show at the end of a set.
 * DorvelTable answers the dialogs, drags the cards and writes each action to Steps, which the
 * tests search by prefix. Leaving always goes through the back button and the yes button of the
 * pause question, except at the summary, which has its own exit button.
 */
using Cardroom.App.Table;
using Cardroom.Engines.Dorvel;

namespace Cardroom.App.Tests.Table;

public sealed class DorvelScreenGameTests
{
    [Fact]
    public void A_person_plays_a_whole_single_player_game_through_the_screen_and_exits_home()
    {
        using var table = new DorvelTable();
        table.StartFromHome();
        Assert.Equal("DorvelPanel", table.App.Current);

        table.PlayUntil(() => table.Shown("gameEndSummary"));
        // Gives the summary time to finish opening before its images and texts are read.
        table.App.Ui.RunFor(600);

        var state = table.State;
        Assert.True(state.t1GamePoints >= 52 || state.t2GamePoints >= 52);
        Assert.Contains(table.Steps, s => s.StartsWith("bid:", StringComparison.Ordinal));
        Assert.Contains(table.Steps, s => s.StartsWith("reject:", StringComparison.Ordinal));
        Assert.Contains("swap", table.Steps);
        // A set deals 13 cards to each hand, so a full game holds at least that many plays by the
        // player.
        Assert.True(table.Steps.Count(s => s.StartsWith("play:", StringComparison.Ordinal)) >= 13);
        Assert.Contains(table.Steps, s => s.StartsWith("setOver:", StringComparison.Ordinal));

        // The summary: result, both sides' points out of 52, no online points, no play-again in single player.
        var summary = DorvelTable.Panel + "/gameEndSummary/Box/";
        var won = state.getMyTeam(1) == state.getWinningTeam();
        Assert.Equal(won, table.Shown("gameEndSummary/Box/wonImage"));
        // With equal points neither image may claim a loss: lostImage needs both another winning
        // team and a difference in points.
        Assert.Equal(!won && state.t1GamePoints != state.t2GamePoints, table.Shown("gameEndSummary/Box/lostImage"));
        Assert.Equal(state.t1GamePoints + "/52", table.App.Ui.Text(summary + "t1Score"));
        Assert.Equal(state.t2GamePoints + "/52", table.App.Ui.Text(summary + "t2Score"));
        Assert.False(table.Shown("gameEndSummary/Box/pointsGained"));
        Assert.False(table.Shown("gameEndSummary/Box/restartButton"));

        // Every set the player's side won was recorded with the player's dealt hand and own bid.
        Assert.All(table.BidStats, stat =>
        {
            // Assert.All also passes on an empty list, so a game in which the player's side won no
            // set is fine here.
            Assert.Equal("DRBS", stat.Type);
            Assert.Equal(13, stat.Hand.Split('|', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.InRange(stat.Seat, 1, 4);
        });

        table.App.Ui.Click(summary + "exitButton");
        Assert.Equal("HomePanel", table.App.Current);
        Assert.Null(table.Screen.client);
        Assert.False(table.Screen.isScreenActive);
    }

    [Fact]
    public void Leaving_on_ones_own_turn_and_starting_again_leaves_no_card_to_play_out_of_turn()
    {
        using var table = new DorvelTable();
        table.StartFromHome();
        // Waits until a card is asked for and the animations are over, because the card's position
        // is read next and must not change before the press.
        table.PlayUntil(() => table.Screen.pickHand is not null && !table.AnimationsPending);

        // Take a card in hand, then leave through the exit question.
        var held = table.Screen.pickHand![0];
        var at = table.Cards.cardObjByName(held)!.Transform.Position;
        // Pressed and let go at the same point, 40 units left of the card's centre, so the card is
        // touched but not pulled onto the table.
        table.App.Ui.PressTable(new System.Numerics.Vector2(at.X - 40, at.Y));
        table.App.Ui.Scene.Input.PointerUp(table.App.Ui.ScreenPointOfTable(new System.Numerics.Vector2(at.X - 40, at.Y)));
        table.App.Ui.Frame();
        table.App.Ui.Click(DorvelTable.Panel + "/backButton");
        table.App.Ui.Click(DorvelTable.Panel + "/PauseCanvas/Box/yesButton");
        Assert.Equal("HomePanel", table.App.Current);
        // Leaving must clear the hand that was open for play; if it stayed, the next game would
        // accept a card before its turn.
        Assert.Null(table.Screen.pickHand);

        table.StartFromHome();
        var client = table.Client;
        // Before any card is awaited, a drag over the hand plays nothing.
        table.App.Ui.RunFor(3500);
        Assert.Null(table.Screen.pickHand);
        var someCard = CardsOf(client.hand)[0];
        table.DragToTable(someCard);
        table.App.Ui.RunFor(200);
        // The drag must leave no trace on either side: all 13 cards are still in hand and nothing
        // lies in the player's place on the table.
        Assert.Equal(13, CardsOf(client.hand).Count);
        Assert.Equal("", table.State.played1);

        // The new game runs on normally.
        table.PlayUntil(() => table.Steps.Count(s => s.StartsWith("play:", StringComparison.Ordinal)) >= 2);
        // Two plays from 13 cards leave 11, or fewer if the game ran on within the last step.
        Assert.True(CardsOf(client.hand).Count <= 11);
    }

    [Fact]
    public void Leaving_during_the_set_end_show_ends_the_show_and_the_table_goes_quiet()
    {
        using var table = new DorvelTable();
        var seatMessages = new List<double>();
        // The handler is kept in a variable so that the finally block removes the same delegate.
        // It notes the clock time of each message rather than counting them, since messages before
        // the exit are allowed.
        DorvelClient.ClientHasUpdates heard = _ => seatMessages.Add(table.App.Ui.Clock.CurrentTime);
        DorvelClient.clientHasUpdates += heard;
        try
        {
            table.StartFromHome();
            table.PlayUntil(() => table.Shown("setOverPanel"));
            // Taken before leaving, because the screen lets go of its client on exit and
            // table.Client would then throw.
            var seat = table.Client;

            table.App.Ui.Click(DorvelTable.Panel + "/backButton");
            table.App.Ui.Click(DorvelTable.Panel + "/PauseCanvas/Box/yesButton");
            var left = table.App.Ui.Clock.CurrentTime;
            // A show that went on unseen would have 20 s to send its acknowledgement, which would
            // carry a time later than the exit.
            table.App.Ui.RunFor(20_000);

            Assert.Equal("HomePanel", table.App.Current);
            Assert.True(seat.IsDestroyed);
            // The show waited as the seat does: it never went on to acknowledge the set for a seat that is gone.
            Assert.DoesNotContain(seatMessages, at => at > left);
        }
        finally
        {
            DorvelClient.clientHasUpdates -= heard;
        }
    }

    /// <summary>
    /// Hands are card names joined by '|'. Empty pieces are dropped, so an empty hand gives a count
    /// of 0 and not 1.
    /// </summary>
    private static List<string> CardsOf(string hand) => hand.Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();
}
