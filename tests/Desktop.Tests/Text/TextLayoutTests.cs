using Cardroom.Desktop.Text;
using Cardroom.Platform.UI;
using Color = Cardroom.Platform.Scene.Color;

namespace Cardroom.Desktop.Tests.Text;

public sealed class TextLayoutTests
{
    // Every character is half its size wide, so a 10-unit text advances 5 per character.
    private static float Advance(int codePoint, float size, bool bold) => size / 2;

    [Theory]
    [InlineData("one two three", 40f, true, "one two\nthree")]
    [InlineData("one two three", 40f, false, "one two three")]
    [InlineData("abcdefghijkl", 30f, true, "abcdef\nghijkl")]
    [InlineData("a\nb", 100f, true, "a\nb")]
    [InlineData("a\n\nb", 100f, false, "a\n\nb")]
    [InlineData("", 100f, true, "")]
    public void Lines_break_at_newlines_and_wrap_between_words(string text, float width, bool wrap, string expected)
    {
        var glyphs = TextLayout.Place(RichText.Parse(text, Color.White, 10), width, 100, 1, TextAlignment.TopLeft, wrap, Advance);
        Assert.Equal(expected, TextLayout.Describe(glyphs).Replace(" \n", "\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 45f, 44f)]
    [InlineData(TextAlignment.BottomRight, 90f, 88f)]
    public void Alignment_places_the_text_block_in_the_box(TextAlignment alignment, float x, float top)
    {
        var glyphs = TextLayout.Place(RichText.Parse("ab", Color.White, 10), 100, 100, 1, alignment, true, Advance);
        Assert.Equal(x, glyphs[0].X, 3);
        // The line box is 1.2 times the size; the glyph sits one tenth of the size below its top.
        Assert.Equal(top + 1, glyphs[0].Y, 3);
    }

    [Fact]
    public void Rich_text_sizes_and_colours_reach_the_glyphs_scaled_to_pixels()
    {
        var glyphs = TextLayout.Place(RichText.Parse("a<size=20><color=red>b</color></size>", Color.White, 10), 500, 100, 2, TextAlignment.TopLeft, true, Advance);
        Assert.Equal(new[] { 20f, 40f }, glyphs.Select(g => g.Size));
        Assert.Equal(new Color(1, 0, 0), glyphs[1].Color);
        Assert.Equal(10f, glyphs[1].X, 3);
        // The smaller letter shares the larger one's baseline.
        Assert.True(glyphs[0].Y > glyphs[1].Y);
    }
}
