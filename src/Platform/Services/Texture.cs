namespace Cardroom.Platform.Services;

/// <summary>
/// A picture made at run time: either encoded bytes (PNG or JPEG, a downloaded image), which the renderer decodes
/// when it first draws it, or 8-bit RGBA pixels (a camera frame, a decoded picture), which it uploads when it first
/// draws it. Pixel (x, y) counts from the bottom-left corner: the pixel array holds the rows from the bottom row up,
/// pixel (x, y) at index y × width + x (four bytes, red first). <see cref="Release"/> frees what the renderer holds.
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

    private Texture(string id, int width, int height, byte[]? encoded, byte[] pixels)
    {
        Id = id;
        Width = width;
        Height = height;
        Encoded = encoded;
        Pixels = pixels;
    }

    /// <summary>A texture over <paramref name="pixels"/> (RGBA, rows from the bottom up; the texture keeps the array);
    /// <paramref name="encoded"/> are the bytes it was decoded from, when there are any.</summary>
    public static Texture FromPixels(string id, int width, int height, byte[] pixels, byte[]? encoded = null)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != checked(width * height * 4))
            throw new ArgumentException($"An RGBA texture of {width} x {height} holds {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        return new Texture(id, width, height, encoded, pixels);
    }

    /// <summary>A new RGBA texture of <paramref name="width"/> x <paramref name="height"/> pixels, all clear.</summary>
    public static Texture Blank(string id, int width, int height) =>
        FromPixels(id, width, height, new byte[checked(width * height * 4)]);

    /// <summary>A name that tells textures apart (the address it came from).</summary>
    public string Id { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The PNG or JPEG bytes, or null for a texture made from pixels.</summary>
    public byte[]? Encoded { get; }

    /// <summary>The RGBA pixels, rows from the bottom up, or null for a texture of encoded bytes only.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Whether <see cref="Release"/> was called: the renderer frees its copy and draws it no more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Tells the renderer this texture is no longer needed, so its graphics copy is freed at the end of the frame.</summary>
    public void Release() => IsReleased = true;

    /// <inheritdoc />
    public override string ToString() => $"{Id} ({Width}x{Height})";
}
