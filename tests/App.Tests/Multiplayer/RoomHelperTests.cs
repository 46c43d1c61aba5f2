/*
 * Checks RoomHelper, the model of a room's name, options and four seats, in both directions.
 * Reading goes from a Room's variables into the model, through the constructor or loadData;
 * writing goes through saveData, whose scope letters choose groups of variables that a
 * RecordingClient captures instead of sending. The remaining tests change seats with updateData
 * and look them up by name. Running through them is the difference between a null seat, which was
 * never named, and an empty one, which was named and then freed.
 */
using Cardroom.App.Multiplayer;
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Testing;
using Xunit;

namespace Cardroom.App.Tests.Multiplayer;

public sealed class RoomHelperTests
{
    private sealed class RecordingClient : GameServerClientStub
    {
        public List<(IReadOnlyList<WireVariable> Variables, Room? Room)> Writes { get; } = new();

        public override void SetRoomVariables(IReadOnlyList<WireVariable> variables, Room? room = null) => Writes.Add((variables, room));
    }

    /// <summary>
    /// Fills the variables directly, so a test can hold values of any type, or set them to null
    /// later.
    /// </summary>
    private static Room RoomWith(params (string Name, object Value)[] variables)
    {
        var room = new Room(7, "Anns Room");
        foreach (var (name, value) in variables)
            room.Variables[name] = value;
        return room;
    }

    [Fact]
    public void Read_from_a_room_takes_what_it_holds_and_keeps_the_defaults_of_the_rest()
    {
        // Status 4 reads as TimmerStart. The variables left out show the defaults: p3 null,
        // spectating on, dealer first off.
        var model = new RoomHelper(RoomWith(("roomName", "Anns Room"), ("p1", "Ann"), ("p2", ""), ("p3AI", true), ("status", 4), ("enableVoice", false)));

        Assert.Equal(("Anns Room", "Ann", "", (string?)null), (model.roomName, model.p1, model.p2, model.p3));
        Assert.True(model.p3AI);
        Assert.Equal(RoomStatus.TimmerStart, model.status);
        Assert.False(model.enableVoice);
        Assert.True(model.enableSpectateCards);
        Assert.False(model.enableDealerFirst);
    }

    [Fact]
    public void An_update_takes_only_the_named_variables_and_a_removed_text_reads_empty_while_a_removed_status_stays()
    {
        var room = RoomWith(("p2", "Bo"), ("p3", "Cy"), ("status", 2), ("enableVoice", false));
        var model = new RoomHelper(room);
        room.Variables["p2"] = "Di";
        room.Variables["p3"] = null;
        room.Variables["status"] = null;
        room.Variables["enableVoice"] = null;
        room.Variables["p4"] = "Ed";

        // The room now differs in five variables but three are named, so p2 keeps "Bo" although
        // the room says "Di", and p4 stays null. Of the named ones, all now null, the text p3
        // becomes empty while status and enableVoice keep their last values.
        model.loadData(room, ["p3", "status", "enableVoice"]);

        Assert.Equal(("Bo", "", (string?)null), (model.p2, model.p3, model.p4));
        Assert.Equal(RoomStatus.Started, model.status);
        Assert.False(model.enableVoice);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_not_taken()
    {
        // Each value has a type its property cannot take: a bool for a text, a text for the
        // status, a number for a flag. The 0 must not be read as false.
        var room = RoomWith(("p2", true), ("status", "two"), ("enableVoice", 0));
        var model = new RoomHelper("Ann", "Anns Room") { p2 = "Bo" };

        model.loadData(room, ["p2", "status", "enableVoice"]);

        Assert.Equal("Bo", model.p2);
        Assert.Equal(RoomStatus.Lobby, model.status);
        Assert.True(model.enableVoice);
    }

    [Theory]
    [InlineData("S2")]
    [InlineData("2S")]
    public void A_scope_sends_its_groups_in_one_request_in_a_fixed_order_whatever_the_order_of_its_letters(string scope)
    {
        var client = new RecordingClient();
        var model = new RoomHelper("Ann", "Anns Room") { status = RoomStatus.Starting, p2 = "Bo", p2Rank = "2150" };

        model.saveData(scope, client);

        var (variables, room) = Assert.Single(client.Writes);
        // The model passes no room of its own and leaves the choice to the client.
        Assert.Null(room);
        Assert.Equal(
            ["status=1", "enableVoice=True", "enableSpectateCards=True", "enableDealerFirst=False", "enablePrivateRoom=False",
             "p2=Bo", "p2AI=False", "p2Ready=False", "p2Rank=2150"],
            variables.Select(v => v.ToString()));
        Assert.All(variables, v => Assert.False(v.IsPrivate || v.IsPersistent));
    }

    [Fact]
    public void The_organizers_set_up_writes_twenty_three_variables_and_a_scope_without_letters_an_empty_list()
    {
        var client = new RecordingClient();
        var model = new RoomHelper("Ann", "Anns Room");
        model.updateData(1, "Ann", "2000", isAI: true, isReady: false);
        model.updateData(2, "", "", false, false);
        model.updateData(3, "", "", false, false);
        model.updateData(4, "", "", false, false);

        // H gives 2 variables, S gives 5 and each seat 4, so 2 + 5 + 16 = 23. Seat 1 is written in
        // another order than the others, with its ready flag and rank before the name.
        model.saveData("HS1234", client);
        // An unknown letter adds nothing, yet the request is still made, with an empty list.
        model.saveData("x", client);

        Assert.Equal(
            ["roomName", "organizer", "status", "enableVoice", "enableSpectateCards", "enableDealerFirst", "enablePrivateRoom",
             "p1Ready", "p1Rank", "p1", "p1AI", "p2", "p2AI", "p2Ready", "p2Rank", "p3", "p3AI", "p3Ready", "p3Rank",
             "p4", "p4AI", "p4Ready", "p4Rank"],
            client.Writes[0].Variables.Select(v => v.Name));
        // Seat 1 has no computer flag, whatever the update said.
        Assert.Equal(false, client.Writes[0].Variables.Single(v => v.Name == "p1AI").Value);
        Assert.Empty(client.Writes[1].Variables);
    }

    [Fact]
    public void An_update_of_one_seat_replaces_what_is_given_keeps_what_is_not_and_ignores_other_numbers()
    {
        var model = new RoomHelper("Ann", "Anns Room") { p3 = "Cy", p3Rank = "1900" };

        // A null name means "not given" and keeps "Cy"; the rank and both flags are replaced.
        // Seats 5 and 0 are outside 1 to 4 and change nothing.
        model.updateData(3, null, "2100", isAI: true, isReady: true);
        model.updateData(5, "Zed", "1", true, true);
        model.updateData(0, "Zed", "1", true, true);

        Assert.Equal(("Cy", "2100"), (model.p3, model.p3Rank));
        Assert.True(model.p3AI && model.p3Ready);
        Assert.DoesNotContain("Zed", new[] { model.p1, model.p2, model.p3, model.p4 });
    }

    [Fact]
    public void Seat_lookups_tell_a_free_seat_from_a_seat_never_named()
    {
        var model = new RoomHelper("Ann", "Anns Room") { p1 = "Ann", p2 = "Bo", p3 = "Bo" };
        // Of two seats with the same name the lower number wins, and the comparison is
        // case-sensitive.
        Assert.Equal(2, model.getPlayerIndex("Bo"));
        Assert.Equal(-1, model.getPlayerIndex("bo"));

        model.p2 = null;
        Assert.Equal((2, 2), (model.getNextOpenPosition("Cy"), model.getNullIndex()));
        model.p2 = "";
        // An empty p2 still counts as open, but getNullIndex skips it and finds p4, which was
        // never given a name.
        Assert.Equal((2, 4), (model.getNextOpenPosition("Cy"), model.getNullIndex()));

        model.p2 = model.p4 = "Di";
        Assert.Equal((-1, -1), (model.getNextOpenPosition("Cy"), model.getNullIndex()));
    }

    [Fact]
    public void A_returning_player_takes_the_seat_that_holds_his_name_before_any_free_seat()
    {
        var model = new RoomHelper("Ann", "Anns Room") { p1 = "Ann", p2 = "", p3 = "Cy", p4 = "Di" };

        // Seat 2 is free and comes first, yet Cy gets seat 3 back. Ed holds no seat, so he gets
        // the free one, or -1 once Bo has taken it.
        Assert.Equal(3, model.getRejoinIndex("Cy"));
        Assert.Equal(2, model.getRejoinIndex("Ed"));
        model.p2 = "Bo";
        Assert.Equal(-1, model.getRejoinIndex("Ed"));
    }

    [Fact]
    public void The_engines_read_a_seat_never_named_as_free()
    {
        // The interface type matters: RoomHelper's own p2 would read null here, while the same
        // seat read through IRoomHelper is empty text.
        IRoomHelper model = new RoomHelper("Ann", "Anns Room") { p3 = "Cy", p4AI = true };

        Assert.Equal(("", "Cy", ""), (model.p2, model.p3, model.p4));
        Assert.True(model.p4AI);
    }
}
