using System.Text;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Storage.Sqlite;

/// <summary>Turns a <see cref="QuerySpec"/> into one SELECT. Field names are checked and, like every value,
/// reach SQLite only as parameters.</summary>
internal static class SqliteQuery
{
    public static SqliteCommand Build(Func<string, SqliteCommand> newCommand, QuerySpec query)
    {
        CloudPaths.CheckCollection(query.Collection);
        var sql = new StringBuilder("SELECT id, data FROM documents WHERE collection = @collection");
        var parameters = new List<(string Name, object Value)> { ("@collection", query.Collection) };

        for (var i = 0; i < query.Filters.Count; i++)
        {
            var filter = query.Filters[i];
            var path = $"@f{i}";
            var stampPath = $"@f{i}ts";
            var value = $"@v{i}";
            parameters.Add((path, FieldPath(filter.Field)));
            parameters.Add((stampPath, StampPath(filter.Field)));
            sql.Append(" AND ");
            sql.Append(filter.Operator switch
            {
                FilterOperator.EqualTo => FieldMatches(filter.Value, $"json_type(data, {path})", $"json_extract(data, {path})", $"json_extract(data, {stampPath})", value),
                FilterOperator.ArrayContains =>
                    $"json_type(data, {path}) = 'array' AND EXISTS (SELECT 1 FROM json_each(data, {path}) AS e WHERE " +
                    FieldMatches(filter.Value, "e.type", "e.value", $"json_extract(e.value, '$.\"{ValueCodec.TimestampKey}\"')", value) + ")",
                _ => throw new NotSupportedException($"Filter {filter.Operator} is not supported."),
            });
            if (SqlValue(filter.Value) is { } bound)
                parameters.Add((value, bound));
        }

        for (var i = 0; i < query.Orders.Count; i++)
        {
            var path = $"@o{i}";
            parameters.Add((path, FieldPath(query.Orders[i].Field)));
            parameters.Add(($"@o{i}ts", StampPath(query.Orders[i].Field)));
            sql.Append($" AND json_type(data, {path}) IS NOT NULL AND json_type(data, {path}) <> 'null'");
        }

        sql.Append(" ORDER BY ");
        for (var i = 0; i < query.Orders.Count; i++)
        {
            var type = $"json_type(data, @o{i})";
            var extract = $"json_extract(data, @o{i})";
            var direction = query.Orders[i].Descending ? " DESC, " : " ASC, ";
            // Kinds first (false, true, numbers, stamps, texts, lists, maps), then the value within its kind.
            sql.Append($"CASE {type} WHEN 'false' THEN 1 WHEN 'true' THEN 1 WHEN 'integer' THEN 2 WHEN 'real' THEN 2 WHEN 'text' THEN 4 " +
                       $"WHEN 'array' THEN 5 WHEN 'object' THEN CASE WHEN json_type(data, @o{i}ts) = 'integer' THEN 3 ELSE 6 END END").Append(direction);
            sql.Append($"CASE {type} WHEN 'false' THEN 0 WHEN 'true' THEN 1 WHEN 'integer' THEN {extract} WHEN 'real' THEN {extract} " +
                       $"WHEN 'object' THEN json_extract(data, @o{i}ts) END").Append(direction);
            sql.Append($"CASE {type} WHEN 'text' THEN {extract} END").Append(direction);
        }
        sql.Append("id ASC");

        if (query.Limit is { } limit)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(limit);
            sql.Append(" LIMIT @limit");
            parameters.Add(("@limit", (long)limit));
        }

        var command = newCommand(sql.ToString());
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    /// <summary>The JSON path of a top-level field: $."name".</summary>
    public static string FieldPath(string field) => $"$.\"{CloudPaths.CheckField(field)}\"";

    private static string StampPath(string field) => $"{FieldPath(field)}.\"{ValueCodec.TimestampKey}\"";

    private static string FieldMatches(object? value, string type, string extract, string stamp, string parameter) => value switch
    {
        null => $"{type} = 'null'",
        bool => $"{type} = {parameter}",
        long or double => $"{type} IN ('integer', 'real') AND {extract} = {parameter}",
        string => $"{type} = 'text' AND {extract} = {parameter}",
        CloudTimestamp => $"{type} = 'object' AND {stamp} = {parameter}",
        _ => throw new NotSupportedException($"Queries cannot compare a field with a {value.GetType().Name}."),
    };

    private static object? SqlValue(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        CloudTimestamp t => t.ToUnixNanoseconds(),
        _ => value,
    };
}
