/*
 * Checks that WireFormat turns a WireMessage into a frame and back without losing types, and that
 * Read refuses bad or oversized frames with a WireFormatException. The round trip fills fields,
 * parameters, variables, rooms and users in one message. The refusal tests match a fragment of the
 * exception message, so the wording of those reasons is part of what they hold fixed. Limits are
 * passed to Read by the caller, and the last test reads the same frame under two sets of them.
 */
using Cardroom.Platform.Net;

namespace Cardroom.Platform.Tests.Net;

public class WireFormatTests
{
    [Fact]
    public void A_message_survives_writing_and_reading_with_its_types()
    {
        var message = new WireMessage(WireNames.Event.RoomJoined)
        {
            Fields = new PaktObject().PutInt(WireNames.Field.Room, 7).PutText(WireNames.Field.Name, "Ann"),
            Parameters = new PaktObject().PutInt("rcp", 3).PutTextArray("usList", ["Ann", "Bo"]),
            Variables =
            [
                new WireVariable("p1", "Ann"), new WireVariable("p2AI", true), new WireVariable("status", 4),
                new WireVariable("ratio", 2.0), new WireVariable("gone", null),
                new WireVariable("mutespectator_Cy", "X", isPrivate: false, isPersistent: true),
            ],
            Rooms =
            [
                new WireRoom
                {
                    // The join order puts spectator 5 before player 3, so it can't be rebuilt by
                    // listing players and then spectators, or by sorting ids; it has to travel in
                    // the frame.
                    Id = 7, Name = "Anns Room", GroupId = "default", IsGame = true, MaxUsers = 8, MaxSpectators = 4,
                    UserCount = 1, SpectatorCount = 0, Variables = [new WireVariable("status", 0)],
                    Players = [new WireUser(3, "Ann", [new WireVariable("ver", "95")])],
                    Spectators = [new WireUser(5, "Cy")], JoinOrder = [5, 3],
                },
            ],
            Users = [new WireUser(3, "Ann")],
        };

        var read = WireFormat.Read(WireFormat.Write(message), WireLimits.Inbound);

        Assert.Equal(WireNames.Event.RoomJoined, read.Name);
        Assert.Equal(7, read.Int(WireNames.Field.Room));
        Assert.Equal("Ann", read.Text(WireNames.Field.Name));
        Assert.Equal(3, read.Parameters!.GetInt("rcp"));
        Assert.Equal(["Ann", "Bo"], read.Parameters.GetTextArray("usList"));
        // Compares element by element, so order, names, values and whatever else WireVariable
        // equality covers must survive.
        Assert.Equal(message.Variables, read.Variables);
        // 2.0 is a whole number, which a careless number format would bring back as an int; the
        // type check guards against that.
        Assert.IsType<double>(read.Variables[3].Value);
        // A variable written with a null value is still sent, and reads back as a removal instead
        // of vanishing from the list.
        Assert.True(read.Variables[4].IsRemoved);
        var room = Assert.Single(read.Rooms);
        Assert.Equal(("Anns Room", "default", true, 8, 4, 1), (room.Name, room.GroupId, room.IsGame, room.MaxUsers, room.MaxSpectators, room.UserCount));
        Assert.Equal("95", Assert.Single(Assert.Single(room.Players).Variables).Value);
        Assert.Equal([5, 3], room.JoinOrder);
        Assert.Equal("Ann", Assert.Single(read.Users).Name);
    }

    /// <summary>
    /// Pairs a frame with a fragment of the expected reason. A bad field value is reported by its
    /// key, such as "x" for 1.5, while a bad variable is reported by its rule: 3000000000 fails as
    /// no 32-bit integer. The nested arrays in the last row must fail with the same reason as text
    /// that isn't JSON, not with the one that names the key.
    /// </summary>
    public static TheoryData<string, string> BadFrames => new()
    {
        { "not json", "not JSON" },
        { "[1,2]", "not a JSON object" },
        { "{\"f\":{}}", "no name" },
        { "{\"n\":\"login\",\"f\":[]}", "not an object" },
        { "{\"n\":\"login\",\"f\":{\"x\":{\"y\":1}}}", "\"x\"" },
        { "{\"n\":\"login\",\"f\":{\"x\":1.5}}", "\"x\"" },
        { "{\"n\":\"x\",\"v\":[{\"n\":\"a\",\"i\":1.5}]}", "32-bit integer" },
        { "{\"n\":\"x\",\"v\":[{\"n\":\"a\",\"i\":3000000000}]}", "32-bit integer" },
        { "{\"n\":\"x\",\"v\":[{\"n\":\"a\",\"s\":\"t\",\"b\":true}]}", "more than one value" },
        { "{\"n\":\"x\",\"v\":[{\"s\":\"t\"}]}", "no text \"n\"" },
        { "{\"n\":\"x\",\"v\":{}}", "not an array" },
        { "{\"n\":\"x\",\"f\":{\"a\":[[[[[[[[[[[1]]]]]]]]]]]}}", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_malformed_frame_is_refused_with_a_reason(string frame, string expected)
    {
        var e = Assert.Throws<WireFormatException>(() => WireFormat.Read(frame, WireLimits.Inbound));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Inbound_limits_bound_the_frame_size_the_keys_and_the_texts()
    {
        var limits = WireLimits.Inbound;
        // The text alone has MaxFrameBytes one-byte characters, so the JSON around it takes the
        // frame over the limit.
        var big = "{\"n\":\"x\",\"f\":{\"t\":\"" + new string('a', limits.MaxFrameBytes) + "\"}}";
        Assert.Contains("larger than", Assert.Throws<WireFormatException>(() => WireFormat.Read(big, limits)).Message);

        var manyKeys = new PaktObject();
        // Exactly MaxKeys fields are already too many for one inbound frame, so the fields can't
        // use the whole allowance.
        for (var i = 0; i < limits.MaxKeys; i++)
            manyKeys.PutInt("k" + i, i);
        var tooMany = WireFormat.Write(new WireMessage("x") { Fields = manyKeys });
        Assert.Contains("keys", Assert.Throws<WireFormatException>(() => WireFormat.Read(tooMany, limits)).Message);

        // One character over the limit must be refused for its text length, not its frame size;
        // the next check shows that the limit itself is still allowed.
        var longText = WireFormat.Write(new WireMessage("x") { Fields = new PaktObject().PutText("t", new string('a', limits.MaxTextLength + 1)) });
        Assert.Contains("longer than", Assert.Throws<WireFormatException>(() => WireFormat.Read(longText, limits)).Message);

        var atLimit = WireFormat.Write(new WireMessage("x") { Fields = new PaktObject().PutText("t", new string('a', limits.MaxTextLength)) });
        Assert.Equal(limits.MaxTextLength, WireFormat.Read(atLimit, limits).Text("t")!.Length);
        // The frame refused above is accepted here, so the refusal came from the inbound limits
        // and not from the frame's content.
        Assert.Equal(limits.MaxKeys, WireFormat.Read(tooMany, WireLimits.Outbound).Fields.Count);
    }
}
