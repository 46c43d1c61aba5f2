/*
 * Follows an external account from a provider token to an id, and from the id to an account, on
 * both stores. AccessTokenOf runs a real sign-in against the loopback provider, and
 * Backend.ExternalIdentities then asks that same provider whom the token belongs to.
 * Backend.Accounts works with the id alone, which is why the ownership test can pass plain ids
 * without signing in.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.SignIn;
using Cardroom.Platform.Testing;

namespace Cardroom.Cloud.Tests.Accounts;

/// <summary>External accounts against a loopback identity provider, on each store: the id comes only from the
/// provider, and one account holds an id.</summary>
public abstract class ExternalAccountTests : IDisposable
{
    private readonly LoopbackIdentityProvider provider = new();
    private readonly LoopbackBrowser browser = new();
    private readonly HttpClient http = new();
    private readonly TestBackend test;

    /// <summary>
    /// Field initializers run before this body, so the provider already exists and can give the URL
    /// at which the backend checks tokens.
    /// </summary>
    protected ExternalAccountTests(TestStore store)
    {
        test = new TestBackend(store, externalUserInfoUrl: provider.Options().UserInfoUrl);
    }

    private CloudBackend Backend => test.Backend;

    public void Dispose()
    {
        // The backend goes first, so the provider it points at outlives it.
        test.Dispose();
        browser.Dispose();
        provider.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// ApprovedUser must be set before the sign-in, as it decides whose token the provider hands
    /// out. The result is taken to be a success; a failed sign-in would surface here as a null
    /// reference.
    /// </summary>
    private async Task<string> AccessTokenOf(string user)
    {
        provider.ApprovedUser = user;
        var result = await new ExternalSignInClient(provider.Options(), browser, http).SignInAsync();
        return result.Token!.Value;
    }

    [StoreFact]
    public async Task Only_a_token_the_provider_takes_gives_an_id_and_an_unknown_id_has_no_account()
    {
        var token = await AccessTokenOf("user-17");

        Assert.Equal("user-17", await Backend.ExternalIdentities.VerifyAsync(token));
        // A valid id without an account gives null, not an exception, so a caller can go on to
        // register it.
        Assert.Null(Backend.Accounts.SignInExternal("user-17"));
        var refused = await Assert.ThrowsAsync<CloudAuthException>(() => Backend.ExternalIdentities.VerifyAsync(token + "x"));
        Assert.Equal(CloudAuthRefusal.ExternalTokenRefused, refused.Reason);
        // The same token was accepted a moment ago, so this shows that a check relies on the
        // provider's present answer and not on an earlier one.
        provider.RevokeTokens();
        await Assert.ThrowsAsync<CloudAuthException>(() => Backend.ExternalIdentities.VerifyAsync(token));

        // Without a user info URL the refusal is of another type, which keeps "not set up" apart
        // from "bad token".
        using var none = new Cardroom.Cloud.Accounts.ExternalIdentityCheck(null);
        await Assert.ThrowsAsync<CloudRefusedException>(() => none.VerifyAsync(token));
    }

    [StoreFact]
    public void An_external_account_keeps_the_name_rules_and_its_id_has_one_owner()
    {
        var accounts = Backend.Accounts;
        Assert.Equal(CloudAuthRefusal.NameNotAllowed,
            Assert.Throws<CloudAuthException>(() => accounts.RegisterExternal(new CloudExternalRegistration("Computer"), "user-17")).Reason);
        // Names are compared without regard to case, across PIN and external accounts alike:
        // "Anna" blocks "ANNA". Both refused attempts use "user-17", so Ben's success below also
        // shows that a refused registration does not claim the id.
        var pinAccount = accounts.Register(new CloudRegistration("Anna", PinDigest.Of("246810")));
        Assert.Equal(CloudAuthRefusal.NameTaken,
            Assert.Throws<CloudAuthException>(() => accounts.RegisterExternal(new CloudExternalRegistration("ANNA"), "user-17")).Reason);

        var ben = accounts.RegisterExternal(new CloudExternalRegistration("Ben", "SDCH", 1.5, "benKey"), "user-17");

        Assert.Equal("benKey", ben.Key);
        Assert.Equal(ben.Key, accounts.Tokens.Verify(ben.Token));
        var record = Backend.Documents.Get("Users", ben.Key)!;
        Assert.Equal(("Ben", "BEN", "SDCH", "user-17", 1.5), (record["nm"], record["uNm"], record["sort"], record["FBid"], record["iZoom"]));
        Assert.Equal(ben.Key, accounts.SignInExternal("user-17")!.Key);
        // A taken id is reported as a conflict on the field FBid, whether it comes from a new
        // registration or from linking to an existing account.
        Assert.Equal("FBid", Assert.Throws<CloudConflictException>(() => accounts.RegisterExternal(new CloudExternalRegistration("Cleo"), "user-17")).Field);
        Assert.Equal("FBid", Assert.Throws<CloudConflictException>(() => accounts.LinkExternal(pinAccount.Key, "user-17")).Field);

        // Linking an id to the account that already holds it is accepted. A free id can be added
        // to a PIN account, which external sign-in then finds.
        accounts.LinkExternal(ben.Key, "user-17");
        accounts.LinkExternal(pinAccount.Key, "user-18");
        Assert.Equal(pinAccount.Key, accounts.SignInExternal("user-18")!.Key);
    }

    public sealed class OnSqlite() : ExternalAccountTests(TestStore.Sqlite);

    public sealed class OnPostgres(PostgresDatabase database) : ExternalAccountTests(TestStore.Postgres(database)), IClassFixture<PostgresDatabase>;
}
