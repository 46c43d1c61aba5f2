/*
 * Checks what a room keeps when the server restarts from its journal, and how the journal follows
 * the game. Each test drives a GameRoom to a status with Reach or RunUntil, then calls Restart,
 * drops players or makes journal writes fail. Journals are read from the server's options by room
 * id and decoded with RoomJournal.FromDocument. Expected values have to be taken before Restart,
 * because room.Server and room.Extension answer for the restored room afterwards.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Zone;
using Cardroom.Rooms.Games;

namespace Cardroom.Rooms.Tests.Games;

public class JournalTests
{
    [Theory]
    [InlineData("default", "ply")]
    [InlineData("default", "bac")]
    [InlineData("vusk", "ply")]
    [InlineData("gral", "ply")]
    public void A_restart_brings_the_room_back_as_its_last_publication_left_it(string group, string status)
    {
        var room = GameRoom.Start(group);
        // The series score is set at "rdy" so that the publications on the way to the wanted
        // status follow it. Set after the last Reach, it would have no publication to carry it.
        room.Reach("rdy");
        (room.Extension.Series.Team1Wins, room.Extension.Series.Team2Wins, room.Extension.Series.GameNumber) = (2, 1, 4);
        room.Reach(status);
        var whole = room.Extension.WholeState().ToJson();
        var variables = room.Server.FindRoom(room.RoomId)!.Variables.ToList();

        room.Restart(sitDown: false);

        var back = room.Server.FindRoom(room.RoomId)!;
        Assert.Equal(("__Anns Room - 7", true), (back.Name, back.IsStarted));
        Assert.Equal(variables, back.Variables);
        // Seats count from 1, so index 0 of Names is skipped.
        Assert.Equal(GameRoom.Names[1..], Enumerable.Range(1, 4).Select(back.SeatHolder));
        Assert.Equal(whole, room.Extension.WholeState().ToJson());
        // Only the first three values were set above. RecordedGame comes out as 3 because game 4
        // is still under way and the last one recorded is the one before it.
        Assert.Equal((2, 1, 4, 3), (room.Extension.Series.Team1Wins, room.Extension.Series.Team2Wins, room.Extension.Series.GameNumber,
            room.Extension.Series.RecordedGame));
        Assert.Contains(room.Seats[1].Client.RoomList, r => r.Id == room.RoomId);
    }

    [Fact]
    public void A_restored_room_counts_the_seat_holders_it_awaits_as_its_players_and_its_room_details_name_them()
    {
        var room = GameRoom.Start();
        room.Reach("ply");
        // With nobody in the back list, all four seats stay awaited, and Gus is the first to see
        // the room.
        room.Restart(sitDown: false, back: []);
        var gus = room.LogIn("Gus");
        var heard = new List<GameServerEvent>();
        gus.Client.AddEventListener(GameServerEventKind.UserCountChange, heard.Add);
        gus.Client.AddEventListener(GameServerEventKind.ExtensionResponse, heard.Add);
        // Asks for the room details and returns the names in "usList". Both listeners write to the
        // one list, so Assert.Single also fails when a count change arrives along with the answer.
        string[] Users()
        {
            heard.Clear();
            gus.Client.SendExtensionRequest(ZoneExtension.RoomDetail, new PaktObject().PutInt("gameID", room.RoomId), null);
            room.Settle(0);
            return Assert.Single(heard).Data!.GetTextArray("usList").ToArray();
        }

        // A lobby after the restart sees the full table it was (a player's app rejoins it by itself from 3 up).
        Assert.Equal(4, gus.Client.GetRoomById(room.RoomId)!.UserCount);
        Assert.Equal(["Ann", "Bo", "Cy", "Di"], Users());

        // One back changes no count; the players in the room come first, then those awaited, in seat order.
        var cy = room.LogIn("Cy");
        cy.Client.JoinRoom(room.RoomId);
        room.Settle(0);
        // One present and three awaited still make four: Cy moves to the front, and the others
        // keep their seat order.
        Assert.Equal(["Cy", "Ann", "Bo", "Di"], Users());
        Assert.Equal(4, gus.Client.GetRoomById(room.RoomId)!.UserCount);

        // Once back, a player counts as any other: a drop takes him off.
        heard.Clear();
        // Cy has been back, so his seat is no longer awaited. The count goes from 4 to 3 and his
        // name goes too.
        room.Server.Drop("Cy");
        room.Settle(0);
        Assert.Equal(3, Assert.Single(heard).UserCount);
        Assert.Equal(["Ann", "Bo", "Di"], Users());
    }

    [Fact]
    public void Players_who_rejoin_a_restarted_room_by_its_id_finish_the_game_and_the_journal_goes_with_its_end()
    {
        var room = GameRoom.Start(computerSeats: [4]);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State is { status: "ply" } s && s.handsPlayed() == 2));
        var journals = room.Server.Options.Journals;
        Assert.Contains(room.RoomId, journals.Documents.Keys);

        room.Restart(sitDown: true);

        Assert.True(room.State.handsPlayed() >= 1, "the room came back at " + room.State.status);
        // Seat 4 is a computer's, so only seats 1 to 3 have a player whose last state can show the
        // end.
        Assert.True(room.RunUntil(() => Enumerable.Range(1, 3).All(s => room.Seats[s].State?.status == "gen")), "the game stalled at " + room.State.status);
        Assert.Empty(journals.Documents);
    }

    [Fact]
    public void A_failed_journal_write_keeps_the_last_good_one_and_the_game_goes_on()
    {
        var room = GameRoom.Start();
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State is { status: "ply" } s && s.handsPlayed() == 1));
        var journals = room.Server.Options.Journals;
        var lastGood = journals.Documents[room.RoomId];

        // One card is on the table in the last good document. Two more are played while writes
        // fail, which shows that the game does not wait for its journal.
        journals.FailWrites = true;
        Assert.True(room.RunUntil(() => room.State.handsPlayed() == 3));
        // Identity is compared, so even an equal document written anew would fail here.
        Assert.Same(lastGood, journals.Documents[room.RoomId]);
        var kept = RoomJournal.FromDocument(lastGood, out var zone);
        Assert.Equal(("Dorvel", 1), (zone, new[] { "d1", "d2", "d3", "d4" }.Count(d => kept.State.GetText(d) != "")));

        journals.FailWrites = false;
        Assert.True(room.RunUntil(() => !ReferenceEquals(lastGood, journals.Documents[room.RoomId])));
        var written = RoomJournal.FromDocument(journals.Documents[room.RoomId], out _).State;
        // Three cards were down before writes worked again, so a document still at "pcA" must show
        // at least three. Under another status the trick may have moved on, and the cards are not
        // counted.
        Assert.True(new[] { "d1", "d2", "d3", "d4" }.Count(d => written.GetText(d) != "") >= 3 || written.GetText("st") != "pcA");
    }

    [Fact]
    public void A_started_room_everyone_left_stays_while_its_game_is_under_way()
    {
        var room = GameRoom.Start();
        room.Reach("bid");
        for (var seat = 1; seat <= 4; seat++)
            room.Server.Drop(GameRoom.Names[seat]);
        room.Settle(0);

        // No Wait follows the drops, so this covers only the moment right after them. SeriesTests
        // covers the closing after three minutes.
        Assert.NotNull(room.Server.FindRoom(room.RoomId));
    }
}
