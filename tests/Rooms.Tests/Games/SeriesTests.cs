/*
 * Checks what the end of a game does to the players' records and to the series: results, quits,
 * bans, the play-again offer and the closing of a deserted table. Tests run a seated table to a
 * point in the game, act as its players, and read both the published states and the in-memory
 * records. The number of writes is checked along with the values, since a result must be written
 * once even if its end is reached twice. InProgress, Published and LoginRefusal serve several of
 * the tests.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Fake;

namespace Cardroom.Rooms.Tests.Games;

public class SeriesTests
{
    private static MemoryGameRecords Records(GameRoom room) => (MemoryGameRecords)room.Server.Records;

    // A seated table run until the first trick is won: the game is in progress from then on.
    private static GameRoom InProgress(string group = "default")
    {
        var room = GameRoom.Start(group);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State is { status: "ply" } s && s.t1SetPoints + s.t2SetPoints > 0));
        return room;
    }

    // Whether the last state the creator got has status <status>.
    private static bool Published(GameRoom room, string status) => room.Seats[1].States is [.., var last] && last.GetText("st") == status;

    // The refusal of a new login of <name>, or null when it is let in.
    private static string? LoginRefusal(GameRoom room, string name)
    {
        var client = room.Server.CreateClient(room.Server.MintToken(name));
        string? refusal = null;
        // Attached before connecting, so that no early error is missed.
        client.AddEventListener(GameServerEventKind.LoginError, e => refusal = e.ErrorMessage);
        client.Connect("127.0.0.1", room.Server.Port, "Dorvel");
        // Events wait in a queue until Dispatch delivers them, so one is needed after each step
        // for its outcome to show.
        client.Dispatch();
        client.Login(name, "", "Dorvel");
        client.Dispatch();
        // Read before Disconnect, which would make each login look like a failed one.
        var loggedIn = client.IsConnected && refusal is null;
        client.Disconnect();
        client.Dispatch();
        // A login that neither succeeds nor reports an error comes back as "no answer", so it
        // cannot pass for one that was let in.
        return loggedIn ? null : refusal ?? "no answer";
    }

    [Fact]
    public void A_seated_player_who_leaves_a_game_in_progress_ends_it_and_alone_pays_for_it_with_points_and_a_ban()
    {
        var room = InProgress();
        var bo = room.Seats[2];
        var reasons = new List<string>();
        bo.Client.AddEventListener(GameServerEventKind.ConnectionLost, e => reasons.Add(e.Reason));
        bo.StandUp();
        // A deliberate leave, unlike the Drop used elsewhere, is what counts as quitting.
        bo.Client.LeaveRoom(room.RoomOf(bo));
        room.Settle(0);

        var end = room.Seats[1].States[^1];
        Assert.Equal(("eed", "Bo left the game", true, -10, 0), (end.GetText("st"), end.GetText("ers"), end.GetBool("q2"), end.GetInt("sc2"), end.GetInt("sc1")));
        Assert.Equal(["ban"], reasons);
        var records = Records(room);
        // The penalty of 10 takes the rating from 2000 to 1990. The broken-off game counts as a
        // quit but not as a game played.
        Assert.Equal((1L, 1990L, 0L), (records.Field("Bo", "dQut"), records.Field("Bo", "dRnk"), records.Field("Bo", "dPly")));
        foreach (var name in new[] { "Ann", "Cy", "Di" })
            Assert.Equal((0L, 2000L, 0L), (records.Field(name, "dQut"), records.Field(name, "dRnk"), records.Field(name, "dPly")));
        Assert.Equal(1, records.Writes);
        Assert.Equal(GameQuit.BannedText, LoginRefusal(room, "Bo"));

        // The ban is over after 300,000 ms, and its end writes nothing to the records.
        room.Wait(5 * 60_000);
        Assert.Null(LoginRefusal(room, "Bo"));
        Assert.Equal(1, records.Writes);
    }

    /// <summary>
    /// The second value is the status at which Bo leaves, except "drop", which stands for a lost
    /// connection in the middle of play.
    /// </summary>
    public static TheoryData<string, string> NoQuits => new()
    {
        { "a leave at the game's end", "gen" },
        { "a leave at the play-again offer", "rep" },
        { "a leave before the first trick is won", "bid" },
        { "a lost connection in the middle of the game", "drop" },
    };

    [Theory]
    [MemberData(nameof(NoQuits))]
    public void Leaving_when_no_game_is_in_progress_or_losing_the_connection_is_no_quit(string @case, string when)
    {
        var room = GameRoom.Start();
        room.SitDown();
        // Runs to the same point as InProgress, where leaving would be a quit. The lost connection
        // is then the only difference.
        if (when == "drop")
            Assert.True(room.RunUntil(() => room.Extension.State is { status: "ply" } s && s.t1SetPoints + s.t2SetPoints > 0));
        else
            Assert.True(room.RunUntil(() => Published(room, when)), @case);
        // At "gen" or "rep" the finished game has already been counted, so the later check
        // compares with this value and not with 0.
        var played = Records(room).Field("Bo", "dPly");
        var bo = room.Seats[2];
        bo.StandUp();
        if (when == "drop")
            room.Server.Drop("Bo");
        else
            bo.Client.LeaveRoom(room.RoomOf(bo));
        room.Settle(0);

        Assert.NotEqual("eed", room.State.status);
        Assert.DoesNotContain(room.Seats[1].States, s => s.GetText("st") == "eed");
        Assert.Equal((0L, played), (Records(room).Field("Bo", "dQut"), Records(room).Field("Bo", "dPly")));
        Assert.Null(LoginRefusal(room, "Bo"));
        // The seat stays in Bo's name although he has gone.
        Assert.Equal("Bo", room.State.getNameForPIndex(2));
        Assert.NotNull(room.Server.FindRoom(room.RoomId));
    }

    [Theory]
    [InlineData("default")]
    [InlineData("vusk")]
    [InlineData("gral")]
    public void A_finished_game_writes_each_seats_result_once_before_its_end_is_published(string group)
    {
        var room = GameRoom.Start(group);
        room.SitDown();
        // Waits until the end has reached the creator's client. The result must be in the records
        // by then, which is how the test proves the order of the two.
        Assert.True(room.RunUntil(() => Published(room, "gen")));

        var end = room.Seats[1].States[^1];
        var winners = room.State.getWinningTeam();
        // Each group has its own set of record fields, told apart by the first letter.
        var prefix = group switch { "vusk" => "v", "gral" => "g", _ => "d" };
        var records = Records(room);
        Assert.Equal(1, records.Writes);
        for (var seat = 1; seat <= 4; seat++)
        {
            var name = GameRoom.Names[seat];
            var won = room.State.getTeamForPIndex(seat) == winners;
            Assert.Equal((1L, 1L, won ? 1L : 0L), (records.Field(name, prefix + "Ply"), records.Field(name, prefix + "Cmp"), records.Field(name, prefix + "Won")));
            // Equal ratings: the winners gain half of K, the losers lose it.
            Assert.Equal(won ? 16 : -16, end.GetInt("sc" + seat));
            // Each rating starts at 2000, so it ends at 2016 for a winner and 1984 for a loser.
            Assert.Equal(2000 + end.GetInt("sc" + seat), records.Field(name, prefix + "Rnk"));
        }
        Assert.Equal((winners == 1 ? 1 : 0, winners == 2 ? 1 : 0), (end.GetInt("t1s"), end.GetInt("t2s")));
    }

    [Fact]
    public void The_result_of_a_game_is_written_with_the_ratings_the_players_hold_and_computer_seats_get_nothing()
    {
        var room = GameRoom.Start(computerSeats: [4]);
        var records = Records(room);
        // The ratings are set before anyone sits down, so they are in place when the game's result
        // is worked out.
        records.SetField("Ann", "dRnk", 2200);
        records.SetField("Bo", "dRnk", 1900);
        records.SetField("Cy", "dRnk", 2000);
        room.SitDown();
        Assert.True(room.RunUntil(() => Published(room, "gen")));

        var team1 = room.State.getWinningTeam() == 1;
        // Team 1 rates 2100, team 2 (Bo and a computer's 2000) 1950: 32 × (1 - 0.7034) = 9 for a win, 32 × 0.7034 = 23 (22.51 rounded) for a loss.
        var change = team1 ? 9 : -23;
        // Partners get the same change whatever their own ratings. If team 1 wins, Ann goes to
        // 2209, Cy to 2009 and Bo to 1891; if it loses, they end at 2177, 1977 and 1923.
        Assert.Equal((2200 + change, 1900 - change, 2000 + change), (records.Field("Ann", "dRnk"), records.Field("Bo", "dRnk"), records.Field("Cy", "dRnk")));
        // These are the values of a name nothing was written for: the computer lends its 2000 to
        // the team's average and gets no entry.
        Assert.Equal((2000L, 0L), (records.Field("Computer 4", "dRnk"), records.Field("Computer 4", "dPly")));
        Assert.Equal((change, -change, change, 0), (room.State.score1, room.State.score2, room.State.score3, room.State.score4));
    }

    [Fact]
    public void Four_yeses_to_the_play_again_offer_start_the_next_game_with_the_same_seats_and_the_series_kept()
    {
        var room = GameRoom.Start(computerSeats: [4]);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "rep"));
        var offer = room.Seats[1].States[^1];
        // The computer's seat has already said yes in the offer itself, so three more answers make
        // up the four.
        Assert.Equal((false, true), (offer.GetBool("r1"), offer.GetBool("r4")));
        var wins = (room.Extension.Series.Team1Wins, room.Extension.Series.Team2Wins);

        for (var seat = 1; seat <= 3; seat++)
            room.Send(room.Seats[seat], new PaktObject().PutBool("r" + seat, true));
        room.Settle(0);

        Assert.Equal(2, room.Extension.Series.GameNumber);
        // The search starts from the last "rep" Bo saw, so the "rdy" of the first game cannot
        // satisfy the next check.
        var offered = room.Seats[2].States.ToList().FindLastIndex(s => s.GetText("st") == "rep");
        // Bo's ready flag is false again, though he has just sent true: his yes to the offer does
        // not carry over into the new game.
        Assert.Contains(room.Seats[2].States.Skip(offered + 1), s => s.GetText("st") == "rdy" && !s.GetBool("r2"));
        Assert.True(room.RunUntil(() => Published(room, "gen")));
        var series = room.Extension.Series;
        // One game more has been won in all, whichever team took it, so the earlier wins were
        // kept.
        Assert.Equal(wins.Item1 + wins.Item2 + 1, series.Team1Wins + series.Team2Wins);
        Assert.Equal(2, Records(room).Writes);
        Assert.Equal(2L, Records(room).Field("Ann", "dPly"));
        Assert.Equal(["Ann", "Bo", "Cy", "Computer 4"], Enumerable.Range(1, 4).Select(room.State.getNameForPIndex));
    }

    [Fact]
    public void Three_yeses_to_the_play_again_offer_leave_the_game_over_when_the_offer_ends()
    {
        // With no computer seat there is no yes given in advance, and three answers leave one
        // missing.
        var room = GameRoom.Start();
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "rep"));
        for (var seat = 1; seat <= 3; seat++)
            room.Send(room.Seats[seat], new PaktObject().PutBool("r" + seat, true));
        room.Settle(0);
        Assert.Equal("rep", room.State.status);

        room.Wait(120_000);
        // The fourth yes comes after the offer's two minutes and must start nothing.
        room.Send(room.Seats[4], new PaktObject().PutBool("r4", true));
        room.Settle(0);

        Assert.Equal(("rep", 1, true), (room.State.status, room.Extension.Series.GameNumber, room.Extension.Series.IsOver));
        Assert.Equal(1, Records(room).Writes);
    }

    [Fact]
    public void The_end_of_a_game_reached_again_after_a_restart_writes_nothing_more()
    {
        var room = GameRoom.Start(computerSeats: [4]);
        room.SitDown();
        var journals = room.Server.Options.Journals;
        IReadOnlyDictionary<string, object?>? beforeEnd = null;
        Assert.True(room.RunUntil(() =>
        {
            // Remembers the newest journal at each check. Once the end removes the document the
            // lookup gives null, and the one seen last is kept.
            beforeEnd = journals.Documents.GetValueOrDefault(room.RoomId) ?? beforeEnd;
            return Published(room, "gen");
        }));
        var first = room.Seats[1].States[^1];
        Assert.Equal(1, Records(room).Writes);

        // The server stopped before the journal of the game's last moves was removed: it comes back before the end.
        journals.Write(room.RoomId, beforeEnd);
        room.Restart(sitDown: true);
        Assert.True(room.RunUntil(() => Published(room, "gen")), "the game stalled at " + room.State.status);

        var again = room.Seats[1].States[^1];
        // The second end publishes the same changes as the first, although nothing is added to the
        // records for it.
        Assert.Equal(Enumerable.Range(1, 4).Select(s => first.GetInt("sc" + s)), Enumerable.Range(1, 4).Select(s => again.GetInt("sc" + s)));
        Assert.Equal(1, Records(room).Writes);
        Assert.Equal(1L, Records(room).Field("Ann", "dPly"));
    }

    [Fact]
    public void A_started_table_whose_players_have_all_been_away_three_minutes_closes_without_a_write()
    {
        var room = InProgress();
        for (var seat = 1; seat <= 4; seat++)
        {
            room.Seats[seat].StandUp();
            room.Server.Drop(GameRoom.Names[seat]);
        }
        room.Settle(0);
        // 179 seconds are still within the three minutes; the 2 seconds waited later bring the
        // total to 181 and close the room.
        room.Wait(179_000);
        Assert.NotNull(room.Server.FindRoom(room.RoomId));
        // The game must not have finished by itself meanwhile, or the closing would prove nothing
        // about an abandoned table.
        Assert.NotEqual("gen", room.State.status);

        room.Wait(2_000);
        Assert.Null(room.Server.FindRoom(room.RoomId));
        // Four lost connections are no quits, and an unfinished game has no result, so nothing is
        // written.
        Assert.Equal(0, Records(room).Writes);
    }
}
