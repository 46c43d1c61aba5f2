/*
 * Tests cropping, letterboxing and flipping of textures by tracing where each pixel came from.
 * Numbered builds a picture whose colours encode their own coordinates, and At decodes a result
 * pixel back to its source position. Comparing positions this way reveals wrong offsets, swapped
 * axes and blended neighbours.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.Services;

namespace Cardroom.App.Tests.Accounts;

public sealed class TextureToolsTests
{
    // A picture whose every pixel names its place: red = x, green = y (both mod 256), blue = x / 256 + 4 × (y / 256).
    private static Texture Numbered(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels.AsSpan((y * width + x) * 4, 4).SetTo((byte)x, (byte)y, (byte)(x / 256 + 4 * (y / 256)), 255);
        return Texture.FromPixels("numbered", width, height, pixels);
    }

    /// <summary>
    /// Reverses the encoding of Numbered: x = 300 is stored as red 44 and blue 1, and 44 + 256 x 1
    /// gives 300. The blue remainder by 4 limits x to values below 1024.
    /// </summary>
    private static (int X, int Y) At(Texture texture, int x, int y)
    {
        var p = texture.Pixels.AsSpan((y * texture.Width + x) * 4, 4);
        return (p[0] + 256 * (p[2] % 4), p[1] + 256 * (p[2] / 4));
    }

    /// <summary>
    /// The offset is half of the surplus on the longer side: (640 - 480) / 2 = 80.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 80, 0)]
    [InlineData(480, 640, 0, 80)]
    [InlineData(480, 480, 0, 0)]
    public void A_frame_is_cropped_to_its_centre_square_at_scale_one(int width, int height, int offX, int offY)
    {
        var source = Numbered(width, height);

        var result = TextureTools.ResampleAndCrop(source, 480, 480);

        // Cropping releases its source, so a caller must not use that texture afterwards.
        Assert.True(source.IsReleased);
        Assert.Equal((480, 480), (result.Width, result.Height));
        // Each pair is column, then row. The corners catch wrong bounds, and uneven points such as
        // (1, 2) catch swapped axes.
        foreach (var (j, i) in new[] { (0, 0), (1, 2), (240, 100), (479, 0), (0, 479), (479, 479) })
            Assert.Equal((offX + j, offY + i), At(result, j, i));
    }

    [Fact]
    public void The_last_row_and_column_sample_the_edge_against_itself_and_a_half_step_blends()
    {
        // 4 x 4 to 8 x 8: scale 2, so column 7 samples x = 3.5, whose neighbour is clamped to column 3.
        var source = Numbered(4, 4);

        var result = TextureTools.ResampleAndCrop(source, 8, 8);

        Assert.Equal((3, 3), At(result, 7, 7));
        Assert.Equal((1, 0), At(result, 3, 0)); // x = 1.5 between 1 and 2: trunc(1.5) = 1
        // Column 3 and row 3 both sample 1.5, so red and green each blend 1 with 2 and are
        // truncated to 1.
        var at = (3 * 8 + 3) * 4;
        Assert.Equal(new byte[] { 1, 1, 0, 255 }, result.Pixels![at..(at + 4)]);
    }

    [Fact]
    public void A_mirror_reverses_each_row_and_a_flip_reverses_the_rows()
    {
        var mirrored = TextureTools.FlipTexture(Numbered(640, 480), upSideDown: false);
        var flipped = TextureTools.FlipTexture(Numbered(640, 480), upSideDown: true);

        // Three corners are enough to tell the cases apart: a mirror sends (639, 0) to the first
        // pixel, a flip (0, 479), and a half turn would send (639, 479).
        Assert.Equal([(639, 0), (0, 0), (639, 479)], new[] { At(mirrored, 0, 0), At(mirrored, 639, 0), At(mirrored, 0, 479) });
        Assert.Equal([(0, 479), (639, 479), (0, 0)], new[] { At(flipped, 0, 0), At(flipped, 639, 0), At(flipped, 0, 479) });
    }

    [Fact]
    public void A_letterbox_fits_the_whole_source_with_background_borders_and_keeps_the_source()
    {
        var source = Numbered(4, 2);

        var result = TextureTools.ResampleAndLetterbox(source, 4, 4, (0, 1, 0.5f, 2));

        // Unlike the crop, the letterbox leaves its source usable, so releasing it remains the
        // caller's task.
        Assert.False(source.IsReleased);
        // Background channels are fractions of 255, rounded and limited: 0.5 becomes 128, and 2 is
        // held at 255.
        byte[] border = [0, 255, 128, 255];
        // offY = (2 - 4) / 2 = -1: row 0 samples y = -1 and the band -1 < y < 0 would be row 0 as well; both are border.
        Assert.Equal(border, result.Pixels![..4]);
        Assert.Equal(border, result.Pixels[(3 * 4 * 4)..(3 * 4 * 4 + 4)]);
        // At scale one with an offset of -1, result row 1 shows source row 0 and result row 2
        // shows source row 1.
        Assert.Equal((0, 0), At(result, 0, 1));
        Assert.Equal((3, 1), At(result, 3, 2));

        // The background is fully transparent while every source pixel has alpha 255, so any
        // blending at the edge would show up as a non-zero alpha.
        var band = TextureTools.ResampleAndLetterbox(Numbered(4, 3), 4, 4, (0, 0, 0, 0));
        // 4 x 3 in 4 x 4: offY = -0.5, so row 0 samples y = -0.5: background, not a blend of the outside.
        Assert.Equal(new byte[4], band.Pixels![..4]);
    }
}

internal static class PixelSpan
{
    /// <summary>
    /// Writes red, green, blue and alpha in that order straight into the memory behind the span.
    /// The span needs at least four bytes, or the indexer throws.
    /// </summary>
    public static void SetTo(this Span<byte> pixel, byte r, byte g, byte b, byte a)
    {
        pixel[0] = r;
        pixel[1] = g;
        pixel[2] = b;
        pixel[3] = a;
    }
}
