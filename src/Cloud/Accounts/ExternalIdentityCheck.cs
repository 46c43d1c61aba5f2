using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// Asks the external identity provider who an access token belongs to, at its user-info address with the token as
/// the bearer: the backend trusts only the id the provider answers, never one a client names. Safe on any thread.
/// </summary>
public sealed class ExternalIdentityCheck : IDisposable
{
    /// <summary>The longest external id kept.</summary>
    public const int MaxIdLength = 128;

    /// <summary>The largest user-info answer read.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    private readonly Uri? userInfo;
    private readonly HttpClient http;

    /// <summary>A check at <paramref name="userInfoUrl"/> (an http or https address; null or empty: no provider).</summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    public ExternalIdentityCheck(string? userInfoUrl, TimeSpan? timeout = null)
    {
        if (!string.IsNullOrWhiteSpace(userInfoUrl))
        {
            if (!Uri.TryCreate(userInfoUrl.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new ArgumentException($"The user-info address is not an http or https address: '{userInfoUrl}'.", nameof(userInfoUrl));
            userInfo = uri;
        }
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    /// <summary>Whether a provider is set.</summary>
    public bool IsConfigured => userInfo is not null;

    /// <summary>The user id the provider gives for <paramref name="accessToken"/> (its "id", else its "sub").</summary>
    /// <exception cref="CloudRefusedException">No provider is set.</exception>
    /// <exception cref="CloudAuthException">The provider does not take the token, or answers no usable id
    /// (<see cref="CloudAuthRefusal.ExternalTokenRefused"/>).</exception>
    /// <exception cref="CloudUnavailableException">The provider cannot be reached or fails.</exception>
    public async Task<string> VerifyAsync(string accessToken, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(accessToken);
        var address = userInfo ?? throw new CloudRefusedException("This cloud has no external sign-in.");
        if (accessToken.Length is 0 or > 4096 || accessToken.Any(c => c <= ' ' || c > '~'))
            throw new CloudAuthException(CloudAuthRefusal.ExternalTokenRefused);
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        byte[] body;
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden or HttpStatusCode.BadRequest)
                throw new CloudAuthException(CloudAuthRefusal.ExternalTokenRefused);
            if (!response.IsSuccessStatusCode)
                throw new CloudUnavailableException($"The identity provider answered {(int)response.StatusCode}.");
            body = await ReadCappedAsync(response.Content, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            throw new CloudUnavailableException("The identity provider could not be reached.", e);
        }
        return ReadId(body) ?? throw new CloudAuthException(CloudAuthRefusal.ExternalTokenRefused);
    }

    /// <inheritdoc />
    public void Dispose() => http.Dispose();

    private static async Task<byte[]> ReadCappedAsync(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes)
                throw new CloudUnavailableException("The identity provider's answer is too large.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string? ReadId(byte[] body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            foreach (var name in (ReadOnlySpan<string>)["id", "sub"])
            {
                if (!json.RootElement.TryGetProperty(name, out var value))
                    continue;
                var id = value.ValueKind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Number => value.GetRawText(),
                    _ => null,
                };
                return id is { Length: > 0 and <= MaxIdLength } && !id.Any(char.IsControl) && id.Trim() == id ? id : null;
            }
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
