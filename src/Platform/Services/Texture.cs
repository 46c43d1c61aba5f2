namespace Cardroom.Platform.Services;

/// <summary>
/// A picture made at run time (a downloaded image): its encoded bytes (PNG or JPEG) and its size in pixels.
/// The renderer decodes it when it first draws it.
/// </summary>
public sealed class Texture
{
    /// <summary>Creates a texture of <paramref name="width"/> x <paramref name="height"/> pixels from encoded bytes.</summary>
    public Texture(string id, int width, int height, byte[] encoded)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Id = id ?? throw new ArgumentNullException(nameof(id));
        Width = width;
        Height = height;
        Encoded = encoded ?? throw new ArgumentNullException(nameof(encoded));
    }

    /// <summary>A name that tells textures apart (the address it came from).</summary>
    public string Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The PNG or JPEG bytes.</summary>
    public byte[] Encoded { get; }
}
