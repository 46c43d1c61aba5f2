using System.Runtime.CompilerServices;
using Raylib_cs;
using RuntimeTexture = Cardroom.Platform.Services.Texture;

namespace Cardroom.Desktop.Rendering;

/// <summary>Decodes pictures made at run time (downloaded profile pictures) into window textures the first time they are drawn.</summary>
internal sealed class RuntimeTextures
{
    private readonly ConditionalWeakTable<RuntimeTexture, Holder> decoded = new();

    private sealed class Holder
    {
        public Texture2D? Texture;
    }

    /// <summary>The window texture of <paramref name="texture"/>, or null when its bytes cannot be decoded.</summary>
    public Texture2D? Get(RuntimeTexture texture)
    {
        if (decoded.TryGetValue(texture, out var holder))
            return holder.Texture;
        holder = new Holder { Texture = Decode(texture.Encoded) };
        decoded.Add(texture, holder);
        return holder.Texture;
    }

    private static Texture2D? Decode(byte[] bytes)
    {
        var type = bytes.Length > 3 && bytes[0] == 0x89 && bytes[1] == 0x50 ? ".png" : bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : null;
        if (type is null)
            return null;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Width <= 0 || image.Height <= 0)
            return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
