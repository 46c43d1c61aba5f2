/*
 * Checks the two written forms of a replay record, the map kept in the cloud and the JSON text,
 * and the reading of version texts. Recorded() builds a record with one round and one step.
 * Stored() passes a map through CloudValue.NormalizeMap, so FromDictionary is tried on the value
 * types the cloud returns and not on those ToDictionary has just written. The key lists are
 * compared in order, so a new stored field has to be added to them.
 */
using System.Text.Json;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Cloud;
using Action = Cardroom.Engines.Replays.Action;

namespace Cardroom.Engines.Tests.Replays;

public class ReplayDataTests
{
    /// <summary>
    /// Entry 0 of the names is empty so that a seat number can be used as the index: seat 4 is
    /// "Di". The id list is shorter than the name list on purpose of neither form, and both lengths
    /// must survive.
    /// </summary>
    private static ReplayData Recorded() => new()
    {
        game_id = "417",
        date = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        players = ["", "Ann", "Bo", "Cy", "Di"],
        playerIDs = ["", "k1", "k2"],
        game_settings = new GameSettings { trump_suit = "Spades" },
        version = 90,
        game_result = new GameResult { winning_team = 2, team1Score = 44, team2Score = 52, completed = true },
        rounds =
        [
            new Round
            {
                round_number = 0,
                round_info = new RoundInfo { dealer = "Di", bidding_order = ["Ann", "Bo", "Cy", "Di"] },
                replay_steps = [new ReplayStep { step_number = 0, player = "Ann", stepString = """{"st":"dcr"}""", action = new Action(), game_state = "dcr" }],
                t1Score = 5, t2Score = 8, t1Bid = 4, t2Bid = 7,
            },
        ],
    };

    // What the cloud gives back for a map: integers as long, numbers as double, lists and maps as read-only ones.
    private static IReadOnlyDictionary<string, object?> Stored(Dictionary<string, object?> map) => CloudValue.NormalizeMap(map);

    [Fact]
    public void The_map_form_holds_every_stored_field_and_reads_back_the_same_record()
    {
        var map = Recorded().ToDictionary();

        // play_count is not among the keys: the map leaves it out, though the record has it.
        Assert.Equal(["date", "game_id", "version", "game_result", "game_settings", "players", "playerIDs", "rounds"], map.Keys);
        var round = (Dictionary<string, object?>)((List<object?>)map["rounds"]!)[0]!;
        Assert.Equal(["round_number", "round_info", "t1Score", "t2Score", "t1Bid", "t2Bid", "replay_steps"], round.Keys);
        var step = (Dictionary<string, object?>)((List<object?>)round["replay_steps"]!)[0]!;
        Assert.Equal(["step_number", "player", "stepString", "game_state", "action"], step.Keys);
        // An empty action is written with its defaults.
        Assert.Equal(new Dictionary<string, object?> { ["type"] = null, ["bid"] = 0, ["playCard"] = null, ["bidAccepted"] = false, ["bidRejected"] = false },
            (Dictionary<string, object?>)step["action"]!);

        var stored = Stored(map);
        var back = ReplayData.FromDictionary(stored);
        // Both sides are normalized before comparing, since the freshly written map and the stored
        // one differ in number and list types even where the values agree.
        Assert.True(CloudValue.DeepEquals(stored, Stored(back.ToDictionary())));
        // Nothing was written for the count, so it reads as 0.
        Assert.Equal(0, back.play_count);
    }

    [Fact]
    public void A_record_without_rounds_or_room_writes_empty_arrays()
    {
        // Rounds and player ids are null here, yet both keys are written, each with an empty list
        // and not with null.
        var map = new ReplayData { players = ["", "Ann", "", "", ""] }.ToDictionary();

        Assert.Equal([], (List<object?>)map["rounds"]!);
        Assert.Equal([], (List<string>)map["playerIDs"]!);
    }

    [Fact]
    public void A_summary_reads_without_rounds_or_settings_and_with_its_count_and_date()
    {
        var when = new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
        // Holds just part of the fields, with integers as long, the version as a double and the
        // date as a cloud timestamp.
        var summary = Stored(new Dictionary<string, object?>
        {
            ["playerIDs"] = new[] { "", "k1" }, ["players"] = new[] { "", "Ann", "Bo", "Cy", "Di" },
            ["game_result"] = new Dictionary<string, object?> { ["winning_team"] = 1L, ["team1Score"] = 52L, ["team2Score"] = 30L, ["completed"] = true },
            ["play_count"] = 3L, ["version"] = 90.0, ["date"] = CloudTimestamp.FromDateTimeOffset(when),
        });

        var data = ReplayData.FromDictionary(summary);

        // An absent field stays null and does not become an empty list, so a caller can tell a
        // summary from a record with no rounds.
        Assert.Null(data.rounds);
        Assert.Null(data.game_settings);
        Assert.Equal(3, data.play_count);
        Assert.Equal(when.UtcDateTime, data.date);
        Assert.Equal(1, data.game_result!.winning_team);
        Assert.Equal("Di", data.PlayerName(4));
    }

    /// <summary>
    /// Each row gives one field a value of a kind it cannot take: a text for a number, a text for a
    /// list, a number for a list and a text for a date. The message has to name the field, so that
    /// a bad record can be traced.
    /// </summary>
    [Theory]
    [InlineData("play_count", "three")]
    [InlineData("players", "Ann")]
    [InlineData("rounds", 4L)]
    [InlineData("date", "yesterday")]
    public void A_field_of_the_wrong_kind_is_refused_naming_it(string field, object value)
    {
        var e = Assert.Throws<FormatException>(() => ReplayData.FromDictionary(Stored(new Dictionary<string, object?> { [field] = value })));
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_JSON_form_is_indented_with_every_property_in_order()
    {
        var json = Recorded().ToJson();

        Assert.Contains("\n", json);
        using var doc = JsonDocument.Parse(json);
        // Unlike the map, the JSON form includes play_count, and its order differs from the map's.
        Assert.Equal(["game_id", "play_count", "date", "players", "playerIDs", "game_settings", "rounds", "game_result", "version"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // An unset date is written with seven decimals and no zone mark. The "is var" pattern
        // matches whatever ToJson returns; it just names the text so that it can be parsed in the
        // same expression.
        Assert.Equal("0001-01-01T00:00:00.0000000", new ReplayData().ToJson() is var empty ? JsonDocument.Parse(empty).RootElement.GetProperty("date").GetString() : null);
        var step = doc.RootElement.GetProperty("rounds")[0].GetProperty("replay_steps")[0];
        Assert.Equal(["step_number", "player", "stepString", "action", "game_state"], step.EnumerateObject().Select(p => p.Name));
        // A null property is written as null and not left out.
        Assert.Equal(JsonValueKind.Null, step.GetProperty("action").GetProperty("type").ValueKind);
    }

    /// <summary>
    /// Reading stops where the text no longer forms a decimal number: "1.2.3" gives 1.2 at the
    /// second point. A text that does not begin with a number, or is empty, gives 0 and raises no
    /// error.
    /// </summary>
    [Theory]
    [InlineData("90", 90f)]
    [InlineData("1.25", 1.25f)]
    [InlineData("1.2.3", 1.2f)]
    [InlineData("v2", 0f)]
    [InlineData("", 0f)]
    public void A_version_text_reads_as_its_leading_decimal_number(string text, float expected) =>
        Assert.Equal(expected, ReplayData.VersionOf(text));
}
