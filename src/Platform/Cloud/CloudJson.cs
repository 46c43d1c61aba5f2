using System.Globalization;
using System.Text.Json;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The JSON form of normalized cloud values, shared by the stores and the remote connection. Integers are JSON
/// integers; floating point is written as a plain decimal that always carries a '.' (a '.' or an exponent is read as
/// floating point), so the two stay apart when read back; a time stamp
/// is {"$ts": nanoseconds since 1970}. On the wire the placeholders travel too: {"$sv": "ts"} for the server's time,
/// {"$inc": n} for an increment and {"$sv": "delete"} for a field's removal. Map keys beginning with '$' are
/// reserved for these.
/// </summary>
public static class CloudJson
{
    /// <summary>The member of a time stamp's object.</summary>
    public const string TimestampKey = "$ts";

    private const string SentinelKey = "$sv";
    private const string IncrementKey = "$inc";

    /// <summary>Writes a normalized value. With <paramref name="now"/>, the server-time placeholder becomes that stamp
    /// and the other placeholders are refused (the store's form); without it every placeholder is written as a tag.</summary>
    /// <exception cref="ArgumentException">The value is not a normalized cloud value.</exception>
    public static void Write(Utf8JsonWriter writer, object? value, CloudTimestamp? now = null)
    {
        ArgumentNullException.ThrowIfNull(writer);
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
                writer.WriteRawValue(PlainDecimal(d), skipInputValidation: true);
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
            case FieldIncrement increment when now is null:
                writer.WriteStartObject();
                writer.WriteNumber(IncrementKey, increment.By);
                writer.WriteEndObject();
                break;
            default:
                if (ReferenceEquals(value, FieldValue.ServerTimestamp))
                {
                    if (now is { } stamp)
                        WriteStamp(writer, stamp);
                    else
                        WriteSentinel(writer, "ts");
                    break;
                }
                if (ReferenceEquals(value, FieldValue.Delete) && now is null)
                {
                    WriteSentinel(writer, "delete");
                    break;
                }
                throw new ArgumentException($"A stored value cannot be of type {value.GetType().Name}.");
        }
    }

    /// <summary>The value <paramref name="element"/> holds; with <paramref name="placeholders"/> the wire's tags
    /// become the placeholders of <see cref="FieldValue"/>, else they are refused.</summary>
    /// <exception cref="InvalidDataException">The element is not a cloud value.</exception>
    public static object? Read(JsonElement element, bool placeholders = false)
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
                var real = element.GetDouble();
                return double.IsFinite(real) ? real : throw new InvalidDataException($"The number {raw} is out of range.");
            case JsonValueKind.Array:
                return element.EnumerateArray().Select(e => Read(e, placeholders)).ToList();
            case JsonValueKind.Object:
                if (element.TryGetProperty(TimestampKey, out var stamp) && stamp.ValueKind == JsonValueKind.Number && stamp.TryGetInt64(out var nanoseconds))
                    return CloudTimestamp.FromUnixNanoseconds(nanoseconds);
                if (placeholders && ReadPlaceholder(element) is { } placeholder)
                    return placeholder;
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name.StartsWith('$'))
                        throw new InvalidDataException($"A field name may not begin with '$': '{property.Name}'.");
                    if (!map.TryAdd(property.Name, Read(property.Value, placeholders)))
                        throw new InvalidDataException($"The field '{property.Name}' is given twice.");
                }
                return map;
            default:
                throw new InvalidDataException($"Unexpected JSON {element.ValueKind}.");
        }
    }

    private static object? ReadPlaceholder(JsonElement element)
    {
        if (element.TryGetProperty(IncrementKey, out var by))
            return by.ValueKind == JsonValueKind.Number && by.TryGetInt64(out var n) ? FieldValue.Increment(n) : throw new InvalidDataException("An increment is a whole number.");
        if (!element.TryGetProperty(SentinelKey, out var tag))
            return null;
        return tag.ValueKind == JsonValueKind.String ? tag.GetString() switch
        {
            "ts" => FieldValue.ServerTimestamp,
            "delete" => FieldValue.Delete,
            _ => throw new InvalidDataException($"Unknown placeholder '{tag.GetString()}'."),
        } : throw new InvalidDataException("A placeholder is named by a text.");
    }

    // The shortest text that reads back as the same double, with its exponent written out, so that stores which keep
    // numbers as decimals (and print them without exponents) still show a '.' when they give it back: 1E+18 is
    // "1000000000000000000.0", 5E-324 is "0.000...5".
    private static string PlainDecimal(double d)
    {
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E');
        if (e < 0)
            return text.Contains('.') ? text : text + ".0";
        var negative = text[0] == '-';
        var mantissa = text[(negative ? 1 : 0)..e];
        var exponent = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var point = mantissa.IndexOf('.');
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        var pointAt = (point < 0 ? mantissa.Length : point) + exponent;
        string plain;
        if (pointAt <= 0)
            plain = "0." + new string('0', -pointAt) + digits;
        else if (pointAt >= digits.Length)
            plain = digits + new string('0', pointAt - digits.Length) + ".0";
        else
            plain = digits[..pointAt] + "." + digits[pointAt..];
        return negative ? "-" + plain : plain;
    }

    private static void WriteSentinel(Utf8JsonWriter writer, string name)
    {
        writer.WriteStartObject();
        writer.WriteString(SentinelKey, name);
        writer.WriteEndObject();
    }

    private static void WriteStamp(Utf8JsonWriter writer, CloudTimestamp stamp)
    {
        writer.WriteStartObject();
        writer.WriteNumber(TimestampKey, stamp.ToUnixNanoseconds());
        writer.WriteEndObject();
    }
}
