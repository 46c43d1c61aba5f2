/*
 * Checks how Gral clients act during the card swap and when a room is created or joined. A swap
 * test puts clients on a TrumpTable, plays the authority by publishing one GralDO, and reads the
 * seats' answers from FromSeats with the virtual time they left. These tests enter the swap at
 * different steps: choosing cards, returning them, and exchanging the hands. The room test reads
 * GameServer.Requests instead.
 */
using Cardroom.Engines.Gral;
using Cardroom.Engines.Tests.TrumpGames;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Gral;

public class GralClientTests
{
    private const string Seat2Hand = "C2|C3|D5|D9|H4|HK|S6|SQ|S7|S8|S9|S10|SJ|";

    /// <summary>
    /// The taker is the first seat after the dealer on the team that scored in the last set, and
    /// the amount is that team's score. With dealer 4 and team 2 on 3, seat 1 is passed over and
    /// seat 2 gives three cards.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3, 2, 3)]   // the seat after the dealer (1) is of the losing team: seat 2 takes
    [InlineData(1, 2, 0, 3, 2)]   // seat 2 is of the losing team: seat 3 takes
    [InlineData(3, 0, 1, 4, 1)]   // seat 4 wins for team 2 and takes
    public void The_taker_gives_its_least_valuable_cards_and_everyone_else_only_confirms(int dealer, int t1, int t2, int taker, int amount)
    {
        var table = new TrumpTable();
        for (var seat = 2; seat <= 4; seat++)
            table.AddComputerSeat<GralClient>(seat);
        table.FromAuthority(new GralDO
        {
            dealer = dealer, t1LastSetScore = t1, t2LastSetScore = t2, status = GralServer.ST_GralSwapStarted,
            hand2 = Seat2Hand, hand3 = Seat2Hand, hand4 = Seat2Hand,
        });

        Assert.Equal(3, table.FromSeats.Count);
        Assert.All(table.FromSeats, m => Assert.Equal(800 + 20, m.At));
        var fromTaker = table.FromSeats.Single(m => m.Message.containsKey("r" + taker)).Message;
        Assert.Equal((taker, amount), (fromTaker.GetInt("gst"), fromTaker.GetInt("gsa")));
        Assert.Equal(amount, Cardroom.Engines.Cards.CardsMgr.ToList(fromTaker.GetText("gsl")).Count);
        // The other seats' messages hold a single key, so they carry no swap data.
        foreach (var other in table.FromSeats.Where(m => !m.Message.containsKey("r" + taker)))
            Assert.Single(other.Message.Keys);
        // One lowest card per suit: C2, D5 and H4 from the hand above. C3 is not the second choice
        // although it is lower than D5, and no spade goes because three weaker suits fill the
        // amount.
        if (taker == 2)
            Assert.Equal(amount == 3 ? "C2|D5|H4|" : "C2|D5|", fromTaker.GetText("gsl"));
    }

    [Fact]
    public void Seat_1_exchanges_the_cards_and_a_card_returned_unchanged_stays_with_the_taker()
    {
        var table = new TrumpTable();
        var person = table.Object.AddComponent<GralClient>();
        var other = table.AddComputerSeat<GralClient>(3);
        table.Do(() => person.setupAsSingleGame("Ann", new GralHeadlessTable(person)));
        table.FromSeats.Clear();
        // Dealer 4, team 2 scored 2: seat 1 is of the losing side, so seat 2 takes and seat 1 gives.
        table.FromAuthority(new GralDO
        {
            dealer = 4, t2LastSetScore = 2, status = GralServer.ST_GralSwapAniStart,
            gralSwapTaker = 2, gralSwapGiver = 1, gralSwapList = "H3|H5|", gralReturnList = "HK|H5|",
            hand1 = "S2|HK|C9|", hand2 = "S3|H3|H5|",
        });

        // The two lists pair up by position: H3 goes for HK, while H5 against H5 changes nothing.
        // Seat 1 sends both new hands, its own with H3 in the place HK had; seat 3 only confirms.
        var fromPerson = table.FromSeats.Single(m => m.Message.containsKey("r1")).Message;
        Assert.Equal("S2|H3|C9|", fromPerson.GetText("h1"));
        Assert.Equal("S3|H5|HK|", fromPerson.GetText("h2"));
        Assert.Equal("S2|H3|C9|", person.hand);
        var fromOther = table.FromSeats.Single(m => m.Message.containsKey("r3")).Message;
        Assert.Equal(new[] { "r3" }, fromOther.Keys);
    }

    [Fact]
    public void A_computer_giver_returns_its_cards_a_second_after_the_swap_was_accepted()
    {
        var table = new TrumpTable();
        table.AddComputerSeat<GralClient>(2);
        table.AddComputerSeat<GralClient>(3);
        table.FromAuthority(new GralDO
        {
            status = GralServer.ST_GralSwapEndedSuccess, gralSwapGiver = 2, gralSwapTaker = 3, gralSwapList = "HK|H7|",
            hand2 = "H5|H9|C2|", msg = "Partner selected 2 cards to swap with Opponent 1",
        });
        var fromGiver = table.FromSeats.Single(m => m.Message.containsKey("r2"));
        // HK comes back because H9 is not higher, and H9 answers H7.
        Assert.Equal((1000 + 20, "HK|H9|"), (fromGiver.At, fromGiver.Message.GetText("grl")));
        Assert.False(table.FromSeats.Single(m => m.Message.containsKey("r3")).Message.containsKey("grl"));
    }

    [Fact]
    public void A_person_giver_is_shown_the_cards_and_returns_them_after_five_seconds()
    {
        var table = new TrumpTable();
        var person = table.Object.AddComponent<GralClient>();
        var screen = new GralHeadlessTable(person);
        table.Do(() => person.setupAsSingleGame("Ann", screen));
        table.FromSeats.Clear();
        // Setup may already have moved the clock, so the five seconds are counted from here.
        var start = table.Now;
        table.FromAuthority(new GralDO
        {
            status = GralServer.ST_GralSwapEndedSuccess, gralSwapGiver = 1, gralSwapTaker = 2, gralSwapList = "HQ|H3|",
            hand1 = "HK|C2|", msg = "Opponent 1 selected 2 cards to swap with Ann",
        });
        var (at, reply) = Assert.Single(table.FromSeats);
        // HK answers HQ, and the HQ just received is then the highest Heart left to answer H3.
        Assert.Equal((start + 5000 + 20, "HK|HQ|"), (at, reply.GetText("grl")));
        Assert.Equal(new[] { "Opponent 1 selected 2 cards to swap with Ann" }, screen.Toasts);
        Assert.Equal(1, screen.Calls["gralSelectReturnCards"]);
    }

    [Fact]
    public void Room_creator_sends_the_first_state_as_a_gral_step_and_a_joining_seat_after_four_seconds()
    {
        var table = new TrumpTable();
        var creator = table.Object.AddComponent<GralClient>();
        var joining = table.Object.AddComponent<GralClient>();
        var room = new Room(5, "t", "gral");
        table.Host.Invoke(() =>
        {
            creator.setupAsMultiGame(room, "Ann", null, new TestRoomHelper { p2 = "Bob", p3AI = true, p4AI = true });
            joining.setupAsJoiningMulti(room, "Bob", null, 2);
        });
        // Runs only what is due at time 0, which separates the creator's request from the joining
        // seat's at 4000 ms.
        table.Run(0);
        var (command, sent, _) = Assert.Single(table.GameServer.Requests);
        Assert.Equal((GralClient.GRAL_GAME_STEP, GralServer.ST_BeginMulti, "Computer 4"), (command, sent.GetText("st"), sent.GetText("p4")));
        table.Run();
        Assert.Equal(4000, table.Now);
        Assert.Equal(new[] { "r2", "p2" }, table.GameServer.Requests[^1].Parameters.Keys);
    }
}
