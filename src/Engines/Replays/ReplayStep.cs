namespace Cardroom.Engines.Replays;

/// <summary>One state update the recording seat received.</summary>
public sealed class ReplayStep
{
    /// <summary>The step's place within its round, from 0.</summary>
    public int step_number { get; set; }

    /// <summary>The name of the seat whose turn it was after the update; empty when no seat had the turn.</summary>
    public string? player { get; set; }

    /// <summary>The update as a JSON object text; what playback merges.</summary>
    public string? stepString { get; set; }

    /// <summary>Always an empty action.</summary>
    public Action? action { get; set; }

    /// <summary>The table's status code after the update.</summary>
    public string? game_state { get; set; }

    /// <summary>The step's map form.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["step_number"] = step_number,
        ["player"] = player,
        ["stepString"] = stepString,
        ["game_state"] = game_state,
        ["action"] = action?.ToDictionary(),
    };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static ReplayStep FromDictionary(IReadOnlyDictionary<string, object?> map) => new()
    {
        step_number = ReplayFields.Int(map, "step_number"),
        player = ReplayFields.Text(map, "player"),
        stepString = ReplayFields.Text(map, "stepString"),
        action = ReplayFields.Map(map, "action", Action.FromDictionary),
        game_state = ReplayFields.Text(map, "game_state"),
    };
}
