using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.Testing;

/// <summary>
/// The test image GET: answers from a table of addresses set by the test (a texture or an error);
/// an address not in the table fails with "not found". Every request is recorded.
/// </summary>
public sealed class ScriptedImageDownloader : IImageDownloader
{
    private readonly Dictionary<string, ImageDownload> answers = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Requests => requests;

    /// <summary>Answers <paramref name="url"/> with a texture of the given size.</summary>
    public void Serve(string url, int width, int height) =>
        answers[url] = ImageDownload.Success(new Texture(url, width, height, Array.Empty<byte>()));

    /// <summary>Answers <paramref name="url"/> with a failure.</summary>
    public void Fail(string url, string error) => answers[url] = ImageDownload.Failure(error);

    /// <inheritdoc />
    public Task<ImageDownload> GetImageAsync(string url, string? bearerToken = null, long? maxBytes = null, CancellationToken cancellationToken = default)
    {
        requests.Add(url);
        return Task.FromResult(answers.TryGetValue(url, out var answer) ? answer : ImageDownload.Failure("not found"));
    }
}
