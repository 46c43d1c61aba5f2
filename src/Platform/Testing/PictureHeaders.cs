using System.Buffers.Binary;

namespace Cardroom.Platform.Testing;

/// <summary>The headers of PNG and JPEG pictures of a given size: enough for code that only sizes a picture before the renderer decodes it.</summary>
public static class PictureHeaders
{
    /// <summary>A PNG signature and header chunk for <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>A JPEG start and baseline frame header for <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var bytes = new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, 0, 0, 0, 0, 1, 1, 0x11, 0 };
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(7), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(9), (ushort)width);
        return bytes;
    }
}
