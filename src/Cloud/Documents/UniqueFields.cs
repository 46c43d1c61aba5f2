using System.Text.RegularExpressions;

namespace Cardroom.Cloud.Documents;

/// <summary>
/// The fields the store keeps unique by an index, so that two writes at once can never both take a value:
/// a player's upper-case name (except the deletion mark) and the external account ids when not empty.
/// </summary>
internal static partial class UniqueFields
{
    /// <summary>Each unique field, its collection, and the values any number of documents may hold.</summary>
    public static readonly (string Collection, string Field, string[] Free)[] All =
    [
        ("Users", "uNm", ["", "DELETEUSER"]),
        ("Users", "FBid", [""]),
        ("Users", "Apid", [""]),
    ];

    /// <summary>The field whose index a constraint error names, or null when it names none of them.</summary>
    public static string? FieldOf(string? message)
    {
        var match = IndexPattern().Match(message ?? "");
        return match.Success ? match.Groups[2].Value : null;
    }

    /// <summary>The name of the index that keeps <paramref name="field"/> unique.</summary>
    public static string IndexName(string collection, string field) => $"unique_{collection}_{field}";

    [GeneratedRegex(@"unique_([A-Za-z0-9]+)_([A-Za-z0-9]+)")]
    private static partial Regex IndexPattern();
}
