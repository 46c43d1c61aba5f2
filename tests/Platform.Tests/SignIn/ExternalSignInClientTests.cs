/*
 * Runs the external sign-in client end to end against a provider and a browser that both live on
 * loopback. Each test sets how those two behave, calls SignIn and checks the status together with
 * what passed between the parties, such as the opened address or the token form. xUnit makes a new
 * instance per test, so recorded state carries over only between sign-ins of the same test.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Cardroom.Platform.SignIn;
using Cardroom.Platform.Testing;

namespace Cardroom.Platform.Tests.SignIn;

public sealed class ExternalSignInClientTests : IDisposable
{
    private readonly LoopbackIdentityProvider provider = new();
    private readonly LoopbackBrowser browser = new();
    private readonly HttpClient http = new();

    /// <summary>
    /// The browser goes first because it waits for its visits, which need a provider that still
    /// answers.
    /// </summary>
    public void Dispose()
    {
        browser.Dispose();
        provider.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Each call gets a new client and new options, so changes to the provider made beforehand
    /// count. A null timeout means the provider's default of 10 seconds.
    /// </summary>
    private Task<ExternalSignInResult> SignIn(TimeSpan? timeout = null, CancellationToken cancel = default) =>
        new ExternalSignInClient(provider.Options(timeout), browser, http).SignInAsync(cancel);

    [Fact]
    public async Task An_approved_sign_in_gets_a_token_that_opens_the_users_info_and_picture_and_hides_itself()
    {
        var result = await SignIn();

        Assert.Equal(ExternalSignInStatus.SignedIn, result.Status);
        // Single also checks that one sign-in opens the browser just once.
        var authorize = QueryString.Parse(new Uri(browser.Opened.Single()).Query);
        Assert.Equal("S256", authorize["code_challenge_method"]);
        Assert.Equal("profile picture", authorize["scope"]);
        Assert.StartsWith("http://127.0.0.1:", authorize["redirect_uri"]);
        // The text form must leave the token out, as it could end up in a log.
        Assert.DoesNotContain(result.Token!.Value, result.ToString());

        using var me = new HttpRequestMessage(HttpMethod.Get, provider.Options().UserInfoUrl);
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", result.Token.Value);
        using var info = JsonDocument.Parse(await (await http.SendAsync(me)).Content.ReadAsStringAsync());
        Assert.Equal("user-17", info.RootElement.GetProperty("id").GetString());
        using var picture = new HttpRequestMessage(HttpMethod.Get, provider.Options().PictureUrl);
        picture.Headers.Authorization = new AuthenticationHeaderValue("Bearer", result.Token.Value);
        Assert.Equal(LoopbackIdentityProvider.Picture, await (await http.SendAsync(picture)).Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Denying_at_the_provider_and_walking_away_are_cancels()
    {
        provider.ApprovedUser = null;
        Assert.Equal(ExternalSignInStatus.Cancelled, (await SignIn()).Status);

        // Without a visit no redirect comes back, so the first call ends by its 200 ms timeout and
        // the second by its cancellation token, well before the default 10 seconds.
        browser.Visits = false;
        Assert.Equal(ExternalSignInStatus.Cancelled, (await SignIn(TimeSpan.FromMilliseconds(200))).Status);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        Assert.Equal(ExternalSignInStatus.Cancelled, (await SignIn(cancel: cancel.Token)).Status);
    }

    [Fact]
    public async Task A_redirect_with_another_state_is_refused_before_any_code_is_spent()
    {
        // A state of abc comes back as forgedabc, which no longer matches what the client sent.
        browser.TamperRedirect = url => url.Replace("state=", "state=forged");

        var result = await SignIn();

        Assert.Equal(ExternalSignInStatus.Failed, result.Status);
        Assert.Null(result.Token);
        // The provider stores the form of every token request, so null proves that none was made.
        Assert.Null(provider.LastTokenForm);
    }

    [Fact]
    public async Task A_code_is_taken_once_and_only_with_its_own_verifier()
    {
        Assert.Equal(ExternalSignInStatus.SignedIn, (await SignIn()).Status);
        // Sends the very same form again, code and verifier included. The provider dropped the
        // code at its first use and answers 400.
        var replay = await http.PostAsync(provider.Options().TokenUrl, new FormUrlEncodedContent(provider.LastTokenForm!));
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, replay.StatusCode);

        // An authorize request carrying someone else's challenge yields a code this client cannot redeem.
        var otherChallenge = Pkce.Challenge(Pkce.NewVerifier());
        // The provider ties the code to the swapped challenge, while the client later sends its
        // own verifier. Its hash does not match, so the token request fails with 400.
        browser.Tamper = url => System.Text.RegularExpressions.Regex.Replace(url, "code_challenge=[^&]+", "code_challenge=" + otherChallenge);
        var result = await SignIn();
        Assert.Equal(ExternalSignInStatus.Failed, result.Status);
        Assert.Contains("400", result.Error);
        Assert.DoesNotContain("client_secret", provider.LastTokenForm!.Keys);
    }
}
