/*
 * Checks the Dorvel authority's rules by feeding it seat messages and reading the states it
 * publishes. Most tests hand a prepared DorvelDO to the server through Authority, send messages
 * with SendFromSeat and then call Run, which moves the virtual clock until nothing is left to do.
 * The server changes the very object it was given, so tests read either that object or the
 * Published list. The quitting tests and the transport test run a DorvelHeadlessGame instead.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;
using Cardroom.Platform.Storage;

namespace Cardroom.Engines.Tests.Dorvel;

public class DorvelServerTests
{
    private static PaktObject Ready(int seat) => new PaktObject().PutBool("r" + seat, true);

    /// <summary>
    /// The state is assigned by reference, so the caller's variable and serverDO are one object and
    /// a test may change it between messages.
    /// </summary>
    private static (DorvelTestTable Table, DorvelServer Server) Authority(DorvelDO state)
    {
        var table = new DorvelTestTable();
        var server = table.AddAuthority();
        server.serverDO = state;
        return (table, server);
    }

    /// <summary>
    /// The seat message is handled at once, but its result goes out 10 ms later and is built only
    /// then, which is why a text set after the send still appears in it. The flag r1 arrives true
    /// and is cleared before publishing.
    /// </summary>
    [Fact]
    public void Authority_publishes_10_ms_after_a_seat_message_with_the_state_at_that_moment()
    {
        var (table, server) = Authority(DorvelTestTable.DealtState("ply", turnPlayer: 1));
        server.serverDO!.played2 = "SA";

        table.SendFromSeat(new PaktObject().PutText("d1", "S2").PutBool("r1", true).PutText("st", "pld"), 1);
        table.Invoke(() => server.serverDO.msg = "changed within the wait");
        table.Run();

        var (at, message) = Assert.Single(table.Published);
        Assert.Equal(10d, at);
        Assert.Equal("pcA", message.GetText("st"));
        Assert.Equal("changed within the wait", message.GetText("msg"));
        Assert.False(message.GetBool("r1"));
    }

    [Fact]
    public void Waiting_status_moves_on_only_with_all_four_ready_flags()
    {
        var (table, server) = Authority(DorvelTestTable.DealtState("dcr"));

        for (var seat = 1; seat <= 3; seat++)
            table.SendFromSeat(Ready(seat), seat);
        table.Run();
        Assert.Empty(table.Published);

        table.SendFromSeat(Ready(4), 4);
        table.Run();
        var message = Assert.Single(table.Published).Message;
        Assert.Equal(("bid", 2), (message.GetText("st"), message.GetInt("trn")));
        Assert.False(message.GetBool("r1") || message.GetBool("r2") || message.GetBool("r3") || message.GetBool("r4"));
    }

    /// <summary>
    /// With seat 1 dealing, the turn passes 2, 3, 4 and ends at 1. Seats 1 and 3 form team 1, so
    /// its contract is seat 3's 4, and team 2 gets 3 + 2 = 5. The bidders' flags stay set, leaving
    /// only the dealer's to wait for.
    /// </summary>
    [Fact]
    public void Bids_keep_the_bidders_ready_and_the_third_asks_the_dealer()
    {
        var state = DorvelTestTable.DealtState("bid", turnPlayer: 2);
        var (table, server) = Authority(state);

        table.SendFromSeat(new PaktObject().PutBool("r2", true).PutInt("p2B", 3).PutText("st", "bad"), 2);
        table.SendFromSeat(new PaktObject().PutBool("r3", true).PutInt("p3B", 4).PutText("st", "bad"), 3);
        table.SendFromSeat(new PaktObject().PutBool("r4", true).PutInt("p4B", 2).PutText("st", "bad"), 4);
        table.Run();

        var last = server.serverDO!;
        Assert.Equal(("bac", 1), (last.status, last.turnPlayer));
        Assert.Equal((4, 5), (last.t1SetBid, last.t2SetBid));
        Assert.True(last.p2Ready && last.p3Ready && last.p4Ready);
        Assert.False(last.p1Ready);
        Assert.Equal(3, table.Published.Count);
    }

    [Fact]
    public void Rejected_bid_rotates_hands_and_bids_and_splits_the_contracts()
    {
        var state = DorvelTestTable.DealtState("bac", turnPlayer: 2);
        state.dealer = 2;
        (state.p1Bid, state.p3Bid, state.p4Bid) = (3, 4, 2);
        var hands = (state.hand1, state.hand2, state.hand3, state.hand4);
        var (table, server) = Authority(state);

        table.SendFromSeat(new PaktObject().PutBool("r2", true).PutInt("p2B", 4).PutText("st", "brj"), 2);
        table.Run();
        Assert.Equal(("sst", 2), (server.serverDO!.status, server.serverDO.turnPlayer));
        for (var seat = 1; seat <= 4; seat++)
            table.SendFromSeat(Ready(seat), seat);
        table.Run();

        // Hands and bids move up one seat, seat 4's going to seat 1: bids 3, 4, 4, 2 become 2, 3,
        // 4, 4. The contracts of 5 and 8 are not the team sums of the moved bids, which would be 2
        // + 4 = 6 and 3 + 4 = 7, but they still add up to 13.
        var s = server.serverDO;
        Assert.Equal("scr", s.status);
        Assert.Equal((8, 5), (s.t2SetBid, s.t1SetBid));
        Assert.Equal((hands.hand4, hands.hand1, hands.hand2, hands.hand3), (s.hand1, s.hand2, s.hand3, s.hand4));
        Assert.Equal((2, 3, 4, 4), (s.p1Bid, s.p2Bid, s.p3Bid, s.p4Bid));
        Assert.True(s.swapped);

        for (var seat = 1; seat <= 4; seat++)
            table.SendFromSeat(Ready(seat), seat);
        table.Run();
        Assert.Equal(("ply", 3), (s.status, s.turnPlayer));
    }

    /// <summary>
    /// Seat 1 deals in these rows. Of the values tried only T lets it lead; F and a missing setting
    /// both give the lead to seat 2. The steps cover two ways into play: the dealer's accepted bid,
    /// and the four confirmations in status scr.
    /// </summary>
    [Theory]
    [InlineData("T", "bat", 1)]
    [InlineData("T", "scr", 1)]
    [InlineData("F", "bat", 2)]
    [InlineData(null, "bat", 2)]
    public void Dealer_first_setting_decides_who_leads_the_first_trick(string? setting, string step, int leader)
    {
        var state = DorvelTestTable.DealtState(step == "bat" ? "bac" : "scr", turnPlayer: 1);
        var (table, server) = Authority(state);
        var folder = Directory.CreateTempSubdirectory("cardroom-");
        try
        {
            var settings = new SettingsStore(Path.Combine(folder.FullName, "settings.json"));
            if (setting is not null)
                settings.SetString("dpDealerFirstOn", setting);
            // Replaced after the server was added, so the outcome depends on the setting being
            // read when the message is handled, not at start.
            table.Context.Settings = settings;

            if (step == "bat")
                table.SendFromSeat(new PaktObject().PutBool("r1", true).PutInt("p1B", 13).PutText("st", "bat"), 1);
            else
                for (var seat = 1; seat <= 4; seat++)
                    table.SendFromSeat(Ready(seat), seat);
            table.Run();

            Assert.Equal(("ply", leader), (server.serverDO!.status, server.serverDO.turnPlayer));
            Assert.Equal("TS", ScopeOf(Assert.Single(table.Published).Message));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// When both teams reach their contracts, each scores its own. When one fails, it gets nothing
    /// and the other takes all 13. So 50 + 2 reaches 52 and ends the game, while in the fourth row
    /// team 1 stays at 51 and play goes on.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 9, 5, 3, 13, 0, "sen")]
    [InlineData(0, 0, 6, 7, 6, 7, 6, 7, "sen")]
    [InlineData(50, 0, 2, 11, 2, 11, 52, 11, "gen")]
    [InlineData(51, 0, 5, 8, 0, 9, 51, 13, "sen")]
    [InlineData(45, 46, 7, 6, 7, 6, 52, 52, "gen")]
    public void Set_is_scored_by_contracts_and_the_game_ends_at_52(
        int t1Before, int t2Before, int c1, int c2, int tricks1, int tricks2, int t1After, int t2After, string status)
    {
        var state = new DorvelDO
        {
            t1GamePoints = t1Before, t2GamePoints = t2Before, t1SetBid = c1, t2SetBid = c2,
            t1SetPoints = tricks1, t2SetPoints = tricks2, p1Bid = 3, p1Points = 2, played1 = "S2", swapped = true,
        };
        var (_, server) = Authority(state);

        // A set can end before 13 tricks: in the first row 8 are played, and team 2 with 3 could
        // reach at most 3 + 5 = 8 of its 9.
        Assert.True(server.isSetComplete());
        server.processSetEnded();

        Assert.Equal((t1After, t2After, status), (state.t1GamePoints, state.t2GamePoints, state.status));
        Assert.Equal((0, 0, 0, 0, 0, 0), (state.t1SetBid, state.t2SetBid, state.t1SetPoints, state.t2SetPoints, state.p1Bid, state.p1Points));
        Assert.Equal(("", false), (state.played1, state.swapped));
        // Only the 52 to 52 row gets here, and the tie goes to team 2.
        if (t1After == t2After)
            Assert.Equal(2, state.getWinningTeam());
    }

    /// <summary>
    /// Seat 4's HA is the highest card of the led suit, but S2 beats it, so seat 3 takes the trick
    /// for team 1 and leads. The four cards must reach the lcPlay fields before the played ones are
    /// cleared.
    /// </summary>
    [Fact]
    public void Trick_goes_to_the_highest_card_and_its_winner_leads_next()
    {
        var state = new DorvelDO { status = "hen", handStartCard = "H5", played1 = "H5", played2 = "HK", played3 = "S2", played4 = "HA", t1SetBid = 6, t2SetBid = 7 };
        var (table, server) = Authority(state);

        for (var seat = 1; seat <= 4; seat++)
            table.SendFromSeat(Ready(seat), seat);
        table.Run();

        Assert.Equal(("ply", 3), (state.status, state.turnPlayer));
        Assert.Equal((1, 1, 0), (state.t1SetPoints, state.p3Points, state.t2SetPoints));
        Assert.Equal(("H5", "HK", "S2", "HA"), (state.lcPlay1, state.lcPlay2, state.lcPlay3, state.lcPlay4));
        Assert.Equal(("", ""), (state.played3, state.handStartCard));
    }

    [Fact]
    public void First_card_of_a_trick_is_recorded_as_the_led_card_and_later_ones_are_not()
    {
        var state = new DorvelDO { status = "ply", turnPlayer = 2 };
        var (table, server) = Authority(state);

        table.SendFromSeat(new PaktObject().PutText("d2", "C9").PutBool("r2", true).PutText("st", "pld"), 2);
        Assert.Equal(("C9", 2, "pcA"), (state.handStartCard, state.handStartedBy, state.status));
        state.turnPlayer = 3;
        table.SendFromSeat(new PaktObject().PutText("d3", "CQ").PutBool("r3", true).PutText("st", "pld"), 3);

        Assert.Equal(("C9", 2), (state.handStartCard, state.handStartedBy));
    }

    [Fact]
    public void Ready_messages_after_the_game_end_change_nothing()
    {
        var state = new DorvelDO { status = "gen", t1GamePoints = 55 };
        var (table, server) = Authority(state);

        for (var seat = 1; seat <= 4; seat++)
            table.SendFromSeat(Ready(seat), seat);
        table.Run();

        Assert.Empty(table.Published);
        Assert.Equal("gen", server.serverDO!.status);
    }

    [Fact]
    public void Quit_of_seat_1_publishes_the_whole_state_at_once_then_resets()
    {
        var game = new DorvelHeadlessGame(5);
        var published = new List<(double At, PaktObject Message)>();
        game.Transport.ListenAsSeat(m => published.Add((game.Host.Clock.CurrentTime, m)));
        game.Start();
        game.RunUntilIdle(untilTime: 5000);
        // Taken before the quit, which sets the server's references to null; without them the
        // destruction could not be checked.
        var seats = new[] { game.Server.p2, game.Server.p3, game.Server.p4 };
        Assert.All(seats, Assert.NotNull);
        published.Clear();
        var now = game.Host.Clock.CurrentTime;

        game.Host.Invoke(() => game.Transport.SendToAuthority(new PaktObject().PutBool("q1", true), 1));

        // The exit message skips the usual 10 ms wait and leaves before the reset, so it still
        // carries the full state with status ext.
        var (at, exit) = Assert.Single(published);
        Assert.Equal((now, "ext"), (at, exit.GetText("st")));
        Assert.Equal("HTS", ScopeOf(exit));
        Assert.Null(game.Server.p2);
        Assert.Equal("", game.Server.serverDO!.status);
        game.RunUntilIdle();
        Assert.All(seats, s => Assert.True(s!.IsDestroyed));
        Assert.Single(published);
    }

    [Fact]
    public void Leaving_the_table_removes_the_computer_seats_and_keeps_the_state()
    {
        var game = new DorvelHeadlessGame(6);
        game.Start();
        game.RunUntilIdle(untilTime: 20_000);
        var state = game.Server.serverDO;

        game.Host.Invoke(() => game.Context.RaisePlayerHasQuitGame(null));
        game.RunUntilIdle();

        Assert.Null(game.Server.p2);
        Assert.Same(state, game.Server.serverDO);
        Assert.True(game.Client.exitGameLoop);
        Assert.DoesNotContain(game.Table.GetComponents<DorvelClient>(), c => c.isAI);
    }

    /// <summary>
    /// Equal seeds make the games alike, and only a is started, so anything b hears or holds would
    /// have come across from a.
    /// </summary>
    [Fact]
    public void Games_on_their_own_transports_do_not_hear_each_other()
    {
        var a = new DorvelHeadlessGame(11);
        var b = new DorvelHeadlessGame(11);
        var heardByB = 0;
        b.Transport.ListenAsSeat(_ => heardByB++);

        a.Start();
        a.RunUntilIdle();

        Assert.Equal("gen", a.Client.clientDO!.status);
        Assert.Equal(0, heardByB);
        Assert.Null(b.Client.clientDO);
    }

    /// <summary>
    /// Tells which parts a message holds by one key of each: gn gives H, st gives T and h1 gives S,
    /// in that fixed order. A message with status and hands but no gn reads TS.
    /// </summary>
    private static string ScopeOf(PaktObject message) =>
        (message.containsKey("gn") ? "H" : "") + (message.containsKey("st") ? "T" : "") + (message.containsKey("h1") ? "S" : "");
}
