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

    public EmbeddedAuth(AccountService accounts, BanService bans, MainThreadDelivery delivery)
    {
        this.accounts = accounts;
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
