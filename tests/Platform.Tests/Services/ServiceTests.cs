/*
 * Tests small platform services: which addresses may be opened, how the desktop answers a
 * vibration request, how an image's size is read from its first bytes and how images are
 * downloaded. The download tests run HttpImageDownloader on the nested FixedHandler, which gives
 * every request the same status and body and notes its Authorization header, so no network is
 * needed.
 */
using System.Net;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Tests.Services;

public class ServiceTests
{
    /// <summary>
    /// The address with a line break is refused although it starts with https, so the scheme alone
    /// does not decide. Text without a scheme and the empty string are refused too.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:feedback@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
    }

    [Fact]
    public void The_desktop_says_once_that_it_cannot_vibrate_and_then_only_as_a_detail()
    {
        var log = new Cardroom.Platform.Logging.LogStream();
        var lines = new List<(Cardroom.Platform.Logging.LogType, string)>();
        log.LineLogged += e => lines.Add((e.Type, e.Message));
        var vibration = new LoggedVibration(log);

        // Three calls rather than two, to show that the drop to Debug lasts.
        vibration.Vibrate();
        vibration.Vibrate();
        vibration.Vibrate();
        log.Deliver();

        Assert.Equal(new[] { Cardroom.Platform.Logging.LogType.Log, Cardroom.Platform.Logging.LogType.Debug, Cardroom.Platform.Logging.LogType.Debug }, lines.Select(l => l.Item1));
        Assert.All(lines, l => Assert.Equal("vibration: (none on the desktop)", l.Item2));
    }

    [Fact]
    public void Image_headers_give_the_size_of_png_and_jpeg_and_refuse_the_rest()
    {
        // Both arrays hold only the start of an image and no picture data, so the size must be
        // found without decoding.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0x2C, 0, 0, 0, 0xC8 };
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 0x64, 0, 0x96, 3 };

        Assert.True(ImageHeader.TryReadSize(png, out var w, out var h));
        Assert.Equal((300, 200), (w, h));
        Assert.True(ImageHeader.TryReadSize(jpeg, out w, out h));
        Assert.Equal((150, 100), (w, h));
        Assert.False(ImageHeader.TryReadSize("<html>"u8, out _, out _));
        // Cut off before the size is complete, the header must give false rather than an
        // exception.
        Assert.False(ImageHeader.TryReadSize(jpeg[..10], out _, out _));
    }

    /// <summary>
    /// With MaxBytes at 1024, a length of 24 passes and 5000 does not. The 404 row carries a valid
    /// PNG start, so a good body does not make up for a bad status.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, 24, true, null)]
    [InlineData(HttpStatusCode.OK, 5000, true, "image too large")]
    [InlineData(HttpStatusCode.OK, 24, false, "not a PNG or JPEG image")]
    [InlineData(HttpStatusCode.NotFound, 24, true, "HTTP 404")]
    public async Task Image_download_checks_status_size_and_content(HttpStatusCode status, int length, bool isPng, string? error)
    {
        var body = new byte[length];
        if (isPng)
            new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32 }.CopyTo(body, 0);
        using var downloader = new HttpImageDownloader(new FixedHandler(status, body)) { MaxBytes = 1024 };

        var result = await downloader.GetImageAsync("https://example.org/p.png");

        Assert.Equal(error, result.Error);
        // The width written into the header comes back through Texture. A failed result has no
        // texture, hence the null.
        Assert.Equal(error is null ? 64 : (int?)null, result.Texture?.Width);
        // Most telling in the first row, where the handler would return an acceptable image: there
        // only the ftp scheme can be the cause of failure.
        Assert.False((await downloader.GetImageAsync("ftp://example.org/p.png")).Succeeded);
    }

    [Fact]
    public async Task Image_download_sends_a_bearer_token_only_when_given_and_keeps_a_lower_cap()
    {
        // 600 bytes fit under the downloader's 1024 but not under the 500 asked for in one call,
        // so the result shows which cap was applied.
        var body = new byte[600];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 64, 0, 0, 0, 32 }.CopyTo(body, 0);
        var handler = new FixedHandler(HttpStatusCode.OK, body);
        using var downloader = new HttpImageDownloader(handler) { MaxBytes = 1024 };

        Assert.True((await downloader.GetImageAsync("https://example.org/p.png", bearerToken: "secret-1")).Succeeded);
        Assert.Equal("Bearer secret-1", handler.LastAuthorization);
        Assert.True((await downloader.GetImageAsync("https://example.org/p.png")).Succeeded);
        // The token belongs to a single call: the same downloader sends none on the next request.
        Assert.Null(handler.LastAuthorization);
        Assert.Equal("image too large", (await downloader.GetImageAsync("https://example.org/p.png", maxBytes: 500)).Error);
        Assert.True((await downloader.GetImageAsync("https://example.org/p.png", maxBytes: 1 << 20)).Succeeded);
    }

    private sealed class FixedHandler(HttpStatusCode status, byte[] body) : HttpMessageHandler
    {
        public string? LastAuthorization { get; private set; }

        /// <summary>
        /// Builds a new response for each request, since the caller may dispose the one it
        /// received; the body array is shared between them.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Becomes null when the header is absent, so a later request clears what an earlier
            // one left.
            LastAuthorization = request.Headers.Authorization?.ToString();
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        }
    }
}
