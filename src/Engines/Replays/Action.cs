namespace Cardroom.Engines.Replays;

/// <summary>A player's action within a recorded step. Nothing fills one in or reads it; every step holds an empty one.</summary>
public sealed class Action
{
    /// <summary>The kind of action.</summary>
    public string? type { get; set; }

    /// <summary>A bid.</summary>
    public int bid { get; set; }

    /// <summary>A card name.</summary>
    public string? playCard { get; set; }

    /// <summary>The rest of the bid was accepted.</summary>
    public bool bidAccepted { get; set; }

    /// <summary>The rest of the bid was rejected.</summary>
    public bool bidRejected { get; set; }

    /// <summary>The action's map form.</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["type"] = type,
        ["bid"] = bid,
        ["playCard"] = playCard,
        ["bidAccepted"] = bidAccepted,
        ["bidRejected"] = bidRejected,
    };

    /// <summary>Reads a stored map; absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static Action FromDictionary(IReadOnlyDictionary<string, object?> map) => new()
    {
        type = ReplayFields.Text(map, "type"),
        bid = ReplayFields.Int(map, "bid"),
        playCard = ReplayFields.Text(map, "playCard"),
        bidAccepted = ReplayFields.Bool(map, "bidAccepted"),
        bidRejected = ReplayFields.Bool(map, "bidRejected"),
    };
}
