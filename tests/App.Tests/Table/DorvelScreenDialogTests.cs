/*
 * Checks the dialogs and boxes of the Dorvel table one at a time: bid, accept, swap, countdown,
 * summary, waiting message and seat boxes. Tests that need a real game start it from home and let
 * DorvelTable play up to the wanted moment. The others only enter the panel with EnterTable and
 * call the screen or its GamePopupMgr directly inside Host.Invoke, then run a frame before reading
 * what is shown. Time moves only through Frame, RunFor and PlayUntil, so the waits after a click
 * decide whether a closing dialog is already gone.
 */
using Cardroom.App.Table;
using Cardroom.Engines.Dorvel;

namespace Cardroom.App.Tests.Table;

public sealed class DorvelScreenDialogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dealer_answers_the_rest_of_the_bid_through_the_accept_dialog(bool accept)
    {
        // RejectOnce is off so that the helper does not reject a rest by itself; the test gives
        // the answer. The low bid of 2 is meant to leave the dealer a rest above 0.
        using var table = new DorvelTable { RejectOnce = false, WantedBid = 2 };
        table.StartFromHome();
        // A rest of 0 would offer no Reject button, so the run stops only at a dialog with
        // something left to refuse.
        table.PlayUntil(() => table.Shown("bidAcceptPanel") && table.State.getRemainingBid() > 0);

        // Kept before the click, because the game moves on afterwards and the last assertion still
        // compares with this value.
        var rest = table.State.getRemainingBid();
        Assert.Equal(rest.ToString(System.Globalization.CultureInfo.InvariantCulture), table.App.Ui.Text(DorvelTable.Panel + "/bidAcceptPanel/Box/BidNum"));
        Assert.True(table.Shown("bidAcceptPanel/Box/Reject"));
        table.App.Ui.Click(DorvelTable.Panel + "/bidAcceptPanel/Box/" + (accept ? "Accept" : "Reject"));
        // The dialog takes a while to close after a press, so it is looked for only after 400 ms.
        table.App.Ui.RunFor(400);
        Assert.False(table.Shown("bidAcceptPanel"));

        if (accept)
        {
            table.App.Ui.RunFor(2000);
            Assert.Equal(DorvelServer.ST_PlayCard, table.State.status);
            Assert.Equal(rest, table.State.p1Bid);
            Assert.False(table.State.swapped);
        }
        else
        {
            // A rejected rest does not lead to play at once: the swap panel comes first, and the
            // state counts as swapped only after its button is pressed and the swap has run.
            table.App.Ui.RunFor(2000);
            Assert.True(table.Shown("swapPanel"));
            table.App.Ui.Click(DorvelTable.Panel + "/swapPanel/Box/swapButton");
            table.App.Ui.RunFor(3500);
            Assert.True(table.State.swapped);
            foreach (var box in new[] { "thePlayer", "right", "partner", "left" })
            {
                Assert.True(table.Shown(box + "/swapped"), box);
                Assert.DoesNotContain("*", table.App.Ui.Text(DorvelTable.Panel + "/" + box + "/score"));
            }
        }
        // The dealer's own bid of the set is the rest it answered for, accepted or not.
        Assert.Equal(rest, table.Client.startingBid);
    }

    [Fact]
    public void A_second_press_of_ok_while_the_dialog_closes_sends_no_second_bid()
    {
        using var table = new DorvelTable();
        table.Reach("dorvel-bid");
        var turnsBefore = table.State.turnPlayer;
        // Frames of 10 ms leave the panel still closing after the first click, so that the second
        // click meets a button that is there. With long frames the panel could be gone and the
        // test would prove nothing.
        table.App.Ui.FrameMs = 10;
        table.App.Ui.Click(DorvelTable.Panel + "/bidPanel/Box/okButton");
        Assert.True(table.Shown("bidPanel"));
        table.App.Ui.Click(DorvelTable.Panel + "/bidPanel/Box/okButton");
        table.App.Ui.FrameMs = 50;
        table.App.Ui.RunFor(60);
        // Seats run from 1 to 4 and wrap: after seat 4 comes 4 % 4 + 1 = 1, after seat 1 comes 2.
        // One bid moves the turn by exactly one seat.
        Assert.Equal(turnsBefore % 4 + 1, table.State.turnPlayer);

        // The game goes on to the first card as usual.
        table.PlayUntil(() => table.Steps.Any(s => s.StartsWith("play:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rest_of_zero_can_only_be_accepted()
    {
        using var table = new DorvelTable();
        EnterTable(table);
        // The request is made directly, since playing on until a deal happens to leave a rest of
        // exactly 0 would be slow and uncertain.
        table.App.Ui.Host.Invoke(() => table.Screen.needPlayerAccept(0));
        table.App.Ui.Frame();
        Assert.True(table.Shown("bidAcceptPanel/Box/Accept"));
        Assert.False(table.Shown("bidAcceptPanel/Box/Reject"));
        Assert.Equal("0", table.App.Ui.Text(DorvelTable.Panel + "/bidAcceptPanel/Box/BidNum"));
    }

    /// <summary>
    /// The bid sent is the smaller of the earlier choice and the new limit: 9 under a limit of 5
    /// gives 5, 3 stays 3, and a limit of 0 forces 0.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 5)]
    [InlineData(3, 5, 3)]
    [InlineData(13, 13, 13)]
    [InlineData(6, 0, 0)]
    public void The_bid_dialog_shows_and_sends_the_bid_within_its_limit(int chosenBefore, int maxBid, int sent)
    {
        using var table = new DorvelTable();
        EnterTable(table);
        var bids = new List<int>();
        void OnBid(int b) => bids.Add(b);
        // bidMade belongs to the type, not to one dialog, so a handler left on it would outlive
        // this test; the finally block takes it off even when an assertion fails.
        BidCanvas.bidMade += OnBid;
        try
        {
            // The first opening allows 13 so that the slider can reach each chosen value. The
            // second opening, with the real limit, then shows what becomes of a choice made
            // earlier.
            table.App.Ui.Host.Invoke(() => table.Screen.needPlayerBid(13));
            table.App.Ui.Frame();
            table.SetBidSlider(chosenBefore);
            Assert.Equal(chosenBefore.ToString(System.Globalization.CultureInfo.InvariantCulture), table.App.Ui.Text(DorvelTable.Panel + "/bidPanel/Box/BidNum"));
            table.App.Ui.Host.Invoke(() => table.Screen.needPlayerBid(maxBid));
            table.App.Ui.Frame();

            Assert.Equal(sent.ToString(System.Globalization.CultureInfo.InvariantCulture), table.App.Ui.Text(DorvelTable.Panel + "/bidPanel/Box/BidNum"));
            table.App.Ui.Click(DorvelTable.Panel + "/bidPanel/Box/okButton");
        }
        finally
        {
            BidCanvas.bidMade -= OnBid;
        }
        // Comparing the whole list checks the value and also that one press reports one bid.
        Assert.Equal([sent], bids);
        table.App.Ui.RunFor(400);
        Assert.False(table.Shown("bidPanel"));
    }

    [Fact]
    public void The_swap_countdown_shows_whole_seconds_down_and_reports_once()
    {
        using var table = new DorvelTable();
        EnterTable(table);
        var begins = 0;
        void OnBegin() => begins++;
        SwapCanvas.swapBegin += OnBegin;
        try
        {
            // Short frames keep the first reading at 13: only 10 ms have gone by, and a second
            // later the text is at 12.
            table.App.Ui.FrameMs = 10;
            table.App.Ui.Host.Invoke(() => table.Screen.GetComponent<GamePopupMgr>()!.showSwapCanvas(false));
            table.App.Ui.Frame();
            Assert.Equal("13", table.App.Ui.Text(DorvelTable.Panel + "/swapTimmerPanel/Box/countdown"));
            table.App.Ui.RunFor(1000);
            Assert.Equal("12", table.App.Ui.Text(DorvelTable.Panel + "/swapTimmerPanel/Box/countdown"));
            // Coarse frames of 700 ms do not land on whole seconds, and 20 s runs far past the 12
            // that are left, so a countdown that reported again after its end would be caught.
            table.App.Ui.FrameMs = 700;
            table.App.Ui.RunFor(20_000);
        }
        finally
        {
            SwapCanvas.swapBegin -= OnBegin;
        }
        Assert.Equal(1, begins);
    }

    /// <summary>
    /// The rows fix which flag wins. A spectator gets the neutral end image whatever else is set;
    /// for a player, noScore beats tie, a tie without it counts as won, and with none of these
    /// flags the game is lost.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false, "wonImage", "POINTS GAINED", false)]
    [InlineData(false, false, false, false, false, "lostImage", "POINTS LOST", false)]
    [InlineData(false, false, false, true, false, "wonImage", "POINTS GAINED", false)]
    [InlineData(false, false, false, true, true, "endImage", "POINTS", false)]
    [InlineData(true, false, false, false, false, "gameendImage", "POINTS", true)]
    [InlineData(true, true, false, false, false, "gameendImage", "POINTS", true)]
    public void The_online_summary_shows_the_result_and_offers_the_next_game_as_it_should(
        bool spectator, bool earlyEnd, bool winner, bool tie, bool noScore, string image, string reward, bool restartUsable)
    {
        using var table = new DorvelTable();
        EnterTable(table);
        var popups = table.Screen.GetComponent<GamePopupMgr>()!;
        table.App.Ui.Host.Invoke(() => popups.showGameSummaryCanvas(false, earlyEnd, winner, tie, noScore, "40/52", "52/52", 40, 52, "+12", "", spectator));
        table.App.Ui.Frame();
        var box = "gameEndSummary/Box/";
        foreach (var other in new[] { "wonImage", "lostImage", "endImage", "gameendImage" })
            Assert.Equal(other == image, table.Shown(box + other));
        // A spectator has no points to gain, so the reward box is hidden and its text is not
        // compared.
        if (!spectator)
            Assert.Equal(reward, table.App.Ui.Text(DorvelTable.Panel + "/" + box + "RewardText"));
        Assert.Equal(!spectator, table.Shown(box + "pointsGained"));
        Assert.Equal(!spectator, table.Shown(box + "exitButton"));
        // An early end takes the button from a player but not from a spectator.
        Assert.Equal(spectator || !earlyEnd, table.Shown(box + "restartButton"));
        var restart = table.App.Ui.Get<Cardroom.Platform.UI.Button>(DorvelTable.Panel + "/" + box + "restartButton");
        // A player's restart button is there but dead until enableReplayInGameSummaryCanvas is
        // called; a spectator's works at once.
        Assert.Equal(restartUsable, restart.Interactable);
        table.App.Ui.Host.Invoke(popups.enableReplayInGameSummaryCanvas);
        Assert.True(restart.Interactable);
        table.App.Ui.Host.Invoke(() => popups.hideGameSummaryCanvas());
        table.App.Ui.RunFor(400);
        Assert.False(table.Shown("gameEndSummary"));
    }

    [Theory]
    [InlineData("Anna\nBen\n")]
    [InlineData("Computer 3\n")]
    public void The_status_box_shows_who_the_table_waits_for_and_hides_when_play_goes_on(string waiting)
    {
        using var table = new DorvelTable();
        table.StartFromHome();
        table.App.Ui.RunFor(3000);
        // In a single-player game the deal ends the wait at once.
        Assert.False(table.Shown("statusMsgBox"));

        // A waiting text does two things: it opens the status box and it hides the cards, for
        // which the ace "SA" stands as a sample. Passing null undoes both and empties the text.
        table.App.Ui.Host.Invoke(() => table.Screen.showWaitingMsg(waiting));
        Assert.True(table.Shown("statusMsgBox"));
        Assert.Equal(waiting, table.App.Ui.Text(DorvelTable.Panel + "/statusMsgBox/statusMsg"));
        Assert.False(table.Cards.cardObjByName("SA")!.ActiveSelf);

        table.App.Ui.Host.Invoke(() => table.Screen.showWaitingMsg(null));
        Assert.False(table.Shown("statusMsgBox"));
        Assert.Equal("", table.App.Ui.Text(DorvelTable.Panel + "/statusMsgBox/statusMsg"));
        Assert.True(table.Cards.cardObjByName("SA")!.ActiveSelf);
    }

    [Fact]
    public void The_seat_boxes_show_names_icons_scores_and_the_turn()
    {
        using var table = new DorvelTable();
        table.StartFromHome();
        // Waiting for another seat's turn makes the later glow checks meaningful, as the own box
        // must then be dark.
        table.PlayUntil(() => table.State.status == DorvelServer.ST_PlayCard && table.State.turnPlayer != 1);
        var state = table.State;
        string Box(string box, string child) => table.App.Ui.Text(DorvelTable.Panel + "/" + box + "/" + child);

        Assert.Equal("Player", Box("thePlayer", "name"));
        Assert.Equal("Opponent 1", Box("right", "name"));
        Assert.Equal("Partner", Box("partner", "name"));
        Assert.Equal("Opponent 2", Box("left", "name"));
        Assert.True(table.Shown("thePlayer/player"));
        Assert.False(table.Shown("thePlayer/computer"));
        foreach (var box in new[] { "right", "partner", "left" })
            Assert.True(table.Shown(box + "/computer"), box);
        Assert.Equal(state.p1Points + "/" + state.p1Bid, Box("thePlayer", "score"));
        Assert.Equal(state.t1SetPoints + "<size=28> of </size>" + state.t1SetBid, table.App.Ui.Text(DorvelTable.Panel + "/scoreBoard/t1SetPoints"));
        // The colours go by side: the player and the partner have green boxes, both opponents red
        // ones.
        Assert.True(table.Shown("thePlayer/greenBox") && table.Shown("partner/greenBox"));
        Assert.True(table.Shown("right/redBox") && table.Shown("left/redBox"));

        // Seat 1 was ruled out by the wait above, so the default arm can only mean seat 4, on the
        // left.
        var turnBox = state.turnPlayer switch { 2 => "right", 3 => "partner", _ => "left" };
        Assert.True(table.Shown(turnBox + (state.turnPlayer == 3 ? "/greenBoxGlow" : "/redBoxGlow")));
        Assert.False(table.Shown("thePlayer/greenBoxGlow"));
        // The chip lives in the spot beside the dealer's box.
        Assert.True(table.App.Ui.Find(DorvelTable.Panel).FindDeep("dealerChip") is { ShownInHierarchy: true, Parent.Name: "p1DealerLoc" or "p2DealerLoc" or "p3DealerLoc" or "p4DealerLoc" });
    }

    /// <summary>
    /// Shows the Dorvel panel without going through StartFromHome, for tests that open a dialog
    /// themselves. The extra frame lets the panel come up before anything on it is called.
    /// </summary>
    private static void EnterTable(DorvelTable table)
    {
        var navigator = table.App.Navigator;
        table.App.Ui.Host.Invoke(() => navigator.showPanel(navigator.dorvelPanel, true));
        table.App.Ui.Frame();
    }
}
