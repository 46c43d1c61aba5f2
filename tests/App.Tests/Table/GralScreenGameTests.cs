/*
 * Plays the Gral table through TrumpTable with a fixed deal order, so that the player's swap
 * selections come up in each run. The Before hook lets a test look at the table or act ahead of
 * the helper: returning false lets the helper go on with its own answer, returning true says the
 * hook has acted. PickCount sets how many cards the helper selects, and Steps records swaps and
 * toasts as text that the tests take apart. CheckTurn is such a hook, comparing the trump badge
 * with the state.
 */
using Cardroom.App.Table;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Table;

public sealed class GralScreenGameTests
{
    // A deal order in which the player is the swap's taker twice in the first game.
    private const int TwoSelectionsSeed = 3;

    [Fact]
    public void A_person_plays_a_whole_single_player_game_with_a_failed_and_a_successful_swap()
    {
        using var table = new TrumpTable("Gral", TwoSelectionsSeed);
        // The first selection takes one card too many, the second the number asked for.
        table.PickCount = (asked, before) => before == 0 ? asked + 1 : asked;
        var faults = new List<string>();
        // The hook gathers faults in a list while the game runs, and they are asserted to be none
        // only after the summary is up.
        table.Before = () => CheckTurn(table, faults);
        table.StartFromHome();
        Assert.Equal("GralPanel", table.App.Current);

        table.PlayUntil(() => table.Shown("gameEndSummary"));
        table.Ui.RunFor(600);

        Assert.Empty(faults);
        var swaps = table.Steps.Where(s => s.StartsWith("swap:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, swaps.Count);
        // A step reads "swap:picked/asked", and [5..] cuts off the five characters of "swap:". So
        // "swap:4/3" becomes 4 and 3, a selection with one card too many.
        var first = swaps[0][5..].Split('/').Select(int.Parse).ToArray();
        var second = swaps[1][5..].Split('/').Select(int.Parse).ToArray();
        Assert.Equal(first[1] + 1, first[0]);
        Assert.Equal(second[1], second[0]);
        // A wrong count is still sent, and the answer is a toast naming both numbers; only a
        // matching count leads to the toast that names a swap.
        Assert.Contains($"toast:Player selected {first[0]} cards instead of {first[1]}", table.Steps);
        Assert.Contains(table.Steps, s => s.StartsWith($"toast:Player selected {second[0]} cards to swap with ", StringComparison.Ordinal));

        var state = table.Gral.client!.clientDO!;
        // The game runs to 21 points, so at least one side must have reached that when the summary
        // opens.
        Assert.True(Math.Max(state.t1GamePoints, state.t2GamePoints) >= 21);
        var summary = table.Panel + "/gameEndSummary/Box/";
        Assert.Equal(state.t1GamePoints + "/21", table.Ui.Text(summary + "t1Score"));
        Assert.Equal(state.t2GamePoints + "/21", table.Ui.Text(summary + "t2Score"));
        Assert.Equal(state.t1GamePoints >= 21, table.Shown("gameEndSummary/Box/wonImage"));
        // The seat boxes show the tricks only, no call.
        Assert.Matches("^[0-9]+$", table.Ui.Text(table.Panel + "/thePlayer/score"));

        table.Ui.Click(summary + "exitButton");
        Assert.Equal("HomePanel", table.App.Current);
        Assert.Null(table.Gral.client);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_swap_selection_and_starting_again_plays_on_with_no_stale_selection()
    {
        using var table = new TrumpTable("Gral", TwoSelectionsSeed);
        var left = false;
        table.Before = () =>
        {
            // Acts only once, and only while exactly one card is picked, which is the middle of a
            // selection. A null list, meaning no selection is open, fails the pattern too.
            if (left || table.Gral.selectGralSwapCards is not { Count: 1 })
                return false;
            table.Ui.Click(table.Panel + "/backButton");
            table.Ui.Click(table.Panel + "/PauseCanvas/Box/yesButton");
            left = true;
            return true;
        };
        table.StartFromHome();
        table.PlayUntil(() => left);

        Assert.Equal("HomePanel", table.App.Current);
        table.Ui.RunFor(600);
        // Both lists must be null and not just empty, since an empty list of picked cards means
        // that a selection is open.
        Assert.Null(table.Gral.selectHand);
        Assert.Null(table.Gral.selectGralSwapCards);
        Assert.False(table.Ui.IsActive(table.Panel + "/GralSwapCanvas"));

        table.StartFromHome();
        var client = table.Gral.client!;
        Assert.False(table.Shown("GralSwapCanvas"));
        // A swap confirmation heard from elsewhere sends nothing while no selection is open.
        table.Gral.swapGralBegin();
        // Steps goes on growing across both games, so what the first one wrote is skipped;
        // otherwise an old entry could end the wait at once.
        var before = table.Steps.Count;
        table.PlayUntil(() => table.Steps.Skip(before).Any(s => s.StartsWith("swap:", StringComparison.Ordinal) || s.Contains(" cards to swap with ", StringComparison.Ordinal)));
        // The same client shows that the second game ran through to a swap without being started
        // anew.
        Assert.Same(client, table.Gral.client);
    }

    [Fact]
    public void Tapping_a_card_twice_lowers_it_again_and_any_number_of_picked_cards_is_sent()
    {
        using var table = new TrumpTable("Gral", TwoSelectionsSeed);
        var checkedSelection = false;
        table.Before = () =>
        {
            // Waits for a selection that is open with nothing picked yet. The variable picked
            // refers to the screen's own list, so the taps below show up in it.
            if (checkedSelection || table.Gral.selectHand is not { } hand || table.Gral.selectGralSwapCards is not { Count: 0 } picked)
                return false;
            Assert.True(table.Shown("GralSwapCanvas"));
            Assert.Matches("^Select [0-9]+ cards?$", table.Ui.Text(table.Panel + "/GralSwapCanvas/Box/title"));
            var card = hand[0];
            var y = table.Cards.cardObjByName(card)!.Transform.Position.Y;
            table.Tap(card);
            Assert.Equal([card], picked);
            // A picked card is raised by LiftUnits, and the second tap must bring it back to
            // exactly the height noted before.
            Assert.Equal(y + Gral.LiftUnits, table.Cards.cardObjByName(card)!.Transform.Position.Y);
            table.Tap(card);
            Assert.Empty(picked);
            Assert.Equal(y, table.Cards.cardObjByName(card)!.Transform.Position.Y);
            // Set only after the checks are through, so the assertion at the end proves that they
            // ran. Returning false then leaves the selection to the helper, which picks its three
            // cards.
            checkedSelection = true;
            return false;
        };
        // Three cards whatever number was asked for, to show that the screen passes on any count
        // and leaves the judgement to the answer.
        table.PickCount = (asked, before) => 3;
        table.StartFromHome();
        table.PlayUntil(() => table.Steps.Any(s => s.StartsWith("swap:", StringComparison.Ordinal)));
        table.PlayUntil(() => table.Steps.Any(s => s.StartsWith("toast:Player selected 3 cards", StringComparison.Ordinal)), 60_000);
        Assert.True(checkedSelection);
    }

    // At each own turn the trump badge follows the state: hidden while no trump is fixed, else the trump's symbol.
    internal static bool CheckTurn(TrumpTable table, List<string> faults)
    {
        // Takes tables of both games, whose clients and states are of different types, so the
        // trump is read separately for each.
        var screen = (TableScreen)(table.Game == "Vusk" ? table.Vusk : table.Gral);
        // No open hand means it is not the player's turn, and nothing is compared.
        if (screen.pickHand is null)
            return false;
        var trump = table.Game == "Vusk" ? table.Vusk.client!.clientDO!.trumpCard : table.Gral.client!.clientDO!.trumpCard;
        var badge = table.Panel + "/trumpBadge";
        if (string.IsNullOrEmpty(trump))
        {
            if (table.Ui.IsActive(badge))
                faults.Add("badge shown without trump");
            return false;
        }
        // Only the first letter of the trump counts: one starting with 'D' gives "d1". Any letter
        // other than S, D or C ends up at hearts.
        var symbol = trump[0] switch { 'S' => "s1", 'D' => "d1", 'C' => "c1", _ => "h1" };
        var shown = new[] { "s1", "d1", "c1", "h1" }.Where(s => table.Ui.IsActive(badge + "/" + s)).ToList();
        // Faults are a hidden badge, no symbol or several at once, or the wrong symbol. The count
        // is tested before shown[0], which would throw on an empty list.
        if (!table.Ui.IsActive(badge) || shown.Count != 1 || shown[0] != symbol)
            faults.Add($"badge for {trump}: [{string.Join(",", shown)}]");
        return false;
    }
}
