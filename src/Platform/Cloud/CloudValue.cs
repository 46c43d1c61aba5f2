using System.Collections;
using Cardroom.Platform.Text;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The value kinds a document field holds, as .NET objects: null, <see cref="bool"/>, <see cref="long"/>,
/// <see cref="double"/>, <see cref="string"/>, <see cref="CloudTimestamp"/>, lists of values and maps from text
/// to values. Integers and floating point stay apart. <see cref="Normalize"/> turns what callers pass into these,
/// and refuses what the store could not give back unchanged.
/// </summary>
public static class CloudValue
{
    /// <summary>
    /// How deeply lists and maps may nest in one value, a document's own fields being the first level. Every stored
    /// value is read back with this limit, so nothing the store accepts can fail to read.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The stored form of <paramref name="value"/>: smaller integers widen to long, float to double, dates to
    /// timestamps, sequences to lists and dictionaries to maps (copied), -0.0 to 0.0. <see cref="FieldValue.ServerTimestamp"/>
    /// is kept as it is for the backend to fill in, and so are <see cref="FieldValue.Increment"/> and
    /// <see cref="FieldValue.Delete"/> as a document's own fields.
    /// </summary>
    /// <exception cref="ArgumentException">The value is of a kind a document cannot hold; a number is not finite; lists
    /// and maps nest deeper than <see cref="MaxDepth"/> or one contains itself; a time stamp lies outside what the store
    /// keeps (<see cref="CloudTimestamp.MinStored"/> to <see cref="CloudTimestamp.MaxStored"/>, nanoseconds 0 to
    /// 999,999,999); a text or a map key is not valid Unicode (a lone surrogate) or holds U+0000; or a map key begins with '$'.</exception>
    public static object? Normalize(object? value) => Normalize(value, new Stack<object>());

    /// <summary>A normalized copy of a whole document's fields.</summary>
    /// <exception cref="ArgumentException">As for <see cref="Normalize"/>.</exception>
    public static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return NormalizeMap(map, new Stack<object>());
    }

    /// <summary>Whether two normalized values are equal, lists and maps compared by content.</summary>
    public static bool DeepEquals(object? a, object? b)
    {
        switch (a)
        {
            case null:
                return b is null;
            case IReadOnlyList<object?> la when b is IReadOnlyList<object?> lb:
                return la.Count == lb.Count && la.Zip(lb).All(p => DeepEquals(p.First, p.Second));
            case IReadOnlyDictionary<string, object?> ma when b is IReadOnlyDictionary<string, object?> mb:
                return ma.Count == mb.Count && ma.All(p => mb.TryGetValue(p.Key, out var other) && DeepEquals(p.Value, other));
            default:
                return a.Equals(b);
        }
    }

    // The recursion goes at most MaxDepth containers deep: the limit is checked before each step down, and the
    // containers on the way down are the ones a value could contain itself through.
    private static object? Normalize(object? value, Stack<object> path) => value switch
    {
        null => null,
        bool or long => value,
        string s => CheckText(s, "A stored text"),
        CloudTimestamp t => CheckStamp(t),
        int i => (long)i,
        short s => (long)s,
        byte b => (long)b,
        sbyte sb => (long)sb,
        ushort us => (long)us,
        uint ui => (long)ui,
        double d => CheckReal(d),
        float f => CheckReal(f),
        DateTimeOffset dto => CheckStamp(CloudTimestamp.FromDateTimeOffset(dto)),
        DateTime dt => CheckStamp(CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(dt.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(dt, DateTimeKind.Utc) : dt))),
        IEnumerable<KeyValuePair<string, object?>> map => NormalizeMap(map, path),
        IDictionary legacy => Nested(legacy, path, () => NormalizeLegacyMap(legacy, path)),
        IEnumerable list => Nested(list, path, () => list.Cast<object?>().Select(item => Normalize(item, path)).ToList()),
        _ when ReferenceEquals(value, FieldValue.ServerTimestamp) => value,
        FieldIncrement => OwnFieldOnly(value, path),
        _ when ReferenceEquals(value, FieldValue.Delete) => OwnFieldOnly(value, path),
        _ => throw new ArgumentException($"A document cannot hold a value of type {value.GetType().Name}."),
    };

    // A store that keeps numbers as decimals has no negative zero: every store keeps it as 0.0.
    private static double CheckReal(double d) =>
        double.IsFinite(d) ? (d == 0 ? 0.0 : d) : throw new ArgumentException($"A document number must be finite, not {d}.");

    private static object OwnFieldOnly(object value, Stack<object> path) =>
        path.Count == 1 ? value : throw new ArgumentException("An increment or a field deletion stands only as a document's own field.");

    private static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map, Stack<object> path) =>
        Nested(map, path, () =>
        {
            var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, value) in map)
                copy[CheckKey(key)] = Normalize(value, path);
            return copy;
        });

    private static T Nested<T>(object container, Stack<object> path, Func<T> normalize)
    {
        if (path.Count >= MaxDepth)
            throw new ArgumentException($"A stored value may nest lists and maps {MaxDepth} levels deep at most.");
        foreach (var outer in path)
            if (ReferenceEquals(outer, container))
                throw new ArgumentException("A stored value cannot contain itself.");
        path.Push(container);
        try
        {
            return normalize();
        }
        finally
        {
            path.Pop();
        }
    }

    private static Dictionary<string, object?> NormalizeLegacyMap(IDictionary legacy, Stack<object> path)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in legacy)
            copy[CheckKey(entry.Key as string ?? throw new ArgumentException("Map keys must be text."))] = Normalize(entry.Value, path);
        return copy;
    }

    private static string CheckKey(string? key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.StartsWith('$'))
            throw new ArgumentException($"Field names may not begin with '$': '{key}'.");
        return CheckText(key, "A field name");
    }

    // A database keeps neither a lone surrogate nor the character U+0000 in a text.
    private static string CheckText(string text, string what)
    {
        if (!UnicodeText.IsValid(text))
            throw new ArgumentException($"{what} must be valid Unicode; it holds a lone surrogate.");
        if (text.Contains('\0'))
            throw new ArgumentException($"{what} cannot hold the character U+0000.");
        return text;
    }

    private static CloudTimestamp CheckStamp(CloudTimestamp stamp) =>
        stamp.IsStorable ? stamp : throw new ArgumentException(
            $"A stored time stamp must lie from 1677-09-21 00:12:43.145224192 to 2262-04-11 23:47:16.854775807 UTC with 0 to 999,999,999 nanoseconds, not {stamp.Seconds} s and {stamp.Nanoseconds} ns after 1970.");
}
