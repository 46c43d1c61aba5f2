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
    // A key is found by scanning short hashes of the keys, which beats a dictionary up to whole states (60 keys);
    // only objects larger than this get a dictionary index.
    private const int ScanLimit = 64;

    // Values are kept unboxed beside the keys, in insertion order.
    private readonly List<string> order;
    private readonly List<int> hashes;
    private readonly List<Entry> entries;
    private Dictionary<string, int>? index;

    /// <summary>Creates an empty object.</summary>
    public PaktObject()
        : this(8)
    {
    }

    /// <summary>Creates an empty object with room for <paramref name="capacity"/> keys before it grows.</summary>
    public PaktObject(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        order = new List<string>(capacity);
        hashes = new List<int>(capacity);
        entries = new List<Entry>(capacity);
    }

    /// <summary>Number of keys.</summary>
    public int Count => order.Count;

    /// <summary>The keys in insertion order.</summary>
    public IReadOnlyList<string> Keys => order;

    /// <summary>Whether <paramref name="key"/> holds a value.</summary>
    public bool containsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Find(key) >= 0;
    }

    /// <summary>The kind of value under <paramref name="key"/>; null when the key is absent.</summary>
    public PaktType? TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        return i >= 0 ? entries[i].Type : null;
    }

    /// <summary>The key at <paramref name="position"/> in insertion order (0 to <see cref="Count"/> - 1).</summary>
    public string KeyAt(int position) => order[position];

    /// <summary>The kind of value at <paramref name="position"/> in insertion order.</summary>
    public PaktType TypeAt(int position) => entries[position].Type;

    /// <summary>The integer at <paramref name="position"/>; throws when it holds another kind.</summary>
    public int IntAt(int position) => At(position, PaktType.Int).Number;

    /// <summary>The boolean at <paramref name="position"/>; throws when it holds another kind.</summary>
    public bool BoolAt(int position) => At(position, PaktType.Bool).Number != 0;

    /// <summary>The text at <paramref name="position"/>; throws when it holds another kind.</summary>
    public string TextAt(int position) => (string)At(position, PaktType.Text).Reference!;

    /// <summary>Puts an integer under <paramref name="key"/>.</summary>
    public PaktObject PutInt(string key, int value) => Put(key, new Entry(PaktType.Int, value, null));

    /// <summary>Puts a boolean under <paramref name="key"/>.</summary>
    public PaktObject PutBool(string key, bool value) => Put(key, new Entry(PaktType.Bool, value ? 1 : 0, null));

    /// <summary>Puts a text under <paramref name="key"/>.</summary>
    public PaktObject PutText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Put(key, new Entry(PaktType.Text, 0, value));
    }

    /// <summary>Puts a copy of a text array under <paramref name="key"/>.</summary>
    public PaktObject PutTextArray(string key, IEnumerable<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var copy = value.ToArray();
        if (Array.IndexOf(copy, null) >= 0)
            throw new ArgumentException("A text array holds no null entries.", nameof(value));
        return Put(key, new Entry(PaktType.TextArray, 0, copy));
    }

    /// <summary>Removes <paramref name="key"/>; false when it was absent.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i < 0)
            return false;
        order.RemoveAt(i);
        hashes.RemoveAt(i);
        entries.RemoveAt(i);
        index = null;
        if (order.Count > ScanLimit)
            BuildIndex();
        return true;
    }

    /// <summary>The integer under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetInt(string key, out int value)
    {
        var found = TryGet(key, PaktType.Int, out var entry);
        value = entry.Number;
        return found;
    }

    /// <summary>The boolean under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetBool(string key, out bool value)
    {
        var found = TryGet(key, PaktType.Bool, out var entry);
        value = entry.Number != 0;
        return found;
    }

    /// <summary>The text under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetText(string key, out string value)
    {
        var found = TryGet(key, PaktType.Text, out var entry);
        value = (string?)entry.Reference ?? "";
        return found;
    }

    /// <summary>The text array under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetTextArray(string key, out IReadOnlyList<string> value)
    {
        var found = TryGet(key, PaktType.TextArray, out var entry);
        value = entry.Reference is string[] array ? Array.AsReadOnly(array) : Array.Empty<string>();
        return found;
    }

    /// <summary>The integer under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public int GetInt(string key) => Get(key, PaktType.Int).Number;

    /// <summary>The boolean under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public bool GetBool(string key) => Get(key, PaktType.Bool).Number != 0;

    /// <summary>The text under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public string GetText(string key) => (string)Get(key, PaktType.Text).Reference!;

    /// <summary>The text array under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public IReadOnlyList<string> GetTextArray(string key) => Array.AsReadOnly((string[])Get(key, PaktType.TextArray).Reference!);

    /// <summary>The object as one JSON object, keys in insertion order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            for (var i = 0; i < order.Count; i++)
            {
                var entry = entries[i];
                writer.WritePropertyName(order[i]);
                switch (entry.Type)
                {
                    case PaktType.Int: writer.WriteNumberValue(entry.Number); break;
                    case PaktType.Bool: writer.WriteBooleanValue(entry.Number != 0); break;
                    case PaktType.Text: writer.WriteStringValue((string)entry.Reference!); break;
                    default:
                        writer.WriteStartArray();
                        foreach (var item in (string[])entry.Reference!)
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

    private PaktObject Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i >= 0)
        {
            entries[i] = entry;
            return this;
        }
        order.Add(key);
        hashes.Add(HashOf(key));
        entries.Add(entry);
        if (index is not null)
            index[key] = order.Count - 1;
        else if (order.Count > ScanLimit)
            BuildIndex();
        return this;
    }

    private int Find(string key)
    {
        if (index is not null)
            return index.TryGetValue(key, out var found) ? found : -1;
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(hashes);
        var hash = HashOf(key);
        for (var from = 0; from < all.Length;)
        {
            var i = all[from..].IndexOf(hash);
            if (i < 0)
                return -1;
            i += from;
            if (string.Equals(order[i], key, StringComparison.Ordinal))
                return i;
            from = i + 1;
        }
        return -1;
    }

    private static int HashOf(string key)
    {
        var h = 2166136261u;
        foreach (var c in key)
            h = (h ^ c) * 16777619u;
        return (int)h;
    }

    private void BuildIndex()
    {
        index = new Dictionary<string, int>(order.Count * 2, StringComparer.Ordinal);
        for (var i = 0; i < order.Count; i++)
            index[order[i]] = i;
    }

    private Entry At(int position, PaktType type)
    {
        var entry = entries[position];
        if (entry.Type != type)
            throw new InvalidCastException($"PaktObject key \"{order[position]}\" holds {entry.Type}, not {type}.");
        return entry;
    }

    private bool TryGet(string key, PaktType type, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i >= 0 && entries[i].Type == type)
        {
            entry = entries[i];
            return true;
        }
        entry = default;
        return false;
    }

    private Entry Get(string key, PaktType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i < 0)
            throw new KeyNotFoundException($"PaktObject has no key \"{key}\".");
        return At(i, type);
    }

    /// <summary>One value: integers and booleans in <see cref="Number"/>, texts and text arrays in <see cref="Reference"/>.</summary>
    private readonly record struct Entry(PaktType Type, int Number, object? Reference);
}
