namespace Cardroom.Engines.Replays;

/// <summary>The result of a recorded game; all zero and false until the game end is recorded.</summary>
public sealed class GameResult
{
    /// <summary>1 when team 1 ended with more game points, 2 otherwise (a tie counts for team 2); 0 while no result is recorded.</summary>
    public int winning_team { get; set; }

    /// <summary>Team 1's final game points.</summary>
    public int team1Score { get; set; }

    /// <summary>Team 2's final game points.</summary>
    public int team2Score { get; set; }

    /// <summary>The game was played to its end.</summary>
    public bool completed { get; set; }

    /// <summary>The result's map form.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["winning_team"] = winning_team,
        ["team1Score"] = team1Score,
        ["team2Score"] = team2Score,
        ["completed"] = completed,
    };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static GameResult FromDictionary(IReadOnlyDictionary<string, object?> map) => new()
    {
        winning_team = ReplayFields.Int(map, "winning_team"),
        team1Score = ReplayFields.Int(map, "team1Score"),
        team2Score = ReplayFields.Int(map, "team2Score"),
        completed = ReplayFields.Bool(map, "completed"),
    };
}
