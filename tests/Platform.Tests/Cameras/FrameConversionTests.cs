/*
 * Checks that raw YUYV and motion JPEG camera frames become RGBA pixels with the bottom row first,
 * and that unusable frames are refused. The JPEG test makes its own input by encoding a picture
 * and cutting out the Huffman tables.
 */
using Cardroom.Platform.Cameras;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Tests.Cameras;

public sealed class FrameConversionTests
{
    [Fact]
    public void A_yuyv_frame_becomes_rgba_with_the_top_row_last()
    {
        // Two rows of two pixels: white and black on top, then a pure red pair (Y 81, U 90, V 240) below.
        byte[] frame = [235, 128, 16, 128, 81, 90, 81, 240];
        var pixels = FrameConversion.FromYuyv(frame, 2, 2);

        // The first eight bytes are the red pair, which was the lower row of the frame.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 }, pixels[..8]);
        Assert.Equal(new byte[] { 255, 255, 255, 255, 0, 0, 0, 255 }, pixels[8..]);
    }

    [Fact]
    public void A_yuyv_frame_too_short_for_its_size_is_refused()
    {
        // YUYV takes two bytes a pixel, so 4 by 2 needs 16 bytes and 10 are too few. With lines of
        // 12 bytes, 16 no longer reach the end of the second line.
        Assert.Throws<ArgumentException>(() => FrameConversion.FromYuyv(new byte[10], 4, 2));
        Assert.Throws<ArgumentException>(() => FrameConversion.FromYuyv(new byte[16], 4, 2, bytesPerLine: 12));
    }

    [Fact]
    public void A_motion_jpeg_frame_decodes_with_or_without_its_huffman_tables()
    {
        var picture = Texture.FromPixels("p", 32, 16, Enumerable.Range(0, 32 * 16).SelectMany(i => new[] { (byte)(i % 32 * 8), (byte)(i / 32 * 16), (byte)90, (byte)255 }).ToArray());
        var jpeg = TextureCodec.EncodeJpeg(picture, 90);
        var withTables = FrameConversion.FromMjpeg(jpeg);
        var stripped = StripHuffmanTables(jpeg);
        Assert.NotEqual(jpeg.Length, stripped.Length);
        var bare = TextureCodec.TryDecode("bare", stripped);
        Assert.True(bare is null || !bare.Pixels!.SequenceEqual(withTables!.Pixels), "without tables the frame does not decode as itself");

        var restored = FrameConversion.FromMjpeg(stripped);

        Assert.NotNull(withTables);
        Assert.Equal((32, 16), (restored!.Width, restored.Height));
        Assert.Equal(withTables!.Pixels, restored.Pixels);
        // Rows from the bottom up, as the picture was given: its bottom row has no green, its top row much.
        Assert.True(restored.Pixels[1] < 30 && restored.Pixels[15 * 32 * 4 + 1] > 200);
        // Only the start and end markers, with no picture between: the answer is null, not an
        // exception.
        Assert.Null(FrameConversion.FromMjpeg([0xFF, 0xD8, 0xFF, 0xD9]));
    }

    /// <summary>
    /// Walks the segments up to the start of scan (0xDA) and drops the Huffman ones (0xC4). The
    /// rest is copied as it stands, since scan data has no segment lengths to follow.
    /// </summary>
    private static byte[] StripHuffmanTables(byte[] jpeg)
    {
        var kept = new List<byte> { 0xFF, 0xD8 };
        var i = 2;
        while (jpeg[i + 1] != 0xDA)
        {
            var length = jpeg[i + 2] << 8 | jpeg[i + 3];
            if (jpeg[i + 1] != 0xC4)
                kept.AddRange(jpeg.AsSpan(i, 2 + length).ToArray());
            // A segment's length counts its own two bytes but not the two of the marker.
            i += 2 + length;
        }
        kept.AddRange(jpeg.AsSpan(i).ToArray());
        return kept.ToArray();
    }
}
