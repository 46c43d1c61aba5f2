using Raylib_cs;
using RuntimeTexture = Cardroom.Platform.Services.Texture;

namespace Cardroom.Desktop.Rendering;

/// <summary>
/// Turns pictures made at run time (downloaded profile pictures, house ads, camera frames) into window textures the
/// first time they are drawn, decoding encoded bytes or uploading pixels, and frees each window texture at the end of
/// the frame in which its picture was released, or once it has gone undrawn for a while, so pictures that come and go
/// (a camera preview makes one a frame) do not pile up in video memory. A picture that does not decode is remembered
/// as such and not drawn; a released one is not drawn at all.
/// </summary>
internal sealed class RuntimeTextures
{
    /// <summary>Frames a picture may go undrawn before its window texture is freed (a few seconds).</summary>
    public const int KeepFrames = 180;

    /// <summary>The most pixels decoded for one picture; a header that claims more is not decoded at all.</summary>
    public const long MaxPixels = 4096L * 4096L;

    private readonly Dictionary<RuntimeTexture, Entry> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly List<RuntimeTexture> expired = new();
    private long frame;

    private sealed class Entry
    {
        public Texture2D? Texture;
        public long LastDrawn;
    }

    /// <summary>How many pictures hold a window texture (or are known not to decode).</summary>
    public int Count => decoded.Count;

    /// <summary>The window texture of <paramref name="texture"/>, or null when its bytes cannot be decoded or it was released.</summary>
    public Texture2D? Get(RuntimeTexture texture)
    {
        if (texture.IsReleased)
            return null;
        if (!decoded.TryGetValue(texture, out var entry))
            decoded[texture] = entry = new Entry { Texture = Decode(texture) };
        entry.LastDrawn = frame;
        return entry.Texture;
    }

    /// <summary>Ends a drawn frame: frees the window textures of released pictures and of pictures not drawn for
    /// <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (texture, entry) in decoded)
            if (texture.IsReleased || frame - entry.LastDrawn > KeepFrames)
                expired.Add(texture);
        foreach (var texture in expired)
        {
            if (decoded.Remove(texture, out var entry) && entry.Texture is { } gone)
                Raylib.UnloadTexture(gone);
        }
        expired.Clear();
    }

    /// <summary>Whether <paramref name="texture"/> comes from pixels, whose rows run from the bottom up: drawn with
    /// its texture coordinates turned over.</summary>
    public static bool IsBottomUp(RuntimeTexture texture) => texture.Pixels is not null;

    private static Texture2D? Decode(RuntimeTexture texture)
    {
        if (texture.Pixels is { } pixels)
            return Upload(pixels, texture.Width, texture.Height);
        var bytes = texture.Encoded!;
        var type = bytes.Length > 3 && bytes[0] == 0x89 && bytes[1] == 0x50 ? ".png" : bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : null;
        if (type is null || (long)texture.Width * texture.Height > MaxPixels)
            return null;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        var decoded = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return Finish(decoded);
    }

    private static unsafe Texture2D? Upload(byte[] pixels, int width, int height)
    {
        if ((long)width * height > MaxPixels)
            return null;
        fixed (byte* data = pixels)
        {
            // The image only lends the array to the upload; nothing frees it.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Finish(Raylib.LoadTextureFromImage(image));
        }
    }

    private static Texture2D? Finish(Texture2D texture)
    {
        if (texture.Id == 0)
            return null;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
