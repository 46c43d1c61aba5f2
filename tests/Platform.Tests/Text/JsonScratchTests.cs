/*
 * Checks that JSON writes through JsonScratch do not leak into each other, whether one runs inside
 * another's callback or follows a much larger one.
 */
using System.Text;
using Cardroom.Platform.Text;

namespace Cardroom.Platform.Tests.Text;

public class JsonScratchTests
{
    [Fact]
    public void A_write_inside_a_write_and_the_writes_after_a_huge_one_each_get_their_own_text()
    {
        string? inner = null;
        var outer = JsonScratch.ToUtf8(w =>
        {
            w.WriteStartObject();
            w.WriteString("a", "1");
            // Runs while the outer object is half written; the outer text must continue with b as
            // if nothing had happened.
            inner = JsonScratch.ToText(v => v.WriteStringValue("inner"));
            w.WriteString("b", "2");
            w.WriteEndObject();
        });
        Assert.Equal("{\"a\":\"1\",\"b\":\"2\"}", Encoding.UTF8.GetString(outer));
        Assert.Equal("\"inner\"", inner);

        var huge = new string('x', 2 << 20);
        // 2 << 20 is 2,097,152 characters, and the two quotes make 2,097,154.
        Assert.Equal(huge.Length + 2, JsonScratch.ToText(w => w.WriteStringValue(huge)).Length);
        // A shorter write after a longer one leaves nothing of it behind.
        Assert.Equal("\"y\"", JsonScratch.ToText(w => w.WriteStringValue("y")));
        Assert.Equal("[]", JsonScratch.ToText(w => { w.WriteStartArray(); w.WriteEndArray(); }));
    }
}
