/*
 * Draws random values together with the form the store should keep, so the expected result never
 * comes from the cloud itself. Draw picks a nesting budget and Node spends it: Scalar ends a
 * branch, Container recurses, and Chain builds deep nesting in a loop. Each returns a Drawn that
 * carries refusal and depth upward, and Draw checks the depth last. TreeForm then turns an
 * accepted value's stored form into what the tree would give back.
 */
using System.Text.RegularExpressions;
using Cardroom.Platform.Cloud;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// A value a caller might hand the cloud, with what the store should make of it, worked out here on its own: the
/// stored form, or the reason the write must be refused (nesting too deep, a value that contains itself, a number
/// that is not finite, a stamp outside 1677-2262 or with out-of-range nanoseconds, a lone surrogate or U+0000, a '$' key, a
/// kind the store has none of).
/// </summary>
public sealed record FuzzValue(object? Value, object? Stored, string? Refusal)
{
    /// <summary>
    /// The pattern ends in \z because $ would also match before a final newline and let such a key
    /// through.
    /// </summary>
    private static readonly Regex TreeSegment = new(@"^[A-Za-z0-9_|-]{1,256}\z", RegexOptions.Compiled);

    /// <summary>A random value nested at most a little past the store's limit, sometimes far past it, to be written at
    /// container level <paramref name="level"/> (1 inside a document's fields, 0 as a tree node's whole value).</summary>
    public static FuzzValue Draw(Random r, int level)
    {
        // One draw in ten lands within two levels of MaxDepth on either side, to test the exact
        // edge. One in 200 asks for 20,000 levels, and the rest, including a failed second roll,
        // get 0 to 3.
        var levels = r.Next(10) switch
        {
            0 => CloudValue.MaxDepth - 2 + r.Next(5),
            1 when r.Next(20) == 0 => 20_000,
            _ => r.Next(4),
        };
        var value = r.Next(30) == 0 ? SelfContaining(r) : Node(r, levels);
        // A reason found inside the value wins over depth. A value of depth MaxDepth passes at
        // level 0 and is refused at level 1.
        var refusal = value.Refusal ?? (value.Depth + level > CloudValue.MaxDepth ? "nested too deep" : null);
        return new FuzzValue(value.Value, refusal is null ? value.Stored : null, refusal);
    }

    /// <summary>Whether the tree can keep <paramref name="value"/> at a path of <paramref name="pathSegments"/> segments,
    /// and what it gives back: lists as maps "0", "1", ..., nulls and empty maps gone. Null when the tree refuses it.</summary>
    public static bool TreeForm(FuzzValue value, int pathSegments, out object? tree)
    {
        tree = null;
        // Refused values stop here, so for values from Draw the recursion in Tree stays within
        // MaxDepth.
        if (value.Refusal is not null || pathSegments > CloudPaths.MaxTreeDepth)
            return false;
        var ok = true;
        tree = Tree(value.Stored, pathSegments, ref ok);
        // At the root only a map or nothing can stand, so a bare number is refused there. On
        // false, tree may still hold a value, so callers must go by the result.
        if (pathSegments == 0 && tree is not null and not IReadOnlyDictionary<string, object?>)
            ok = false;
        return ok;
    }

    /// <summary>
    /// ok is only ever set to false, so one bad key or depth anywhere refuses the whole value. The
    /// list [5, null, 7] becomes a map of "0" to 5 and "2" to 7, keeping the gap.
    /// </summary>
    private static object? Tree(object? stored, int segments, ref bool ok)
    {
        IEnumerable<KeyValuePair<string, object?>> children;
        switch (stored)
        {
            case null:
                return null;
            case IReadOnlyDictionary<string, object?> map:
                children = map;
                break;
            case IReadOnlyList<object?> list:
                children = list.Select((v, i) => new KeyValuePair<string, object?>(FuzzJson.Invariant(i), v));
                break;
            default:
                // Depth is tested at scalars only, since a container with no surviving scalar
                // vanishes and takes up no path.
                if (segments > CloudPaths.MaxTreeDepth)
                    ok = false;
                return stored;
        }
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, child) in children)
        {
            // The key is tested before the child is converted, so a bad key refuses the value even
            // when its child would be dropped.
            if (!TreeSegment.IsMatch(key))
                ok = false;
            if (Tree(child, segments + 1, ref ok) is { } kept)
                result[key] = kept;
        }
        return result.Count == 0 ? null : result;
    }

    /// <summary>
    /// Depth counts nested containers: 0 for a scalar, 1 for an empty list.
    /// </summary>
    private sealed record Drawn(object? Value, object? Stored, string? Refusal, int Depth);

    private static Drawn Node(Random r, int levels)
    {
        // With up to three children per container, deep recursion could grow huge or overflow the
        // stack, so past 8 levels a chain takes over.
        if (levels > 8)
            return Chain(r, levels);
        return levels > 0 && r.Next(3) != 0 ? Container(r, levels) : Scalar(r);
    }

    // A long chain of one-item lists or maps, built without recursion.
    private static Drawn Chain(Random r, int levels)
    {
        var leaf = Scalar(r);
        object? value = leaf.Value, stored = leaf.Stored;
        var asMap = r.Next(2) == 0;
        for (var i = 0; i < levels; i++)
        {
            if (asMap)
            {
                value = new Dictionary<string, object?> { ["k"] = value };
                stored = new Dictionary<string, object?> { ["k"] = stored };
            }
            else
            {
                value = new List<object?> { value };
                stored = new List<object?> { stored };
            }
        }
        return new Drawn(value, stored, leaf.Refusal, levels + leaf.Depth);
    }

    private static Drawn Container(Random r, int levels)
    {
        // ToList fixes the draws: the items are walked several times below, and a lazy query would
        // draw new ones on each walk.
        var items = Enumerable.Range(0, r.Next(4)).Select(_ => Node(r, levels - 1)).ToList();
        if (r.Next(2) == 0)
            return Combine(items.Select(i => i.Value).ToList(), items.Select(i => i.Stored).ToList(), items, null);
        // A key drawn twice keeps its last item only, as a dictionary does.
        var byKey = new Dictionary<string, Drawn>(StringComparer.Ordinal);
        foreach (var item in items)
            byKey[Key(r)] = item;
        var keyRefusal = byKey.Keys.Any(k => k.StartsWith('$')) ? "a key begins with '$'"
            : byKey.Keys.Any(k => !Cardroom.Platform.Text.UnicodeText.IsValid(k)) ? "a key holds a lone surrogate"
            : byKey.Keys.Any(k => k.Contains('\0')) ? "a key holds U+0000" : null;
        // Only items still in byKey count, so a bad or deep item whose key was overwritten neither
        // refuses the value nor adds depth.
        return Combine(
            byKey.ToDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal),
            byKey.ToDictionary(p => p.Key, p => p.Value.Stored, StringComparer.Ordinal),
            byKey.Values.ToList(), keyRefusal);
    }

    private static Drawn Combine(object value, object stored, IReadOnlyList<Drawn> items, string? refusal) =>
        new(value, stored, refusal ?? items.Select(i => i.Refusal).FirstOrDefault(x => x is not null),
            1 + (items.Count == 0 ? 0 : items.Max(i => i.Depth)));

    private static string Key(Random r) => r.Next(6) switch
    {
        0 => FuzzJson.Text(r, 6),
        1 => "$ts",
        _ => "k" + r.Next(20),
    };

    private static Drawn SelfContaining(Random r)
    {
        var list = new List<object?> { 1L };
        if (r.Next(2) == 0)
            list.Add(list);
        else
            list.Add(new Dictionary<string, object?> { ["again"] = list });
        return new Drawn(list, null, "it contains itself", 2);
    }

    /// <summary>
    /// Stored differs from Value where the store widens: smaller whole numbers become long and
    /// float becomes double.
    /// </summary>
    private static Drawn Scalar(Random r)
    {
        switch (r.Next(16))
        {
            case 0: return Ok(null);
            case 1: return Ok(r.Next(2) == 0);
            case 2: var l = r.NextInt64(long.MinValue, long.MaxValue); return new(l, l, null, 0);
            case 3: var i = r.Next(int.MinValue, int.MaxValue); return new(i, (long)i, null, 0);
            case 4: var s = (short)r.Next(short.MinValue, short.MaxValue); return new(s, (long)s, null, 0);
            case 5: var u = (uint)r.NextInt64(0, uint.MaxValue); return new(u, (long)u, null, 0);
            case 6:
                var d = r.Next(8) switch { 0 => double.NaN, 1 => double.PositiveInfinity, 2 => -0.0, 3 => double.Epsilon, 4 => double.MaxValue, _ => (r.NextDouble() - 0.5) * Math.Pow(10, r.Next(-30, 30)) };
                return new(d, d, double.IsFinite(d) ? null : "a number is not finite", 0);
            case 7:
                var f = r.Next(6) == 0 ? float.NegativeInfinity : (float)(r.NextDouble() * 1000);
                return new(f, (double)f, float.IsFinite(f) ? null : "a number is not finite", 0);
            case 8:
            case 9:
                var text = FuzzJson.Text(r, 12);
                return new(text, text, !Cardroom.Platform.Text.UnicodeText.IsValid(text) ? "a text holds a lone surrogate" : text.Contains('\0') ? "a text holds U+0000" : null, 0);
            case 10:
                var ticks = r.Next(4) == 0 ? r.NextInt64(DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks) : r.NextInt64(new DateTime(1990, 1, 1).Ticks, new DateTime(2100, 1, 1).Ticks);
                var dto = new DateTimeOffset(ticks, TimeSpan.Zero);
                return Stamp(dto, CloudTimestamp.FromDateTimeOffset(dto));
            case 11:
                // The second arm sits on the lower edge of 64-bit nanoseconds: at -9,223,372,037
                // seconds a stamp fits only from 145,224,192 nanoseconds up.
                var stamp = new CloudTimestamp(r.Next(3) switch { 0 => r.NextInt64(long.MinValue, long.MaxValue), 1 => -9_223_372_037L + r.Next(3), _ => r.NextInt64(-5_000_000_000, 5_000_000_000) },
                    r.Next(4) == 0 ? r.Next(int.MinValue, int.MaxValue) : r.Next(1_000_000_000));
                return Stamp(stamp, stamp);
            case 12:
                return new(Guid.Empty, null, "a kind the store has none of", 0);
            case 13:
                var bytes = new byte[r.Next(4)];
                // Bytes are stored as a list of longs, hence depth 1 even when the array is empty.
                return new(bytes, bytes.Select(b => (object?)(long)b).ToList(), null, 1);
            default:
                var n = r.Next(1000);
                return new((long)n, (long)n, null, 0);
        }
    }

    private static Drawn Ok(object? value) => new(value, value, null, 0);

    private static Drawn Stamp(object value, CloudTimestamp stamp)
    {
        // Int128 is needed because seconds from the whole long range would overflow a long when
        // multiplied by a billion.
        var nanos = (Int128)stamp.Seconds * 1_000_000_000 + stamp.Nanoseconds;
        var storable = stamp.Nanoseconds is >= 0 and < 1_000_000_000 && nanos >= long.MinValue && nanos <= long.MaxValue;
        return new(value, stamp, storable ? null : "a time stamp the store cannot keep", 0);
    }
}
