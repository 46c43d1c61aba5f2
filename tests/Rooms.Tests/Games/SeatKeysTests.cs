/*
 * Checks which keys of a seat's message the server takes over when the message itself is a legal
 * one. Each test mixes a valid move with keys that belong to other seats or to the table, then
 * compares the server's state with values read before sending. The Gral tests go through the card
 * swap from "gss" on, where the server decides the roles, the amount and the returned cards
 * itself.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class SeatKeysTests
{
    [Fact]
    public void A_legal_move_is_taken_without_the_keys_its_seat_may_not_write()
    {
        var room = GameRoom.Start();
        room.Reach("bid");
        var turn = room.State.turnPlayer;
        var other = room.State.getNextPlayer(turn);
        var otherHand = room.State.getHandForIndex(other);

        // The bid of 4 is legal. The other seat's hand, its bid of 9 and team 2's 40 points travel
        // with it and must be dropped.
        room.Send(room.Seats[turn], new PaktObject().PutBool("r" + turn, true).PutInt("p" + turn + "B", 4)
            .PutText("h" + other, "SA|").PutInt("p" + other + "B", 9).PutInt("t2GP", 40).PutText("st", "bad"));
        room.Settle();

        Assert.Equal((4, 0, otherHand, 0), (room.State.getBidForPIndex(turn), room.State.getBidForPIndex(other), room.State.getHandForIndex(other), room.State.t2GamePoints));
        // The turn has passed on, so the message counted as a move and was not refused as a whole.
        Assert.Equal(("bid", other), (room.State.status, room.State.turnPlayer));
    }

    [Fact]
    public void Of_the_four_hands_in_a_deal_acknowledgement_only_the_own_hand_counts_and_only_in_another_order()
    {
        var room = GameRoom.Start();
        room.Reach("dcr");
        var dealt = Enumerable.Range(1, 4).Select(room.State.getHandForIndex).ToArray();
        var own = CardsMgr.ToList(dealt[0]);
        // The same cards in another order are the one change a seat may make to its hand here.
        own.Reverse();
        // The dealt array starts at 0, so "h2" carries seat 3's hand and "h3" seat 2's, while "h4"
        // is blanked. If any of them counted, the comparison below would show it.
        var ack = new PaktObject().PutText("h1", CardsMgr.ToString(own)).PutText("h2", dealt[2]).PutText("h3", dealt[1]).PutText("h4", "")
            .PutText("p1", "Ann").PutBool("r1", true);

        room.Send(room.Seats[1], ack);
        room.Settle();

        Assert.Equal([CardsMgr.ToString(own), dealt[1], dealt[2], dealt[3]], Enumerable.Range(1, 4).Select(room.State.getHandForIndex));
        Assert.True(room.State.p1Ready);
    }

    [Fact]
    public void In_the_swap_the_server_takes_the_takers_own_cards_works_out_the_return_and_the_exchange_and_shows_the_lists_to_the_two_sides_only()
    {
        var room = GameRoom.Start("gral");
        room.Reach("gss");
        var gral = (GralDO)room.State;
        var (taker, giver, amount) = (gral.getGralTaker(), gral.getGralGiver(), gral.getGralAmount());
        var bystander = Enumerable.Range(1, 4).First(s => s != taker && s != giver);
        var given = gral.getHList4Index(taker).Take(amount).ToList();
        // Both hands are kept as they were before the swap, to work out the expected result at the
        // end.
        var takerHand = gral.getHList4Index(taker);
        var giverHand = gral.getHList4Index(giver);
        // The return is worked out here from the giver's hand and the given cards, before anything
        // is sent. The giver's own choice must later lose to this list.
        var expectedReturn = new GralAI(new CardsMgr(null, new Platform.Runtime.SeededRandom(1)), new Platform.Runtime.SeededRandom(1), new Platform.Logging.LogStream())
            .gralReturnListForSwapList(gral.getHandForIndex(giver), given);

        // A bystander's list arrives first and must not take the place of the taker's.
        room.Send(room.Seats[bystander], new PaktObject().PutBool("r" + bystander, true).PutText("gsl", gral.getHandForIndex(bystander)));
        // The taker's cards count, but its claims about who takes, who gives and how many do not.
        // The next assertion expects the values read at the start.
        room.Send(room.Seats[taker], new PaktObject().PutBool("r" + taker, true).PutText("gsl", CardsMgr.ToString(given))
            .PutInt("gst", bystander).PutInt("gsg", bystander).PutInt("gsa", 13));
        room.AcknowledgeAll();
        Assert.Equal(("ges", taker, giver, amount), (gral.status, gral.gralSwapTaker, gral.gralSwapGiver, gral.gralSwappedCount));
        room.Send(room.Seats[giver], new PaktObject().PutBool("r" + giver, true).PutText("grl", "SA|SK|"));
        room.AcknowledgeAll();
        Assert.Equal(("gsa", expectedReturn), (gral.status, gral.gralReturnList));
        // Both hands are attacked during the exchange itself: one is blanked and the other cut to
        // a single card.
        room.Send(room.Seats[1], new PaktObject().PutBool("r1", true).PutText("h" + giver, "").PutText("h" + taker, "SA|"));
        room.AcknowledgeAll();

        // Exchange changes the two captured lists, which then serve as the expected hands.
        GralSwap.Exchange(giverHand, takerHand, given, CardsMgr.ToList(expectedReturn));
        Assert.Equal("gsb", gral.status);
        // Sorted on both sides, because the swap fixes which cards a hand holds and not their
        // order.
        Assert.Equal(giverHand.Order(StringComparer.Ordinal), gral.getHList4Index(giver).Order(StringComparer.Ordinal));
        Assert.Equal(takerHand.Order(StringComparer.Ordinal), gral.getHList4Index(taker).Order(StringComparer.Ordinal));
        // A state passes if it lacks "gsl" altogether, or if both lists in it are blank.
        Assert.All(room.Seats[bystander].States, s => Assert.True(!s.containsKey("gsl") || s.GetText("gsl") == "" && s.GetText("grl") == ""));
        Assert.Contains(room.Seats[giver].States, s => s.TryGetText("gsl", out var list) && list == CardsMgr.ToString(given));
        Assert.Contains(room.Seats[taker].States, s => s.TryGetText("grl", out var list) && list == expectedReturn);
    }

    [Fact]
    public void A_takers_list_with_a_card_it_does_not_hold_counts_as_none_and_the_swap_fails()
    {
        var room = GameRoom.Start("gral");
        room.Reach("gss");
        var gral = (GralDO)room.State;
        var taker = gral.getGralTaker();
        var someoneElses = gral.getHList4Index(gral.getGralGiver())[0];
        // The list has the right length but one foreign card: for an amount of 3, two of the
        // taker's own and one of the giver's.
        var cards = gral.getHList4Index(taker).Take(gral.getGralAmount() - 1).Append(someoneElses);

        room.Send(room.Seats[taker], new PaktObject().PutBool("r" + taker, true).PutText("gsl", CardsMgr.ToString(cards.ToList())));
        room.AcknowledgeAll();

        // The whole list is dropped, not just the foreign card, so the swap ends in "gef".
        Assert.Equal(("gef", ""), (gral.status, gral.gralSwapList));
    }
}
