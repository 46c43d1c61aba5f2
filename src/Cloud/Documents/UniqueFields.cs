using System.Text.RegularExpressions;
using Cardroom.Cloud.Storage;

namespace Cardroom.Cloud.Documents;

/// <summary>
/// The fields the store keeps unique by an index, so that two writes at once can never both take a value:
/// a player's upper-case name (except the deletion mark) and the external account ids when not empty.
/// </summary>
internal static partial class UniqueFields
{
    private static readonly (string Collection, string Field, string[] Free)[] All =
    [
        ("Users", "uNm", ["", "DELETEUSER"]),
        ("Users", "FBid", [""]),
        ("Users", "Apid", [""]),
    ];

    /// <summary>Creates the indexes when they are missing.</summary>
    public static void Create(SqliteStore store)
    {
        foreach (var (collection, field, free) in All)
        {
            var path = QuerySql.FieldPath(field).Replace("'", "''");
            var exempt = string.Join(", ", free.Select(v => $"'{v}'"));
            using var command = store.Command(
                $"CREATE UNIQUE INDEX IF NOT EXISTS {IndexName(collection, field)} ON documents (json_extract(data, '{path}')) " +
                $"WHERE collection = '{collection}' AND json_type(data, '{path}') = 'text' AND json_extract(data, '{path}') NOT IN ({exempt})");
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The field whose index a constraint error names, or null when it names none of them.</summary>
    public static string? FieldOf(string sqliteMessage)
    {
        var match = IndexPattern().Match(sqliteMessage);
        return match.Success ? match.Groups[2].Value : null;
    }

    private static string IndexName(string collection, string field) => $"unique_{collection}_{field}";

    [GeneratedRegex(@"unique_([A-Za-z0-9]+)_([A-Za-z0-9]+)")]
    private static partial Regex IndexPattern();
}
