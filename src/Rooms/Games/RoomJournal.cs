using Cardroom.Platform.Net;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Games;

/// <summary>
/// What a started game room keeps in the store so that it comes back after a restart: the room (its settings, name,
/// seat holders and variables) and its game (the authority's whole state, the seat map, the series). It is written
/// after each publication and read back once, as the room is made again under the same id. Its stored form is a
/// document of plain fields; a document that does not read as one is refused whole.
/// </summary>
public sealed record RoomJournal
{
    /// <summary>The stored form's version; a document of another version is refused.</summary>
    public const int Version = 1;

    /// <summary>The room's settings as it was created.</summary>
    public required RoomSettings Settings { get; init; }

    /// <summary>The room's name now (its start name).</summary>
    public required string Name { get; init; }

    /// <summary>The names holding the seats since the start (index 1 to 4; null for none).</summary>
    public required IReadOnlyList<string?> SeatHolders { get; init; }

    /// <summary>The room's variables in the order they were first written.</summary>
    public required IReadOnlyList<RoomVariable> Variables { get; init; }

    /// <summary>The game's seat names (index 1 to 4; a computer seat's "Computer 2").</summary>
    public required IReadOnlyList<string> Seats { get; init; }

    /// <summary>Which seats the server plays (index 1 to 4).</summary>
    public required IReadOnlyList<bool> Computers { get; init; }

    /// <summary>The authority's whole state.</summary>
    public required PaktObject State { get; init; }

    /// <summary>The series: the games each team has won in this room.</summary>
    public int Team1Series { get; init; }

    /// <summary>The games team 2 has won in this room.</summary>
    public int Team2Series { get; init; }

    /// <summary>The number of the game under way in the room's series, from 1.</summary>
    public int GameNumber { get; init; } = 1;

    /// <summary>The stored form, naming the room's <paramref name="zone"/>.</summary>
    public IReadOnlyDictionary<string, object?> ToDocument(string zone) => new Dictionary<string, object?>
    {
        ["v"] = (long)Version,
        ["zone"] = zone,
        ["id"] = (long)Settings.Id,
        ["created"] = Settings.Name,
        ["group"] = Settings.GroupId,
        ["maxUsers"] = (long)Settings.MaxUsers,
        ["maxSpectators"] = (long)Settings.MaxSpectators,
        ["maxVariables"] = (long)Settings.MaxVariables,
        ["creator"] = (long)Settings.CreatorId,
        ["creatorName"] = Settings.CreatorName,
        ["name"] = Name,
        ["holders"] = Enumerable.Range(1, 4).Select(s => (object?)(SeatHolders[s] ?? "")).ToList(),
        ["variables"] = Variables.Select(v => (object?)new Dictionary<string, object?>
        {
            ["n"] = v.Name,
            ["v"] = v.Value is int i ? (long)i : v.Value,
            ["o"] = (long)v.OwnerId,
            ["p"] = v.IsPersistent,
            ["x"] = v.IsPrivate,
        }).ToList(),
        ["seats"] = Enumerable.Range(1, 4).Select(s => (object?)Seats[s]).ToList(),
        ["computers"] = Enumerable.Range(1, 4).Select(s => (object?)Computers[s]).ToList(),
        ["state"] = State.ToJson(),
        ["t1s"] = (long)Team1Series,
        ["t2s"] = (long)Team2Series,
        ["game"] = (long)GameNumber,
    };

    /// <summary>The journal stored as <paramref name="document"/> and the zone it names.</summary>
    /// <exception cref="InvalidDataException">The document is no journal of this version.</exception>
    public static RoomJournal FromDocument(IReadOnlyDictionary<string, object?> document, out string zone)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (Int(document, "v") != Version)
            throw new InvalidDataException($"The room journal is of version {document.GetValueOrDefault("v")}, not {Version}.");
        zone = Text(document, "zone");
        var settings = new RoomSettings
        {
            Id = Int(document, "id"),
            Name = Text(document, "created"),
            GroupId = Text(document, "group"),
            IsGame = true,
            MaxUsers = Int(document, "maxUsers"),
            MaxSpectators = Int(document, "maxSpectators"),
            MaxVariables = Int(document, "maxVariables"),
            CreatorId = Int(document, "creator"),
            CreatorName = Text(document, "creatorName"),
        };
        var variables = List(document, "variables").Select(item =>
        {
            if (item is not IReadOnlyDictionary<string, object?> v)
                throw new InvalidDataException("A room variable of the journal is not a map.");
            var value = v.GetValueOrDefault("v") switch
            {
                long n when n is >= int.MinValue and <= int.MaxValue => (object)(int)n,
                string or bool or double => v["v"]!,
                var other => throw new InvalidDataException($"The room variable \"{v.GetValueOrDefault("n")}\" holds {other?.GetType().Name ?? "nothing"}."),
            };
            return new RoomVariable(Text(v, "n"), value, Int(v, "o"), Bool(v, "p"), Bool(v, "x"));
        }).ToList();
        PaktObject state;
        try
        {
            state = PaktObject.FromJson(Text(document, "state"));
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException("The journal's game state cannot be read: " + e.Message, e);
        }
        return new RoomJournal
        {
            Settings = settings,
            Name = Text(document, "name"),
            SeatHolders = [null, .. Four(document, "holders").Select(h => h is string { Length: > 0 } s ? s : null)],
            Variables = variables,
            Seats = ["", .. Four(document, "seats").Select(s => s as string ?? throw new InvalidDataException("A seat of the journal is not named."))],
            Computers = [false, .. Four(document, "computers").Select(c => c as bool? ?? throw new InvalidDataException("A seat of the journal is not marked."))],
            State = state,
            Team1Series = Int(document, "t1s"),
            Team2Series = Int(document, "t2s"),
            // A journal written before games were numbered holds the first game.
            GameNumber = document.ContainsKey("game") ? Math.Max(1, Int(document, "game")) : 1,
        };
    }

    private static string Text(IReadOnlyDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) as string ?? throw new InvalidDataException($"The journal's \"{key}\" is not a text.");

    private static int Int(IReadOnlyDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n
            : throw new InvalidDataException($"The journal's \"{key}\" is not a whole number.");

    private static bool Bool(IReadOnlyDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) as bool? ?? throw new InvalidDataException($"The journal's \"{key}\" is not true or false.");

    private static IReadOnlyList<object?> List(IReadOnlyDictionary<string, object?> d, string key) =>
        d.GetValueOrDefault(key) as IReadOnlyList<object?> ?? throw new InvalidDataException($"The journal's \"{key}\" is not a list.");

    private static IReadOnlyList<object?> Four(IReadOnlyDictionary<string, object?> d, string key) =>
        List(d, key) is { Count: 4 } four ? four : throw new InvalidDataException($"The journal's \"{key}\" does not name four seats.");
}
