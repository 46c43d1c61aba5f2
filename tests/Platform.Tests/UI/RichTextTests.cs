/*
 * Checks the rich text parser, the escaping of player text and the label that caches parsed runs.
 * Parse receives the text with a base colour and size and returns runs of equal style, which
 * Describe flattens into one string so that a table row can state the full result.
 */
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.UI;

public class RichTextTests
{
    // Each run is written "text[colour,size,b]" with the colour as hex; the base style is white, size 30.
    [Theory]
    [InlineData("plain", "plain[#FFFFFFFF,30]")]
    [InlineData("7<size=28> of </size>9", "7[#FFFFFFFF,30] of [#FFFFFFFF,28]9[#FFFFFFFF,30]")]
    [InlineData("<color=red>[E] x</color> y", "[E] x[#FF0000FF,30] y[#FFFFFFFF,30]")]
    [InlineData("<color=\"lightblue\">a</color>", "a[#ADD9E6FF,30]")]
    [InlineData("<color='#00ff00'>a", "a[#00FF00FF,30]")]
    [InlineData("<#0000FF>blue</color>back", "blue[#0000FFFF,30]back[#FFFFFFFF,30]")]
    [InlineData("<b>bold</b> <size=50%>half", "bold[#FFFFFFFF,30,b] [#FFFFFFFF,30]half[#FFFFFFFF,15]")]
    [InlineData("one<br>two", "one\ntwo[#FFFFFFFF,30]")]
    [InlineData("<color=orange><size=40>nested</color> still big", "nested[#FFA600FF,40] still big[#FFFFFFFF,40]")]
    [InlineData("a </color> b", "a  b[#FFFFFFFF,30]")]
    [InlineData("a < b", "a < b[#FFFFFFFF,30]")]
    [InlineData("<size=abc>x", "<size=abc>x[#FFFFFFFF,30]")]
    [InlineData("<color=nosuch>x", "<color=nosuch>x[#FFFFFFFF,30]")]
    [InlineData("<color=\"red>x", "<color=\"red>x[#FFFFFFFF,30]")]
    [InlineData("<i>x</i>", "<i>x</i>[#FFFFFFFF,30]")]
    [InlineData("<3 <b>love", "<3 [#FFFFFFFF,30]love[#FFFFFFFF,30,b]")]
    [InlineData("&lt;b&gt; &amp;lt;", "<b> &lt;[#FFFFFFFF,30]")]
    [InlineData("<style=C1><sprite=0>Sue</style><br>Al", "\u266A Sue[#F2C44CFF,30,b]\nAl[#FFFFFFFF,30]")]
    [InlineData("<sprite=1>x<style=nosuch>", "<sprite=1>x<style=nosuch>[#FFFFFFFF,30]")]
    [InlineData("<style=C1></color></style></style>x", "x[#FFFFFFFF,30]")]
    public void Parse_splits_text_into_styled_runs(string text, string expected)
    {
        // Colour and size close independently, so closing the colour in the nested case keeps size
        // 40. A percentage is taken of the base: 50% of 30 is 15. Unknown or malformed tags stay
        // as text, a stray closing tag of a known kind vanishes, and entities are decoded once, so
        // &amp;lt; ends as &lt;.
        var runs = RichText.Parse(text, Color.White, 30);

        Assert.Equal(expected, string.Concat(runs.Select(Describe)));
    }

    [Theory]
    [InlineData("<color=red>Admin</color>")]
    [InlineData("a&lt;b <b>")]
    [InlineData("&amp;&<size=99>")]
    public void Escaped_player_text_shows_exactly_as_typed(string typed)
    {
        var runs = RichText.Parse("<b>" + RichText.Escape(typed) + "</b>", Color.White, 30);

        // A single bold run means no typed tag took effect. Typed entities must survive too, so
        // Escape has to treat the ampersand as well as the brackets.
        var run = Assert.Single(runs);
        Assert.Equal(typed, run.Text);
        Assert.True(run.Bold);
        Assert.Equal(Color.White, run.Color);
    }

    [Fact]
    public void Label_reparses_when_its_text_or_base_style_changes()
    {
        var label = new Label { Text = "<color=red>x</color>y", FontSize = 20 };
        Assert.Equal("xy", label.PlainText);
        Assert.Equal(20, label.Runs[1].Size);

        // The runs were read above, so a stale result would show here as two runs or as size 20.
        label.FontSize = 24;
        label.Text = "z";

        Assert.Equal(24, Assert.Single(label.Runs).Size);
    }

    private static string Describe(TextRun r) =>
        $"{r.Text}[{r.Color.ToHex()},{r.Size:0.##}{(r.Bold ? ",b" : "")}]";
}
