namespace Cardroom.Platform.Services;

/// <summary>HTTP GET of a picture (PNG or JPEG) into a texture.</summary>
public interface IImageDownloader
{
    /// <summary>Downloads <paramref name="url"/>; never throws for network or content faults, which come back as a failure.
    /// <paramref name="bearerToken"/>, when given, is sent as the request's bearer authorization (a secret: never logged);
    /// <paramref name="maxBytes"/>, when given, lowers the largest body taken.</summary>
    Task<ImageDownload> GetImageAsync(string url, string? bearerToken = null, long? maxBytes = null, CancellationToken cancellationToken = default);
}
