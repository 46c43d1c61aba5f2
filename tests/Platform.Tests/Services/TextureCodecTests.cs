/*
 * Tests that a picture survives encoding to JPEG and decoding again with its rows still running
 * from the bottom up, and that bytes which are not a whole picture give null. Small raw pixel
 * arrays and bare headers serve as input.
 */
using Cardroom.Platform.Services;
using Cardroom.Platform.Testing;

namespace Cardroom.Platform.Tests.Services;

public sealed class TextureCodecTests
{
    [Fact]
    public void A_jpeg_decodes_to_the_same_picture_rows_from_the_bottom_up()
    {
        // Top half red, bottom half blue, in rows from the bottom up.
        var pixels = new byte[16 * 16 * 4];
        // 128 is 8 rows of 16 pixels, so lower indexes fill the bottom half. The four bytes are
        // red, green, blue and alpha.
        for (var i = 0; i < 16 * 16; i++)
            pixels.AsSpan(i * 4, 4).SetSequence(i < 128 ? [0, 0, 255, 255] : [255, 0, 0, 255]);
        var jpeg = TextureCodec.EncodeJpeg(Texture.FromPixels("t", 16, 16, pixels), 90);

        var decoded = TextureCodec.TryDecode("d", jpeg)!;

        Assert.Equal((16, 16, jpeg), (decoded.Width, decoded.Height, decoded.Encoded));
        // JPEG is lossy, so the colours are checked against loose limits instead of exact values.
        Assert.True(decoded.Pixels![2] > 200 && decoded.Pixels[0] < 60, "the bottom-left pixel is blue");
        Assert.True(decoded.Pixels[^4] > 200 && decoded.Pixels[^2] < 60, "the top-right pixel is red");
    }

    [Fact]
    public void Bytes_that_are_no_picture_do_not_decode()
    {
        Assert.Null(TextureCodec.TryDecode("x", [1, 2, 3, 4]));
        // A good header is not enough: here no real picture data follows it. The next size alone
        // would need 60,000 * 60,000 * 4 = 14.4 billion bytes of pixels.
        Assert.Null(TextureCodec.TryDecode("x", [.. PictureHeaders.Png(10, 10), .. new byte[64]]));
        Assert.Null(TextureCodec.TryDecode("x", PictureHeaders.Png(60_000, 60_000)));
    }
}

internal static class SpanFill
{
    /// <summary>
    /// Throws if values is longer than the span; a shorter array leaves the rest of the span as it
    /// was.
    /// </summary>
    public static void SetSequence(this Span<byte> span, byte[] values) => values.CopyTo(span);
}
