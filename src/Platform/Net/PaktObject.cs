using System.Runtime.CompilerServices;
using System.Text.Json;
using Cardroom.Platform.Text;

namespace Cardroom.Platform.Net;

/// <summary>
/// The game server's typed key-value object: a flat map from text keys to integers, booleans, texts and
/// text arrays. Keys keep the order of their first put; a put under a present key replaces its value in place.
/// Game states, requests and replies travel in it, and replays store it as JSON text.
/// </summary>
public sealed class PaktObject
{
    // A key is found by scanning short hashes of the keys, which beats a dictionary up to whole states (60 to 67
    // keys); only objects larger than this get a dictionary index.
    private const int ScanLimit = 80;

    // Keys and unboxed values in insertion order.
    private Entry[] entries;
    private int[] hashes;
    private int count;
    private Dictionary<string, int>? index;
    private KeyList? keys;

    // One bit per key hash out of 256: a clear bit proves a key absent without a scan. Bits of removed keys stay
    // set, which only costs a scan.
    private PresenceBits present;

    /// <summary>Creates an empty object.</summary>
    public PaktObject()
        : this(4)
    {
    }

    /// <summary>Creates an empty object with room for <paramref name="capacity"/> keys before it grows.</summary>
    public PaktObject(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        entries = capacity == 0 ? Array.Empty<Entry>() : new Entry[capacity];
        hashes = capacity == 0 ? Array.Empty<int>() : new int[capacity];
    }

    /// <summary>Number of keys.</summary>
    public int Count => count;

    /// <summary>The keys in insertion order.</summary>
    public IReadOnlyList<string> Keys => keys ??= new KeyList(this);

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
    public string KeyAt(int position) => EntryAt(position).Key;

    /// <summary>The kind of value at <paramref name="position"/> in insertion order.</summary>
    public PaktType TypeAt(int position) => EntryAt(position).Type;

    /// <summary>The key and kind at <paramref name="position"/> with its value: an integer, or a boolean as 1 or 0, in
    /// <paramref name="number"/>; a text in <paramref name="text"/>, which is null for the other kinds.</summary>
    public PaktType ReadAt(int position, out string key, out int number, out string? text)
    {
        ref readonly var entry = ref EntryAt(position);
        key = entry.Key;
        number = entry.Number;
        text = entry.Type == PaktType.Text ? entry.Text : null;
        return entry.Type;
    }

    /// <summary>The integer at <paramref name="position"/>; throws when it holds another kind.</summary>
    public int IntAt(int position) => At(position, PaktType.Int).Number;

    /// <summary>The boolean at <paramref name="position"/>; throws when it holds another kind.</summary>
    public bool BoolAt(int position) => At(position, PaktType.Bool).Number != 0;

    /// <summary>The text at <paramref name="position"/>; throws when it holds another kind.</summary>
    public string TextAt(int position) => At(position, PaktType.Text).Text!;

    /// <summary>Puts an integer under <paramref name="key"/>.</summary>
    public PaktObject PutInt(string key, int value) => Put(key, PaktType.Int, value, null);

    /// <summary>Puts a boolean under <paramref name="key"/>.</summary>
    public PaktObject PutBool(string key, bool value) => Put(key, PaktType.Bool, value ? 1 : 0, null);

    /// <summary>Puts a text under <paramref name="key"/>.</summary>
    public PaktObject PutText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Put(key, PaktType.Text, 0, value);
    }

    /// <summary>Puts a copy of a text array under <paramref name="key"/>.</summary>
    public PaktObject PutTextArray(string key, IEnumerable<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var copy = value.ToArray();
        if (Array.IndexOf(copy, null) >= 0)
            throw new ArgumentException("A text array holds no null entries.", nameof(value));
        return Put(key, PaktType.TextArray, 0, copy);
    }

    /// <summary>Removes <paramref name="key"/>; false when it was absent.</summary>
    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i < 0)
            return false;
        count--;
        Array.Copy(entries, i + 1, entries, i, count - i);
        Array.Copy(hashes, i + 1, hashes, i, count - i);
        entries[count] = default;
        index = null;
        if (count > ScanLimit)
            BuildIndex();
        return true;
    }

    /// <summary>Removes every key, keeping the room already made, so the object can carry another message.</summary>
    public void Clear()
    {
        Array.Clear(entries, 0, count);
        count = 0;
        index = null;
        present = default;
    }

    /// <summary>The integer under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetInt(string key, out int value)
    {
        var i = FindOfType(key, PaktType.Int);
        value = i >= 0 ? entries[i].Number : 0;
        return i >= 0;
    }

    /// <summary>The boolean under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetBool(string key, out bool value)
    {
        var i = FindOfType(key, PaktType.Bool);
        value = i >= 0 && entries[i].Number != 0;
        return i >= 0;
    }

    /// <summary>The text under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetText(string key, out string value)
    {
        var i = FindOfType(key, PaktType.Text);
        value = i >= 0 ? entries[i].Text! : "";
        return i >= 0;
    }

    /// <summary>The text array under <paramref name="key"/>, when it holds one.</summary>
    public bool TryGetTextArray(string key, out IReadOnlyList<string> value)
    {
        var i = FindOfType(key, PaktType.TextArray);
        value = i >= 0 ? Array.AsReadOnly(entries[i].TextArray!) : Array.Empty<string>();
        return i >= 0;
    }

    /// <summary>The integer under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public int GetInt(string key) => Get(key, PaktType.Int).Number;

    /// <summary>The boolean under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public bool GetBool(string key) => Get(key, PaktType.Bool).Number != 0;

    /// <summary>The text under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public string GetText(string key) => Get(key, PaktType.Text).Text!;

    /// <summary>The text array under <paramref name="key"/>; throws when it is absent or of another kind.</summary>
    public IReadOnlyList<string> GetTextArray(string key) => Array.AsReadOnly(Get(key, PaktType.TextArray).TextArray!);

    /// <summary>The object as one JSON object, keys in insertion order.</summary>
    public string ToJson()
    {
        return JsonScratch.ToText(WriteTo);
    }

    /// <summary>Writes the object as one JSON object, keys in insertion order, to <paramref name="writer"/>.</summary>
    public void WriteTo(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartObject();
        for (var i = 0; i < count; i++)
        {
            ref readonly var entry = ref entries[i];
            writer.WritePropertyName(entry.Key);
            switch (entry.Type)
            {
                case PaktType.Int: writer.WriteNumberValue(entry.Number); break;
                case PaktType.Bool: writer.WriteBooleanValue(entry.Number != 0); break;
                case PaktType.Text: writer.WriteStringValue(entry.Text); break;
                default:
                    writer.WriteStartArray();
                    foreach (var item in entry.TextArray!)
                        writer.WriteStringValue(item);
                    writer.WriteEndArray();
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <inheritdoc />
    public override string ToString() => ToJson();

    /// <summary>
    /// Reads a JSON object. Strings, whole numbers that fit 32 bits, booleans and arrays of strings become
    /// values; a JSON null counts as an absent key. Any other value is left out and its key added to
    /// <paramref name="skippedKeys"/>, so one odd value never loses the rest. Text that is not a JSON object, or
    /// holds a key or text that is not valid Unicode (a lone surrogate), throws <see cref="JsonException"/>.
    /// </summary>
    public static PaktObject FromJson(string json, ICollection<string>? skippedKeys = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return Decode(json, skippedKeys);
        }
        // The reader reports text it cannot transcode with these; callers are promised one kind of error.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new JsonException($"The text is not a readable JSON object: {e.Message}", e);
        }
    }

    private static PaktObject Decode(string json, ICollection<string>? skippedKeys)
    {
        using var document = JsonDocument.Parse(json);
        return FromJson(document.RootElement, skippedKeys);
    }

    /// <summary>Reads a parsed JSON object by the rules of <see cref="FromJson(string, ICollection{string}?)"/>.</summary>
    public static PaktObject FromJson(JsonElement root, ICollection<string>? skippedKeys = null)
    {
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

    private PaktObject Put(string key, PaktType type, int number, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var hash = HashOf(key);
        var i = Find(key, hash);
        if (i >= 0)
        {
            entries[i] = new Entry(key, type, number, value);
            return this;
        }
        if (count == entries.Length)
        {
            Array.Resize(ref entries, Math.Max(4, count * 2));
            Array.Resize(ref hashes, entries.Length);
        }
        hashes[count] = hash;
        MarkPresent(hash);
        entries[count++] = new Entry(key, type, number, value);
        if (index is not null)
            index[key] = count - 1;
        else if (count > ScanLimit)
            BuildIndex();
        return this;
    }

    private int Find(string key) => Find(key, HashOf(key));

    private int Find(string key, int hash)
    {
        if (index is not null)
            return index.TryGetValue(key, out var found) ? found : -1;
        if (!MayBePresent(hash))
            return -1;
        var all = hashes.AsSpan(0, count);
        for (var from = 0; from < all.Length;)
        {
            var i = all[from..].IndexOf(hash);
            if (i < 0)
                return -1;
            i += from;
            if (string.Equals(entries[i].Key, key, StringComparison.Ordinal))
                return i;
            from = i + 1;
        }
        return -1;
    }

    private static int PresenceBit(int hash) => (int)(((uint)hash * 2654435769u) >> 24);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkPresent(int hash)
    {
        var bit = PresenceBit(hash);
        present[bit >> 6] |= 1UL << bit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MayBePresent(int hash)
    {
        var bit = PresenceBit(hash);
        return (present[bit >> 6] & (1UL << bit)) != 0;
    }

    private int FindOfType(string key, PaktType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        return i >= 0 && entries[i].Type == type ? i : -1;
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
        index = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
            index[entries[i].Key] = i;
    }

    private ref readonly Entry EntryAt(int position)
    {
        if ((uint)position >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(position), position, "No key at this position.");
        return ref entries[position];
    }

    private ref readonly Entry At(int position, PaktType type)
    {
        ref readonly var entry = ref EntryAt(position);
        if (entry.Type != type)
            throw new InvalidCastException($"PaktObject key \"{entry.Key}\" holds {entry.Type}, not {type}.");
        return ref entry;
    }

    private ref readonly Entry Get(string key, PaktType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        var i = Find(key);
        if (i < 0)
            throw new KeyNotFoundException($"PaktObject has no key \"{key}\".");
        return ref At(i, type);
    }

    /// <summary>One key and its value: integers and booleans in <see cref="Number"/>, a text or a text array in
    /// <see cref="Value"/>, as <see cref="Type"/> says.</summary>
    private readonly record struct Entry(string Key, PaktType Type, int Number, object? Value)
    {
        public string? Text => Unsafe.As<string>(Value);

        public string[]? TextArray => Unsafe.As<string[]>(Value);
    }

    /// <summary>256 bits, one per key hash slot.</summary>
    [InlineArray(4)]
    private struct PresenceBits
    {
        private ulong word;
    }

    /// <summary>The keys of one object as a live list.</summary>
    private sealed class KeyList(PaktObject owner) : IReadOnlyList<string>
    {
        public string this[int index] => owner.KeyAt(index);

        public int Count => owner.count;

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < owner.count; i++)
                yield return owner.entries[i].Key;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
