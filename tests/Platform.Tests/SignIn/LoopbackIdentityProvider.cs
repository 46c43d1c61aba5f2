/*
 * Plays the two outside parties of a sign-in on 127.0.0.1. LoopbackIdentityProvider serves
 * requests one at a time from a background task: authorize issues a code, the token address trades
 * it for a token, and the user addresses accept that token. LoopbackBrowser notes the address it
 * is told to open, fetches it in the background and follows the redirect back to the app. Dispose
 * the browser before the provider, since its visits may still need an answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Cardroom.Platform.SignIn;

namespace Cardroom.Platform.Tests.SignIn;

/// <summary>
/// A small identity provider on loopback: an authorize page that approves the set user or denies,
/// a token address that checks the proof key and takes each code once, user info and a picture.
/// </summary>
public sealed class LoopbackIdentityProvider : IDisposable
{
    /// <summary>
    /// Just seven bytes, enough to compare what is served with what arrives.
    /// </summary>
    public static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];

    private readonly HttpListener listener = new();
    /// <summary>
    /// Codes not yet spent, each with the details its token request has to match.
    /// </summary>
    private readonly ConcurrentDictionary<string, Grant> codes = new();
    /// <summary>
    /// Maps each issued access token to its user. Entries stay for the life of the provider.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> tokens = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Kept so that Dispose can wait for the loop to end.
    /// </summary>
    private readonly Task serving;

    private sealed record Grant(string ClientId, string RedirectUri, string Challenge, string User);

    public LoopbackIdentityProvider()
    {
        // The listener's prefix needs a port number. Binding to port 0 lets the system pick a free
        // one, which is read back and released before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        // Comes last because the loop can only accept requests from a listener that has started.
        serving = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>Who the authorize page signs in; null denies.</summary>
    public string? ApprovedUser { get; set; } = "user-17";

    public string ClientId { get; set; } = "cardroom-desktop";

    /// <summary>The last token request's form, to replay it.</summary>
    public IReadOnlyDictionary<string, string>? LastTokenForm { get; private set; }

    /// <summary>
    /// Built anew on each call, so a changed ClientId shows up in the next options.
    /// </summary>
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
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Closing the listener makes this pending call throw. As stop is cancelled before
            // that, the filter takes the exception as a normal end of the loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            // The next request is accepted only after this one is closed. Closing in finally also
            // ends a failed request, so its client is not left waiting and the loop goes on.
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
            // Any other method on this path falls to the default case and gets 404.
            case "/token" when request.HttpMethod == "POST":
                // A posted form is encoded like a query string, so the same parser reads both.
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                    await Token(QueryString.Parse(await reader.ReadToEndAsync()), response);
                break;
            case "/me":
                if (Bearer(request) is { } user) await Json(response, 200, new { id = user, name = "Player " + user });
                else response.StatusCode = 401;
                break;
            case "/me/picture":
                if (Bearer(request) is null) { response.StatusCode = 401; break; }
                response.ContentType = "image/png";
                await response.OutputStream.WriteAsync(Picture);
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    private void Authorize(IReadOnlyDictionary<string, string> query, HttpListenerResponse response)
    {
        // A bad request gets a plain 400 and no redirect, since the redirect address may itself be
        // the part that is wrong.
        if (query.GetValueOrDefault("response_type") != "code" || query.GetValueOrDefault("client_id") != ClientId
            || query.GetValueOrDefault("code_challenge_method") != "S256"
            || !query.TryGetValue("redirect_uri", out var redirect) || !redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
        {
            response.StatusCode = 400;
            return;
        }
        // Sent back unchanged with an approval and a denial alike, so the client can match the
        // answer to its request.
        var state = query.GetValueOrDefault("state", "");
        string answer;
        if (ApprovedUser is null)
            answer = QueryString.Build(new Dictionary<string, string> { ["error"] = "access_denied", ["state"] = state });
        else
        {
            var code = Pkce.NewState();
            // Fixes what the token request must repeat: the same client and redirect address, and
            // a verifier that hashes to this challenge.
            codes[code] = new Grant(ClientId, redirect, query.GetValueOrDefault("code_challenge", ""), ApprovedUser);
            answer = QueryString.Build(new Dictionary<string, string> { ["code"] = code, ["state"] = state });
        }
        response.StatusCode = 302;
        // Joined with a question mark, so the redirect address must not have a query of its own.
        response.RedirectLocation = redirect + "?" + answer;
    }

    private async Task Token(IReadOnlyDictionary<string, string> form, HttpListenerResponse response)
    {
        // Stored before any check, so a refused request can be inspected as well.
        LastTokenForm = form;
        // Runs before the code is looked up, so a form refused here does not spend its code.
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
        var token = Pkce.NewVerifier();
        tokens[token] = grant.User;
        await Json(response, 200, new { access_token = token, token_type = "Bearer", expires_in = 3600 });
    }

    private string? Bearer(HttpListenerRequest request)
    {
        var header = request.Headers["Authorization"];
        // The prefix is matched with its exact case. A missing header, another scheme or an
        // unknown token gives null, which the callers answer with 401.
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal)
            && tokens.TryGetValue(header["Bearer ".Length..], out var user) ? user : null;
    }

    private static async Task Json(HttpListenerResponse response, int status, object body)
    {
        // Status and content type must be set before the write, because the headers go out with
        // the first bytes of the body.
        response.StatusCode = status;
        response.ContentType = "application/json";
        await response.OutputStream.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(body));
    }

    public void Dispose()
    {
        // Cancel before closing, so that the loop reads the exception caused by Close as a wanted
        // stop. The source is disposed last, after waiting up to 5 seconds for the loop.
        stop.Cancel();
        listener.Close();
        try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}

/// <summary>Stands in for the user's browser: fetches the address it is given and follows the redirect back.</summary>
public sealed class LoopbackBrowser : Cardroom.Platform.Services.IUrlOpener, IDisposable
{
    private readonly List<Task> visits = new();

    /// <summary>Changes the authorize address before it is visited, as an attacker could.</summary>
    public Func<string, string> Tamper { get; set; } = url => url;

    /// <summary>Changes the redirect back to the app before it is followed.</summary>
    public Func<string, string> TamperRedirect { get; set; } = url => url;

    /// <summary>When false the browser opens nothing, as if the user walked away.</summary>
    public bool Visits { get; set; } = true;

    public List<string> Opened { get; } = new();

    /// <summary>
    /// Returns true without waiting for the visit, and also when Visits is false, so the client
    /// believes a browser opened and then hears nothing. Opened keeps the address as the client
    /// gave it, before Tamper changes it.
    /// </summary>
    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        if (Visits) visits.Add(Task.Run(() => VisitAsync(Tamper(url))));
        return true;
    }

    private async Task VisitAsync(string url)
    {
        // Redirects are followed by hand, which leaves room for TamperRedirect to change the
        // address in between.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var client = new HttpClient(handler);
        using var first = await client.GetAsync(url);
        // Without a Location header, as after a 400, the visit ends here and the app gets no
        // answer.
        if (first.Headers.Location is { } back)
            using (await client.GetAsync(TamperRedirect(back.ToString()))) { }
    }

    public void Dispose()
    {
        // Gives the visits up to 5 seconds to finish. A visit that failed must not make the
        // clean-up throw, so its exception is dropped.
        try { Task.WaitAll(visits.ToArray(), TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
