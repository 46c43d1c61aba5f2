namespace Cardroom.Platform.Services;

/// <summary>The image GET of a host that downloads nothing: every request fails.</summary>
public sealed class NoImageDownloader : IImageDownloader
{
    /// <summary>The failure every request gets.</summary>
    public const string Error = "no image downloads in this host";

    /// <inheritdoc />
    public Task<ImageDownload> GetImageAsync(string url, string? bearerToken = null, long? maxBytes = null, CancellationToken cancellationToken = default) =>
        Task.FromResult(ImageDownload.Failure(Error));
}
