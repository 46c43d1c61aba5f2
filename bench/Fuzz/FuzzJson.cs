/*
 * Generates hostile JSON in two ways that can be combined. Object writes a text recursively
 * through WriteObject and WriteValue, with faults in its tokens, and sometimes passes the bytes on
 * to Mutate, which damages any sample without regard to its structure. Text and AwkwardNumber
 * serve callers that need a single value. The only changing state is the caller's Random, so the
 * same generator state gives the same output, and adding or reordering a draw changes what a known
 * seed produces.
 */
using System.Globalization;
using System.Text;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Bad JSON on purpose: objects with the keys a reader expects, holding repeated keys, lone surrogates, invalid UTF-8,
/// numbers past double, nulls, wrong kinds, deep nesting, comments and cut-off ends; or a good sample mutated byte by byte.
/// </summary>
public static class FuzzJson
{
    /// <summary>
    /// Written without quotes, so entries such as "01", ".5", "NaN" and "0x10" are faults in the
    /// JSON itself, while "1e400" is well formed but too large for a double.
    /// </summary>
    private static readonly string[] Numbers = ["0", "-0", "1", "-1", "7", "0.5", "1.5", "2", "60000", "60001", "1e400", "-1e400", "1e-400", "NaN", "Infinity", "2147483648", "9223372036854775808", "1.0", "3000", "-3000", "01", "1.", ".5", "1e", "0x10"];
    private static readonly string[] Strings = ["", "T", "F", "R", "T2", "house", "House", "none", "HOUSE", "x\\ud800y", "\\udc00", "\\ud83c\\udca1", "\\u0000", "a\\nb", "\\\"", "é", "\u00e9", "♠", "dynamic", "pavo", "/srv/ads", "../..", "\\u", "\\uZZZZ"];
    private static readonly string[] Fragments = ["{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "false", "//c\n", "/*", "*/", "\\ud800", "1e400", "\uFEFF", " ", "\n", "{\"a\":1,\"a\":2}"];

    /// <summary>A random JSON-like text: an object whose keys come from <paramref name="keys"/> (and some others),
    /// as UTF-8, with faults mixed in.</summary>
    public static byte[] Object(Random r, IReadOnlyList<string> keys, int maxDepth = 4)
    {
        var b = new StringBuilder();
        WriteObject(r, b, keys, maxDepth);
        // The encoder replaces what it cannot encode, so the bytes are valid UTF-8 at this point;
        // only Mutate can make them invalid.
        var bytes = Encoding.UTF8.GetBytes(b.ToString());
        return r.Next(4) == 0 ? Mutate(r, bytes) : bytes;
    }

    /// <summary><paramref name="sample"/> with one to four random edits: bytes changed, inserted or removed, pieces
    /// of JSON or invalid UTF-8 put in, the end cut off, a part repeated.</summary>
    public static byte[] Mutate(Random r, byte[] sample)
    {
        // Edits are made on a copy, because callers pass a shared sample that must stay intact for
        // later inputs.
        var data = new List<byte>(sample);
        for (var n = 1 + r.Next(4); n > 0; n--)
        {
            // The position may equal the length, which lets insertions append. Edits that need an
            // existing byte step back to the last one.
            var at = data.Count == 0 ? 0 : r.Next(data.Count + 1);
            // A case whose guard fails, as on data emptied by an earlier edit, falls to the
            // default and inserts a number instead.
            switch (r.Next(8))
            {
                case 0 when data.Count > 0:
                    data[Math.Min(at, data.Count - 1)] = (byte)r.Next(256);
                    break;
                case 1:
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Fragments[r.Next(Fragments.Length)]));
                    break;
                case 2 when data.Count > 0:
                    // Removes 1 to 8 bytes but never past the end: with 10 bytes and position 10
                    // it starts at 9 and takes one.
                    data.RemoveRange(Math.Min(at, data.Count - 1), Math.Min(1 + r.Next(8), data.Count - Math.Min(at, data.Count - 1)));
                    break;
                case 3:
                    data.InsertRange(at, r.Next(3) switch { 0 => [0xC3, 0x28], 1 => [0xFF], _ => [0xED, 0xA0, 0x80] });
                    break;
                case 4 when data.Count > 0:
                    // Cuts off everything from the position on, and at least the last byte when
                    // the position is the very end.
                    data.RemoveRange(at == data.Count ? at - 1 : at, data.Count - (at == data.Count ? at - 1 : at));
                    break;
                case 5 when data.Count > 1:
                    var from = r.Next(data.Count);
                    var length = Math.Min(1 + r.Next(40), data.Count - from);
                    // GetRange copies the part first, so inserting it into the same list is sound,
                    // even inside the range it came from.
                    data.InsertRange(at, data.GetRange(from, length));
                    break;
                case 6:
                    // One time in four the nesting is 60 to 69 levels, otherwise 1 to 8. The
                    // brackets are balanced, so depth is the only fault they add.
                    var depth = r.Next(4) == 0 ? 60 + r.Next(10) : 1 + r.Next(8);
                    data.InsertRange(at, Encoding.UTF8.GetBytes(new string('[', depth) + new string(']', depth)));
                    break;
                default:
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Numbers[r.Next(Numbers.Length)]));
                    break;
            }
        }
        return data.ToArray();
    }

    private static void WriteObject(Random r, StringBuilder b, IReadOnlyList<string> keys, int depth)
    {
        b.Append('{');
        // Gives 0 to 11 members at most: 2 keys allow up to 4, and no keys up to 5. Keys are drawn
        // independently, so repeats are expected.
        var count = r.Next(keys.Count == 0 ? 6 : Math.Min(keys.Count + 3, 12));
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                b.Append(',');
            // The newline ends the comment; without it the comment would swallow the key that
            // follows.
            if (r.Next(12) == 0)
                b.Append("//note\n");
            b.Append('"').Append(Key(r, keys)).Append("\":");
            WriteValue(r, b, keys, depth - 1);
        }
        // The trailing comma can also land in an empty object, giving "{,}".
        if (r.Next(10) == 0)
            b.Append(',');
        b.Append('}');
    }

    private static string Key(Random r, IReadOnlyList<string> keys)
    {
        // Four in five keys are expected ones, and one in eight of those is upper-cased to try the
        // reader's case handling.
        if (keys.Count > 0 && r.Next(5) != 0)
        {
            var key = keys[r.Next(keys.Count)];
            return r.Next(8) == 0 ? key.ToUpperInvariant() : key;
        }
        return Strings[r.Next(Strings.Length)];
    }

    private static void WriteValue(Random r, StringBuilder b, IReadOnlyList<string> keys, int depth)
    {
        // At depth 0 the draw stops short of the object and array cases, which ends the recursion.
        // With maxDepth 3, containers nest at most three deep, the outermost object included.
        switch (r.Next(depth > 0 ? 9 : 6))
        {
            case 0:
                b.Append("null");
                break;
            case 1:
                b.Append(r.Next(2) == 0 ? "true" : "false");
                break;
            case 2:
            case 3:
                b.Append(Numbers[r.Next(Numbers.Length)]);
                break;
            case 4:
            case 5:
                b.Append('"').Append(Strings[r.Next(Strings.Length)]);
                if (r.Next(20) == 0)
                    b.Append(new string('x', r.Next(5000)));
                b.Append('"');
                break;
            case 6:
            case 7:
                // Depth is passed on unchanged because WriteObject lowers it for its members; the
                // array case lowers it itself.
                WriteObject(r, b, keys, depth);
                break;
            default:
                b.Append('[');
                for (var i = r.Next(4); i > 0; i--)
                {
                    WriteValue(r, b, keys, depth - 1);
                    // The index counts down, so 1 is the last element and gets no comma.
                    if (i > 1)
                        b.Append(',');
                }
                b.Append(']');
                break;
        }
    }

    /// <summary>A number from the list of awkward ones, as text.</summary>
    public static string AwkwardNumber(Random r) => Numbers[r.Next(Numbers.Length)];

    /// <summary>Text drawn from letters, digits, punctuation, accents, emoji halves and controls.</summary>
    public static string Text(Random r, int maxLength)
    {
        var b = new StringBuilder();
        // The limit counts draws, not characters. Two of the choices add two UTF-16 units each, so
        // a limit of 10 can give a string of length 20.
        for (var n = r.Next(maxLength + 1); n > 0; n--)
        {
            b.Append(r.Next(14) switch
            {
                0 => ((char)r.Next(0xD800, 0xE000)).ToString(),
                1 => "\ud83c\udca1",
                2 => ((char)r.Next(0, 32)).ToString(),
                3 => "é♠",
                4 => "/",
                5 => ".",
                6 => "$",
                7 => "|",
                _ => ((char)r.Next('0', 'z' + 1)).ToString(),
            });
        }
        return b.ToString();
    }

    /// <summary>A whole number for a test's own use, as invariant text.</summary>
    public static string Invariant(long n) => n.ToString(CultureInfo.InvariantCulture);
}
