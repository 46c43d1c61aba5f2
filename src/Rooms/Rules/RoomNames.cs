namespace Cardroom.Rooms.Rules;

/// <summary>
/// The names a player may give rooms: a new room is "&lt;own name&gt;s Room" (the lobby) or "&lt;own name&gt;-N"
/// (quick start); starting renames it once to "__" or "__P_" + name + " - " + N, or for quick start to
/// "__" + name + "-" + N, with N a whole number from 0 to 99.
/// </summary>
public static class RoomNames
{
    /// <summary>The zones and the lobby room every zone has.</summary>
    public static readonly IReadOnlyList<string> Zones = ["Dorvel", "Vusk", "Gral"];

    /// <summary>The lobby room's name in every zone.</summary>
    public const string Lobby = "The Lobby";

    /// <summary>The group of the lobby room.</summary>
    public const string LobbyGroup = "lobby";

    /// <summary>The group of Dorvel rooms; a room created with the empty group is one too.</summary>
    public const string DorvelGroup = "default";

    /// <summary>The group a creation asks for as the server keeps it, or null when there is no such game.</summary>
    public static string? Group(string? requested) => requested switch
    {
        null or "" or DorvelGroup => DorvelGroup,
        "vusk" or "gral" => requested,
        _ => null,
    };

    /// <summary>Whether <paramref name="creator"/> may create a room named <paramref name="name"/>.</summary>
    public static bool IsCreationName(string creator, string name) =>
        creator.Length > 0 && (name == creator + "s Room" || IsQuickStartName(creator, name));

    /// <summary>Whether <paramref name="newName"/> is a start name for the room now named <paramref name="current"/>.</summary>
    public static bool IsStartName(string creator, string current, string newName)
    {
        if (current == creator + "s Room")
            return EndsWithNumber(newName, "__" + current + " - ") || EndsWithNumber(newName, "__P_" + current + " - ");
        return IsQuickStartName(creator, current) && EndsWithNumber(newName, "__" + current + "-");
    }

    /// <summary>Whether a room of this name has started.</summary>
    public static bool IsStarted(string name) => name.StartsWith("__", StringComparison.Ordinal);

    private static bool IsQuickStartName(string creator, string name) => EndsWithNumber(name, creator + "-");

    private static bool EndsWithNumber(string name, string prefix)
    {
        if (!name.StartsWith(prefix, StringComparison.Ordinal))
            return false;
        var number = name.AsSpan(prefix.Length);
        return number.Length is 1 or 2 && (number.Length == 1 || number[0] != '0')
            && number.IndexOfAnyExceptInRange('0', '9') < 0;
    }
}
