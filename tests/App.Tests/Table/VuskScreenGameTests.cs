/*
 * Plays the Vusk screen as a person would, through the TrumpTable player, and checks the rules
 * around raising, hold buttons and leaving. Each test hangs a function on table.Before, which runs
 * ahead of every step: it returns false to let the player act as usual and true when it has acted
 * itself. PlayUntil then runs the game until the test has seen what it needs. The awaited play is
 * read from pickHand, which is null whenever no card may be played.
 */
using Cardroom.App.Table;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

public sealed class VuskScreenGameTests
{
    /// <summary>
    /// The text names 9 because the whole-game test expects a contract of 8 raised by one.
    /// </summary>
    private const string Accepted = "toast:The bid increase to 9 was accepted!";
    private const string Rejected = "toast:The bid increase was rejected";

    [Fact]
    public void A_person_plays_a_whole_single_player_game_with_raises_accepted_and_rejected_and_exits_home()
    {
        using var table = new TrumpTable("Vusk");
        var faults = new List<string>();
        // CheckRaiseButton runs only when CheckTurn returns false, and itself returns false, so it
        // watches a turn without taking it over. Faults are collected and asserted after the game
        // instead of stopping it midway.
        table.Before = () => GralScreenGameTests.CheckTurn(table, faults) || CheckRaiseButton(table, faults);
        table.StartFromHome();
        Assert.Equal("VuskPanel", table.App.Current);

        table.PlayUntil(() => table.Shown("gameEndSummary"));
        table.Ui.RunFor(600);

        Assert.Empty(faults);
        Assert.Contains(Accepted, table.Steps);
        Assert.Contains(Rejected, table.Steps);
        Assert.Contains(table.Steps, s => s.StartsWith("bid:bid8", StringComparison.Ordinal));
        Assert.Contains(table.Steps, s => s.StartsWith("setOver:Set Over", StringComparison.Ordinal));

        var state = table.Vusk.client!.clientDO!;
        var summary = table.Panel + "/gameEndSummary/Box/";
        // A game ends once a side has at least 104 points, so the larger score is compared and not
        // a particular side's.
        Assert.True(Math.Max(state.t1GamePoints, state.t2GamePoints) >= 104);
        Assert.Equal(state.t1GamePoints + "/104", table.Ui.Text(summary + "t1Score"));
        Assert.Equal(state.t2GamePoints + "/104", table.Ui.Text(summary + "t2Score"));
        // The winner's picture depends on team 1, the player's side, having reached 104.
        Assert.Equal(state.t1GamePoints >= 104, table.Shown("gameEndSummary/Box/wonImage"));
        Assert.False(table.Shown("gameEndSummary/Box/restartButton"));

        // Every set the player's side won was recorded with the dealt hand and the seat counted from the declarer.
        Assert.NotEmpty(table.BidStats);
        Assert.All(table.BidStats, stat =>
        {
            Assert.Equal("VSBS", stat.Type);
            // The hand is recorded as dealt, 13 cards split by bars, and not as what was left when
            // the set ended.
            Assert.Equal(13, stat.Hand.Split('|', StringSplitOptions.RemoveEmptyEntries).Length);
            Assert.InRange(stat.Seat, 1, 4);
        });

        table.Ui.Click(summary + "exitButton");
        Assert.Equal("HomePanel", table.App.Current);
        // Leaving must drop the client and mark the screen inactive, not just switch panels.
        Assert.Null(table.Vusk.client);
        Assert.False(table.Vusk.isScreenActive);
    }

    [Fact]
    public void A_cancelled_raise_keeps_the_turn_as_it_was_and_a_sent_raise_takes_no_card_until_the_next_turn()
    {
        using var table = new TrumpTable("Vusk") { RaiseEveryTurn = false };
        var checks = new List<string>();
        // Each visit handles one whole raise, from cancel to answer, and notes which answer came.
        // Since the opponents decide, it repeats on later turns until both answers have been seen.
        table.Before = () =>
        {
            if (checks.Contains("accepted") && checks.Contains("rejected"))
                return false;
            // Acts only at the player's own turn, with the cards at rest and the raise button
            // offered; otherwise the player carries on.
            if (table.PickHand is not { } hand || table.AnimationsPending || !table.Shown("bidUpButton"))
                return false;
            var vusk = table.Vusk;
            var client = vusk.client!;
            // Taken before the popup opens, to compare with the greying after a cancel and after
            // an accepted raise.
            var greyed = Greyed(table, hand);

            // Cancel: nothing is sent, the cards come back with the same awaited play and greying.
            table.Ui.Click(table.Panel + "/bidUpButton");
            Assert.True(table.Shown("vuskBidUpPanel"));
            // The open popup hides the hand, so the first card stands for the rest here and on its
            // return.
            Assert.False(table.Cards.cardObjByName(hand[0])!.ActiveSelf);
            table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/cancelButton");
            table.Ui.RunFor(400);
            Assert.False(table.Shown("vuskBidUpPanel"));
            // Same, not Equal: a cancel must keep the very list that was awaited, not arm a new
            // one.
            Assert.Same(hand, vusk.pickHand);
            Assert.True(table.Cards.cardObjByName(hand[0])!.ActiveSelf);
            Assert.Equal(greyed, Greyed(table, hand));

            // A sent raise disarms the play at once: a drag now plays nothing.
            var cards = hand.Count;
            table.Ui.Click(table.Panel + "/bidUpButton");
            // Takes the lowest raise on offer. When the set allows none, the popup is cancelled
            // and the player plays this turn normally.
            var raise = table.Usable("vuskBidUpPanel", "bid9", "bid10", "bid11", "bid12", "bid13").FirstOrDefault();
            if (raise is null)
            {
                table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/cancelButton");
                table.Ui.RunFor(400);
                return false;
            }
            table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/" + raise);
            Assert.Null(vusk.pickHand);
            // With no play awaited the follow-suit greying is lifted as well, so all cards are
            // back on the touch layer.
            Assert.Empty(Greyed(table, hand));

            string? outcome = null;
            while (outcome is null)
            {
                table.Ui.Frame();
                // The client's status tells the answer: "bca" for accepted, "bcr" for rejected,
                // and anything else means waiting. Until then pickHand must stay null in every
                // frame.
                outcome = client.clientDO!.status switch { "bca" => Accepted, "bcr" => Rejected, _ => null };
                Assert.Null(vusk.pickHand);
            }
            // The status is seen before the toast, so one more frame is run before the text is
            // read.
            table.Ui.Frame();
            Assert.StartsWith(outcome == Rejected ? "The bid increase was rejected" : "The bid increase to ", table.App.Toast);
            if (outcome == Rejected)
            {
                // The set ends; in the next auction no card of the old turn can be played.
                table.App.RunUntil(() => table.Shown("bidPanel"), 120_000);
                Assert.Null(vusk.pickHand);
                var someCard = client.hand.Split('|', StringSplitOptions.RemoveEmptyEntries)[0];
                // A drag during the auction must leave the new hand at its full 13 cards.
                table.DragToTable(someCard);
                table.Ui.RunFor(200);
                Assert.Equal(13, client.hand.Split('|', StringSplitOptions.RemoveEmptyEntries).Length);
                checks.Add("rejected");
            }
            else
            {
                // The next "ply" arms the same turn again, with the follow-suit greying of the trick.
                table.App.RunUntil(() => vusk.pickHand is not null, 20_000);
                // An unchanged card count shows that the raise cost no card and the turn is the
                // same one.
                Assert.Equal(cards, vusk.pickHand!.Count);
                Assert.Equal(greyed, Greyed(table, vusk.pickHand));
                checks.Add("accepted");
            }
            return true;
        };
        table.StartFromHome();
        table.PlayUntil(() => checks.Contains("accepted") && checks.Contains("rejected"));
        Assert.Contains("rejected", checks);
        Assert.Contains("accepted", checks);
    }

    [Fact]
    public void A_card_dropped_while_a_hold_button_is_held_is_played_top_or_slow_and_entry_clears_the_held_buttons()
    {
        using var table = new TrumpTable("Vusk") { RaiseEveryTurn = false };
        var top = table.Ui.Get<TopButton>(table.Panel + "/topButton");
        var drop = table.Ui.Get<DropButton>(table.Panel + "/dropButton");
        var plays = new List<string>();
        // The length of plays selects the case: the first card goes with the top button, the
        // second with the drop button, and after two the player goes on alone.
        table.Before = () =>
        {
            if (table.PickHand is not { } hand || table.AnimationsPending || plays.Count >= 2)
                return false;
            var button = plays.Count == 0 ? (IPointerDownHandler)top : drop;
            // Calling the handler directly keeps the button down while DragToTable moves the card;
            // the release must come after the drop, or the card would be played plainly.
            button.OnPointerDown(new PointerEventData());
            Assert.True(table.Shown((plays.Count == 0 ? "topButton" : "dropButton") + "/selected"));
            var card = table.PlayableCard(hand);
            table.DragToTable(card);
            ((IPointerUpHandler)button).OnPointerUp(new PointerEventData());
            Assert.False(table.Shown((plays.Count == 0 ? "topButton" : "dropButton") + "/selected"));
            var badge = plays.Count == 0 ? "cardPlayedTopImg" : "cardPlayedSlowImg";
            // The badge shows that the held button travelled with the card, beyond lighting up on
            // the screen.
            table.App.RunUntil(() => table.Shown(badge), 5_000);
            plays.Add(card);
            return true;
        };
        table.StartFromHome();
        table.PlayUntil(() => plays.Count == 2);
        Assert.False(table.Vusk.topButtonIsDown);
        Assert.False(table.Vusk.dropButtonIsDown);

        // A button still held when the game is left does not count in the next game.
        top.OnPointerDown(new PointerEventData());
        drop.OnPointerDown(new PointerEventData());
        // Leaves through the pause dialog without releasing either button, so only the next entry
        // can clear them.
        table.Ui.Click(table.Panel + "/backButton");
        table.Ui.Click(table.Panel + "/PauseCanvas/Box/yesButton");
        table.StartFromHome();
        Assert.False(table.Vusk.topButtonIsDown);
        Assert.False(table.Vusk.dropButtonIsDown);
    }

    // The raise button shows at the player's turn exactly when trump is known and the player is the declarer.
    private static bool CheckRaiseButton(TrumpTable table, List<string> faults)
    {
        if (table.PickHand is null || table.AnimationsPending)
            return false;
        var state = table.Vusk.client!.clientDO!;
        // Here dealer holds the declarer's seat, and 1 is the player's own.
        var expected = !string.IsNullOrEmpty(state.trumpCard) && state.dealer == 1;
        if (table.Shown("bidUpButton") != expected)
            faults.Add($"raise button {(expected ? "missing" : "shown")} (trump '{state.trumpCard}', declarer {state.dealer})");
        return false;
    }

    /// <summary>
    /// A greyed card is recognised by its layer: off CardsMgr.TouchLayer it cannot be picked up.
    /// The result keeps the order of the hand, so two calls can be compared directly.
    /// </summary>
    private static List<string> Greyed(TrumpTable table, List<string> hand) =>
        hand.Where(c => table.Cards.cardObjByName(c)!.Layer != CardsMgr.TouchLayer).ToList();
}
