using Cardroom.Platform.Services;

namespace Cardroom.Platform.Cameras;

/// <summary>Turns the frames cameras send (packed YUYV 4:2:2, or motion JPEG) into RGBA pixels with the rows from the
/// bottom up. Cameras send the top row first.</summary>
public static class FrameConversion
{
    /// <summary>The RGBA pixels of a YUYV frame of <paramref name="width"/> x <paramref name="height"/> (width even;
    /// rows of <paramref name="bytesPerLine"/> bytes, 0 meaning packed), with studio-range BT.601 colours.</summary>
    public static byte[] FromYuyv(ReadOnlySpan<byte> frame, int width, int height, int bytesPerLine = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var stride = bytesPerLine > 0 ? bytesPerLine : width * 2;
        if (stride < width * 2 || (long)stride * (height - 1) + width * 2 > frame.Length)
            throw new ArgumentException($"A {width} x {height} YUYV frame needs more than {frame.Length} bytes.", nameof(frame));
        var pixels = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            var source = frame.Slice(row * stride, width * 2);
            var target = pixels.AsSpan((height - 1 - row) * width * 4, width * 4);
            for (int x = 0, s = 0, t = 0; x + 1 < width; x += 2, s += 4, t += 8)
            {
                int u = source[s + 1] - 128, v = source[s + 3] - 128;
                Put(target[t..], source[s], u, v);
                Put(target[(t + 4)..], source[s + 2], u, v);
            }
            if (width % 2 == 1)
                Put(target[((width - 1) * 4)..], source[(width - 1) * 2], 0, 0);
        }
        return pixels;
    }

    /// <summary>The RGBA pixels of a motion-JPEG frame and its size, or null when it does not decode. Many cameras leave
    /// out the Huffman tables, which motion JPEG fixes to the standard ones; those are put back before decoding.</summary>
    public static CameraFrame? FromMjpeg(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var texture = TextureCodec.TryDecode("camera", JpegTables.WithStandardHuffmanTables(frame));
        return texture?.Pixels is { } pixels ? new CameraFrame(texture.Width, texture.Height, pixels) : null;
    }

    private static void Put(Span<byte> target, int y, int u, int v)
    {
        var c = 298 * (y - 16);
        target[0] = Clamp((c + 409 * v + 128) >> 8);
        target[1] = Clamp((c - 100 * u - 208 * v + 128) >> 8);
        target[2] = Clamp((c + 516 * u + 128) >> 8);
        target[3] = 255;
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
