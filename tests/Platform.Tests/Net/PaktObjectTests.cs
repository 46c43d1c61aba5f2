/*
 * Checks PaktObject, an ordered set of keys holding text, int, bool or text array values, with
 * conversion to and from JSON. The first tests build objects through chained Put calls and read
 * them back by key, by position and by type. The later ones go through FromJson and separate two
 * kinds of bad input: a value the object can't represent is left out and its key reported, while
 * text that can't be decoded as a JSON object throws a JsonException.
 */
using System.Text.Json;
using Cardroom.Platform.Net;

namespace Cardroom.Platform.Tests.Net;

public class PaktObjectTests
{
    [Fact]
    public void Keys_keep_first_put_order_and_a_put_replaces_in_place()
    {
        var o = new PaktObject().PutText("b", "x").PutInt("a", 1).PutBool("c", true);
        // Replaces text with an int under the same key, so both the value and its type must change
        // while "b" stays first.
        o.PutInt("b", 7);

        Assert.Equal(new[] { "b", "a", "c" }, o.Keys);
        Assert.Equal(7, o.GetInt("b"));
        Assert.Equal(PaktType.Int, o.TypeOf("b"));
        Assert.True(o.containsKey("c"));
        Assert.False(o.containsKey("z"));
        Assert.Null(o.TypeOf("z"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(70)]
    public void Small_and_large_objects_find_every_key_after_puts_replacements_and_removals(int size)
    {
        var o = new PaktObject();
        for (var i = 0; i < size; i++)
            o.PutInt("k" + i, i);
        o.PutText("k1", "one").Remove("k0");
        o.Remove("k" + (size - 1));
        o.PutBool("late", true);

        // With size 3 the puts give k0, k1, k2; removing k0 and k2 leaves k1, and "late" goes to
        // the end, so the list is k1, late.
        var expected = Enumerable.Range(1, size - 2).Select(i => "k" + i).Append("late").ToList();
        Assert.Equal(expected, o.Keys);
        for (var i = 0; i < o.Count; i++)
            Assert.Equal(i, expected.IndexOf(o.KeyAt(i)));
        Assert.Equal((PaktType.Text, "one"), (o.TypeAt(0), o.TextAt(0)));
        Assert.Equal("one", o.GetText("k1"));
        Assert.True(o.GetBool("late") && o.BoolAt(o.Count - 1));
        // Removing k0 moved later entries down one position, so k2 is now at index 1. For size 3
        // this loop has no rounds.
        for (var i = 2; i < size - 1; i++)
            Assert.Equal((i, i), (o.GetInt("k" + i), o.IntAt(i - 1)));
        Assert.False(o.containsKey("k0") || o.containsKey("k" + (size - 1)));
        Assert.Throws<InvalidCastException>(() => o.IntAt(0));
    }

    [Fact]
    public void Typed_getters_refuse_missing_keys_and_other_kinds()
    {
        var o = new PaktObject().PutText("t", "5").PutInt("i", 5);

        Assert.Throws<KeyNotFoundException>(() => o.GetInt("missing"));
        Assert.Throws<InvalidCastException>(() => o.GetInt("t"));
        Assert.Throws<InvalidCastException>(() => o.GetText("i"));
        Assert.False(o.TryGetInt("t", out _));
        Assert.False(o.TryGetText("i", out var text));
        Assert.Equal("", text);
        Assert.True(o.TryGetText("t", out text));
        Assert.Equal("5", text);
    }

    [Fact]
    public void Text_arrays_are_copied_in_and_read_only_out()
    {
        var source = new List<string> { "a", "b" };
        var o = new PaktObject().PutTextArray("list", source);
        source.Add("c");

        var read = o.GetTextArray("list");
        Assert.Equal(new[] { "a", "b" }, read);
        // The cast gets past the read-only static type, so this proves that the returned list
        // itself refuses writes.
        Assert.Throws<NotSupportedException>(() => ((IList<string>)read)[0] = "z");
        Assert.Throws<ArgumentException>(() => o.PutTextArray("bad", new[] { "a", null! }));
    }

    [Fact]
    public void Json_form_keeps_order_and_kinds_and_reads_back_the_same()
    {
        var o = new PaktObject()
            .PutText("st", "pld").PutInt("trn", -3).PutBool("top", false)
            .PutText("quote", "a\"b|\n").PutTextArray("usList", new[] { "Ann", "Bo" });

        var json = o.ToJson();
        Assert.Equal("{\"st\":\"pld\",\"trn\":-3,\"top\":false,\"quote\":\"a\\u0022b|\\n\",\"usList\":[\"Ann\",\"Bo\"]}", json);

        var back = PaktObject.FromJson(json);
        Assert.Equal(o.Keys, back.Keys);
        Assert.Equal(json, back.ToJson());
    }

    [Fact]
    public void Json_null_counts_as_absent_and_unrepresentable_values_are_reported_not_thrown()
    {
        var skipped = new List<string>();
        var o = PaktObject.FromJson(
            "{\"a\":null,\"b\":5.5,\"c\":{\"x\":1},\"d\":[1,2],\"e\":3000000000,\"f\":\"ok\",\"g\":[]}", skipped);

        Assert.Equal(new[] { "f", "g" }, o.Keys);
        // "a" is missing here because null is not a reportable loss. "e" is listed because
        // 3000000000 exceeds the int maximum of 2147483647, while the empty array "g" is kept.
        Assert.Equal(new[] { "b", "c", "d", "e" }, skipped);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("42")]
    [InlineData("{\"a\":")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_throws_a_json_error(string json)
    {
        // ThrowsAny also accepts subclasses, which matters because the System.Text.Json parser
        // throws a type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => PaktObject.FromJson(json));
    }

    // Each of these once escaped as an InvalidOperationException or an ArgumentException.
    [Theory]
    [InlineData("{\"a\":\"x\\ud800y\"}")]
    [InlineData("{\"x\\udc00\":1}")]
    [InlineData("{\"a\":[\"\\ud800\"]}")]
    [InlineData("{\"a\":1,")]
    public void Every_decoding_error_is_a_JsonException(string json)
    {
        // The doubled backslashes leave a JSON escape in the text, so the lone surrogate appears
        // only when the string is decoded: in a value, a key or an array element.
        Assert.ThrowsAny<JsonException>(() => PaktObject.FromJson(json));
        // A lone surrogate in the text itself, not escaped.
        Assert.ThrowsAny<JsonException>(() => PaktObject.FromJson("{\"a\":\"\ud800\"}"));
    }
}
