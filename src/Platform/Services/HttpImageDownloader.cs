using System.Net.Http.Headers;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Services;

/// <summary>
/// The desktop's image GET: http and https only, at most <see cref="MaxBytes"/> bytes, given up after
/// <see cref="Timeout"/>; the body must be a PNG or JPEG. Faults come back as a failure with a short text.
/// </summary>
public sealed class HttpImageDownloader : IImageDownloader, IDisposable
{
    private readonly HttpClient client;

    /// <summary>Creates a downloader over <paramref name="handler"/> (a fresh socket handler when null).</summary>
    public HttpImageDownloader(HttpMessageHandler? handler = null)
    {
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
    }

    /// <summary>The largest body accepted, 5 MiB by default.</summary>
    public long MaxBytes { get; init; } = 5 * 1024 * 1024;

    /// <summary>How long a request may take, 15 s by default.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <inheritdoc />
    public async Task<ImageDownload> GetImageAsync(string url, string? bearerToken = null, long? maxBytes = null, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return ImageDownload.Failure("not an http or https address");
        var cap = Math.Min(MaxBytes, maxBytes ?? MaxBytes);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // The client drops this header when a redirect leads elsewhere, so the token reaches the named address only.
            if (bearerToken is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ImageDownload.Failure($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength is { } declared && declared > cap)
                return ImageDownload.Failure("image too large");
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > cap)
                    return ImageDownload.Failure("image too large");
                buffer.Write(chunk, 0, read);
            }
            var bytes = buffer.ToArray();
            if (!ImageHeader.TryReadSize(bytes, out var width, out var height))
                return ImageDownload.Failure("not a PNG or JPEG image");
            return ImageDownload.Success(new Texture(uri.ToString(), width, height, bytes));
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return ImageDownload.Failure("timed out");
        }
        catch (HttpRequestException e)
        {
            return ImageDownload.Failure(e.Message);
        }
        catch (IOException e)
        {
            return ImageDownload.Failure(e.Message);
        }
    }

    /// <inheritdoc />
    public void Dispose() => client.Dispose();
}
