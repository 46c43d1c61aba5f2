/*
 * Converts messages to JSON bytes and back, holding no state between calls. Writing walks the
 * message from the root down and applies no limits. Reading works in stages: byte size, parse, one
 * walk over the whole tree for key and text limits, and only then the typed parts. Variables and
 * users go through the same helpers at the root and inside rooms, so their shape is the same at
 * each level. The one-letter keys appear as literals in both a write and a read method, so a
 * change to one needs the same change in the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cardroom.Platform.Text;

namespace Cardroom.Platform.Net;

/// <summary>
/// The JSON form of a <see cref="WireMessage"/>, one object per WebSocket text frame:
/// <c>{"n": name, "f": {fields}, "p": {parameters}, "v": [variables], "r": [rooms], "u": [users]}</c>, where
/// a variable is <c>{"n": name, "s"|"b"|"i"|"d": value, "pv": private, "ps": persistent}</c> (no value: removed),
/// a user <c>{"id", "n", "v"}</c> and a room <c>{"id", "n", "g", "gm", "mu", "ms", "uc", "sc", "v", "pl", "sp", "jo"}</c>
/// ("jo": the members' ids in join order).
/// Empty parts are left out. Fields and parameters are <see cref="PaktObject"/> JSON.
/// </summary>
public static class WireFormat
{
    /// <summary>
    /// The deepest typed path takes seven levels: root, "r" array, room, "pl" array, user, "v"
    /// array, variable. The cap also bounds the recursion of CheckLimits, since a deeper frame
    /// already fails in the parser.
    /// </summary>
    private const int MaxDepth = 10;

    /// <summary>The message as JSON text.</summary>
    public static string Write(WireMessage message) => Encoding.UTF8.GetString(WriteUtf8(message));

    /// <summary>The message as UTF-8 JSON.</summary>
    public static byte[] WriteUtf8(WireMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return JsonScratch.ToUtf8(w =>
        {
            w.WriteStartObject();
            w.WriteString("n", message.Name);
            // An empty "f" is left out and Read turns a missing one into an empty PaktObject, so
            // nothing is lost.
            if (message.Fields.Count > 0)
            {
                w.WritePropertyName("f");
                message.Fields.WriteTo(w);
            }
            // Unlike the fields, parameters are tested for null and not for emptiness: an empty
            // object is still written, so the reader can tell "no parameters" (null) from
            // "parameters with nothing in them".
            if (message.Parameters is { } parameters)
            {
                w.WritePropertyName("p");
                parameters.WriteTo(w);
            }
            WriteVariables(w, "v", message.Variables);
            if (message.Rooms.Count > 0)
            {
                w.WriteStartArray("r");
                foreach (var room in message.Rooms)
                    WriteRoom(w, room);
                w.WriteEndArray();
            }
            WriteUsers(w, "u", message.Users);
            w.WriteEndObject();
        });
    }

    /// <summary>Reads one frame of JSON text within <paramref name="limits"/>.</summary>
    /// <exception cref="WireFormatException">The frame is not a message or breaks a limit.</exception>
    public static WireMessage Read(string json, WireLimits limits)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Encoding first makes MaxFrameBytes count UTF-8 bytes here too, not characters: "é" is
        // one character but two bytes.
        return Read(Encoding.UTF8.GetBytes(json), limits);
    }

    /// <summary>Reads one frame of UTF-8 JSON within <paramref name="limits"/>.</summary>
    /// <exception cref="WireFormatException">The frame is not a message or breaks a limit.</exception>
    public static WireMessage Read(ReadOnlyMemory<byte> utf8, WireLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        // Tested before parsing, so an oversized frame costs no parse. A frame of exactly
        // MaxFrameBytes passes.
        if (utf8.Length > limits.MaxFrameBytes)
            throw new WireFormatException($"The frame is larger than {limits.MaxFrameBytes} bytes.");
        JsonDocument document;
        try
        {
            // The document reads from the caller's memory instead of copying it, so the bytes must
            // stay unchanged until Read returns. Nesting past MaxDepth also surfaces as a
            // JsonException and is reported as "not JSON".
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new WireFormatException("The frame is not JSON.", e);
        }
        // Elements can't be read once the document is disposed, so the whole message is built
        // inside this block, with lists filled at once and not lazily.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new WireFormatException("The frame is not a JSON object.");
            var keys = 0;
            // Runs before any part is built and covers the whole tree, so keys that the reader
            // otherwise ignores count towards the limits as well.
            CheckLimits(root, limits, ref keys);
            // A missing name, a name of another kind and an empty name all become "" and are
            // refused together. When a key is repeated, TryGetProperty takes the last one.
            var name = root.TryGetProperty("n", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            if (name.Length == 0)
                throw new WireFormatException("The frame has no name.");
            return new WireMessage(name)
            {
                Fields = root.TryGetProperty("f", out var f) ? ReadPakt(f, "f") : new PaktObject(),
                Parameters = root.TryGetProperty("p", out var p) ? ReadPakt(p, "p") : null,
                Variables = root.TryGetProperty("v", out var v) ? ReadVariables(v) : Array.Empty<WireVariable>(),
                Rooms = root.TryGetProperty("r", out var r) ? ReadArray(r, "r", ReadRoom) : Array.Empty<WireRoom>(),
                Users = root.TryGetProperty("u", out var u) ? ReadArray(u, "u", ReadUser) : Array.Empty<WireUser>(),
            };
        }
    }

    /// <summary>
    /// Walks the tree depth first. The count is passed by reference so that it spans the frame and
    /// doesn't restart per object: {"n":"a","f":{"x":1}} counts three keys, n, f and x.
    /// </summary>
    private static void CheckLimits(JsonElement element, WireLimits limits, ref int keys)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // Incremented before the comparison, so with a limit of 200 the 200th key
                    // passes and the 201st throws. Repeated keys are counted each time.
                    if (++keys > limits.MaxKeys)
                        throw new WireFormatException($"The frame has more than {limits.MaxKeys} keys.");
                    CheckText(property.Name, limits);
                    CheckLimits(property.Value, limits, ref keys);
                }
                break;
            // Array items add nothing to the count themselves; only keys inside them do.
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CheckLimits(item, limits, ref keys);
                break;
            case JsonValueKind.String:
                CheckText(element.GetString()!, limits);
                break;
        }
    }

    /// <summary>
    /// Applies to property names as well as string values, and measures UTF-16 characters after
    /// JSON escapes are resolved.
    /// </summary>
    private static void CheckText(string text, WireLimits limits)
    {
        if (text.Length > limits.MaxTextLength)
            throw new WireFormatException($"A text is longer than {limits.MaxTextLength} characters.");
    }

    private static PaktObject ReadPakt(JsonElement element, string part)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new WireFormatException($"\"{part}\" is not an object.");
        // FromJson reports the keys it could not take in this list. One such key rejects the whole
        // frame, so a value is not dropped silently; the error names the first.
        var skipped = new List<string>();
        var result = PaktObject.FromJson(element, skipped);
        if (skipped.Count > 0)
            throw new WireFormatException($"\"{part}\" key \"{skipped[0]}\" holds no text, whole number, bool or text array.");
        return result;
    }

    private static IReadOnlyList<T> ReadArray<T>(JsonElement element, string part, Func<JsonElement, T> read)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw new WireFormatException($"\"{part}\" is not an array.");
        var list = new List<T>(element.GetArrayLength());
        foreach (var item in element.EnumerateArray())
        {
            // Checked here because TryGetProperty on a non-object throws
            // InvalidOperationException, which callers expecting WireFormatException would not
            // catch. The read delegates rely on it.
            if (item.ValueKind != JsonValueKind.Object)
                throw new WireFormatException($"An entry of \"{part}\" is not an object.");
            list.Add(read(item));
        }
        return list;
    }

    private static IReadOnlyList<WireVariable> ReadVariables(JsonElement element) => ReadArray(element, "v", ReadVariable);

    /// <summary>
    /// The key, not the look of the number, decides the type: "i":5 gives an int and "d":5 a
    /// double. With no value key the value stays null, which ServerVariables.Apply treats as
    /// removal.
    /// </summary>
    private static WireVariable ReadVariable(JsonElement e)
    {
        var name = RequiredText(e, "n", "variable");
        object? value = null;
        var kinds = 0;
        if (e.TryGetProperty("s", out var s))
        {
            kinds++;
            value = s.ValueKind == JsonValueKind.String ? s.GetString() : throw Bad(name, "text");
        }
        if (e.TryGetProperty("b", out var b))
        {
            kinds++;
            value = b.ValueKind is JsonValueKind.True or JsonValueKind.False ? b.GetBoolean() : throw Bad(name, "bool");
        }
        if (e.TryGetProperty("i", out var i))
        {
            kinds++;
            // TryGetInt32 fails on 2147483648 and on 3.0, so both are refused instead of being
            // rounded or wrapped.
            value = i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var number) ? number : throw Bad(name, "32-bit integer");
        }
        if (e.TryGetProperty("d", out var d))
        {
            kinds++;
            // A number such as 1e999 can parse to infinity, hence the finite test.
            value = d.ValueKind == JsonValueKind.Number && d.TryGetDouble(out var real) && double.IsFinite(real) ? real : throw Bad(name, "number");
        }
        // {"n":"x","s":"a","i":1} reaches a count of 2 and is refused; otherwise the value read
        // last would win.
        if (kinds > 1)
            throw new WireFormatException($"Variable \"{name}\" has more than one value.");
        return new WireVariable(name, value, Flag(e, "pv"), Flag(e, "ps"));
    }

    private static WireFormatException Bad(string name, string kind) => new($"Variable \"{name}\" does not hold a {kind}.");

    private static WireUser ReadUser(JsonElement e) =>
        new(RequiredInt(e, "id", "user"), RequiredText(e, "n", "user"),
            e.TryGetProperty("v", out var v) ? ReadVariables(v) : Array.Empty<WireVariable>());

    /// <summary>
    /// Counts come from their own keys and are not compared with the member lists: "uc":3 without
    /// "pl" gives a UserCount of 3 and no Players. A "g" that is no text reads as "", while a
    /// wrongly typed count throws.
    /// </summary>
    private static WireRoom ReadRoom(JsonElement e) => new()
    {
        Id = RequiredInt(e, "id", "room"),
        Name = RequiredText(e, "n", "room"),
        GroupId = e.TryGetProperty("g", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : "",
        IsGame = Flag(e, "gm"),
        MaxUsers = OptionalInt(e, "mu"),
        MaxSpectators = OptionalInt(e, "ms"),
        UserCount = OptionalInt(e, "uc"),
        SpectatorCount = OptionalInt(e, "sc"),
        Variables = e.TryGetProperty("v", out var v) ? ReadVariables(v) : Array.Empty<WireVariable>(),
        Players = e.TryGetProperty("pl", out var pl) ? ReadArray(pl, "pl", ReadUser) : Array.Empty<WireUser>(),
        Spectators = e.TryGetProperty("sp", out var sp) ? ReadArray(sp, "sp", ReadUser) : Array.Empty<WireUser>(),
        JoinOrder = e.TryGetProperty("jo", out var jo) ? ReadIds(jo) : Array.Empty<int>(),
    };

    /// <summary>
    /// Separate from ReadArray because the entries are bare numbers, not objects. The order is
    /// kept, as it carries the join order.
    /// </summary>
    private static IReadOnlyList<int> ReadIds(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw new WireFormatException("\"jo\" is not an array.");
        var ids = new List<int>(element.GetArrayLength());
        foreach (var item in element.EnumerateArray())
            ids.Add(item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out var id) ? id : throw new WireFormatException("An entry of \"jo\" is not an integer."));
        return ids;
    }

    /// <summary>
    /// Refuses a missing or non-text value, but lets an empty text through.
    /// </summary>
    private static string RequiredText(JsonElement e, string key, string what) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new WireFormatException($"A {what} has no text \"{key}\".");

    private static int RequiredInt(JsonElement e, string key, string what) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)
            ? n
            : throw new WireFormatException($"A {what} has no integer \"{key}\".");

    /// <summary>
    /// A missing key gives 0, but a key that is present with null, a fraction or a text throws.
    /// </summary>
    private static int OptionalInt(JsonElement e, string key) =>
        !e.TryGetProperty(key, out var v) ? 0
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n
        : throw new WireFormatException($"\"{key}\" is not an integer.");

    /// <summary>
    /// Only a literal true counts; a missing key, false, 1 or "true" all give false without an
    /// error.
    /// </summary>
    private static bool Flag(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.True;

    private static void WriteVariables(Utf8JsonWriter w, string key, IReadOnlyList<WireVariable> variables)
    {
        if (variables.Count == 0)
            return;
        w.WriteStartArray(key);
        foreach (var variable in variables)
        {
            w.WriteStartObject();
            w.WriteString("n", variable.Name);
            // A null value matches no case, so only the name and flags are written, the form that
            // ReadVariable reads as removed.
            switch (variable.Value)
            {
                case string s: w.WriteString("s", s); break;
                case bool b: w.WriteBoolean("b", b); break;
                case int i: w.WriteNumber("i", i); break;
                case double d:
                    // Round-trip form, with a decimal point so a whole double still reads as a double.
                    w.WritePropertyName("d");
                    var text = d.ToString("R", CultureInfo.InvariantCulture);
                    // 3 becomes "3.0", while 1E+20 stays as it is, because ".0" after an exponent
                    // would not be valid JSON.
                    w.WriteRawValue(text.Contains('.') || text.Contains('E') ? text : text + ".0");
                    break;
            }
            if (variable.IsPrivate)
                w.WriteBoolean("pv", true);
            if (variable.IsPersistent)
                w.WriteBoolean("ps", true);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteUsers(Utf8JsonWriter w, string key, IReadOnlyList<WireUser> users)
    {
        if (users.Count == 0)
            return;
        w.WriteStartArray(key);
        foreach (var user in users)
        {
            w.WriteStartObject();
            w.WriteNumber("id", user.Id);
            w.WriteString("n", user.Name);
            WriteVariables(w, "v", user.Variables);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteRoom(Utf8JsonWriter w, WireRoom room)
    {
        w.WriteStartObject();
        w.WriteNumber("id", room.Id);
        w.WriteString("n", room.Name);
        // An empty group and a false game flag are left out, since ReadRoom fills in the same
        // values. The four numbers below are written even when zero.
        if (room.GroupId.Length > 0)
            w.WriteString("g", room.GroupId);
        if (room.IsGame)
            w.WriteBoolean("gm", true);
        w.WriteNumber("mu", room.MaxUsers);
        w.WriteNumber("ms", room.MaxSpectators);
        w.WriteNumber("uc", room.UserCount);
        w.WriteNumber("sc", room.SpectatorCount);
        WriteVariables(w, "v", room.Variables);
        WriteUsers(w, "pl", room.Players);
        WriteUsers(w, "sp", room.Spectators);
        if (room.JoinOrder.Count > 0)
        {
            w.WriteStartArray("jo");
            foreach (var id in room.JoinOrder)
                w.WriteNumberValue(id);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
