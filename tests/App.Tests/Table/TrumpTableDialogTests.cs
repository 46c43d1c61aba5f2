/*
 * Drives the dialogs, the trump badge and the hold buttons of the Vusk and Gral tables one at a
 * time and checks what they show and report. Each test that needs a screen builds its own
 * TrumpTable, fetches the component by its path under the table's panel, calls setActive, setTrump
 * or updateStatus on it, and reads the outcome from the scene. Tests that click, press or ask
 * whether something is shown start the game from home first. Handlers put on static events come
 * off in a finally block, since such events outlive the table of one test.
 */
using Cardroom.App.Table;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Table;

public sealed class TrumpTableDialogTests
{
    /// <summary>
    /// Holds only the plain number calls, which is the whole range of the raise popup; the auction
    /// test adds bidD13 and the two passes itself.
    /// </summary>
    private static readonly string[] Numbers = ["bid8", "bid9", "bid10", "bid11", "bid12", "bid13"];

    /// <summary>
    /// The usable numbers start one above currentMax: 10 leaves 11, 12 and 13. At 13 and 14 no
    /// number is left and bidD13 takes their place. Both passes vanish only when currentMax is 0
    /// and last is true; with a call of 8 on the table a last bidder may pass.
    /// </summary>
    [Theory]
    [InlineData(0, false, "bid8 bid9 bid10 bid11 bid12 bid13 bidPass bidFullPass")]
    [InlineData(0, true, "bid8 bid9 bid10 bid11 bid12 bid13")]
    [InlineData(8, true, "bid9 bid10 bid11 bid12 bid13 bidPass bidFullPass")]
    [InlineData(10, false, "bid11 bid12 bid13 bidPass bidFullPass")]
    [InlineData(12, false, "bid13 bidPass bidFullPass")]
    [InlineData(13, false, "bidD13 bidPass bidFullPass")]
    [InlineData(14, true, "bidD13 bidPass bidFullPass")]
    public void Auction_dialog_offers_only_calls_above_the_highest_and_no_pass_to_a_last_bidder_without_a_contract(int currentMax, bool last, string usable)
    {
        using var table = new TrumpTable("Vusk");
        var dialog = table.Ui.Get<VuskBidCanvas>(table.Panel + "/bidPanel");
        dialog.setActive(true, currentMax, last);
        // The order here fixes the order of the joined names, so the expected strings must list
        // the buttons the same way.
        string[] all = [.. Numbers, "bidD13", "bidPass", "bidFullPass"];
        Assert.Equal(usable, string.Join(" ", all.Where(b => table.Ui.Get<Button>(table.Panel + "/bidPanel/Box/" + b).Interactable)));
        Assert.Equal(currentMax, dialog.currentMax);

        // Closing leaves the buttons of a first bidder for the next opening.
        dialog.setActive(false, 0);
        // The closing call leaves out the last-bidder argument, so both passes must be usable
        // again even after the case that opened without them.
        Assert.Equal("bid8 bid9 bid10 bid11 bid12 bid13 bidPass bidFullPass",
            string.Join(" ", all.Where(b => table.Ui.Get<Button>(table.Panel + "/bidPanel/Box/" + b).Interactable)));
    }

    /// <summary>
    /// Offered raises run from highest + 1 up to and including allowed: 10 and 12 give 11 and 12.
    /// Equal bounds give none, and so does 0 with 0.
    /// </summary>
    [Theory]
    [InlineData(10, 12, "bid11 bid12")]
    [InlineData(10, 10, "")]
    [InlineData(8, 13, "bid9 bid10 bid11 bid12 bid13")]
    [InlineData(13, 13, "")]
    [InlineData(0, 0, "")]
    public void Raise_popup_offers_raises_above_the_highest_call_up_to_what_the_set_still_allows(int highest, int allowed, string usable)
    {
        using var table = new TrumpTable("Vusk");
        var dialog = table.Ui.Get<VuskBidUpCanvas>(table.Panel + "/vuskBidUpPanel");
        dialog.setActive(true, highest, allowed);
        Assert.Equal(usable, string.Join(" ", Numbers.Where(b => table.Ui.Get<Button>(table.Panel + "/vuskBidUpPanel/Box/" + b).Interactable)));
        // Opening the popup makes no choice, and -1 is the value that says so.
        Assert.Equal(-1, dialog.bidSet);
    }

    [Fact]
    public void Raise_popup_reports_a_raise_or_zero_for_cancel_which_keeps_no_choice()
    {
        using var table = new TrumpTable("Vusk");
        table.StartFromHome();
        table.Ui.RunFor(400);
        var dialog = table.Ui.Get<VuskBidUpCanvas>(table.Panel + "/vuskBidUpPanel");
        var heard = new List<int>();
        void Hear(int b) => heard.Add(b);
        VuskBidUpCanvas.bidUpMade += Hear;
        try
        {
            // With 9 as the highest call, only 10, 11 and 12 can be chosen.
            dialog.setActive(true, 9, 12);
            // Cancel is heard as 0 through the event while bidSet stays -1, so listeners and
            // readers of the field see different values for it.
            table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/cancelButton");
            Assert.Equal(-1, dialog.bidSet);
            // bid9 is not above the highest call, so this click must add nothing; that is why only
            // 0 and 11 are heard.
            table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/bid9");
            table.Ui.Click(table.Panel + "/vuskBidUpPanel/Box/bid11");
            Assert.Equal([0, 11], heard);
            Assert.Equal(11, dialog.bidSet);
        }
        finally
        {
            VuskBidUpCanvas.bidUpMade -= Hear;
        }
    }

    [Fact]
    public void Raise_answer_popup_asks_the_opponents_and_shows_the_declarers_side_waiting_with_each_seats_answer()
    {
        using var table = new TrumpTable("Vusk");
        table.StartFromHome();
        table.Ui.RunFor(400);
        var path = table.Panel + "/vuskBidUpAcceptPanel";
        var dialog = table.Ui.Get<VuskBidUpAcceptCanvas>(path);

        // BUST_REQUIRED means this player must answer: the two buttons show and the waiting text
        // is hidden. BUST_DISPLAYONLY below turns both round.
        dialog.setActive(true, 11, VuskServer.BUST_REQUIRED, "Partner");
        Assert.Equal("Partner has raised the bid to: 11", table.Ui.Text(path + "/Box/bidMsg"));
        Assert.True(table.Ui.IsShown(path + "/Box/Accept") && table.Ui.IsShown(path + "/Box/Reject"));
        Assert.False(table.Ui.IsShown(path + "/Box/p1Status"));

        dialog.setActive(true, 11, VuskServer.BUST_DISPLAYONLY, "Partner");
        Assert.False(table.Ui.IsShown(path + "/Box/Accept") || table.Ui.IsShown(path + "/Box/Reject"));
        Assert.Equal("Waiting for players", table.Ui.Text(path + "/Box/p1Status/p2Status"));

        // Seats 1 and 3 are the declarer's side and have nothing to answer, so BUST_DISPLAYONLY is
        // marked yes. Seat 2 has refused, and seat 4, still BUST_REQUIRED, is marked waiting.
        var state = new VuskDO
        {
            p1Name = "Player", p2Name = "Opponent 1", p3Name = "Partner", p4Name = "Opponent 2",
            p1BidUpAccept = VuskServer.BUST_DISPLAYONLY, p2BidUpAccept = VuskServer.BUST_REJECTED,
            p3BidUpAccept = VuskServer.BUST_DISPLAYONLY, p4BidUpAccept = VuskServer.BUST_REQUIRED,
        };
        dialog.updateStatus(state);
        // Joins every mark shown at a seat, so a seat with two marks at once fails the comparison
        // too.
        string Marks(int seat) => string.Join(" ", new[] { "statusYes", "statusNo", "statusWaiting" }
            .Where(m => table.Ui.IsShown(path + "/Box/p" + seat + "/" + m)));
        Assert.Equal(["statusYes", "statusNo", "statusYes", "statusWaiting"], Enumerable.Range(1, 4).Select(Marks));
        Assert.Equal("Opponent 1", table.Ui.Get<Label>(path + "/Box/p2/p2").Text);

        dialog.setActive(false, 0, 0, "");
        Assert.All(Enumerable.Range(1, 4), seat => Assert.Equal("", Marks(seat)));
    }

    [Theory]
    [InlineData(Suit.Spades, "s1")]
    [InlineData(Suit.Diamonds, "d1")]
    [InlineData(Suit.Clubs, "c1")]
    [InlineData(Suit.Hearts, "h1")]
    [InlineData(Suit.None, "")]
    public void Trump_badge_shows_the_one_symbol_of_the_trump_suit(Suit trump, string shown)
    {
        using var table = new TrumpTable("Gral");
        var badge = table.Ui.Get<TrumpCardGraphic>(table.Panel + "/trumpBadge");
        // Setting spades first gives the badge an old symbol to clear; without it the Suit.None
        // case would pass on a badge that never hides anything.
        badge.setTrump(Suit.Spades);
        badge.setTrump(trump);
        Assert.Equal(shown, string.Join(" ", new[] { "s1", "d1", "c1", "h1" }.Where(s => table.Ui.Find(table.Panel + "/trumpBadge/" + s).ActiveSelf)));
    }

    [Theory]
    [InlineData("topButton")]
    [InlineData("dropButton")]
    public void A_hold_button_reports_its_press_and_release_and_lights_only_while_held(string name)
    {
        using var table = new TrumpTable("Vusk");
        table.StartFromHome();
        var heard = new List<bool>();
        void Hear(bool down) => heard.Add(down);
        // One handler listens to both buttons, so a press that also raised the other button's
        // event would put extra entries in the list.
        TopButton.topButtonDown += Hear;
        DropButton.dropButtonDown += Hear;
        try
        {
            var path = table.Panel + "/" + name;
            table.Ui.PointerDown(path).Frame();
            Assert.True(table.Ui.IsShown(path + "/selected"));
            Assert.True(name == "topButton" ? table.Vusk.topButtonIsDown : table.Vusk.dropButtonIsDown);
            table.Ui.Release();
            Assert.False(table.Ui.IsShown(path + "/selected"));
            Assert.Equal([true, false], heard);
        }
        finally
        {
            TopButton.topButtonDown -= Hear;
            DropButton.dropButtonDown -= Hear;
        }
    }

    /// <summary>
    /// The passes are 1 and 2, and 14 stands for the doubled 13, which ranks it above a plain 13
    /// when calls are compared as numbers.
    /// </summary>
    [Theory]
    [InlineData(0, "~")]
    [InlineData(1, "Full Pass")]
    [InlineData(2, "Pass")]
    [InlineData(8, "8")]
    [InlineData(14, "Double 13")]
    public void Calls_are_shown_by_name_in_the_seat_boxes(int bid, string shown) => Assert.Equal(shown, Vusk.bidToString(bid));

    [Theory]
    [InlineData(1, "Select 1 card")]
    [InlineData(4, "Select 4 cards")]
    public void The_swap_taker_is_told_how_many_cards_to_pick(int amount, string text) => Assert.Equal(text, Gral.SelectText(amount));
}
