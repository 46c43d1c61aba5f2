/*
 * Drives the room screen through Ann's app, as organizer and as guest, from set-up and seating to
 * the countdown and the opening of the game table. The other players are plain clients whose
 * writes are made by hand through RoomScreenApp, so any reaction to them comes from Ann's screen.
 * Results are read from her boxes, message and toast, from her sent requests, or from the server's
 * variables through another client in the room. Time moves only as the tests run the UI, so the
 * countdown checks depend on the order and length of the RunFor calls.
 */
using Cardroom.App.Lobby;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using static Cardroom.Platform.Net.RoomVariableNames;
using BoxNames = Cardroom.App.Lobby.RoomPlayerBox.Names;
using Names = Cardroom.App.Lobby.LobbyRoom.Names;

namespace Cardroom.App.Tests.Lobby;

public sealed class RoomScreenTests
{
    /// <summary>
    /// Compared as a sequence, so the order counts as well as the names. Seat 1 has its ready flag
    /// and rank before its name, unlike seats 2 to 4.
    /// </summary>
    private static readonly string[] SetUpOrder =
    [
        "roomName", "organizer",
        "status", "enableVoice", "enableSpectateCards", "enableDealerFirst", "enablePrivateRoom",
        "p1Ready", "p1Rank", "p1", "p1AI",
        "p2", "p2AI", "p2Ready", "p2Rank", "p3", "p3AI", "p3Ready", "p3Rank", "p4", "p4AI", "p4Ready", "p4Rank",
    ];

    // Ann's own room with Bob, Cid and Dee in seats 2 to 4.
    private static (Room Room, IGameServerClient[] Others) AnnsFullRoom(RoomScreenApp app, string group = "dorvel")
    {
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom(group));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var others = new[] { "Bob", "Cid", "Dee" }.Select(n => app.Other(n)).ToArray();
        // Seats start at 2 because Ann holds seat 1, so others[0] is Bob in seat 2 and others[2]
        // is Dee in seat 4.
        for (var seat = 2; seat <= 4; seat++)
            app.Sit(others[seat - 2], room, seat);
        return (room, others);
    }

    [Fact]
    public void The_organizer_writes_the_whole_room_in_one_request_and_sees_kick_buttons_on_the_others_seats_and_no_sit_buttons()
    {
        using var app = new RoomScreenApp();
        app.Lobby.App.Ui.Click(LobbyApp.Panel + "/roomCanvas/" + Cardroom.App.Lobby.Lobby.Names.AddDorvel);
        app.Lobby.Settle();

        // The outer list has one entry, so a set-up split over two requests would fail even with
        // the same names in the same order.
        Assert.Equal([SetUpOrder], app.AnnsWrites());
        Assert.Equal(("Ann", "2100"), (app.BoxText(1, BoxNames.Name), app.BoxText(1, BoxNames.Rating)));
        Assert.True(app.Lobby.App.Ui.IsActive(RoomScreenApp.RoomPanel + "/" + Names.StartButton));
        Assert.All(Enumerable.Range(1, 4), seat => Assert.False(app.BoxShows(seat, BoxNames.SitButton)));

        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var bob = app.Other("Bob");
        app.Sit(bob, room, 3);
        Assert.Equal("Bob", app.BoxText(3, BoxNames.Name));
        Assert.True(app.BoxShows(3, BoxNames.KickButton));
        Assert.False(app.BoxShows(1, BoxNames.KickButton));

        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player3/" + BoxNames.KickButton);
        app.Lobby.Settle();
        Assert.Equal("", RoomScreenApp.Held(bob, room, Seat(3)));
        // Request 0 was the set-up, so index 1 is the kick. The second character of a name such as
        // "p3Rank" is its seat, and a lone "3" shows that no other seat was written.
        Assert.Equal(["3"], app.AnnsWrites()[1].Where(n => n.StartsWith('p')).Select(n => n[1..2]).Distinct());
    }

    [Fact]
    public void A_user_sees_sit_buttons_on_free_seats_only_sits_and_is_removed_when_the_organizer_empties_his_seat()
    {
        using var app = new RoomScreenApp();
        var bob = app.Other("Bob");
        var room = app.OwnRoom(bob);
        app.AnnJoins(room);

        Assert.False(app.BoxShows(1, BoxNames.SitButton));
        // Range takes a start and a count, so this covers seats 2, 3 and 4. Seat 1 is Bob's, as
        // the room's owner.
        Assert.All(Enumerable.Range(2, 3), seat => Assert.True(app.BoxShows(seat, BoxNames.SitButton)));
        Assert.All(Enumerable.Range(1, 4), seat => Assert.False(app.BoxShows(seat, BoxNames.KickButton)));

        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player2/" + BoxNames.SitButton);
        app.Lobby.Settle();
        Assert.Equal("Ann", RoomScreenApp.Held(bob, room, Seat(2)));
        Assert.All(Enumerable.Range(2, 3), seat => Assert.False(app.BoxShows(seat, BoxNames.SitButton)));
        // An empty message shows that taking a seat ended the "Take a seat" countdown.
        Assert.Equal("", app.Message);

        // Bob, as organizer, blanks the seat Ann holds. Her screen learns of the kick only from
        // this variable update and must leave the room by itself.
        app.Write(bob, RoomScreenApp.SeatWrites(2, ""));
        Assert.Equal(LobbyRoom.KickedText, app.Lobby.App.Toast);
        Assert.DoesNotContain(app.Lobby.Client.JoinedRooms, r => r.IsGame);
        Assert.False(app.Lobby.Lobby.roomPanel!.ActiveSelf);
    }

    /// <summary>
    /// Removal from another room in between breaks the run: "Bob Cid Bob" blocks nothing, while
    /// "Bob Bob" stores the name of Bob's room.
    /// </summary>
    [Theory]
    [InlineData("Bob Bob", "Bobs Room")]
    [InlineData("Bob Cid Bob", "")]
    [InlineData("Bob", "")]
    public void A_user_who_does_not_sit_in_time_is_removed_and_twice_in_a_row_from_one_room_blocks_it(string removals, string blocked)
    {
        using var app = new RoomScreenApp();
        // One room per owner, made up front, so a repeated name sends Ann back into the same room
        // rather than a new one.
        var rooms = new Dictionary<string, Room>();
        foreach (var owner in removals.Split(' ').Distinct())
            rooms[owner] = app.OwnRoom(app.Other(owner));

        var seen = new List<string>();
        foreach (var owner in removals.Split(' '))
        {
            app.AnnJoins(rooms[owner]);
            seen.Add(app.Message);
            // After 7 seconds the message reads 0 and Ann is still in the room; the removal falls
            // within the next 1.2 seconds.
            app.Lobby.App.Ui.RunFor(7_000);
            seen.Add(app.Message);
            app.Lobby.App.Ui.RunFor(1_200);
            app.Lobby.Settle();
            Assert.Equal(LobbyRoom.KickedText, app.Lobby.App.Toast);
            Assert.DoesNotContain(app.Lobby.Client.JoinedRooms, r => r.IsGame);
            app.Lobby.App.Ui.RunFor(3_000);
        }

        // Each pass adds two messages, so even indexes hold the one seen on entering and odd
        // indexes the one seen 7 seconds later.
        Assert.All(seen.Where((_, i) => i % 2 == 0), m => Assert.Equal("Take a seat: 7", m));
        Assert.All(seen.Where((_, i) => i % 2 == 1), m => Assert.Equal("Take a seat: 0", m));
        Assert.Equal(blocked, app.Lobby.App.Settings.GetString(LobbyRoom.BlockedRoom));
    }

    [Fact]
    public void The_start_counts_down_on_every_update_restarts_it_a_leaver_cancels_it_and_its_end_starts_renames_and_opens_the_table()
    {
        using var app = new RoomScreenApp();
        var (room, others) = AnnsFullRoom(app);
        Assert.True(app.Lobby.App.Ui.IsActive(RoomScreenApp.RoomPanel + "/" + Names.StartButton + "/" + Names.StartFX));

        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/" + Names.StartButton);
        app.Lobby.Settle();
        Assert.Equal("Starting game in 6", app.Message);
        app.Lobby.App.Ui.RunFor(4_000);
        Assert.Equal("Starting game in 2", app.Message);

        // Any update that finds the countdown running starts it again.
        app.Write(others[1], RoomScreenApp.SeatWrites(3, "Cid", ready: true));
        Assert.Equal("Starting game in 6", app.Message);

        app.Write(others[2], RoomScreenApp.SeatWrites(4, ""));
        // Dee's write held only seat variables and the other clients do nothing by themselves, so
        // this cancelled status comes from Ann's app.
        Assert.Equal((int)RoomStatus.TimmerCancel, RoomScreenApp.Held(others[0], room, Status));
        Assert.Equal("", app.Message);
        // Eight seconds is longer than the whole countdown, so a timer left running would have
        // renamed the room by now.
        app.Lobby.App.Ui.RunFor(8_000);
        Assert.Equal("", app.Message);
        Assert.Equal("Anns Room", app.Lobby.Client.GetRoomById(room.Id)!.Name);

        app.Write(others[2], RoomScreenApp.SeatWrites(4, "Dee"));
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/" + Names.StartButton);
        app.Lobby.Settle();
        // At 6.5 seconds the message is 0 but the game has not begun; the further 0.6 seconds
        // passes the 7-second mark, where the start happens.
        app.Lobby.App.Ui.RunFor(6_500);
        Assert.Equal("Starting game in 0", app.Message);
        app.Lobby.App.Ui.RunFor(600);
        app.Lobby.Settle();

        var started = app.Lobby.Client.GetRoomById(room.Id)!.Name;
        // The number has one or two digits, and the full name is also stored under GameIStarted,
        // the setting by which the rejoin prompt knows the player's own game.
        Assert.Matches(@"^__Anns Room - \d{1,2}$", started);
        Assert.Equal(started, app.Lobby.App.Settings.GetString(LobbyRoom.GameIStarted));
        // The first game's seat 1 moves the room on to Started once its game is ready.
        Assert.Contains(RoomScreenApp.Held(others[0], room, Status), new object[] { (int)RoomStatus.Starting, (int)RoomStatus.Started });
        Assert.Equal("DorvelPanel", app.Lobby.App.Current);
    }

    /// <summary>
    /// Every number from 0 to 99 except 42 is taken, so a draw at either end of the range must
    /// still give 42. The private case lists its rooms with the "__P_" prefix, and "Bobs Room"
    /// checks that a name without a number does no harm.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0, "__Anns Room - 42")]
    [InlineData(true, 0.99, "__P_Anns Room - 42")]
    public void The_start_draws_a_number_no_listed_room_of_that_name_carries(bool isPrivate, double draw, string expected)
    {
        var prefix = isPrivate ? "__P_" : "__";
        var listed = Enumerable.Range(0, 100).Where(n => n != 42).Select(n => prefix + "Anns Room - " + n).Append("Bobs Room").ToList();

        Assert.Equal(expected, LobbyRoom.StartedRoomName("Anns Room", isPrivate, listed, new Cardroom.Platform.Runtime.ScriptedRandom(draw)));
    }

    [Fact]
    public void Starting_with_a_free_seat_asks_for_four_players_and_writes_nothing()
    {
        using var app = new RoomScreenApp();
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var writes = app.AnnsWrites().Count;

        // Calls the start directly rather than through the button, so the refusal tested is the
        // one inside startTheGame.
        app.Lobby.App.Ui.Host.Invoke(app.Screen.startTheGame);

        Assert.Equal(LobbyRoom.FourPlayersText, app.Lobby.App.Toast);
        Assert.Equal(writes, app.AnnsWrites().Count);
        Assert.Equal("Lobby", app.Lobby.App.Current);
    }

    /// <summary>
    /// One old client is enough: Bob has version 27 and the others 100. The start status is still
    /// written, but no message appears and the room keeps its name after 9 seconds, longer than a
    /// full countdown.
    /// </summary>
    [Fact]
    public void In_a_room_with_a_player_below_version_28_nobody_counts_down()
    {
        using var app = new RoomScreenApp();
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var players = new[] { ("Bob", "27"), ("Cid", "100"), ("Dee", "100") }.Select(p => app.Other(p.Item1, p.Item2)).ToArray();
        for (var seat = 2; seat <= 4; seat++)
            app.Sit(players[seat - 2], room, seat);

        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/" + Names.StartButton);
        app.Lobby.Settle();
        app.Lobby.App.Ui.RunFor(9_000);

        Assert.Equal((int)RoomStatus.TimmerStart, RoomScreenApp.Held(players[0], room, Status));
        Assert.Equal("", app.Message);
        Assert.Equal("Anns Room", app.Lobby.Client.GetRoomById(room.Id)!.Name);
    }

    [Theory]
    [InlineData("vusk", false)]
    [InlineData("dorvel", true)]
    public void Dealer_first_and_private_game_are_offered_only_in_a_Dorvel_room_and_written_off_elsewhere(string group, bool offered)
    {
        using var app = new RoomScreenApp();
        // Switched on for both cases, so the room's group is the only thing that decides whether
        // the private option is offered.
        app.Lobby.Config.enablePrivateRoom = true;
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom(group));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var bob = app.Other("Bob");

        // Both options are turned on by direct call even where they are not offered, so the false
        // values held for the vusk room show that the choice is dropped, not just hidden.
        app.Lobby.App.Ui.Host.Invoke(() =>
        {
            app.Screen.enableDealerFirst(true);
            app.Screen.enablePrivateRoomOption(true);
        });
        app.Lobby.Settle();
        // Bob's write also brings him into the room, which Held needs in order to read its
        // variables through him.
        app.Sit(bob, room, 2);

        Assert.Equal(offered, app.Lobby.App.Ui.IsActive(RoomScreenApp.RoomPanel + "/options/" + Names.DealerFirstOption));
        Assert.Equal(offered, app.Lobby.App.Ui.IsActive(RoomScreenApp.RoomPanel + "/options/" + Names.PrivateRoomOption));
        Assert.Equal(offered, RoomScreenApp.Held(bob, room, EnableDealerFirst));
        Assert.Equal(offered, RoomScreenApp.Held(bob, room, EnablePrivateRoom));
    }

    [Fact]
    public void A_room_whose_organizer_left_closes_for_a_seated_user()
    {
        using var app = new RoomScreenApp();
        var bob = app.Other("Bob");
        var room = app.OwnRoom(bob);
        app.AnnJoins(room);
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player4/" + BoxNames.SitButton);
        app.Lobby.Settle();

        // Leaves with Bob's own Room object, looked up by id in his client, since each client
        // keeps its own view of the room.
        bob.LeaveRoom(bob.GetRoomById(room.Id)!);
        bob.Dispatch();
        app.Lobby.Settle();

        Assert.Equal(LobbyRoom.ClosedText, app.Lobby.App.Toast);
        Assert.DoesNotContain(app.Lobby.Client.JoinedRooms, r => r.Id == room.Id);
    }

    [Theory]
    [InlineData("dorvel", 2, "DorvelPanel")]
    [InlineData("dorvel", 3, "DorvelPanel")]
    [InlineData("dorvel", 4, "DorvelPanel")]
    [InlineData("vusk", 3, "VuskPanel")]
    [InlineData("gral", 2, "GralPanel")]
    public void The_start_sends_a_seated_user_to_his_games_table_at_his_seat(string group, int seat, string panel)
    {
        using var app = new RoomScreenApp();
        var bob = app.Other("Bob");
        var room = app.OwnRoom(bob, group);
        app.AnnJoins(room);
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player" + seat + "/" + BoxNames.SitButton);
        app.Lobby.Settle();

        // Only the status changes and the room keeps its plain name, so the status alone must send
        // Ann to the table.
        app.Write(bob, RoomScreenApp.StatusWrite(RoomStatus.Starting));

        Assert.Equal(panel, app.Lobby.App.Current);
        Assert.Contains(app.Lobby.App.Log, l => l.Message == "Joining Multiplayer Game");
        // Tables are searched with inactive ones included and picked by panel name, so Single also
        // proves there is exactly one for this game.
        var table = app.Lobby.App.Ui.Root.GetComponentsInChildren<Cardroom.App.Table.TableScreen>(includeInactive: true).Single(t => t.GameObject.Name == panel);
        Assert.Equal(Cardroom.Engines.Cards.PositionMethods.positionFromIndex(seat), table.playerPos);
    }

    /// <summary>
    /// Same start as for a seated user, but Ann never clicked a sit button, so there is no seat to
    /// take to a table and she stays in the lobby.
    /// </summary>
    [Fact]
    public void A_user_without_a_seat_at_the_start_is_told_the_game_started_and_leaves()
    {
        using var app = new RoomScreenApp();
        var bob = app.Other("Bob");
        var room = app.OwnRoom(bob);
        app.AnnJoins(room);

        app.Write(bob, RoomScreenApp.StatusWrite(RoomStatus.Starting));

        Assert.Equal(LobbyRoom.AlreadyStartedText, app.Lobby.App.Toast);
        Assert.DoesNotContain(app.Lobby.Client.JoinedRooms, r => r.Id == room.Id);
        Assert.Equal("Lobby", app.Lobby.App.Current);
    }

    [Fact]
    public void An_update_of_a_room_left_does_not_reach_the_next_rooms_model()
    {
        using var app = new RoomScreenApp();
        var bob = app.Other("Bob");
        var cid = app.Other("Cid");
        var bobs = app.OwnRoom(bob);
        var cids = app.OwnRoom(cid);
        app.AnnJoins(bobs);
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/" + Names.ExitButton);
        app.Lobby.Settle();
        app.AnnJoins(cids);
        // Ann takes seat 2 so that the late update hits her own seat number. If it were applied to
        // this room, p2 would be emptied and she would be removed as if kicked.
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player2/" + BoxNames.SitButton);
        app.Lobby.Settle();

        // A late update of Bob's room, whose seat 2 is free.
        var late = new Room(bobs.Id, bobs.Name, "default");
        late.Variables[Seat(2)] = null;
        // Passed straight to the handler with the old room's id, which is what sets it apart from
        // the room now on screen.
        app.Lobby.App.Ui.Host.Invoke(() => app.Screen.roomVarsUpdate(late, [Seat(2)]));
        app.Lobby.Settle();

        Assert.Null(app.Lobby.App.Toast);
        Assert.Equal("Ann", app.Screen.roomHelper!.p2);
        Assert.Contains(app.Lobby.Client.JoinedRooms, r => r.Id == cids.Id);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_debug_computer_toggle_is_the_organizers_in_debug_mode_and_makes_a_free_seat_a_computer(bool debug, bool shown)
    {
        using var app = new RoomScreenApp();
        app.Lobby.Config.isDebug = debug;
        app.Lobby.App.Ui.Host.Invoke(() => app.Lobby.Lobby.createNewRoom("dorvel"));
        app.Lobby.Settle();
        var room = app.Lobby.Client.JoinedRooms.Single(r => r.IsGame);
        var bob = app.Other("Bob");
        // Bob joins without sitting: seat 2 stays free for the toggle, and Held can read the room
        // through him.
        bob.JoinRoom(room.Id);
        bob.Dispatch();

        Assert.Equal(shown, app.BoxShows(2, BoxNames.AIOff));
        if (!shown)
            return;
        app.Lobby.App.Ui.Click(RoomScreenApp.RoomPanel + "/player2/" + BoxNames.AIOff);
        app.Lobby.Settle();
        // A computer seat is two variables, the fixed computer name and the flag, and both must
        // reach the server.
        Assert.Equal((ComputerName, true), (RoomScreenApp.Held(bob, room, Seat(2)), RoomScreenApp.Held(bob, room, SeatComputer(2))));
        Assert.True(app.BoxShows(2, BoxNames.AIOn));
    }
}
