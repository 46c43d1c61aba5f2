/*
 * Checks when a change in a room makes its report to the zone differ from the one before. The test
 * builds a room with two members, takes a report, applies the one change named by the row, takes a
 * second report and compares the two with SameAs. Members' user variables live outside the rules,
 * so the report gets them through a lookup by user id.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;
using Cardroom.Server.Grains;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.Server.Tests.Grains;

public class RoomReportTests
{
    // What a change of the room tells its zone: a report only when the room list or the zone extension sees it.
    [Theory]
    [InlineData("a seat's rank", false)]
    [InlineData("another seat's name", false)]
    [InlineData("a member's other user variable", false)]
    [InlineData("the status", true)]
    [InlineData("seat 1's name", true)]
    [InlineData("a member's app version", true)]
    [InlineData("a spectator joining", true)]
    [InlineData("the start's rename", true)]
    public void A_room_reports_to_its_zone_only_what_its_list_or_its_extension_sees(string change, bool reported)
    {
        var rules = new RoomRules(new RoomSettings { Id = 100, Name = "Anns Room", GroupId = "default", MaxUsers = 8, MaxSpectators = 4,
            MaxVariables = RoomSettings.MaxVariablesOfGameRoom, CreatorId = 1, CreatorName = "Ann" }, computerSeats: true);
        // Stands in for the users the report looks up. A member without an entry, such as the
        // spectator with id 3, yields null.
        var users = new Dictionary<int, WireUser>();
        foreach (var (id, name) in new[] { (1, "Ann"), (2, "Bo") })
        {
            rules.Join(new RoomMember(id, name, false, false));
            users[id] = new WireUser(id, name, [new WireVariable("ver", "95")]);
        }
        rules.Write(1, [new WireVariable(Seat(1), "Ann"), new WireVariable(Status, 0)]);
        rules.Write(2, [new WireVariable(Seat(2), "Bo")]);
        var stream = Guid.NewGuid();
        // The two reports share a stream but are numbered 0 and 1. The rows that expect no report
        // pass only if SameAs disregards that number.
        var before = RoomReport.Of(rules, m => users.GetValueOrDefault(m.UserId), stream, 0);

        switch (change)
        {
            case "a seat's rank":
                rules.Write(2, [new WireVariable(SeatRank(2), "1990")]);
                break;
            case "another seat's name":
                rules.Write(2, [new WireVariable(Seat(2), "")]);
                break;
            case "a member's other user variable":
                // The entry is replaced by a copy with one more variable and "ver" stays as it
                // was, so the report must not change.
                users[2] = users[2] with { Variables = [.. users[2].Variables, new WireVariable("muted", true)] };
                break;
            case "the status":
                rules.Write(1, [new WireVariable(Status, 1)]);
                break;
            case "seat 1's name":
                rules.Write(1, [new WireVariable(Seat(1), "")]);
                break;
            case "a member's app version":
                users[2] = users[2] with { Variables = [new WireVariable("ver", "87")] };
                break;
            case "a spectator joining":
                rules.Join(new RoomMember(3, "Eve", false, true));
                break;
            case "the start's rename":
                // Null means that the rename was accepted; anything else would be a refusal.
                Assert.Null(rules.Rename(1, "__Anns Room - 7"));
                break;
        }
        var after = RoomReport.Of(rules, m => users.GetValueOrDefault(m.UserId), stream, 1);

        // A change is reported exactly when the reports differ, hence the negation: "the status"
        // expects SameAs to be false, "a seat's rank" expects true.
        Assert.Equal(!reported, after.SameAs(before));
    }
}
