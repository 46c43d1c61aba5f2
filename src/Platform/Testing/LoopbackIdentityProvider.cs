/*
 * Serves a complete authorization-code sign-in over HTTP from one background task that the
 * constructor starts. The authorize page stores a grant under a new code and redirects back with
 * it; the token address trades that code for a token; the user-info and picture addresses look the
 * token up to find the user. Codes and tokens live only in memory. Tests steer the answers through
 * the settable properties, which are read as requests arrive, and Dispose ends the task.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Cardroom.Platform.Services;
using Cardroom.Platform.SignIn;

namespace Cardroom.Platform.Testing;

/// <summary>
/// A small identity provider on loopback, for tests and demonstrations: an authorize page that approves the set user
/// or denies, a token address that checks the proof key and takes each code once, user info, a picture and a share page.
/// </summary>
public sealed class LoopbackIdentityProvider : IDisposable
{
    /// <summary>The users' picture: a 96 x 96 JPEG of two colours.</summary>
    public static readonly byte[] Picture = MakePicture();

    private readonly HttpListener listener = new();
    /// <summary>
    /// Grants waiting to be redeemed, by code: Authorize adds them and Token removes them.
    /// </summary>
    private readonly ConcurrentDictionary<string, Grant> codes = new();
    /// <summary>
    /// User by access token. It is concurrent because RevokeTokens may clear it from the test's
    /// thread while the serving task reads it.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> tokens = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task serving;

    /// <summary>
    /// What was agreed at the authorize page, kept so that the token request can be compared with
    /// it.
    /// </summary>
    private sealed record Grant(string ClientId, string RedirectUri, string Challenge, string User);

    /// <summary>
    /// The listener's prefix needs a definite port, so a probe bound to port 0 lets the system pick
    /// a free one and is stopped before the listener takes that port. Serving starts last because
    /// its loop needs the listener running.
    /// </summary>
    public LoopbackIdentityProvider()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        serving = Task.Run(ServeAsync);
    }

    /// <summary>
    /// Has no trailing slash, so paths such as "/token" are appended directly.
    /// </summary>
    public string BaseUrl { get; }

    /// <summary>Who the authorize page signs in; null denies.</summary>
    public string? ApprovedUser { get; set; } = "user-17";

    /// <summary>
    /// Options copies this value when called. Changing it afterwards makes the authorize page
    /// answer 400 to a client still using the earlier options.
    /// </summary>
    public string ClientId { get; set; } = "cardroom-desktop";

    /// <summary>The last token request's form, to replay it.</summary>
    public IReadOnlyDictionary<string, string>? LastTokenForm { get; private set; }

    /// <summary>The bytes the picture address serves (<see cref="Picture"/> by default).</summary>
    public byte[] PictureBytes { get; set; } = Picture;

    /// <summary>When true the user-info address refuses every token, as a provider does with one it has withdrawn.</summary>
    public bool RefuseUserInfo { get; set; }

    /// <summary>Requests to the user-info address, answered or not.</summary>
    public int UserInfoRequests => userInfoRequests;

    /// <summary>The links the share page was opened with.</summary>
    public ConcurrentQueue<string> SharedLinks { get; } = new();

    /// <summary>
    /// A field of its own because Interlocked.Increment needs a reference, which a property cannot
    /// give.
    /// </summary>
    private int userInfoRequests;

    public ExternalSignInOptions Options(TimeSpan? timeout = null) => new()
    {
        AuthorizeUrl = BaseUrl + "/authorize",
        TokenUrl = BaseUrl + "/token",
        UserInfoUrl = BaseUrl + "/me",
        PictureUrl = BaseUrl + "/me/picture",
        ShareUrl = BaseUrl + "/share",
        ClientId = ClientId,
        Scopes = ["profile", "picture"],
        Timeout = timeout ?? TimeSpan.FromSeconds(10),
    };

    private async Task ServeAsync()
    {
        // Requests are handled one at a time: the next is accepted only once the previous response
        // is closed.
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes this pending wait throw, which is how the loop ends.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            // A handler that throws costs only its own request; the loop goes on to the next.
            try { await HandleAsync(context); }
            catch (Exception) { context.Response.StatusCode = 500; }
            finally { context.Response.Close(); }
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/authorize":
                Authorize(QueryString.Parse(request.Url.Query), response);
                break;
            // Any method but POST fails the guard and falls through to the 404 below.
            case "/token" when request.HttpMethod == "POST":
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                    await Token(QueryString.Parse(await reader.ReadToEndAsync()), response);
                break;
            case "/me":
                // Counted before the token is checked, so refused requests count too.
                Interlocked.Increment(ref userInfoRequests);
                if (!RefuseUserInfo && Bearer(request) is { } user) await Json(response, 200, new { id = user, name = "Player " + user });
                else response.StatusCode = 401;
                break;
            case "/me/picture":
                // Only the token decides here; RefuseUserInfo has no effect on the picture.
                if (Bearer(request) is null) { response.StatusCode = 401; break; }
                response.ContentType = "image/jpeg";
                await response.OutputStream.WriteAsync(PictureBytes);
                break;
            case "/share":
                SharedLinks.Enqueue(QueryString.Parse(request.Url.Query).GetValueOrDefault("u", ""));
                response.ContentType = "text/html";
                await response.OutputStream.WriteAsync("<!doctype html><p>Shared.</p>"u8.ToArray());
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    /// <summary>Forgets every token given out, as a provider does when it revokes them.</summary>
    public void RevokeTokens() => tokens.Clear();

    private static byte[] MakePicture()
    {
        const int size = 96;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Four bytes a pixel, row by row: x = 1, y = 2 starts at (2 * 96 + 1) * 4 = 772.
                var i = (y * size + x) * 4;
                // A diamond around (48, 48), measured as horizontal plus vertical distance below
                // 32: (48, 79) is inside at 31, (48, 80) outside at 32.
                var inner = Math.Abs(x - size / 2) + Math.Abs(y - size / 2) < size / 3;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = inner ? ((byte)240, (byte)200, (byte)40, (byte)255) : ((byte)30, (byte)90, (byte)170, (byte)255);
            }
        return TextureCodec.EncodeJpeg(Texture.FromPixels("picture", size, size, pixels), 90);
    }

    /// <summary>
    /// A malformed request gets a plain 400 and no redirect. Once the request is accepted, approval
    /// and denial both travel back to the app as a redirect carrying the state it sent.
    /// </summary>
    private void Authorize(IReadOnlyDictionary<string, string> query, HttpListenerResponse response)
    {
        if (query.GetValueOrDefault("response_type") != "code" || query.GetValueOrDefault("client_id") != ClientId
            || query.GetValueOrDefault("code_challenge_method") != "S256"
            || !query.TryGetValue("redirect_uri", out var redirect) || !redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
        {
            response.StatusCode = 400;
            return;
        }
        var state = query.GetValueOrDefault("state", "");
        string answer;
        if (ApprovedUser is null)
            answer = QueryString.Build(new Dictionary<string, string> { ["error"] = "access_denied", ["state"] = state });
        else
        {
            var code = Pkce.NewState();
            codes[code] = new Grant(ClientId, redirect, query.GetValueOrDefault("code_challenge", ""), ApprovedUser);
            answer = QueryString.Build(new Dictionary<string, string> { ["code"] = code, ["state"] = state });
        }
        response.StatusCode = 302;
        response.RedirectLocation = redirect + "?" + answer;
    }

    private async Task Token(IReadOnlyDictionary<string, string> form, HttpListenerResponse response)
    {
        // Recorded before any check, so a refused form can be inspected as well.
        LastTokenForm = form;
        if (form.ContainsKey("client_secret") || form.GetValueOrDefault("grant_type") != "authorization_code")
        {
            await Json(response, 400, new { error = "invalid_request" });
            return;
        }
        // A code is spent by its first use, right or wrong, so a stolen one cannot be retried.
        if (!codes.TryRemove(form.GetValueOrDefault("code", ""), out var grant)
            || grant.ClientId != form.GetValueOrDefault("client_id") || grant.RedirectUri != form.GetValueOrDefault("redirect_uri")
            || Pkce.Challenge(form.GetValueOrDefault("code_verifier", "")) != grant.Challenge)
        {
            await Json(response, 400, new { error = "invalid_grant" });
            return;
        }
        // The lifetime in the answer is only reported: no expiry is stored, and the token works
        // until RevokeTokens clears it.
        var token = Pkce.NewVerifier();
        tokens[token] = grant.User;
        await Json(response, 200, new { access_token = token, token_type = "Bearer", expires_in = 3600 });
    }

    /// <summary>
    /// Gives the user behind the request's token, or null when the header is missing, uses another
    /// scheme, or names an unknown or revoked token. The scheme is matched by exact case.
    /// </summary>
    private string? Bearer(HttpListenerRequest request)
    {
        var header = request.Headers["Authorization"];
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal)
            && tokens.TryGetValue(header["Bearer ".Length..], out var user) ? user : null;
    }

    /// <summary>
    /// Status and type are set before the body because the headers go out with its first bytes.
    /// Property names of the body become the JSON names unchanged.
    /// </summary>
    private static async Task Json(HttpListenerResponse response, int status, object body)
    {
        response.StatusCode = status;
        response.ContentType = "application/json";
        await response.OutputStream.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(body));
    }

    /// <summary>
    /// Cancelling comes before closing, so the loop sees the resulting exception as a shutdown. The
    /// token source is disposed after the wait because the loop still reads it.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
