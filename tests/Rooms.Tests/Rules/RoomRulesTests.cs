/*
 * Checks the rules of one game room without any server: who may write which variable, join,
 * rename, mute or chat, before and after the start. PreGameRoom and StartedRoom build the two
 * starting points, and the tables of cases run against them. Write splits a batch into applied and
 * refused names, and may also leave a name out of both. CheckJoin and Rename return null for
 * consent or a refusal otherwise. CheckJoin only judges; Join is what adds the member, so the
 * helpers can place members directly.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Rooms.Tests.Rules;

public class RoomRulesTests
{
    // Ann (1) organizes "Anns Room"; Bo (2) sits in seat 2; Cy (3) is in the room without a seat.
    private static RoomRules PreGameRoom(bool computerSeats = true, string group = RoomNames.DorvelGroup)
    {
        // User 1 is the creator, and Setup names her as organizer too. She must join before she
        // writes, and her setup must come before Bo's claim, since it sets seats 2 to 4 as free.
        var room = new RoomRules(new RoomSettings { Id = 100, Name = "Anns Room", GroupId = group, CreatorId = 1, CreatorName = "Ann" }, computerSeats);
        room.Join(new RoomMember(1, "Ann", false, false));
        Assert.Empty(room.Write(1, Setup()).Refused);
        room.Join(new RoomMember(2, "Bo", false, false));
        Assert.Empty(room.Write(2, SeatWrite(2, "Bo")).Refused);
        room.Join(new RoomMember(3, "Cy", false, false));
        return room;
    }

    // Four seated (Ann, Bo, Di, Ed), started; Cy left before the start; Sue (6) and Adm (7, an administrator) watch.
    private static RoomRules StartedRoom()
    {
        var room = PreGameRoom();
        // Cy holds no seat, so his leaving frees his place in the room without touching any seat.
        room.Leave(3);
        room.Join(new RoomMember(4, "Di", false, false));
        room.Write(4, SeatWrite(3, "Di"));
        room.Join(new RoomMember(5, "Ed", false, false));
        room.Write(5, SeatWrite(4, "Ed"));
        // The accepted rename is what starts the room. The seats must be filled before it, and the
        // spectators join after it because a room cannot be watched earlier.
        Assert.Null(room.Rename(1, "__Anns Room - 42"));
        room.Join(new RoomMember(6, "Sue", false, true));
        room.Join(new RoomMember(7, "Adm", true, true));
        return room;
    }

    /// <summary>
    /// The creator's first batch: 7 room variables and 4 for each of the 4 seats, 23 in all. Seat 1
    /// is hers and the rest are free, which is an empty name and an empty rank.
    /// </summary>
    private static WireVariable[] Setup() =>
    [
        new(RoomName, "Anns Room"), new(Organizer, "Ann"),
        new(Status, 0), new(EnableVoice, true), new(EnableSpectateCards, true), new(EnableDealerFirst, false), new(EnablePrivateRoom, false),
        new(SeatReady(1), false), new(SeatRank(1), "2000"), new(Seat(1), "Ann"), new(SeatComputer(1), false),
        .. SeatWrite(2, ""), .. SeatWrite(3, ""), .. SeatWrite(4, ""),
    ];

    /// <summary>
    /// A seat is written as four variables together. An empty name frees the seat and empties the
    /// rank with it.
    /// </summary>
    private static WireVariable[] SeatWrite(int seat, string name, bool computer = false) =>
        [new(Seat(seat), name), new(SeatComputer(seat), computer), new(SeatReady(seat), false), new(SeatRank(seat), name.Length > 0 ? "2000" : "")];

    /// <summary>
    /// Sends the status and all four options at once, so a batch from a player who is not the
    /// organizer also repeats values that have not changed.
    /// </summary>
    private static WireVariable[] Options(int status, bool voice = true, bool cards = true, bool dealerFirst = false, bool privateRoom = false) =>
        [new(Status, status), new(EnableVoice, voice), new(EnableSpectateCards, cards), new(EnableDealerFirst, dealerFirst), new(EnablePrivateRoom, privateRoom)];

    /// <summary>
    /// Cases run in a room where dealer-first has been switched on. That is why Options(0, voice:
    /// false) from Bo still applies one name: it carries dealer-first false, which a player may
    /// set, while the voice change is refused.
    /// </summary>
    public static TheoryData<string, int, WireVariable[], string[]> PreGameWrites => new()
    {
        // case, writer, writes, names applied (the rest refused or dropped)
        { "organizer starts the countdown", 1, Options(4), [Status, EnableVoice, EnableSpectateCards, EnableDealerFirst, EnablePrivateRoom] },
        { "a player's options write drops the status and may switch dealer-first off", 2, Options(4), [EnableDealerFirst] },
        { "a player may not turn voice off", 2, Options(0, voice: false), [EnableDealerFirst] },
        { "a player switches dealer-first off after the organizer set it", 2, [new(EnableDealerFirst, false)], [EnableDealerFirst] },
        { "a player may not switch private on", 3, [new(EnablePrivateRoom, true)], [] },
        { "a player claims a free seat", 3, SeatWrite(3, "Cy"), [Seat(3), SeatComputer(3), SeatReady(3), SeatRank(3)] },
        { "a player may not take a held seat", 3, SeatWrite(2, "Cy"), [] },
        { "a player may not seat someone else", 3, SeatWrite(3, "Zed"), [] },
        { "a holder frees his own seat", 2, SeatWrite(2, ""), [Seat(2), SeatComputer(2), SeatReady(2), SeatRank(2)] },
        { "a player may not free another's seat", 3, SeatWrite(2, ""), [] },
        { "the organizer frees any seat", 1, SeatWrite(2, ""), [Seat(2), SeatComputer(2), SeatReady(2), SeatRank(2)] },
        { "a holder may not take a second seat", 2, SeatWrite(3, "Bo"), [] },
        { "the organizer seats a computer player", 1, SeatWrite(3, ComputerName, computer: true), [Seat(3), SeatComputer(3), SeatReady(3), SeatRank(3)] },
        { "only the organizer seats a computer player", 3, SeatWrite(3, ComputerName, computer: true), [] },
        { "a computer flag needs a computer player", 1, [new(SeatComputer(2), true)], [] },
        { "only the organizer names the room", 2, [new(RoomName, "Bos Room"), new(Organizer, "Bo")], [] },
        { "a status must be a room status", 1, [new(Status, 9)], [] },
        { "a seat name must be a text", 3, [new(Seat(3), 3)], [] },
        { "any other variable is refused", 1, [new("score", 12)], [] },
        { "a removal is refused", 1, [new(Seat(2), null)], [] },
        { "nobody mutes before the start: there are no spectators", 1, [new(MuteSpectatorPrefix + "Cy", "X")], [] },
    };

    [Theory]
    [MemberData(nameof(PreGameWrites))]
    public void Writers_before_the_start(string @case, int writer, WireVariable[] writes, string[] applied)
    {
        var room = PreGameRoom();
        // Dealer-first has to be on beforehand, or the false in Options would be no change and the
        // cases that expect it to be applied would prove nothing.
        room.Write(1, [new(EnableDealerFirst, true)]);

        var outcome = room.Write(writer, writes);

        // SequenceEqual also fixes the order of the applied names, which follows the order of the
        // writes.
        Assert.True(applied.SequenceEqual(outcome.Applied.Select(a => a.Name)), @case + ": applied " + string.Join(",", outcome.Applied));
        // Names that may be missing from both lists: the status when the writer is not the
        // organizer, and writes whose value equals the one the room now holds. For Cy's claim on
        // Bo's seat the name differs and must be refused, while the equal flags and rank may be
        // dropped.
        var dropped = new[] { Status }.Where(_ => writer != 1).Concat(writes.Where(w => Equals(room.Variable(w.Name)?.Value, w.Value)).Select(w => w.Name));
        Assert.All(writes.Select(w => w.Name).Except(applied).Except(dropped), n => Assert.Contains(n, outcome.Refused));
    }

    [Fact]
    public void Computer_seats_need_the_servers_setting()
    {
        var room = PreGameRoom(computerSeats: false);

        // The same write succeeds for the organizer when the setting is on, so the setting alone
        // makes the difference. The seat stays free, with the empty name from the setup.
        var outcome = room.Write(1, SeatWrite(3, ComputerName, computer: true));

        Assert.Empty(outcome.Applied);
        Assert.Contains(Seat(3), outcome.Refused);
        Assert.Equal("", room.Variable(Seat(3))!.Value);
    }

    /// <summary>
    /// Cases for a room with Ann, Bo, Di and Ed in seats 1 to 4, and Sue and Adm watching. The flag
    /// tells whether the whole batch goes through.
    /// </summary>
    public static TheoryData<string, int, WireVariable[], bool> StartedWrites => new()
    {
        { "a holder re-claims his seat after a drop", 4, SeatWrite(3, "Di"), true },
        { "a spectator never sits", 6, SeatWrite(3, "Sue"), false },
        { "the organizer can no longer free a seat", 1, SeatWrite(2, ""), false },
        { "a holder may not take another's seat", 2, SeatWrite(3, "Bo"), false },
        { "the organizer writes the started status", 1, [new(Status, 2)], true },
        { "the organizer mutes a spectator", 1, [new(MuteSpectatorPrefix + "Sue", "X")], true },
        { "an administrator mutes a spectator", 7, [new(MuteSpectatorPrefix + "Sue", "X")], true },
        { "a seat-2 player may not mute", 2, [new(MuteSpectatorPrefix + "Sue", "X")], false },
        { "nobody mutes an administrator", 1, [new(MuteSpectatorPrefix + "Adm", "X")], false },
        { "only spectators are muted", 1, [new(MuteSpectatorPrefix + "Bo", "X")], false },
        { "a mute is X or empty", 1, [new(MuteSpectatorPrefix + "Sue", "yes")], false },
    };

    [Theory]
    [MemberData(nameof(StartedWrites))]
    public void Writers_after_the_start(string @case, int writer, WireVariable[] writes, bool applies)
    {
        var room = StartedRoom();
        // Di has to drop out and return first, so that the write comes from a returning holder.
        // The step hangs on the wording of the case, so a changed label would skip it.
        if (@case.Contains("re-claims"))
        {
            room.Leave(4);
            room.Join(new RoomMember(4, "Di", false, false));
        }

        var outcome = room.Write(writer, writes);

        // An allowed batch applies each write and refuses none. A forbidden one falls short of the
        // full count and names at least one refusal.
        Assert.True(applies == (outcome.Applied.Count == writes.Length), @case);
        Assert.True(applies == (outcome.Refused.Count == 0), @case);
    }

    /// <summary>
    /// The persistent flag is what sets a mute apart from the seat variables, which vanish with
    /// their holder before the start.
    /// </summary>
    [Fact]
    public void A_mute_is_persistent_and_stays_when_its_writer_leaves()
    {
        var room = StartedRoom();
        var outcome = room.Write(1, [new(MuteSpectatorPrefix + "Sue", "X")]);

        Assert.True(Assert.Single(outcome.Applied).IsPersistent);
        room.Leave(1);
        Assert.Equal("X", room.Variable(MuteSpectatorPrefix + "Sue")!.Value);
    }

    [Fact]
    public void Before_the_start_a_leavers_variables_go_with_him_and_after_it_none_goes()
    {
        var room = PreGameRoom();

        var left = room.Leave(2)!;

        // Only Bo's four seat variables go, although Ann's setup had created them. They are
        // removed and not emptied, so looking one up then gives null.
        Assert.Equal([Seat(2), SeatComputer(2), SeatReady(2), SeatRank(2)], left.RemovedVariables);
        Assert.False(left.OrganizerLeft);
        Assert.Null(room.Variable(Seat(2)));
        var organizer = room.Leave(1)!;
        Assert.True(organizer.OrganizerLeft);
        // When the organizer leaves, the room's own variables such as the status go too.
        Assert.Contains(Status, organizer.RemovedVariables);

        var started = StartedRoom();
        // After the start the seat keeps its holder's name, which is what lets a dropped player
        // come back to it.
        Assert.Empty(started.Leave(2)!.RemovedVariables);
        Assert.Equal("Bo", started.Variable(Seat(2))!.Value);
    }

    [Fact]
    public void A_lost_seat_race_goes_to_the_first_writer_and_the_second_gets_refused()
    {
        var room = PreGameRoom();
        room.Join(new RoomMember(4, "Di", false, false));

        var first = room.Write(3, SeatWrite(3, "Cy"));
        var second = room.Write(4, SeatWrite(3, "Di"));

        Assert.Equal(4, first.Applied.Count);
        Assert.Empty(second.Applied);
        // All four writes are refused as one, even the flags and the rank, whose values equal
        // those Cy has just written.
        Assert.Equal([Seat(3), SeatComputer(3), SeatReady(3), SeatRank(3)], second.Refused);
        Assert.Equal("Cy", room.Variable(Seat(3))!.Value);
    }

    [Fact]
    public void A_room_holds_at_most_50_variables()
    {
        var room = PreGameRoom();
        var count = room.Variables.Count();
        // A mute needs a spectator of that name in the room, so one is added directly.
        room.Join(new RoomMember(8, "Watcher", false, true));

        // Mute variables of departed spectators are the only free-named ones; they fill the room up.
        var writes = Enumerable.Range(0, 60).Select(i => new WireVariable(MuteSpectatorPrefix + "Watcher", i % 2 == 0 ? "X" : "")).ToArray();
        // Sixty writes to a single name, switching between "X" and empty, are all accepted but add
        // just one variable.
        Assert.Empty(room.Write(1, writes).Refused);
        Assert.Equal(count + 1, room.Variables.Count());

        // A limit one above the count leaves room for a single new variable after the setup.
        var settings = new RoomSettings { Id = 1, Name = "Anns Room", GroupId = "default", CreatorId = 1, CreatorName = "Ann", MaxVariables = count + 1 };
        var full = new RoomRules(settings, true);
        full.Join(new RoomMember(1, "Ann", false, false));
        full.Write(1, Setup());
        // The status already exists, so writing it needs no further place. No spectator called "x"
        // is present, so that mute is not applied.
        var outcome = full.Write(1, [new(MuteSpectatorPrefix + "x", "X"), new(Status, 4)]);
        Assert.Equal(RoomSettings.MaxVariablesOfGameRoom, 50);
        Assert.Equal([Status], outcome.Applied.Select(a => a.Name));
    }

    /// <summary>
    /// A null refusal means the user may join.
    /// </summary>
    public static TheoryData<string, int, string, bool, string?> Joins => new()
    {
        { "a player joins a pre-game room", 10, "Zed", false, null },
        { "nobody watches a pre-game room", 10, "Zed", true, Refusals.CannotBeWatched },
        { "one game room per user", 11, "Yan", false, Refusals.AlreadyInGameRoom },
        { "a blocked user stays out", 12, "Xi", false, Refusals.Blocked },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Joins_and_refusals_before_the_start(string @case, int userId, string name, bool spectator, string? refusal)
    {
        var room = PreGameRoom();
        // The block goes by user id, and id 11 is reported as sitting in another game room. Each
        // of the two refusals is thus tied to one case.
        room.Block(12);

        Assert.True(refusal == room.CheckJoin(userId, name, spectator, inAnotherGameRoom: userId == 11), @case);
    }

    [Fact]
    public void A_full_room_refuses_players()
    {
        var room = new RoomRules(new RoomSettings { Id = 1, Name = "Anns Room", GroupId = "default", CreatorId = 1, CreatorName = "Ann", MaxUsers = 4 }, true);
        for (var i = 1; i <= 4; i++)
        {
            // The check comes before each join, so the fourth player is still admitted with three
            // inside. The fifth then meets the limit of 4.
            Assert.Null(room.CheckJoin(i, "U" + i, false, false));
            room.Join(new RoomMember(i, "U" + i, false, false));
        }

        Assert.Equal(Refusals.RoomIsFull, room.CheckJoin(5, "U5", false, false));
    }

    [Fact]
    public void A_started_room_takes_back_only_its_seat_holders_and_spectators_up_to_its_places()
    {
        var room = StartedRoom();
        room.Leave(2);

        // Bo's seat still carries his name, so he is let back in. Cy was in this room before the
        // start but held no seat, and is turned away.
        Assert.Null(room.CheckJoin(2, "Bo", false, false));
        Assert.Equal(Refusals.GameAlreadyStarted, room.CheckJoin(3, "Cy", false, false));
        Assert.Null(room.CheckJoin(8, "Viv", true, false));
        // Sue and Adm already watch, so Viv and Wes bring the spectators to four, and the next one
        // finds no place.
        room.Join(new RoomMember(8, "Viv", false, true));
        room.Join(new RoomMember(9, "Wes", false, true));
        Assert.Equal(Refusals.NoSpectatorPlaces, room.CheckJoin(10, "Zed", true, false));

        // A started vusk room refuses spectators outright, even though its setup switched the
        // spectator option on.
        var vusk = PreGameRoom(group: "vusk");
        vusk.Write(3, SeatWrite(3, "Cy"));
        vusk.Join(new RoomMember(4, "Di", false, false));
        vusk.Write(4, SeatWrite(4, "Di"));
        Assert.Null(vusk.Rename(1, "__Anns Room - 7"));
        Assert.Equal(Refusals.CannotBeWatched, vusk.CheckJoin(8, "Viv", true, false));
    }

    /// <summary>
    /// No seat is written here: the rename itself fills the seats. Ed, the fifth to join, gets
    /// none.
    /// </summary>
    [Fact]
    public void Quick_start_seats_the_first_four_players_in_join_order()
    {
        var room = new RoomRules(new RoomSettings { Id = 1, Name = "Ann-7", GroupId = "default", CreatorId = 1, CreatorName = "Ann" }, false);
        foreach (var (id, name) in new[] { (1, "Ann"), (2, "Bo"), (3, "Cy"), (4, "Di"), (5, "Ed") })
            room.Join(new RoomMember(id, name, false, false));

        // The start name of this room joins its number with a bare hyphen, unlike the " - " that
        // "Anns Room" needs.
        Assert.Null(room.Rename(1, "__Ann-7-31"));

        Assert.Equal(["Ann", "Bo", "Cy", "Di"], Enumerable.Range(1, 4).Select(room.SeatHolder));
    }

    /// <summary>
    /// A start name is "__" or "__P_", the room's current name, " - " and a number from 0 to 99
    /// without a leading zero. Bo's attempt fails on the writer alone, as the same name works for
    /// Ann.
    /// </summary>
    public static TheoryData<int, string, bool> Renames => new()
    {
        { 1, "__Anns Room - 42", true },
        { 1, "__P_Anns Room - 0", true },
        { 1, "__Anns Room - 100", false },
        { 1, "__Anns Room - 07", false },
        { 1, "Bos Room", false },
        { 1, "__Anns Room-42", false },
        { 2, "__Anns Room - 42", false },
    };

    [Theory]
    [MemberData(nameof(Renames))]
    public void Only_the_creator_renames_once_to_a_start_name(int writer, string name, bool renames)
    {
        var room = PreGameRoom();

        Assert.Equal(renames, room.Rename(writer, name) is null);
        // A refused rename must also leave the room unstarted, so both results are compared with
        // the same expectation.
        Assert.Equal(renames, room.IsStarted);
        if (renames)
            Assert.NotNull(room.Rename(1, name + "1"));
    }

    /// <summary>
    /// A line that is not delivered either comes with a refusal or is dropped without one, and a
    /// null refusal on an undelivered line marks the silent kind. Leading spaces do not hide a
    /// spectator's emoji, and the length limit lets 256 characters through but not 257.
    /// </summary>
    public static TheoryData<string, int, string, bool, bool, string?> Messages => new()
    {
        // case, sender, text, voice banned, delivered, refusal
        { "a player's line", 2, "hi all", false, true, null },
        { "a player's emoji", 2, ":E:smile", false, true, null },
        { "a voice-banned player's line is dropped", 2, "hi", true, false, null },
        { "a spectator's line", 6, "go Ann", false, true, null },
        { "a spectator's emoji is dropped", 6, "  :E:smile", false, false, null },
        { "a muted spectator's line is dropped", 9, "boo", false, false, null },
        { "a stranger is refused", 42, "hi", false, false, Refusals.NotInRoom },
        { "256 characters pass", 2, new string('a', 256), false, true, null },
        { "257 characters are refused", 2, new string('a', 257), false, false, Refusals.MessageTooLong },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Public_messages(string @case, int sender, string text, bool voiceBanned, bool delivered, string? refusal)
    {
        var room = StartedRoom();
        // Mo must be watching before the mute is written, because only spectators can be muted.
        // Sender 42 is never added and so stands for the stranger.
        room.Join(new RoomMember(9, "Mo", false, true));
        room.Write(1, [new(MuteSpectatorPrefix + "Mo", "X")]);

        var verdict = room.CheckPublicMessage(sender, text, voiceBanned);

        Assert.True(delivered == verdict.Deliver, @case);
        Assert.Equal(refusal, verdict.Refusal);
    }
}
