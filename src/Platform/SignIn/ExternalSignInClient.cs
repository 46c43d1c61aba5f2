/*
 * One SignInAsync call carries a whole sign-in: it starts a loopback listener, builds the
 * authorize address around that listener's redirect address, hands it to the URL opener and waits
 * for the browser to come back. The returned state is checked before the rest of the answer is
 * used, and ExchangeAsync then posts the code for a token. The verifier, state and listener belong
 * to that one call; the instance holds only its options, opener and HTTP client.
 */
using System.Text.Json;
using Cardroom.Platform.Services;

namespace Cardroom.Platform.SignIn;

/// <summary>
/// Signs in at an external identity provider with the authorization-code flow and a proof key (S256):
/// opens the authorize page in the browser, takes the redirect on loopback, checks the state and trades
/// the code for an access token. A public client: no secret is sent.
/// </summary>
public sealed class ExternalSignInClient
{
    private readonly ExternalSignInOptions options;
    private readonly IUrlOpener urlOpener;
    private readonly HttpClient http;

    public ExternalSignInClient(ExternalSignInOptions options, IUrlOpener urlOpener, HttpClient http)
    {
        this.options = options;
        this.urlOpener = urlOpener;
        this.http = http;
    }

    /// <summary>
    /// Runs one sign-in. The user denying, the time-out passing or <paramref name="cancel"/> firing end it as
    /// cancelled; a forged or broken answer ends it as failed. Never throws for the provider's or browser's doing.
    /// </summary>
    public async Task<ExternalSignInResult> SignInAsync(CancellationToken cancel = default)
    {
        // Linking puts the caller's cancellation and the time-out on one token, which covers both
        // the wait for the browser and the token exchange.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(options.Timeout);
        // The listener has to be listening before the address is built, because its port is part
        // of the redirect address sent to the provider.
        using var listener = new LoopbackRedirectListener();
        var verifier = Pkce.NewVerifier();
        var state = Pkce.NewState();
        try
        {
            if (!urlOpener.OpenUrl(AuthorizeAddress(listener.RedirectUri, state, Pkce.Challenge(verifier))))
                return ExternalSignInResult.Failed("The browser could not be opened.");

            var answer = await listener.WaitForCallbackAsync(timeout.Token);
            // This comes before the error and code checks, so an answer without this request's
            // state can neither cancel the sign-in nor have its code exchanged.
            if (!answer.TryGetValue("state", out var returnedState) || returnedState != state)
                return ExternalSignInResult.Failed("The sign-in answer did not match this request.");
            if (answer.TryGetValue("error", out var error))
                return error == "access_denied"
                    ? ExternalSignInResult.Cancelled()
                    : ExternalSignInResult.Failed($"The provider refused the sign-in ({error}).");
            if (!answer.TryGetValue("code", out var code) || code.Length == 0)
                return ExternalSignInResult.Failed("The sign-in answer carried no code.");

            // The provider has seen only the hash of the verifier; sending the verifier itself now
            // proves that the code's redeemer also started the request.
            return await ExchangeAsync(code, verifier, listener.RedirectUri, timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return ExternalSignInResult.Cancelled();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException)
        {
            return ExternalSignInResult.Failed("The identity provider could not be reached.");
        }
    }

    private string AuthorizeAddress(string redirectUri, string state, string challenge)
    {
        var query = QueryString.Build(new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = options.ClientId,
            ["redirect_uri"] = redirectUri,
            ["scope"] = string.Join(' ', options.Scopes),
            ["state"] = state,
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
        });
        // An authorize address that already has a query, such as one ending in "?a=1", is extended
        // with "&"; otherwise "?" starts the query.
        return options.AuthorizeUrl + (options.AuthorizeUrl.Contains('?') ? "&" : "?") + query;
    }

    private async Task<ExternalSignInResult> ExchangeAsync(string code, string verifier, string redirectUri, CancellationToken cancel)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirectUri,
            ["client_id"] = options.ClientId,
            ["code_verifier"] = verifier,
        });
        using var response = await http.PostAsync(options.TokenUrl, form, cancel);
        var body = await response.Content.ReadAsStringAsync(cancel);
        if (!response.IsSuccessStatusCode)
            return ExternalSignInResult.Failed($"The identity provider refused the code ({(int)response.StatusCode}).");
        try
        {
            using var json = JsonDocument.Parse(body);
            // The kind checks come first because TryGetProperty throws InvalidOperationException
            // on a non-object, which the JsonException handler would not catch.
            if (json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("access_token", out var token)
                && token.ValueKind == JsonValueKind.String && token.GetString() is { Length: > 0 } value)
                return ExternalSignInResult.SignedIn(new AccessToken(value));
        }
        catch (JsonException)
        {
        }
        // Reached for a body that is not JSON, is not an object, or has a missing, non-string or
        // empty access_token.
        return ExternalSignInResult.Failed("The identity provider's answer carried no access token.");
    }
}
