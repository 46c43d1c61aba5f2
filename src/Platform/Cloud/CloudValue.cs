using System.Collections;

namespace Cardroom.Platform.Cloud;

/// <summary>
/// The value kinds a document field holds, as .NET objects: null, <see cref="bool"/>, <see cref="long"/>,
/// <see cref="double"/>, <see cref="string"/>, <see cref="CloudTimestamp"/>, lists of values and maps from text
/// to values. Integers and floating point stay apart. <see cref="Normalize"/> turns what callers pass into these.
/// </summary>
public static class CloudValue
{
    /// <summary>
    /// The stored form of <paramref name="value"/>: smaller integers widen to long, float to double, dates to
    /// timestamps, sequences to lists and dictionaries to maps (copied). <see cref="FieldValue.ServerTimestamp"/>
    /// is kept as it is for the backend to fill in.
    /// </summary>
    /// <exception cref="ArgumentException">The value is of a kind a document cannot hold, or a number is not finite.</exception>
    public static object? Normalize(object? value) => value switch
    {
        null => null,
        bool or long or string or CloudTimestamp => value,
        int i => (long)i,
        short s => (long)s,
        byte b => (long)b,
        sbyte sb => (long)sb,
        ushort us => (long)us,
        uint ui => (long)ui,
        double d => double.IsFinite(d) ? d : throw new ArgumentException($"A document number must be finite, not {d}."),
        float f => float.IsFinite(f) ? (double)f : throw new ArgumentException($"A document number must be finite, not {f}."),
        DateTimeOffset dto => CloudTimestamp.FromDateTimeOffset(dto),
        DateTime dt => CloudTimestamp.FromDateTimeOffset(new DateTimeOffset(dt.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(dt, DateTimeKind.Utc) : dt)),
        IEnumerable<KeyValuePair<string, object?>> map => NormalizeMap(map),
        IDictionary legacy => NormalizeLegacyMap(legacy),
        IEnumerable list => list.Cast<object?>().Select(Normalize).ToList(),
        _ when ReferenceEquals(value, FieldValue.ServerTimestamp) => value,
        _ => throw new ArgumentException($"A document cannot hold a value of type {value.GetType().Name}."),
    };

    /// <summary>A normalized copy of a whole document's fields.</summary>
    public static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in map)
        {
            ArgumentNullException.ThrowIfNull(key);
            copy[key] = Normalize(value);
        }
        return copy;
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

    private static Dictionary<string, object?> NormalizeLegacyMap(IDictionary legacy)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in legacy)
            copy[entry.Key as string ?? throw new ArgumentException("Map keys must be text.")] = Normalize(entry.Value);
        return copy;
    }
}
