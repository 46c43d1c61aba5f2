/*
 * Builds the SELECT for a document query against the documents table and returns it as a command
 * that has not been run. Build appends the text in a fixed order: collection, filters, exclusions
 * for the order fields, sort terms, limit. Parameters are named by position (f0 and v0 for the
 * first filter, o0 for the first order), so text and values must be added with the same index.
 * KindOf supplies the type name each equality filter demands, and Json serializes the value it is
 * matched against.
 */
using System.Text;
using System.Text.Json;
using Cardroom.Platform.Cloud;
using Npgsql;
using NpgsqlTypes;

namespace Cardroom.Cloud.Storage.Postgres;

/// <summary>
/// Turns a <see cref="QuerySpec"/> into one SELECT. Every value and every field name (checked first) reaches
/// PostgreSQL as a parameter; the filters are containments the GIN index serves. The order matches the SQLite store's.
/// </summary>
internal static class PostgresQuery
{
    public static NpgsqlCommand Build(NpgsqlConnection connection, QuerySpec query)
    {
        CloudPaths.CheckCollection(query.Collection);
        var command = new NpgsqlCommand { Connection = connection };
        var sql = new StringBuilder("SELECT id, data::text FROM documents WHERE collection = @collection");
        command.Parameters.Add(new NpgsqlParameter("collection", NpgsqlDbType.Text) { Value = query.Collection });

        for (var i = 0; i < query.Filters.Count; i++)
        {
            var filter = query.Filters[i];
            var field = CloudPaths.CheckField(filter.Field);
            // Runs for both operators, so a value of an unsupported type throws here even when the
            // filter is ArrayContains.
            var kind = KindOf(filter.Value);
            command.Parameters.Add(new NpgsqlParameter($"f{i}", NpgsqlDbType.Text) { Value = field });
            // For field "x" and value "a", EqualTo probes with {"x":"a"} and ArrayContains with
            // {"x":["a"]}, which jsonb containment finds at any position in the list.
            object? probe = filter.Operator switch
            {
                FilterOperator.EqualTo => filter.Value,
                FilterOperator.ArrayContains => new List<object?> { filter.Value },
                _ => throw new NotSupportedException($"Filter {filter.Operator} is not supported."),
            };
            command.Parameters.Add(new NpgsqlParameter($"v{i}", NpgsqlDbType.Jsonb) { Value = Json(new Dictionary<string, object?> { [field] = probe }) });
            // Containment alone would also let an equality match a list holding the value.
            sql.Append($" AND data @> @v{i} AND jsonb_typeof(data -> @f{i}) = '{(filter.Operator == FilterOperator.EqualTo ? kind : "array")}'");
        }

        for (var i = 0; i < query.Orders.Count; i++)
        {
            // A document without the field is left out too: jsonb_typeof gives SQL NULL for it,
            // and NULL <> 'null' is not true.
            command.Parameters.Add(new NpgsqlParameter($"o{i}", NpgsqlDbType.Text) { Value = CloudPaths.CheckField(query.Orders[i].Field) });
            sql.Append($" AND jsonb_typeof(data -> @o{i}) <> 'null'");
        }

        sql.Append(" ORDER BY ");
        for (var i = 0; i < query.Orders.Count; i++)
        {
            var value = $"(data -> @o{i})";
            var direction = query.Orders[i].Descending ? " DESC, " : " ASC, ";
            // Kinds first (false, true, numbers, stamps, texts, lists, maps), then the value within its kind.
            sql.Append($"CASE jsonb_typeof({value}) WHEN 'boolean' THEN 1 WHEN 'number' THEN 2 WHEN 'string' THEN 4 WHEN 'array' THEN 5 " +
                       $"WHEN 'object' THEN CASE WHEN jsonb_typeof({value} -> '{CloudJson.TimestampKey}') = 'number' THEN 3 ELSE 6 END END").Append(direction);
            // Texts and lists get NULL here and so tie; texts are then separated by the next term,
            // lists only by id.
            sql.Append($"CASE jsonb_typeof({value}) WHEN 'number' THEN {value}::numeric " +
                       $"WHEN 'boolean' THEN CASE WHEN {value} = 'true'::jsonb THEN 1 ELSE 0 END " +
                       $"WHEN 'object' THEN ({value} -> '{CloudJson.TimestampKey}')::numeric END").Append(direction);
            // The doubled braces yield '{}', the empty path, which unwraps the JSON string to
            // plain text; the "C" collation keeps the database's locale out of the order.
            sql.Append($"(CASE WHEN jsonb_typeof({value}) = 'string' THEN {value} #>> '{{}}' END) COLLATE \"C\"").Append(direction);
        }
        // Ends the comma left by the last direction and breaks ties, so a limited query cuts at a
        // definite row.
        sql.Append("id ASC");

        if (query.Limit is { } limit)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(limit);
            sql.Append(" LIMIT @limit");
            command.Parameters.Add(new NpgsqlParameter("limit", NpgsqlDbType.Bigint) { Value = (long)limit });
        }
        command.CommandText = sql.ToString();
        return command;
    }

    /// <summary>
    /// The names must be exactly those jsonb_typeof returns, since Build compares them as literals.
    /// An int is refused: whole numbers must arrive as long.
    /// </summary>
    private static string KindOf(object? value) => value switch
    {
        null => "null",
        bool => "boolean",
        long or double => "number",
        string => "string",
        CloudTimestamp => "object",
        _ => throw new NotSupportedException($"Queries cannot compare a field with a {value.GetType().Name}."),
    };

    private static string Json(object? value)
    {
        // The writer is disposed before the buffer is read, because it holds output back until it
        // is flushed.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            CloudJson.Write(writer, value, CloudTimestamp.FromUnixNanoseconds(0));
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
