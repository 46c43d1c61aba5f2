using System.Text.Json;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>
/// Reads and writes the parts of the remote cloud API's frames (<see cref="CloudOps"/>): queries, writes, documents
/// and values as <see cref="CloudJson"/> with placeholders. What comes off the wire is checked as the embedded
/// calls check it (names, nesting, stamps, text), so a remote write can hold nothing a local one could not.
/// </summary>
public static class CloudWire
{
    /// <summary>How deeply a frame may nest: a document's deepest value under the frame's own levels.</summary>
    public static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = CloudValue.MaxDepth + 8 };

    /// <summary>The frame written by <paramref name="body"/> as one JSON object.</summary>
    public static byte[] Frame(Action<Utf8JsonWriter> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The size in bytes of <paramref name="fields"/> in their wire form: what a document limit measures.</summary>
    public static long EncodedSize(IReadOnlyDictionary<string, object?> fields)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            CloudJson.Write(writer, fields);
        return buffer.Length;
    }

    /// <summary>Writes a query: {"c", "f": [{"p", "o" ("eq" | "has"), "v"}], "o": [{"p", "desc"}], "l"}.</summary>
    public static void WriteQuery(Utf8JsonWriter w, QuerySpec query)
    {
        w.WriteStartObject();
        w.WriteString("c", query.Collection);
        w.WriteStartArray("f");
        foreach (var filter in query.Filters)
        {
            w.WriteStartObject();
            w.WriteString("p", filter.Field);
            w.WriteString("o", filter.Operator == FilterOperator.EqualTo ? "eq" : "has");
            w.WritePropertyName("v");
            CloudJson.Write(w, filter.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("o");
        foreach (var order in query.Orders)
        {
            w.WriteStartObject();
            w.WriteString("p", order.Field);
            w.WriteBoolean("desc", order.Descending);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (query.Limit is { } limit)
            w.WriteNumber("l", limit);
        w.WriteEndObject();
    }

    /// <summary>Reads a query written by <see cref="WriteQuery"/>.</summary>
    /// <exception cref="InvalidDataException">It is not a query of names the cloud accepts.</exception>
    public static QuerySpec ReadQuery(JsonElement e)
    {
        var collection = Text(e, "c");
        if (!CloudPaths.IsCollectionName(collection))
            throw new InvalidDataException($"Not a collection name: '{collection}'.");
        var filters = Array(e, "f").Select(f => new QueryFilter(Field(f), Text(f, "o") switch
        {
            "eq" => FilterOperator.EqualTo,
            "has" => FilterOperator.ArrayContains,
            var other => throw new InvalidDataException($"Not a filter: '{other}'."),
        }, Normalize(CloudJson.Read(Member(f, "v"))))).ToArray();
        var orders = Array(e, "o").Select(o => new QueryOrder(Field(o), Member(o, "desc").ValueKind == JsonValueKind.True)).ToArray();
        int? limit = e.TryGetProperty("l", out var l) ? l.TryGetInt32(out var n) && n >= 0 ? n : throw new InvalidDataException("A limit is a whole number from 0.") : null;
        return new QuerySpec(collection, filters, orders, limit);
    }

    /// <summary>Writes documents as [{"d": id, "v": fields}].</summary>
    public static void WriteDocuments(Utf8JsonWriter w, IEnumerable<StoredDocument> documents)
    {
        w.WriteStartArray();
        foreach (var document in documents)
        {
            w.WriteStartObject();
            w.WriteString("d", document.Id);
            w.WritePropertyName("v");
            CloudJson.Write(w, document.Fields);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Reads documents written by <see cref="WriteDocuments"/>.</summary>
    public static IReadOnlyList<StoredDocument> ReadDocuments(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("Documents come as an array.");
        return e.EnumerateArray().Select(d => new StoredDocument(Text(d, "d"), ReadFields(Member(d, "v"))!)).ToList();
    }

    /// <summary>Writes the writes of one transaction as [{"c", "d", "k", "v"}].</summary>
    public static void WriteWrites(Utf8JsonWriter w, IEnumerable<DocumentWrite> writes)
    {
        w.WriteStartArray();
        foreach (var write in writes)
        {
            w.WriteStartObject();
            w.WriteString("c", write.Collection);
            w.WriteString("d", write.Id);
            w.WriteString("k", write.Kind.ToString().ToLowerInvariant());
            if (write.Fields is { } fields)
            {
                w.WritePropertyName("v");
                CloudJson.Write(w, fields);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Reads and checks writes written by <see cref="WriteWrites"/>.</summary>
    /// <exception cref="InvalidDataException">A write is malformed.</exception>
    /// <exception cref="ArgumentException">A name or value is not allowed.</exception>
    public static IReadOnlyList<DocumentWrite> ReadWrites(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("Writes come as an array.");
        return e.EnumerateArray().Select(w =>
        {
            var kind = Text(w, "k") switch
            {
                "set" => DocumentWriteKind.Set,
                "merge" => DocumentWriteKind.Merge,
                "update" => DocumentWriteKind.Update,
                "create" => DocumentWriteKind.Create,
                "delete" => DocumentWriteKind.Delete,
                var other => throw new InvalidDataException($"Not a write: '{other}'."),
            };
            var fields = w.TryGetProperty("v", out var v) ? ReadFields(v, placeholders: true) : null;
            return DocumentWrite.Of(Text(w, "c"), Text(w, "d"), kind, fields);
        }).ToList();
    }

    /// <summary>Reads a document's fields (null for a JSON null), normalized.</summary>
    public static IReadOnlyDictionary<string, object?>? ReadFields(JsonElement e, bool placeholders = false) =>
        e.ValueKind == JsonValueKind.Null ? null
        : CloudJson.Read(e, placeholders) is Dictionary<string, object?> map ? CloudValue.NormalizeMap(map)
        : throw new InvalidDataException("A document's fields come as an object.");

    /// <summary>Reads a value, normalized.</summary>
    public static object? ReadValue(JsonElement e) => Normalize(CloudJson.Read(e, placeholders: true));

    /// <summary>The text member <paramref name="name"/> of <paramref name="e"/>.</summary>
    /// <exception cref="InvalidDataException">It is missing or not a text.</exception>
    public static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new InvalidDataException($"\"{name}\" is missing or not a text.");

    /// <summary>The text member <paramref name="name"/>, or null when absent or null.</summary>
    public static string? OptionalText(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null
            ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw new InvalidDataException($"\"{name}\" is not a text.")
            : null;

    /// <summary>The member <paramref name="name"/> of <paramref name="e"/>.</summary>
    public static JsonElement Member(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? v : throw new InvalidDataException($"\"{name}\" is missing.");

    private static object? Normalize(object? value)
    {
        try
        {
            return CloudValue.Normalize(value);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static string Field(JsonElement e)
    {
        var field = Text(e, "p");
        return CloudPaths.IsFieldName(field) ? field : throw new InvalidDataException($"Not a field name: '{field}'.");
    }

    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) ? [] : v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new InvalidDataException($"\"{name}\" is not an array.");
}
