using StbImageSharp;
using StbImageWriteSharp;

namespace Cardroom.Platform.Services;

/// <summary>Turns JPEG and PNG bytes into RGBA textures and textures into JPEG bytes, in managed code on any thread.</summary>
public static class TextureCodec
{
    /// <summary>The most pixels decoded for one picture; a header that claims more is refused before decoding.</summary>
    public const long MaxPixels = 4096L * 4096L;

    /// <summary>Decodes the JPEG or PNG in <paramref name="bytes"/> into a texture named <paramref name="id"/>; null when
    /// the bytes are neither, are broken, or claim more than <see cref="MaxPixels"/>.</summary>
    public static Texture? TryDecode(string id, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(bytes);
        if (!ImageHeader.TryReadSize(bytes, out var width, out var height) || (long)width * height > MaxPixels)
            return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return null;
        }
        if (image?.Data is not { } data || image.Width <= 0 || image.Height <= 0 || data.Length != image.Width * image.Height * 4)
            return null;
        FlipRows(data, image.Width, image.Height);
        return Texture.FromPixels(id, image.Width, image.Height, data, bytes);
    }

    /// <summary>The JPEG of the pixels of <paramref name="texture"/> at <paramref name="quality"/> (1 to 100).</summary>
    public static byte[] EncodeJpeg(Texture texture, int quality)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        var pixels = texture.Pixels ?? throw new ArgumentException("Only a texture of pixels can be encoded.", nameof(texture));
        // The encoder writes the top row first; ours are kept from the bottom up.
        var topDown = (byte[])pixels.Clone();
        FlipRows(topDown, texture.Width, texture.Height);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(topDown, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    /// <summary>Reverses the order of the rows of an RGBA pixel array in place (top-down to bottom-up and back).</summary>
    public static void FlipRows(Span<byte> pixels, int width, int height)
    {
        var stride = width * 4;
        Span<byte> row = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * stride, stride);
            var b = pixels.Slice(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
    }
}
