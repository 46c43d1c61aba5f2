using System.Text;
using System.Text.Json;

namespace Cardroom.Platform.Net;

/// <summary>
/// The game server's typed key-value object: a flat map from text keys to integers, booleans, texts and
/// text arrays. Keys keep the order of their first put; a put under a present key replaces its value in place.
/// Game states, requests and replies travel in it, and replays store it as JSON text.
/// </summary>
public sealed class PaktObject
{
    private readonly List<string> order = new();
    private readonly Dictionary<string, (PaktType Type, object Value)> values = new(StringComparer.Ordinal);

    /// <summary>Number of keys.</summary>
    public int Count => order.Count;

    /// <summary>The keys in insertion order.</summary>
    public IReadOnlyList<string> Keys => order;

    /// <summary>Whether <paramref name="key"/> holds a value.</summary>
    public bool containsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>The kind of value under <paramref name="key"/>; null when the key is absent.</summary>
    public PaktType? TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var entry) ? entry.Type : null;
    }

    /// <summary>Puts an integer under <paramref name="key"/>.</summary>
    public PaktObject PutInt(string key, int value) => Put(key, PaktType.Int, value);

    /// <summary>Puts a boolean under <paramref name="key"/>.</summary>
    public PaktObject PutBool(string key, bool value) => Put(key, PaktType.Bool, value);

    /// <summary>Puts a text under <paramref name="key"/>.</summary>
    public PaktObject PutText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Put(key, PaktType.Text, value);
    }

    /// <summary>Puts a copy of a text array under <paramref name="key"/>.</summary>
    public PaktObject PutTextArray(string key, IEnumerable<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var copy = value.ToArray();
        if (Array.IndexOf(copy, null) >= 0)
            throw new ArgumentException("A text array holds no null entries.", nameof(value));
        return Put(key, PaktType.TextArray, copy);
    }

    /// <summary>Removes <paramref name="key"/>; false when it was absent.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.Remove(key))
            return false;
        order.Remove(key);
        return true;
    }

    /// <summary>The integer under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetInt(string key, out int value) => TryGet(key, PaktType.Int, out value);

    /// <summary>The boolean under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetBool(string key, out bool value) => TryGet(key, PaktType.Bool, out value);

    /// <summary>The text under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetText(string key, out string value)
    {
        var found = TryGet<string>(key, PaktType.Text, out var text);
        value = text ?? "";
        return found;
    }

    /// <summary>The text array under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetTextArray(string key, out IReadOnlyList<string> value)
    {
        var found = TryGet<string[]>(key, PaktType.TextArray, out var array);
        value = array is null ? Array.Empty<string>() : Array.AsReadOnly(array);
        return found;
    }

    /// <summary>The integer under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public int GetInt(string key) => Get<int>(key, PaktType.Int);

    /// <summary>The boolean under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public bool GetBool(string key) => Get<bool>(key, PaktType.Bool);

    /// <summary>The text under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public string GetText(string key) => Get<string>(key, PaktType.Text);

    /// <summary>The text array under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public IReadOnlyList<string> GetTextArray(string key) => Array.AsReadOnly(Get<string[]>(key, PaktType.TextArray));

    /// <summary>The object as one JSON object, keys in insertion order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var key in order)
            {
                var (type, value) = values[key];
                writer.WritePropertyName(key);
                switch (type)
                {
                    case PaktType.Int: writer.WriteNumberValue((int)value); break;
                    case PaktType.Bool: writer.WriteBooleanValue((bool)value); break;
                    case PaktType.Text: writer.WriteStringValue((string)value); break;
                    default:
                        writer.WriteStartArray();
                        foreach (var item in (string[])value)
                            writer.WriteStringValue(item);
                        writer.WriteEndArray();
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <inheritdoc />
    public override string ToString() => ToJson();

    /// <summary>
    /// Reads a JSON object. Strings, whole numbers that fit 32 bits, booleans and arrays of strings become
    /// values; a JSON null counts as an absent key. Any other value is left out and its key added to
    /// <paramref name="skippedKeys"/>, so one odd value never loses the rest. Text that is not a JSON object
    /// throws <see cref="JsonException"/>.
    /// </summary>
    public static PaktObject FromJson(string json, ICollection<string>? skippedKeys = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"Expected a JSON object, found {root.ValueKind}.");

        var result = new PaktObject();
        foreach (var property in root.EnumerateObject())
        {
            var v = property.Value;
            switch (v.ValueKind)
            {
                case JsonValueKind.Null:
                    result.Remove(property.Name);
                    break;
                case JsonValueKind.String:
                    result.PutText(property.Name, v.GetString()!);
                    break;
                case JsonValueKind.True:
                case JsonValueKind.False:
                    result.PutBool(property.Name, v.GetBoolean());
                    break;
                case JsonValueKind.Number when v.TryGetInt32(out var number):
                    result.PutInt(property.Name, number);
                    break;
                case JsonValueKind.Array when v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String):
                    result.PutTextArray(property.Name, v.EnumerateArray().Select(e => e.GetString()!));
                    break;
                default:
                    result.Remove(property.Name);
                    skippedKeys?.Add(property.Name);
                    break;
            }
        }
        return result;
    }

    private PaktObject Put(string key, PaktType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.ContainsKey(key))
            order.Add(key);
        values[key] = (type, value);
        return this;
    }

    private bool TryGet<T>(string key, PaktType type, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var entry) && entry.Type == type)
        {
            value = (T)entry.Value;
            return true;
        }
        value = default;
        return false;
    }

    private T Get<T>(string key, PaktType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var entry))
            throw new KeyNotFoundException($"PaktObject has no key \"{key}\".");
        if (entry.Type != type)
            throw new InvalidCastException($"PaktObject key \"{key}\" holds {entry.Type}, not {type}.");
        return (T)entry.Value;
    }
}
