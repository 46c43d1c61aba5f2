using System.Globalization;
using System.Text;
using System.Text.Json;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Storage;

/// <summary>
/// Stored JSON form of cloud values. Integers are JSON integers; floating point always carries a '.' or an
/// exponent, so the two stay apart when read back; a timestamp is {"$ts": nanoseconds since 1970}.
/// Map keys beginning with '$' are reserved for that.
/// </summary>
internal static class ValueCodec
{
    public const string TimestampKey = "$ts";

    // Whatever the write side accepts reads back: its deepest value, plus the object a time stamp is kept in.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = CloudValue.MaxDepth + 1 };

    /// <summary>The JSON of a normalized value; the server-timestamp placeholder becomes <paramref name="now"/>.</summary>
    public static string Encode(object? value, CloudTimestamp now)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, value, now);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The value stored as <paramref name="json"/>.</summary>
    public static object? Decode(string json)
    {
        using var document = JsonDocument.Parse(json, ReadOptions);
        return Read(document.RootElement);
    }

    /// <summary>The fields of a document stored as <paramref name="json"/>.</summary>
    public static Dictionary<string, object?> DecodeMap(string json) =>
        Decode(json) as Dictionary<string, object?> ?? throw new InvalidDataException("A stored document is not a map.");

    public static object? Read(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                var raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && element.TryGetInt64(out var whole))
                    return whole;
                return element.GetDouble();
            case JsonValueKind.Array:
                return element.EnumerateArray().Select(Read).ToList();
            case JsonValueKind.Object:
                if (element.TryGetProperty(TimestampKey, out var stamp) && stamp.ValueKind == JsonValueKind.Number)
                    return CloudTimestamp.FromUnixNanoseconds(stamp.GetInt64());
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                    map[property.Name] = Read(property.Value);
                return map;
            default:
                throw new InvalidDataException($"Unexpected stored JSON {element.ValueKind}.");
        }
    }

    private static void Write(Utf8JsonWriter writer, object? value, CloudTimestamp now)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case double d:
                if (!double.IsFinite(d))
                    throw new ArgumentException($"A stored number must be finite, not {d}.");
                var text = d.ToString("R", CultureInfo.InvariantCulture);
                if (text.AsSpan().IndexOfAny('.', 'E') < 0)
                    text += ".0";
                writer.WriteRawValue(text, skipInputValidation: true);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case CloudTimestamp t:
                WriteStamp(writer, t);
                break;
            case IReadOnlyDictionary<string, object?> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    if (key.StartsWith('$'))
                        throw new ArgumentException($"Field names may not begin with '$': '{key}'.");
                    writer.WritePropertyName(key);
                    Write(writer, item, now);
                }
                writer.WriteEndObject();
                break;
            case IReadOnlyList<object?> list:
                writer.WriteStartArray();
                foreach (var item in list)
                    Write(writer, item, now);
                writer.WriteEndArray();
                break;
            default:
                if (ReferenceEquals(value, FieldValue.ServerTimestamp))
                {
                    WriteStamp(writer, now);
                    break;
                }
                throw new ArgumentException($"A stored value cannot be of type {value.GetType().Name}.");
        }
    }

    private static void WriteStamp(Utf8JsonWriter writer, CloudTimestamp stamp)
    {
        writer.WriteStartObject();
        writer.WriteNumber(TimestampKey, stamp.ToUnixNanoseconds());
        writer.WriteEndObject();
    }
}
