using Cardroom.Platform.Cloud;

namespace Cardroom.Engines.Replays;

/// <summary>
/// One recorded online Dorvel game: who sat where, its rounds with every update the recording seat received, and
/// the result. The recorder builds it; the cloud stores it as a full document and a summary, and reads both back
/// into this type (a summary has no rounds and no settings). The property names are the stored field names.
/// </summary>
public sealed class ReplayData
{
    /// <summary>The replay's id: the cloud document's id in every record read back; the recorder's placeholder before.</summary>
    public string? game_id { get; set; }

    /// <summary>How often the replay was started; 0 in a fresh recording.</summary>
    public int play_count { get; set; }

    /// <summary>When the replay was stored (UTC); the default date until then.</summary>
    public DateTime date { get; set; }

    /// <summary>Five names: an empty entry, then seats 1 to 4 as they were when recording began.</summary>
    public List<string>? players { get; set; }

    /// <summary>An empty entry, then the registry key of each player in the room; empty without a room.</summary>
    public List<string>? playerIDs { get; set; }

    /// <summary>The game's settings.</summary>
    public GameSettings? game_settings { get; set; }

    /// <summary>The rounds, in the order in which they ended.</summary>
    public List<Round>? rounds { get; set; }

    /// <summary>The result.</summary>
    public GameResult? game_result { get; set; }

    /// <summary>The app version that recorded or stored the game.</summary>
    public float version { get; set; }

    /// <summary>The record's cloud map form ("play_count" is counted in the cloud and is not part of it).</summary>
    public Dictionary<string, object?> ToDictionary() => new()
    {
        ["date"] = CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc))),
        ["game_id"] = game_id,
        ["version"] = (double)version,
        ["game_result"] = game_result?.ToDictionary(),
        ["game_settings"] = game_settings?.ToDictionary(),
        ["players"] = players?.ToList(),
        ["playerIDs"] = (playerIDs ?? []).ToList(),
        ["rounds"] = (rounds ?? []).Select(r => (object?)r.ToDictionary()).ToList(),
    };

    /// <summary>Reads a stored document (full or summary); absent keys keep their defaults.</summary>
    /// <exception cref="FormatException">A field holds a value of the wrong kind.</exception>
    public static ReplayData FromDictionary(IReadOnlyDictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return new ReplayData
        {
            game_id = ReplayFields.Text(map, "game_id"),
            play_count = ReplayFields.Int(map, "play_count"),
            date = ReplayFields.Date(map, "date"),
            players = ReplayFields.TextList(map, "players"),
            playerIDs = ReplayFields.TextList(map, "playerIDs"),
            game_settings = ReplayFields.Map(map, "game_settings", GameSettings.FromDictionary),
            rounds = ReplayFields.MapList(map, "rounds", Round.FromDictionary),
            game_result = ReplayFields.Map(map, "game_result", GameResult.FromDictionary),
            version = ReplayFields.Float(map, "version"),
        };
    }

    /// <summary>A version text as a record's version: one decimal number with "." as the point (its leading number;
    /// 0 when it starts with none).</summary>
    public static float VersionOf(string? text) => ReplayFields.Version(text);

    /// <summary>The name of seat <paramref name="seat"/> (1 to 4), or "" when the record has none.</summary>
    public string PlayerName(int seat) => players is { } names && seat >= 0 && seat < names.Count ? names[seat] ?? "" : "";

    /// <summary>The record as an indented JSON object, every property in declaration order.</summary>
    public string ToJson() => ReplayJson.Write(this);
}
