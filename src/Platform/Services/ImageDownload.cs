using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Services;

/// <summary>The result of an image GET: the texture, or the error text of a failed request.</summary>
public sealed record ImageDownload(Texture? Texture, string? Error)
{
    /// <summary>Whether the request gave a texture.</summary>
    public bool Succeeded => Texture is not null;

    /// <summary>A successful result.</summary>
    public static ImageDownload Success(Texture texture) => new(texture, null);

    /// <summary>A failed result with <paramref name="error"/>.</summary>
    public static ImageDownload Failure(string error) => new(null, error);
}
