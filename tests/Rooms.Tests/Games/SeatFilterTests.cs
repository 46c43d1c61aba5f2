/*
 * Sends forged or illegal messages from a seat and checks that the table does not change. Each
 * entry in Cases names a group, a status and a function that builds the sending seat and its
 * message from the live state. The theory looks a case up by name, lets Bring set the table, takes
 * a snapshot, then sends the message and compares. "follow", "raised" and "second" are known only
 * to Bring, which plays on from a simpler status to get there.
 */
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class SeatFilterTests
{
    /// <summary>
    /// Runs only once the table stands at its status, since the turn and the hands are unknown
    /// before the deal. Seat is the one whose connection sends the message; the keys inside may
    /// name another seat, as in the case where the seat after the turn writes the turn seat's hand
    /// and bid.
    /// </summary>
    private delegate (int Seat, PaktObject Message) Forgery(DorvelDO state);

    private static int Turn(DorvelDO s) => s.turnPlayer;
    private static int Other(DorvelDO s) => s.getNextPlayer(s.turnPlayer);
    /// <summary>
    /// Needs a hand with at least one card, or the index throws.
    /// </summary>
    private static string First(DorvelDO s, int seat) => s.getHList4Index(seat)[0];

    /// <summary>
    /// The hand argument is what the seat claims to have left after the card. A legal play passes
    /// its hand without that card, as LeadSuitTheNextSeatCanBreak does.
    /// </summary>
    private static PaktObject Play(int seat, string card, string hand) =>
        new PaktObject().PutText("h" + seat, hand).PutBool("r" + seat, true).PutText("d" + seat, card).PutBool("top", false).PutText("st", "pld");

    /// <summary>
    /// The step picks the kind of answer: "bad" for an ordinary bid, "bat" for the dealer's answer
    /// and "brj" for a rejection. The same number can so be tried at different steps.
    /// </summary>
    private static PaktObject Bid(int seat, int bid, string step = "bad") =>
        new PaktObject().PutBool("r" + seat, true).PutInt("p" + seat + "B", bid).PutText("st", step);

    // Every case names the status the table is brought to, then the seat and the message it sends there.
    private static readonly Dictionary<string, (string Group, string Status, Forgery Make)> Cases = new()
    {
        ["Dorvel: a bid out of turn"] = ("default", "bid", s => (Other(s), Bid(Other(s), 3))),
        ["Dorvel: a bid above the tricks left"] = ("default", "bid", s => (Turn(s), Bid(Turn(s), 14))),
        ["Dorvel: a negative bid"] = ("default", "bid", s => (Turn(s), Bid(Turn(s), -1))),
        ["Dorvel: a bid without a number"] = ("default", "bid", s => (Turn(s), new PaktObject().PutText("p" + Turn(s) + "B", "3").PutText("st", "bad"))),
        ["Dorvel: a card while a bid is asked"] = ("default", "bid", s => (Turn(s), Play(Turn(s), First(s, Turn(s)), ""))),
        ["Dorvel: a status no seat sends"] = ("default", "bid", s => (Turn(s), new PaktObject().PutBool("r" + Turn(s), true).PutText("st", "dcr"))),
        ["Dorvel: a status that is no text"] = ("default", "bid", s => (Turn(s), new PaktObject().PutInt("st", 3))),
        ["Dorvel: another seat's keys and the table's"] = ("default", "bid", s => (Other(s), new PaktObject()
            .PutText("h" + Turn(s), "SA|").PutInt("p" + Turn(s) + "B", 5).PutBool("r" + Turn(s), true).PutText("d" + Turn(s), "SA")
            .PutInt("t1GP", 52).PutInt("dlr", 2).PutInt("trn", Other(s)).PutBool("q1", true).PutBool("q" + Other(s), true).PutText("p" + Turn(s), "Mallory"))),
        ["Dorvel: a ready flag at another seat's turn"] = ("default", "bid", s => (Other(s), new PaktObject().PutBool("r" + Other(s), true))),
        ["Dorvel: a hand of other cards"] = ("default", "bid", s => (Turn(s), new PaktObject().PutText("h" + Turn(s), First(s, Other(s)) + "|"))),
        ["Dorvel: a name that is not the seat's"] = ("default", "bid", s => (Turn(s), new PaktObject().PutText("p" + Turn(s), "Mallory"))),
        ["Dorvel: the creator's bgM again"] = ("default", "bid", s => (1, new PaktObject().PutBool("r1", true).PutBool("r2", false).PutText("st", "bgM"))),
        ["Dorvel: the dealer's answer with another bid"] = ("default", "bac", s => (Turn(s), Bid(Turn(s), s.getRemainingBid() + 1, "bat"))),
        ["Dorvel: a rejection from another seat"] = ("default", "bac", s => (Other(s), Bid(Other(s), s.getRemainingBid(), "brj"))),
        ["Dorvel: a card not in the hand"] = ("default", "ply", s => (Turn(s), Play(Turn(s), First(s, Other(s)), s.hand1))),
        ["Dorvel: a card out of turn"] = ("default", "ply", s => (Other(s), Play(Other(s), First(s, Other(s)), ""))),
        ["Dorvel: a card that does not follow suit"] = ("default", "follow", s => (Turn(s), Play(Turn(s), OffSuit(s), ""))),
        ["Vusk: a call not above the highest"] = ("vusk", "raised", s => (Turn(s), Bid(Turn(s), 9))),
        ["Vusk: Double 13 before a 13"] = ("vusk", "bid", s => (Turn(s), Bid(Turn(s), 14))),
        ["Vusk: a call that is no call"] = ("vusk", "bid", s => (Turn(s), Bid(Turn(s), 7))),
        ["Vusk: the dealer's pass while nobody called 8"] = ("vusk", "bac", s => (Turn(s), Bid(Turn(s), 2, "bat"))),
        ["Vusk: a rejection, which no Vusk seat sends"] = ("vusk", "bac", s => (Turn(s), Bid(Turn(s), 9, "brj"))),
        ["Vusk: a raise before the trump is known"] = ("vusk", "ply", s => (Turn(s), Raise(9))),
        ["Vusk: a raise by a seat that does not declare"] = ("vusk", "second", s => (Other(s), Raise(9))),
        ["Vusk: a raise past the tricks left"] = ("vusk", "second", s => (Turn(s), Raise(14))),
        ["Vusk: a raise that is no raise"] = ("vusk", "second", s => (Turn(s), Raise(8))),
        ["Gral: a card out of turn"] = ("gral", "ply", s => (Other(s), Play(Other(s), First(s, Other(s)), ""))),
        ["Gral: a card that does not follow suit"] = ("gral", "follow", s => (Turn(s), Play(Turn(s), OffSuit(s), ""))),
    };

    /// <summary>
    /// No key names the raising seat: "r1" goes out as false whoever sends it. The same Raise(9)
    /// can therefore serve as a raise made too early and as one from the wrong seat.
    /// </summary>
    private static PaktObject Raise(int to) => new PaktObject().PutBool("r1", false).PutInt("bup", to).PutText("st", "bup");

    // A card of the turn seat's hand off the led suit while it holds that suit.
    private static string OffSuit(DorvelDO s)
    {
        var hand = s.getHList4Index(s.turnPlayer);
        // First throws when each card in the hand is a valid play, so the table must have been
        // brought to "follow" first.
        return hand.First(c => !Card.isValidPlayFromGOList(s.handStartCard, c, hand));
    }

    /// <summary>
    /// Only the key is passed on, which gives each case a readable name and keeps the delegate out
    /// of the test's arguments.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_forged_or_illegal_message_changes_nothing_and_only_its_sender_hears_the_state_again(string name)
    {
        var (group, status, make) = Cases[name];
        var room = GameRoom.Start(group);
        Bring(room, status);
        // Taken after Bring, whose own moves change the state. Comparing the whole JSON also
        // catches a change to a key the case did not aim at.
        var before = room.Extension.WholeState().ToJson();
        var heard = Enumerable.Range(1, 4).Select(s => room.Seats[s].States.Count).ToArray();
        var (seat, message) = make(room.State);
        // A message with "st" is an attempted action and is answered with the state. One without
        // it, such as a lone ready flag or a false name, is passed over with no answer to anyone.
        var isAction = message.containsKey("st");

        room.Send(room.Seats[seat], message);
        room.Settle();

        Assert.Equal(before, room.Extension.WholeState().ToJson());
        // If the sender had received 5 states, it must now have 6 after an action and still 5
        // otherwise. The other three counts stay as they were.
        for (var s = 1; s <= 4; s++)
            Assert.Equal(heard[s - 1] + (isAction && s == seat ? 1 : 0), room.Seats[s].States.Count);
        if (isAction)
            Assert.Equal(room.Extension.WholeState().GetText("st"), room.Seats[seat].States[^1].GetText("st"));
    }

    // The statuses past the simple ones: a trick whose next seat can break suit, a Vusk auction with a 9 in, a Vusk
    // declarer's second turn.
    private static void Bring(GameRoom room, string status)
    {
        switch (status)
        {
            case "follow":
                room.Reach("ply");
                LeadSuitTheNextSeatCanBreak(room);
                break;
            case "raised":
                room.Reach("bid");
                // A legal 9 goes in first, so that the case's own 9 from the next seat is not
                // above the highest call.
                room.Send(room.Seats[room.State.turnPlayer], Bid(room.State.turnPlayer, 9));
                room.Settle();
                break;
            case "second":
                room.Reach("ply");
                // Read as soon as play begins: here the dealer is the seat that declares.
                var declarer = room.State.dealer;
                // Stops when the declarer is on turn with fewer than 13 cards, that is, after its
                // first card has gone. With all 13 still in hand it would be at its first turn.
                // The limit of 20 steps keeps a stalled table from looping forever, and the
                // assertion after the loop then fails.
                for (var moves = 0; moves < 20 && (room.State.status != "ply" || room.State.turnPlayer != declarer
                    || room.State.getHList4Index(declarer).Count == 13); moves++)
                {
                    // Only "ply" waits for a card; the statuses between cards and tricks move on
                    // when the seats acknowledge.
                    if (room.State.status == "ply")
                        room.PlayFirstLegalCard(room.State.turnPlayer);
                    else
                        room.AcknowledgeAll();
                }
                Assert.Equal(("ply", declarer), (room.State.status, room.State.turnPlayer));
                break;
            default:
                room.Reach(status);
                break;
        }
    }

    private static void LeadSuitTheNextSeatCanBreak(GameRoom room)
    {
        var s = room.State;
        var leader = s.turnPlayer;
        var next = s.getNextPlayer(leader);
        var nextHand = s.getHList4Index(next);
        // The next seat must hold the led suit and something else besides. If it has only hearts
        // and clubs, a heart or a club will do, while a spade would leave it free to play
        // anything. First throws if the leader has no such card.
        var lead = s.getHList4Index(leader).First(c => Card.handNamesHasSuit(nextHand, new Card(c).suit) && !Card.handNamesHasOnlySuit(nextHand, new Card(c).suit));
        var rest = s.getHList4Index(leader);
        // The play message states the hand that remains, so the led card is taken out of it before
        // sending.
        rest.Remove(lead);
        room.Send(room.Seats[leader], Play(leader, lead, CardsMgr.ToString(rest)));
        room.Settle();
        // The turn reaches the next seat only after the card has been acknowledged.
        room.AcknowledgeAll();
        Assert.Equal(("ply", next), (room.State.status, room.State.turnPlayer));
    }
}
