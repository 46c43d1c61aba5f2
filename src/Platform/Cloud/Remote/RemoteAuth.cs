/*
 * Turns account operations into requests and keeps their outcome in two places that must change
 * together: connection.Token, which the connection binds first on every new link, and Session,
 * which callers read. SignInAsync and the operations that go through Bind set both after the
 * answer arrives, so a failed request leaves them as they were. UseToken and SignOut change both
 * at once and then, if connected, tell the server.
 */
using System.Text.Json;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The session and the account operations over the remote connection. The session's token is bound again
/// on every new connection; a token the server no longer takes then leaves the session anonymous.</summary>
internal sealed class RemoteAuth : ICloudAuth
{
    private readonly RemoteConnection connection;

    public RemoteAuth(RemoteConnection connection)
    {
        this.connection = connection;
        // The connection has already cleared its token when this runs. A null Session stays null;
        // any other becomes anonymous, with neither key nor token.
        connection.TokenRefused += () => Session = Session is null ? null : new CloudSession(null, null);
    }

    public CloudSession? Session { get; private set; }

    public async Task<CloudSession> SignInAsync(string? playerToken = null)
    {
        var answer = await connection.Request(CloudOps.SignIn, w =>
        {
            if (playerToken is not null)
                w.WriteString("token", playerToken);
        });
        // Without a key in the answer no token is kept: SignInAsync("t") then gives a session with
        // null key and null token, and later connections bind nothing.
        var key = CloudWire.OptionalText(answer, "key");
        connection.Token = key is null ? null : playerToken;
        return Session = new CloudSession(key, connection.Token);
    }

    public void UseToken(string? token)
    {
        connection.Token = token;
        // The earlier UserId stays until the answer to SignInAsync replaces the session; if that
        // sign-in fails, the error is swallowed and the token stays set.
        Session = new CloudSession(Session?.UserId, token);
        // Bound now when connected; a later connection binds it anyway.
        if (connection.IsConnected)
            _ = SignInAsync(token).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    public void SignOut()
    {
        // Cleared first, so that the next connection binds no token; one already open is sent a
        // sign-in without a token.
        connection.Token = null;
        Session = null;
        if (connection.IsConnected)
            _ = connection.Request(CloudOps.SignIn).ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
    }

    public async Task<CloudAccount> RegisterAsync(CloudRegistration registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        return Bind(await connection.Request(CloudOps.Register, w =>
        {
            w.WriteString("name", registration.Name);
            w.WriteString("pin", registration.PinDigest);
            w.WriteString("sort", registration.Sort);
            w.WriteNumber("zoom", registration.Zoom);
            if (registration.ProposedKey is { } key)
                w.WriteString("key", key);
        }));
    }

    public async Task<CloudAccount> SignInWithPinAsync(string name, string pinDigest)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pinDigest);
        return Bind(await connection.Request(CloudOps.SignInWithPin, w =>
        {
            w.WriteString("name", name);
            w.WriteString("pin", pinDigest);
        }));
    }

    /// <summary>
    /// Session and the connection's token stay unchanged here, even when the answer carries a key
    /// and so yields an account.
    /// </summary>
    public async Task<ExternalIdentity> VerifyExternalAsync(string accessToken)
    {
        ArgumentNullException.ThrowIfNull(accessToken);
        var answer = await connection.Request(CloudOps.VerifyExternal, w => w.WriteString("access", accessToken));
        var key = CloudWire.OptionalText(answer, "key");
        var account = key is null ? null : new CloudAccount(key, CloudWire.Text(answer, "token"));
        return new ExternalIdentity(CloudWire.Text(answer, "id"), account);
    }

    public async Task<CloudAccount> RegisterExternalAsync(CloudExternalRegistration registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        return Bind(await connection.Request(CloudOps.RegisterExternal, w =>
        {
            w.WriteString("name", registration.Name);
            w.WriteString("sort", registration.Sort);
            w.WriteNumber("zoom", registration.Zoom);
            if (registration.ProposedKey is { } key)
                w.WriteString("key", key);
        }));
    }

    public Task LinkExternalIdAsync(string externalId)
    {
        // Thrown straight to the caller, as this method is not async; in the async methods a null
        // argument faults the returned task.
        ArgumentNullException.ThrowIfNull(externalId);
        return connection.Request(CloudOps.LinkExternal, w => w.WriteString("id", externalId));
    }

    /// <summary>
    /// The request comes first, so a failure leaves token and session in place. Success leaves an
    /// anonymous session, where SignOut leaves null.
    /// </summary>
    public async Task EndSessionAsync()
    {
        await connection.Request(CloudOps.EndSession);
        connection.Token = null;
        Session = new CloudSession(null, null);
    }

    public Task RequestBanAsync(BanRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return connection.Request(CloudOps.RequestBan, w =>
        {
            w.WriteString("target", request.TargetKey);
            w.WriteString("type", request.Type);
            w.WriteNumber("minutes", request.Minutes);
            w.WriteString("details", request.Details);
        });
    }

    /// <summary>
    /// Keeps the token the server answered with, so that a later connection binds this account
    /// again.
    /// </summary>
    private CloudAccount Bind(JsonElement answer)
    {
        var account = new CloudAccount(CloudWire.Text(answer, "key"), CloudWire.Text(answer, "token"));
        connection.Token = account.Token;
        Session = new CloudSession(account.Key, account.Token);
        return account;
    }
}
