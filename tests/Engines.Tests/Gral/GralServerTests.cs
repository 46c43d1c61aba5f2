/*
 * Tests the Gral server in two ways. The scoring tests call updateTeamBidCounts and
 * processSetEnded directly on a hand-built state. The others seat the server at a TrumpTable, feed
 * it messages through Send and read its answers from table.Published, where the last entry is the
 * newest. There a phase moves on once the ready flags of all four seats have arrived, which
 * AllReady supplies, so the order of Send and AllReady calls is the course of the game.
 */
using Cardroom.Engines.Gral;
using Cardroom.Engines.Tests.TrumpGames;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Tests.Gral;

public class GralServerTests
{
    /// <summary>
    /// The dealer's team needs 5 tricks and the other team 8, together the 13 of a set. Dealer 1
    /// with 7 and 6 tricks gives team 1 7 - 5 = 2, while team 2 is under its 8 and gets 0, not a
    /// negative score.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 6, 2, 0)]     // the dealer's team took two over its 5
    [InlineData(2, 4, 9, 0, 4)]     // dealer 2: team 2 needs 5 and took 9
    [InlineData(1, 5, 8, 0, 0)]     // both exactly at target
    [InlineData(4, 13, 0, 5, 0)]    // dealer 4: team 1 needs 8
    public void Set_scores_the_tricks_above_the_target(int dealer, int t1Tricks, int t2Tricks, int t1Score, int t2Score)
    {
        var state = new GralDO { dealer = dealer, t1SetPoints = t1Tricks, t2SetPoints = t2Tricks, trumpCard = "C4", setStartedBy = 2, setStartCard = "Clubs" };
        var server = new GralServer { serverDO = state };
        // Runs before the scoring because it derives both targets from the dealer, and
        // processSetEnded measures the tricks against them.
        server.updateTeamBidCounts();
        server.processSetEnded();
        Assert.Equal((t1Score, t2Score), (state.t1LastSetScore, state.t2LastSetScore));
        // The game points started at 0, so after one set they equal the set score.
        Assert.Equal((t1Score, t2Score), (state.t1GamePoints, state.t2GamePoints));
        // The set end clears the trump card and the leader but leaves the led suit in place.
        Assert.Equal(("", 0, "Clubs"), (state.trumpCard, state.setStartedBy, state.setStartCard));
        Assert.Equal(GralServer.ST_SetEnd, state.status);
    }

    [Fact]
    public void Game_ends_when_a_team_reaches_21()
    {
        // With dealer 2, team 1 needs 8 and took 11, so it scores 3 and goes from 19 to 22, past
        // the limit. Team 2 took 2 of its 5 and stays at 0.
        var state = new GralDO { dealer = 2, t1GamePoints = 19, t1SetPoints = 11, t2SetPoints = 2 };
        var server = new GralServer { serverDO = state };
        server.updateTeamBidCounts();
        server.processSetEnded();
        Assert.Equal((GralServer.ST_GameEndRestart, 22, 0), (state.status, state.t1GamePoints, state.t2GamePoints));
    }

    [Fact]
    public void First_set_is_dealt_by_the_holder_of_the_two_of_clubs_whose_team_needs_5()
    {
        var table = new TrumpTable();
        var server = table.AddGralServer();
        // All four ready flags are already set in this one message, so it alone brings on the
        // deal.
        Send(table, server, new GralDO { status = GralServer.ST_Ready, p1Ready = true, p2Ready = true, p3Ready = true, p4Ready = true }.ToPaktObject("HTS"));
        var dealt = table.Published[^1].Message;
        Assert.Equal(GralServer.ST_DealCards, dealt.GetText("st"));
        // Who holds the card depends on the deal, so the expected seat is asked of the server's
        // state while the hands are still as dealt.
        var holder = server.serverDO!.IdentifyDealer();
        AllReady(table, server);
        var lead = table.Published[^1].Message;
        // The seat after the dealer leads; holder % 4 + 1 wraps seat 4 round to seat 1.
        Assert.Equal((GralServer.ST_PlayCard, holder, holder % 4 + 1), (lead.GetText("st"), lead.GetInt("dlr"), lead.GetInt("trn")));
        Assert.Equal(holder % 2 == 1 ? (5, 8) : (8, 5), (lead.GetInt("t1B"), lead.GetInt("t2B")));
    }

    [Theory]
    [InlineData("H5 C3 H9 C2", 2, "C3")]   // the first club fixes trump in its own trick and wins it
    [InlineData("H5 C3 H9 CK", 4, "C3")]   // a higher club later in the trick takes it
    [InlineData("H5 H2 HK H9", 3, "")]     // all follow: the highest of the led suit, and still no trump
    public void The_first_card_off_the_led_suit_fixes_trump_within_its_trick(string cards, int winner, string trump)
    {
        var table = new TrumpTable();
        var server = table.AddGralServer();
        var played = cards.Split(' ');
        // Seat 1 leads. The cards played are not in these hands; each arrives in the message of
        // the seat that plays it.
        Send(table, server, new GralDO
        {
            dealer = 4, turnPlayer = 1, status = GralServer.ST_PlayCard,
            hand1 = "S2|", hand2 = "S3|", hand3 = "S4|", hand4 = "S5|",
        }.ToPaktObject("HTS"));
        for (var seat = 1; seat <= 4; seat++)
        {
            // One message carries the seat's card, its ready flag and the new status, as a playing
            // client would send them.
            Send(table, server, new PaktObject().PutText("d" + seat, played[seat - 1]).PutBool("r" + seat, true).PutText("st", GralServer.ST_CardPlayed));
            // The expected trump is the first card so far whose suit differs from the led one, or
            // empty. For "H5 C3 H9 CK" that is "", then "C3" from seat 2 on, so trump has to be
            // published with the very card that fixes it, and the later CK must not replace it.
            var fixedSoFar = played.Take(seat).FirstOrDefault(c => c[0] != played[0][0]) ?? "";
            Assert.Equal(fixedSoFar, table.Published[^1].Message.GetText("trm"));
            // All seats confirm each card before the next one can be played; after the fourth card
            // this leads to the end of the trick.
            AllReady(table, server);
        }
        Assert.Equal(("Hearts", 1, trump), (server.serverDO!.setStartCard, server.serverDO.setStartedBy, server.serverDO.trumpCard));
        // A further round of flags confirms the finished trick. The next message hands the lead to
        // the winner and counts the trick for the winner's team, odd seats for team 1.
        AllReady(table, server);
        var next = table.Published[^1].Message;
        Assert.Equal((GralServer.ST_PlayCard, winner), (next.GetText("st"), next.GetInt("trn")));
        Assert.Equal(winner % 2 == 1 ? (1, 0) : (0, 1), (next.GetInt("t1P"), next.GetInt("t2P")));
    }

    [Theory]
    [InlineData("C2|H3|", 2, GralServer.ST_GralSwapEndedSuccess, "Ann selected 2 cards to swap with Bob")]
    [InlineData("C2|H3|D4|", 2, GralServer.ST_GralSwapEndedFailed, "Ann selected 3 cards instead of 2")]
    [InlineData("", 2, GralServer.ST_GralSwapEndedFailed, "Ann selected 0 cards instead of 2")]
    public void Swap_succeeds_only_with_exactly_the_required_number_of_cards(string givenCards, int required, string status, string msg)
    {
        var table = new TrumpTable();
        var server = table.AddGralServer();
        // Team 1 scored 2 and the dealer is 4, so seat 1 takes from seat 2. The ready flags are
        // left unset, which is why this message alone must publish nothing.
        var state = new GralDO
        {
            dealer = 4, status = GralServer.ST_GralSwapStarted, p1Name = "Ann", p2Name = "Bob", t1LastSetScore = 2,
            gralSwapList = givenCards, gralSwapTaker = 1, gralSwapGiver = 2, gralSwappedCount = required,
            hand1 = "C2|H3|D4|", hand2 = "HK|",
        };
        Send(table, server, state.ToPaktObject("HTS"));
        // One flag short: only merged.
        Assert.Empty(table.Published);
        AllReady(table, server);
        var decided = table.Published[^1];
        Assert.Equal((status, msg), (decided.Message.GetText("st"), decided.Message.GetText("msg")));

        AllReady(table, server);
        var next = table.Published[^1].Message;
        if (status == GralServer.ST_GralSwapEndedFailed)
        {
            // The set starts at once, without an exchange: dealer one on, the seat after it leads.
            Assert.Equal((GralServer.ST_PlayCard, 1, 2), (next.GetText("st"), next.GetInt("dlr"), next.GetInt("trn")));
            // The failed choice leaves the taker's hand whole.
            Assert.Equal("C2|H3|D4|", next.GetText("h1"));
        }
        else
        {
            // A valid choice goes on to the swap animation first; play comes later.
            Assert.Equal(GralServer.ST_GralSwapAniStart, next.GetText("st"));
        }
    }

    [Fact]
    public void A_set_nobody_scored_is_followed_by_play_without_a_swap()
    {
        var table = new TrumpTable();
        var server = table.AddGralServer();
        // Both last set scores are 0, so there is no amount to swap and the server goes straight
        // to play. The deal passes from 2 to 3, seat 4 leads, and team 1, now the dealer's team,
        // needs 5.
        Send(table, server, new GralDO { dealer = 2, status = GralServer.ST_DealCards }.ToPaktObject("HTS"));
        AllReady(table, server);
        var next = table.Published[^1].Message;
        Assert.Equal((GralServer.ST_PlayCard, 3, 4), (next.GetText("st"), next.GetInt("dlr"), next.GetInt("trn")));
        Assert.Equal((5, 8), (next.GetInt("t1B"), next.GetInt("t2B")));
    }

    /// <summary>
    /// The server is called inside table.Do, so whatever the message sets off runs within the
    /// table's own step.
    /// </summary>
    private static void Send(TrumpTable table, GralServer server, PaktObject message) => table.Do(() => server.clientUpdated(message));

    /// <summary>
    /// Sends four messages with one flag each. The server merges them into its state, so the
    /// earlier flags stand and the fourth one completes the set.
    /// </summary>
    private static void AllReady(TrumpTable table, GralServer server)
    {
        for (var seat = 1; seat <= 4; seat++)
            Send(table, server, new PaktObject().PutBool("r" + seat, true));
    }
}
