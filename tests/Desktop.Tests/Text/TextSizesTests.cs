/*
 * Checks that TextSizes.Of lists each pair of font face and pixel size that a scene's texts need,
 * including those under an inactive panel.
 */
using System.Numerics;
using Cardroom.Desktop.Text;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Desktop.Tests.Text;

public sealed class TextSizesTests
{
    [Fact]
    public void The_sizes_to_make_are_those_of_every_text_hidden_or_not_at_the_windows_scale()
    {
        var h = new SceneHarness(1600, 900);
        UiFactory.CreateLabel(h.Canvas, "Title", "Cardroom", new Vector2(400, 80), fontSize: 72).GetComponent<Label>()!.Bold = true;
        var hidden = UiFactory.CreatePanel(h.Canvas, "Later");
        UiFactory.CreateLabel(hidden, "Note", "<b>Set</b> over", new Vector2(400, 80), fontSize: 30);
        UiFactory.CreateInputField(hidden, "Name", new Vector2(400, 60));
        hidden.SetActive(false);

        var sizes = TextSizes.Of(h.Scene);

        // The canvas fits 1792 x 828 into 1600 x 900: a scale of 1600 / 1792.
        var scale = 1600f / 1792;
        // The title gives bold at 72, the note's markup gives both bold and regular at 30, and the
        // input field gives regular at 36 with no size passed. The scale makes 72 about 64.3
        // before SizeFor. Both sides are sorted, so order does not matter, but a repeated pair
        // would fail.
        Assert.Equal(
            new[] { (FontFace.SansBold, FontLibrary.SizeFor(72 * scale)), (FontFace.SansBold, FontLibrary.SizeFor(30 * scale)),
                (FontFace.Sans, FontLibrary.SizeFor(30 * scale)), (FontFace.Sans, FontLibrary.SizeFor(36 * scale)) }.Select(s => (s.Item1, (float)s.Item2)).Order(),
            sizes.Order());
    }
}
