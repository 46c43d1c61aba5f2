namespace Cardroom.Platform.Services;

/// <summary>HTTP GET of a picture (PNG or JPEG) into a texture.</summary>
public interface IImageDownloader
{
    /// <summary>Downloads <paramref name="url"/>; never throws for network or content faults, which come back as a failure.</summary>
    Task<ImageDownload> GetImageAsync(string url, CancellationToken cancellationToken = default);
}
