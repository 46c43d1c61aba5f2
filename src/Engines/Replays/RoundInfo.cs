namespace Cardroom.Engines.Replays;

/// <summary>The dealer of a recorded set and the order of bidding.</summary>
public sealed class RoundInfo
{
    /// <summary>The dealer's name.</summary>
    public string? dealer { get; set; }

    /// <summary>Four names: the seat after the dealer, the next two, and the dealer last.</summary>
    public List<string>? bidding_order { get; set; }

    /// <summary>The round information's map form.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["dealer"] = dealer,
        ["bidding_order"] = bidding_order?.ToList(),
    };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static RoundInfo FromDictionary(IReadOnlyDictionary<string, object?> map) => new()
    {
        dealer = ReplayFields.Text(map, "dealer"),
        bidding_order = ReplayFields.TextList(map, "bidding_order"),
    };
}
