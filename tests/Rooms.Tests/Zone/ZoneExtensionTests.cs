/*
 * Exercises the zone extension's private texts, kicks and room details through the clients of a
 * ZoneTable. Most tests build a zone, call Forget to drop the events of the set-up, send a request
 * as a named user and then read what each user heard. Time is virtual: it moves only through Wait,
 * so limits can be checked to the millisecond. Send and Wait both end by dispatching all clients,
 * which is why events can be read straight after them. The theory tables name each case first,
 * then who acts, and end with whether the act is allowed.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;
using Cardroom.Rooms.Zone;

namespace Cardroom.Rooms.Tests.Zone;

public class ZoneExtensionTests
{
    /// <summary>
    /// The from field is only what the sender claims; the tests pass a name that differs from the
    /// connection's user to show which one counts.
    /// </summary>
    private static PaktObject Text(string from, string to, string msg) => new PaktObject().PutText("from", from).PutText("to", to).PutText("msg", msg);

    private static PaktObject Kick(string player, string message = "You have been kicked") =>
        new PaktObject().PutText("player", player).PutText("message", message);

    /// <summary>
    /// The {room} mark stands for the id of Ann's room, which is known only once the zone is built,
    /// so the test replaces it before sending. The lengths 256 and 257 sit on either side of the
    /// limit.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Texts => new()
    {
        { "a chat line", "Bo", "Gus", "hello", true },
        { "the longest text", "Bo", "Gus", new string('a', 256), true },
        { "an invitation to the sender's own room", "Bo", "Gus", "*|*Invite:{room}", true },
        { "an empty text", "Bo", "Gus", "", false },
        { "a text over 256 characters", "Bo", "Gus", new string('a', 257), false },
        { "a direct message", "Bo", "Gus", "ZZZ_JoiningRoom:Ann", false },
        { "an invitation to a room the sender is not in", "Gus", "Zed", "*|*Invite:{room}", false },
        { "an invitation without a room", "Bo", "Gus", "*|*Invite", false },
        { "an invitation to a room id that is no number", "Bo", "Gus", "*|*Invite:x{room}", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_private_text_reaches_the_named_user_from_its_real_sender_unless_it_breaks_a_rule(string @case, string sender, string to, string text, bool delivered)
    {
        var zone = new ZoneTable();
        zone.Forget();
        // The request claims Ann whoever sends it, so the later check on the sender's name and id
        // passes only if both come from the connection.
        zone.Send(sender, ZoneExtension.PrivateText, Text(from: "Ann", to, text.Replace("{room}", zone.RoomId.ToString())));

        var received = zone.Heard(to, GameServerEventKind.PrivateMessage);
        // A refused text must give a count other than 1 and a delivered one exactly 1; the case
        // name is shown when they disagree.
        Assert.True(delivered == (received.Count == 1), @case);
        // The sender gets neither a copy nor an error, whether the text was delivered or dropped.
        Assert.Empty(zone.Heard(sender));
        if (!delivered)
            return;
        var message = received[0];
        Assert.Equal((sender, zone.Server.UserId(sender)), (message.Sender!.Name, message.Sender.Id));
        Assert.Equal(text.Replace("{room}", zone.RoomId.ToString()), message.Message);
        Assert.Equal(zone.Server.UserId(to), message.Data!.GetInt("rcp"));
    }

    [Fact]
    public void A_private_text_to_nobody_and_a_second_text_within_a_second_are_dropped()
    {
        var zone = new ZoneTable(start: false);
        zone.Forget();
        zone.Send("Bo", ZoneExtension.PrivateText, Text("Bo", "Nobody", "hello"));
        // A full second passes, so the text to nobody cannot be what holds back the next one.
        zone.Wait(1_000);
        zone.Send("Bo", ZoneExtension.PrivateText, Text("Bo", "Gus", "one"));
        // Bo's "one" goes out at 1,000 ms and "two" at 1,999 ms, 999 ms later, so "two" is
        // dropped. Cy's text at the same moment arrives, as the limit is kept per sender. "three"
        // at 2,000 ms is exactly one second after "one" and arrives, so the dropped "two" did not
        // start a new interval.
        zone.Wait(999);
        zone.Send("Bo", ZoneExtension.PrivateText, Text("Bo", "Gus", "two"));
        zone.Send("Cy", ZoneExtension.PrivateText, Text("Cy", "Gus", "from Cy"));
        zone.Wait(1);
        zone.Send("Bo", ZoneExtension.PrivateText, Text("Bo", "Gus", "three"));

        Assert.Equal(["one", "from Cy", "three"], zone.Heard("Gus", GameServerEventKind.PrivateMessage).Select(m => m.Message));
        Assert.Empty(zone.Heard("Bo"));
    }

    /// <summary>
    /// Columns are the case name, the kicker, the target and whether the kick is allowed. The
    /// organizer Ann may remove the spectator Eve but neither the player Cy nor the administrator
    /// Max.
    /// </summary>
    public static TheoryData<string, string, string, bool> Kicks => new()
    {
        { "an administrator, a spectator", "Zed", "Eve", true },
        { "an administrator, a player", "Zed", "Cy", true },
        { "the organizer, a spectator", "Ann", "Eve", true },
        { "the seat-1 player, a spectator", "Bo", "Eve", true },
        { "another player, a spectator", "Cy", "Eve", false },
        { "a spectator, a spectator", "Fay", "Eve", false },
        { "a user outside the room, a spectator", "Gus", "Eve", false },
        { "the organizer, a player", "Ann", "Cy", false },
        { "the organizer, an administrator", "Ann", "Max", false },
        { "an administrator, an administrator", "Zed", "Max", false },
        { "a player who calls himself an administrator, a spectator", "Cy", "Eve", false },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void A_kick_by_a_user_with_the_right_shows_the_message_ends_the_connection_a_second_later_and_blocks_the_room(string @case, string kicker, string target, bool allowed)
    {
        var zone = new ZoneTable();
        // The case name switches this step on, so rewording that row would silently skip it. The
        // variable is set by the client itself and must give no rights.
        if (@case.Contains("calls himself"))
            zone.Client(kicker).SetUserVariables([new WireVariable("isAdm", true)]);
        zone.Forget();
        zone.Send(kicker, ZoneExtension.KickPlayer, Kick(target, "Out you go"));

        Assert.Equal(allowed ? ["Out you go"] : [], zone.Heard(target, GameServerEventKind.ModeratorMessage).Select(m => m.Message));
        // The message is there at once, but the connection must still stand at 999 ms and end at
        // 1,000 ms, leaving the target time to see it.
        zone.Wait(999);
        Assert.Empty(zone.Heard(target, GameServerEventKind.ConnectionLost));
        zone.Wait(1);
        Assert.Equal(allowed ? ["kick"] : [], zone.Heard(target, GameServerEventKind.ConnectionLost).Select(e => e.Reason));
        // The two must differ: an allowed kick leaves no member, a refused one leaves the target
        // in the room.
        Assert.True(allowed != zone.IsMember(target), @case);
        Assert.DoesNotContain(zone.Heard(kicker), e => e.Kind is GameServerEventKind.ExtensionResponse or GameServerEventKind.ModeratorMessage);

        if (!allowed)
            return;
        // Logging in again makes a new client with an empty event list, so the block is shown to
        // hold for the user and not just for the old connection.
        zone.LogIn(target);
        zone.Forget();
        // Cy was a player and the other targets were spectators; each tries to return in the same
        // role.
        zone.Join(target, spectator: target != "Cy");
        Assert.Equal([Refusals.Blocked], zone.Heard(target, GameServerEventKind.RoomJoinError).Select(e => e.ErrorMessage));
        Assert.False(zone.IsMember(target));
    }

    /// <summary>
    /// The time is in milliseconds after entering: 10,000 is still allowed and 11,000 no longer. A
    /// missing or unreadable version counts as too old.
    /// </summary>
    public static TheoryData<string, bool, string?, double, bool> VersionKicks => new()
    {
        { "version 87, at once", true, "87", 0, true },
        { "no version", true, null, 0, true },
        { "a version that is no number", true, "new", 0, true },
        { "version 87, 10 seconds after entering", true, "87", 10_000, true },
        { "version 88", true, "88", 0, false },
        { "version 87, 11 seconds after entering", true, "87", 11_000, false },
        { "version 87, in a started public game", false, "87", 0, false },
    };

    [Theory]
    [MemberData(nameof(VersionKicks))]
    public void The_organizer_of_a_started_private_game_removes_a_player_who_just_entered_with_an_app_too_old(string @case, bool privateGame, string? version, double after, bool allowed)
    {
        var zone = new ZoneTable(privateGame);
        // Cy is dropped and logged in anew because the version is set at login, before the room is
        // entered, and the time since entering has to start afresh.
        zone.Server.Drop("Cy");
        zone.LogIn("Cy", version: version);
        zone.Join("Cy");
        Assert.True(zone.IsMember("Cy"));
        zone.Wait(after);
        zone.Forget();

        // In a public game this same pair, Ann against the player Cy, is refused; only the old
        // version in a started private game makes it allowed.
        zone.Send("Ann", ZoneExtension.KickPlayer, Kick("Cy", "To join a private room, please update your app to version 88 or higher"));
        zone.Wait(1_000);

        Assert.True(allowed == (zone.Heard("Cy", GameServerEventKind.ModeratorMessage).Count == 1), @case);
        Assert.Equal(allowed ? ["kick"] : [], zone.Heard("Cy", GameServerEventKind.ConnectionLost).Select(e => e.Reason));
    }

    private static void AssertDetails(ZoneTable zone, string asker, int roomId, string[] users, string[] spectators)
    {
        var (room, heardUsers, heardSpectators) = Details(zone, asker, roomId);
        Assert.Equal(roomId, room);
        Assert.Equal(users, heardUsers);
        Assert.Equal(spectators, heardSpectators);
    }

    private static (int Room, string[] Users, string[] Spectators) Details(ZoneTable zone, string asker, int roomId)
    {
        // Earlier events are cleared so that Assert.Single proves exactly one answer to this
        // request.
        zone.Forget();
        zone.Send(asker, ZoneExtension.RoomDetail, new PaktObject().PutInt("gameID", roomId));
        var answer = Assert.Single(zone.Heard(asker));
        Assert.Equal((GameServerEventKind.ExtensionResponse, ZoneExtension.RoomDetailResponse), (answer.Kind, answer.Command));
        return (answer.Data!.GetInt("roomID"), answer.Data.GetTextArray("usList").ToArray(), answer.Data.GetTextArray("spList").ToArray());
    }

    [Fact]
    public void Room_details_list_every_user_and_the_spectators_in_join_order_to_the_asker_alone_and_follow_every_change()
    {
        var zone = new ZoneTable();
        // Spectators appear in both lists. The order is that in which ZoneTable lets them join,
        // with Ann first as the room's creator.
        AssertDetails(zone, "Gus", zone.RoomId, ["Ann", "Bo", "Cy", "Di", "Eve", "Fay", "Max"], ["Eve", "Fay", "Max"]);
        // Ann and Eve are in the room and Zed is in the lobby, yet none of them hears of Gus's
        // request.
        Assert.All(new[] { "Ann", "Eve", "Zed" }, name => Assert.Empty(zone.Heard(name)));

        // A player back after a drop is the last to have joined.
        zone.Server.Drop("Bo");
        zone.LogIn("Bo");
        zone.Join("Bo");
        zone.Client("Fay").LeaveRoom(zone.Client("Fay").GetRoomById(zone.RoomId)!);
        zone.Settle();
        AssertDetails(zone, "Gus", zone.RoomId, ["Ann", "Cy", "Di", "Eve", "Max", "Bo"], ["Eve", "Max"]);
        // An id without a room still gets an answer, with the id repeated and both lists empty.
        AssertDetails(zone, "Gus", 999, [], []);
    }

    [Fact]
    public void Room_details_are_rate_limited_per_asker()
    {
        var zone = new ZoneTable(start: false);
        zone.Forget();
        // Sent on the client directly, since zone.Send would dispatch after each request; all 70
        // go out at the same virtual time.
        for (var i = 0; i < 70; i++)
            zone.Client("Gus").SendExtensionRequest(ZoneExtension.RoomDetail, new PaktObject().PutInt("gameID", zone.RoomId), null);
        zone.Settle();
        // Heard returns the live list, so the count is taken now, before the next answer is added
        // to it.
        var first = zone.Heard("Gus").Count;
        zone.Wait(1_000);
        zone.Send("Gus", ZoneExtension.RoomDetail, new PaktObject().PutInt("gameID", zone.RoomId));

        // Some requests must be answered and some dropped; the exact size of the burst is left
        // open.
        Assert.InRange(first, 1, 69);
        Assert.Equal(first + 1, zone.Heard("Gus").Count);
        Assert.Equal(["Ann", "Bo", "Cy", "Di"], zone.Heard("Gus")[^1].Data!.GetTextArray("usList"));
    }
}
