namespace Cardroom.Engines.Replays;

/// <summary>One recorded set, from its deal to its end.</summary>
public sealed class Round
{
    /// <summary>0 for the record's first round, then one more each round.</summary>
    public int round_number { get; set; }

    /// <summary>Dealer and order of bidding.</summary>
    public RoundInfo? round_info { get; set; }

    /// <summary>The updates received in this round, in order.</summary>
    public List<ReplayStep>? replay_steps { get; set; }

    /// <summary>Team 1's set points when the round was closed.</summary>
    public int t1Score { get; set; }

    /// <summary>Team 2's set points when the round was closed.</summary>
    public int t2Score { get; set; }

    /// <summary>Team 1's contract for the set.</summary>
    public int t1Bid { get; set; }

    /// <summary>Team 2's contract for the set.</summary>
    public int t2Bid { get; set; }

    /// <summary>The round's map form, its steps in order.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["round_number"] = round_number,
        ["round_info"] = round_info?.ToDictionary(),
        ["t1Score"] = t1Score,
        ["t2Score"] = t2Score,
        ["t1Bid"] = t1Bid,
        ["t2Bid"] = t2Bid,
        ["replay_steps"] = (replay_steps ?? []).Select(s => (object?)s.ToDictionary()).ToList(),
    };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static Round FromDictionary(IReadOnlyDictionary<string, object?> map) => new()
    {
        round_number = ReplayFields.Int(map, "round_number"),
        round_info = ReplayFields.Map(map, "round_info", RoundInfo.FromDictionary),
        replay_steps = ReplayFields.MapList(map, "replay_steps", ReplayStep.FromDictionary),
        t1Score = ReplayFields.Int(map, "t1Score"),
        t2Score = ReplayFields.Int(map, "t2Score"),
        t1Bid = ReplayFields.Int(map, "t1Bid"),
        t2Bid = ReplayFields.Int(map, "t2Bid"),
    };
}
