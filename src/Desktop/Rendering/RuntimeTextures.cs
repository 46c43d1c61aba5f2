using Raylib_cs;
using RuntimeTexture = Cardroom.Platform.Services.Texture;

namespace Cardroom.Desktop.Rendering;

/// <summary>
/// Decodes pictures made at run time (downloaded profile pictures, house ads) into window textures the first time
/// they are drawn, and frees each window texture once its picture has gone undrawn for a while, so pictures that
/// come and go do not pile up in video memory. A picture that does not decode is remembered as such and not drawn.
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

    /// <summary>The window texture of <paramref name="texture"/>, or null when its bytes cannot be decoded.</summary>
    public Texture2D? Get(RuntimeTexture texture)
    {
        if (!decoded.TryGetValue(texture, out var entry))
            decoded[texture] = entry = new Entry { Texture = Decode(texture) };
        entry.LastDrawn = frame;
        return entry.Texture;
    }

    /// <summary>Ends a drawn frame: frees the window textures of pictures not drawn for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (texture, entry) in decoded)
            if (frame - entry.LastDrawn > KeepFrames)
                expired.Add(texture);
        foreach (var texture in expired)
        {
            if (decoded.Remove(texture, out var entry) && entry.Texture is { } gone)
                Raylib.UnloadTexture(gone);
        }
        expired.Clear();
    }

    private static Texture2D? Decode(RuntimeTexture texture)
    {
        var bytes = texture.Encoded;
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
        if (decoded.Id == 0)
            return null;
        Raylib.GenTextureMipmaps(ref decoded);
        Raylib.SetTextureFilter(decoded, TextureFilter.Trilinear);
        return decoded;
    }
}
