using System.Text;
using Cardroom.Cloud.Documents;
using Cardroom.Platform.Cloud;
using Microsoft.Data.Sqlite;

namespace Cardroom.Cloud.Storage.Sqlite;

/// <summary>Turns a <see cref="QuerySpec"/> into one SELECT. Every value reaches SQLite as a parameter. The collection
/// and the fields' JSON paths are checked against their patterns (letters, digits and '_') and go into the text as
/// literals, as the expression indexes have them: SQLite uses an index only for the very expression it was built on.</summary>
internal static class SqliteQuery
{
    public static SqliteCommand Build(Func<string, SqliteCommand> newCommand, QuerySpec query)
    {
        var sql = new StringBuilder($"SELECT id, data FROM documents WHERE collection = {Literal(CloudPaths.CheckCollection(query.Collection))}");
        var parameters = new List<(string Name, object Value)>();

        for (var i = 0; i < query.Filters.Count; i++)
        {
            var filter = query.Filters[i];
            var path = PathLiteral(filter.Field);
            var value = $"@v{i}";
            sql.Append(" AND ");
            sql.Append(filter.Operator switch
            {
                FilterOperator.EqualTo => FieldMatches(filter.Value, $"json_type(data, {path})", $"json_extract(data, {path})", $"json_extract(data, {StampPathLiteral(filter.Field)})", value),
                FilterOperator.ArrayContains =>
                    $"json_type(data, {path}) = 'array' AND EXISTS (SELECT 1 FROM json_each(data, {path}) AS e WHERE " +
                    FieldMatches(filter.Value, "e.type", "e.value", $"json_extract(e.value, {Literal($"$.\"{ValueCodec.TimestampKey}\"")})", value) + ")",
                _ => throw new NotSupportedException($"Filter {filter.Operator} is not supported."),
            });
            // A look-up of a unique field's taken value states what the field's index holds, so that SQLite uses it
            // (the condition follows from the equality: the answer is the same).
            if (filter.Operator == FilterOperator.EqualTo && filter.Value is string text
                && UniqueFields.All.FirstOrDefault(u => u.Collection == query.Collection && u.Field == filter.Field) is { Field: not null } unique
                && !unique.Free.Contains(text))
                sql.Append(" AND ").Append(UniqueIndexCondition(unique.Field, unique.Free));
            if (SqlValue(filter.Value) is { } bound)
                parameters.Add((value, bound));
        }

        foreach (var order in query.Orders)
        {
            var path = PathLiteral(order.Field);
            sql.Append($" AND json_type(data, {path}) IS NOT NULL AND json_type(data, {path}) <> 'null'");
        }

        sql.Append(" ORDER BY ");
        foreach (var order in query.Orders)
        {
            var direction = order.Descending ? " DESC, " : " ASC, ";
            foreach (var term in OrderTerms(order.Field))
                sql.Append(term).Append(direction);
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

    /// <summary>The JSON path of a top-level field, $."name", as an SQL literal.</summary>
    public static string PathLiteral(string field) => Literal($"$.\"{CloudPaths.CheckField(field)}\"");

    /// <summary>What a document must hold to be in the unique index of <paramref name="field"/>: a text that is none of
    /// <paramref name="free"/> (the collection apart).</summary>
    public static string UniqueIndexCondition(string field, IEnumerable<string> free)
    {
        var path = PathLiteral(field);
        return $"json_type(data, {path}) = 'text' AND json_extract(data, {path}) NOT IN ({string.Join(", ", free.Select(Literal))})";
    }

    /// <summary>The terms a query ordered by <paramref name="field"/> sorts by, before the id: kinds first (false, true,
    /// numbers, stamps, texts, lists, maps), then the value within its kind.</summary>
    public static string[] OrderTerms(string field)
    {
        var path = PathLiteral(field);
        var stamp = StampPathLiteral(field);
        var type = $"json_type(data, {path})";
        var extract = $"json_extract(data, {path})";
        return
        [
            $"CASE {type} WHEN 'false' THEN 1 WHEN 'true' THEN 1 WHEN 'integer' THEN 2 WHEN 'real' THEN 2 WHEN 'text' THEN 4 " +
            $"WHEN 'array' THEN 5 WHEN 'object' THEN CASE WHEN json_type(data, {stamp}) = 'integer' THEN 3 ELSE 6 END END",
            $"CASE {type} WHEN 'false' THEN 0 WHEN 'true' THEN 1 WHEN 'integer' THEN {extract} WHEN 'real' THEN {extract} " +
            $"WHEN 'object' THEN json_extract(data, {stamp}) END",
            $"CASE {type} WHEN 'text' THEN {extract} END",
        ];
    }

    /// <summary><paramref name="text"/> as an SQL string literal.</summary>
    public static string Literal(string text) => "'" + text.Replace("'", "''") + "'";

    private static string StampPathLiteral(string field) => Literal($"$.\"{CloudPaths.CheckField(field)}\".\"{ValueCodec.TimestampKey}\"");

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
