namespace Cardroom.Engines.Replays;

/// <summary>The settings of a recorded game.</summary>
public sealed class GameSettings
{
    /// <summary>The trump suit's name ("Spades" in every Dorvel record).</summary>
    public string? trump_suit { get; set; }

    /// <summary>The settings' map form.</summary>
    public Dictionary<string, object?> ToDictionary() => new() { ["trump_suit"] = trump_suit };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static GameSettings FromDictionary(IReadOnlyDictionary<string, object?> map) => new() { trump_suit = ReplayFields.Text(map, "trump_suit") };
}
