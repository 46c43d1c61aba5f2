using Cardroom.Cloud.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.Cloud.Embedded;

/// <summary>
/// The accounts of the embedded backend: the same registration, sign-in, name rules, PIN hash and tokens as a
/// server's, from the one device there is (its address "local"). The device is trusted with everything else.
/// The PIN hash runs within the call, on the main thread: registration and sign-in are rare and wait behind the screens anyway.
/// </summary>
internal sealed class EmbeddedAuth : ICloudAuth
{
    private const string Address = "local";
    private readonly AccountService accounts;
    private readonly BanService bans;
    private readonly MainThreadDelivery delivery;
    private readonly ExternalIdentityCheck external;

    // The external id the provider vouched for in this session; only it is registered or linked.
    private string? verifiedExternalId;

    public EmbeddedAuth(AccountService accounts, BanService bans, ExternalIdentityCheck external, MainThreadDelivery delivery)
    {
        this.accounts = accounts;
        this.external = external;
        this.bans = bans;
        this.delivery = delivery;
    }

    public CloudSession? Session { get; private set; }

    public Task<CloudSession> SignInAsync(string? playerToken = null) => delivery.RunAsync(() =>
    {
        if (playerToken is null)
            return Session = new CloudSession(null, null);
        var key = accounts.Resume(playerToken) ?? throw new CloudAuthException(CloudAuthRefusal.TokenRefused);
        return Session = new CloudSession(key, playerToken);
    });

    public void UseToken(string? token) => Session = new CloudSession(token is null ? null : accounts.Tokens.Verify(token), token);

    public void SignOut() => Session = null;

    public Task<CloudAccount> RegisterAsync(CloudRegistration registration) => delivery.RunAsync(() => Bind(accounts.Register(registration)));

    public Task<CloudAccount> SignInWithPinAsync(string name, string pinDigest) => delivery.RunAsync(() => Bind(accounts.SignIn(name, pinDigest, Address)));

    public Task<ExternalIdentity> VerifyExternalAsync(string accessToken)
    {
        ArgumentNullException.ThrowIfNull(accessToken);
        return delivery.RunAsync(async () =>
        {
            var id = await external.VerifyAsync(accessToken).ConfigureAwait(false);
            verifiedExternalId = id;
            return new ExternalIdentity(id, accounts.SignInExternal(id));
        });
    }

    public Task<CloudAccount> RegisterExternalAsync(CloudExternalRegistration registration) => delivery.RunAsync(() =>
        Bind(accounts.RegisterExternal(registration, verifiedExternalId ?? throw new CloudRefusedException("No external account was verified in this session."))));

    public Task LinkExternalIdAsync(string externalId) => delivery.RunAsync(() =>
    {
        if (externalId is null || externalId != verifiedExternalId)
            throw new CloudRefusedException("Only the external account verified in this session is linked.");
        accounts.LinkExternal(Session?.UserId ?? throw new CloudRefusedException("Sign in first."), externalId);
    });

    public Task EndSessionAsync() => delivery.RunAsync(() =>
    {
        if (Session?.Token is { } token)
            accounts.EndSession(token);
        Session = new CloudSession(null, null);
    });

    public Task RequestBanAsync(BanRequest request) => delivery.RunAsync(() =>
    {
        var caller = Session?.UserId ?? throw new CloudRefusedException("Sign in first.");
        bans.Request(caller, request);
    });

    private CloudAccount Bind(CloudAccount account)
    {
        Session = new CloudSession(account.Key, account.Token);
        return account;
    }
}
