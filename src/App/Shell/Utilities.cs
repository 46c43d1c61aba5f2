using System.Text.RegularExpressions;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell;

/// <summary>
/// The shared helper of the user interface: screens reach their controls through it by child-object name
/// (a missing control is skipped), it shows the toast and the error box, and it holds the text rules that
/// several screens share (PIN rules, room names, game type of a room, trimming text by lines).
/// </summary>
public sealed partial class Utilities : Component
{
    private const string Ascending = "0123456789";
    private const string Descending = "9876543210";
    private static readonly string[] WeakPins = ["000000", "123321"];

    /// <summary>The one helper; set at creation.</summary>
    public static Utilities? inst { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => inst = this;

    /// <summary>Why <paramref name="pin"/> is not acceptable, or null when it is.</summary>
    public static string? IsPinEasyToGuess(string? pin)
    {
        if (string.IsNullOrEmpty(pin) || pin.Length != 6)
            return "The PIN must be 6 digits long.";
        foreach (var ch in pin)
            if (ch is < '0' or > '9')
                return "The PIN must be numeric.";
        if (pin.All(ch => ch == pin[0]) || IsSequential(pin))
            return "The PIN is too easy to guess";
        if (WeakPins.Contains(pin, StringComparer.Ordinal))
            return "The PIN is too easy to guess";
        return null;
    }

    /// <summary>Whether <paramref name="pin"/> is a run of consecutive digits, up or down.</summary>
    public static bool IsSequential(string pin) =>
        !string.IsNullOrEmpty(pin)
        && (Ascending.Contains(pin, StringComparison.Ordinal) || Descending.Contains(pin, StringComparison.Ordinal));

    /// <summary>The game type of a game-server room from its group id: "vusk", "gral", else "dorvel" (exact comparison).</summary>
    public static string GetTypeFromRoomCount(string? groupID) => groupID switch
    {
        "vusk" => "vusk",
        "gral" => "gral",
        _ => "dorvel",
    };

    /// <summary>The display form of a room name: without the started-game prefix and the trailing " - " and number.</summary>
    public string cleanRoomName(string? input)
    {
        var name = input ?? "";
        if (name.StartsWith("__P_", StringComparison.Ordinal))
            name = name[4..];
        else if (name.StartsWith("__", StringComparison.Ordinal))
            name = name[2..];
        return TrailingRoomNumber().Replace(name, "");
    }

    /// <summary>
    /// Drops <paramref name="numberOfLinesToRemove"/> lines of <paramref name="text"/> (empty lines are dropped
    /// first): from the bottom when <paramref name="startFromBottom"/>, else from the top.
    /// </summary>
    public string DeleteLines(string? text, int numberOfLinesToRemove, bool startFromBottom)
    {
        var lines = (text ?? "").Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var n = Math.Max(0, numberOfLinesToRemove);
        var kept = startFromBottom ? lines.Take(lines.Length - n) : lines.Skip(n);
        return string.Join("\n", kept);
    }

    [GeneratedRegex(@" - \d+$", RegexOptions.CultureInvariant)]
    private static partial Regex TrailingRoomNumber();
}
