using Cardroom.Platform.Text;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The rules a player name follows, one class for the screens and the backend: not empty, at most
/// <see cref="MaxLength"/> characters, no control characters or outer blanks, and none of the names that mean
/// something else in the system (a computer seat, an account being deleted, the moderator, room names).
/// </summary>
public static class PlayerNames
{
    /// <summary>The longest name, in characters.</summary>
    public const int MaxLength = 20;

    /// <summary>The name of computer seats.</summary>
    public const string Computer = "Computer";

    /// <summary>The name an account carries while it is deleted; only the owner's deletion update writes it.</summary>
    public const string DeletionMark = "DELETEUSER";

    /// <summary>The sender name of the server's moderator messages.</summary>
    public const string Moderator = "*Moderator*";

    /// <summary>What is wrong with <paramref name="name"/>, or null when a player may carry it. The exact names
    /// "Computer" and "DELETEUSER" are refused in that letter case only.</summary>
    public static PlayerNameProblem? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return PlayerNameProblem.Empty;
        if (name.Length > MaxLength)
            return PlayerNameProblem.TooLong;
        if (!UnicodeText.IsValid(name) || name.Any(char.IsControl))
            return PlayerNameProblem.ControlCharacter;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
            return PlayerNameProblem.OuterBlank;
        if (name == Computer)
            return PlayerNameProblem.Computer;
        if (name == DeletionMark)
            return PlayerNameProblem.DeletionMark;
        if (name.Contains(Moderator, StringComparison.Ordinal))
            return PlayerNameProblem.Moderator;
        if (name.StartsWith("__", StringComparison.Ordinal))
            return PlayerNameProblem.StartedRoomPrefix;
        if (name.Contains("s Room", StringComparison.Ordinal))
            return PlayerNameProblem.RoomSuffix;
        return null;
    }

    /// <summary>The form every look-up by name compares: the name in invariant upper case ("uNm").</summary>
    public static string Upper(string name) => (name ?? throw new ArgumentNullException(nameof(name))).ToUpperInvariant();
}
