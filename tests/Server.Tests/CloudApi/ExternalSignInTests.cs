/*
 * Runs the external sign-in end to end: a loopback provider issues a token, the cloud server
 * checks it, and the test registers, links or signs in with the result. Verification belongs to a
 * connection, so the tests open separate connections to show what one may do that another may not.
 * Verifying, registering and signing in are separate steps, and their order matters in both tests.
 * AccessTokenOf supplies a token for whichever user the provider is told to approve.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.SignIn;
using Cardroom.Platform.Testing;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.CloudApi;

/// <summary>The external sign-in over the real API: the server asks the provider who a token belongs to, and only
/// the id it vouched for on a connection is registered or linked there.</summary>
public sealed class ExternalSignInTests : IAsyncLifetime
{
    private readonly LoopbackIdentityProvider provider = new();
    private readonly LoopbackBrowser browser = new();
    private readonly HttpClient http = new();
    private CloudServer server = null!;

    /// <summary>
    /// The server gets the loopback provider's user-info address, so its token checks go to the
    /// same provider that issued the tokens.
    /// </summary>
    public async Task InitializeAsync() => server = await CloudServer.StartAsync(provider.Options().UserInfoUrl);

    public async Task DisposeAsync()
    {
        // The server goes first, while the provider it was pointed at still exists.
        await server.DisposeAsync();
        browser.Dispose();
        provider.Dispose();
        http.Dispose();
    }

    // Off the test's context: the sign-in's continuations must not wait for a thread the test holds.
    private string AccessTokenOf(string user)
    {
        // Must be set before the sign-in starts, because it decides whom the token will belong to.
        provider.ApprovedUser = user;
        return Task.Run(() => new ExternalSignInClient(provider.Options(), browser, http).SignInAsync()).GetAwaiter().GetResult().Token!.Value;
    }

    [Fact]
    public void A_verified_id_registers_once_and_then_signs_in_while_a_token_the_provider_rejects_gets_nothing()
    {
        using var first = server.Connect();
        var token = AccessTokenOf("user-17");
        // One added letter makes a token the provider doesn't know. The refusal leaves nothing
        // verified on this connection, so the registration after it is refused as well.
        var refused = Assert.IsType<CloudAuthException>(first.Fails(() => first.Auth.VerifyExternalAsync(token + "x")));
        Assert.Equal(CloudAuthRefusal.ExternalTokenRefused, refused.Reason);
        Assert.IsType<CloudRefusedException>(first.Fails(() => first.Auth.RegisterExternalAsync(new CloudExternalRegistration("Ben"))));

        var fresh = first.Run(() => first.Auth.VerifyExternalAsync(token));
        // No account holds user-17 yet, so the answer has the id but a null account, and the
        // connection is still not signed in.
        Assert.Equal(("user-17", null), (fresh.ExternalId, fresh.Account));
        Assert.Null(first.Auth.Session?.UserId);
        var ben = first.Run(() => first.Auth.RegisterExternalAsync(new CloudExternalRegistration("Ben", ProposedKey: "benKey")));
        Assert.Equal(("benKey", "benKey"), (ben.Key, first.Auth.Session!.UserId));
        Assert.Equal("user-17", first.Run(() => first.Db.Collection("Users").Document("benKey").GetSnapshotAsync()).ToDictionary()["FBid"]);

        // On a new connection the same id now leads to Ben's account. Verifying only hands over
        // the account's token; SignInAsync with that token is what sets the user.
        using var second = server.Connect();
        var again = second.Run(() => second.Auth.VerifyExternalAsync(AccessTokenOf("user-17")));
        Assert.Equal("benKey", again.Account!.Key);
        Assert.Null(second.Auth.Session?.UserId);
        Assert.Equal("benKey", second.Run(() => second.Auth.SignInAsync(again.Account.Token)).UserId);
        Assert.Equal("FBid", Assert.IsType<CloudConflictException>(second.Fails(() => second.Auth.RegisterExternalAsync(new CloudExternalRegistration("Cleo")))).Field);
    }

    [Fact]
    public void A_player_links_only_the_id_verified_on_its_connection_and_never_one_another_account_holds()
    {
        using var ben = server.Connect();
        ben.Run(() => ben.Auth.VerifyExternalAsync(AccessTokenOf("user-17")));
        ben.Run(() => ben.Auth.RegisterExternalAsync(new CloudExternalRegistration("Ben")));
        var (anna, annaAccount) = server.Register("Anna");
        using var _ = anna;

        // Three outcomes follow: nothing verified yet is refused, user-17 is refused while user-18
        // is the verified id, and user-18 then links.
        Assert.IsType<CloudRefusedException>(anna.Fails(() => anna.Auth.LinkExternalIdAsync("user-18")));
        anna.Run(() => anna.Auth.VerifyExternalAsync(AccessTokenOf("user-18")));
        Assert.IsType<CloudRefusedException>(anna.Fails(() => anna.Auth.LinkExternalIdAsync("user-17")));
        anna.Run(() => anna.Auth.LinkExternalIdAsync("user-18"));
        Assert.Equal("user-18", server.Backend.Documents.Get("Users", annaAccount.Key)!["FBid"]);

        // Now the id is verified here, but Ben's account holds it, so the answer is a conflict on
        // FBid, and Anna's earlier link stays.
        anna.Run(() => anna.Auth.VerifyExternalAsync(AccessTokenOf("user-17")));
        Assert.Equal("FBid", Assert.IsType<CloudConflictException>(anna.Fails(() => anna.Auth.LinkExternalIdAsync("user-17"))).Field);
        Assert.Equal("user-18", server.Backend.Documents.Get("Users", annaAccount.Key)!["FBid"]);
    }
}
