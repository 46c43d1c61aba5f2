namespace Cardroom.Platform.Cloud;

/// <summary>
/// Who the connection to the backend acts for, and the account operations. A connection starts anonymous (public
/// reads, registration, sign-in); a token issued at registration or sign-in binds it to that player. The backend
/// decides on its side who may read and write what. Every task completes on the main thread; an account the backend
/// refuses fails with <see cref="CloudAuthException"/>, a lost connection with <see cref="CloudUnavailableException"/>.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The current session, or null when signed out.</summary>
    CloudSession? Session { get; }

    /// <summary>Opens the session; with <paramref name="playerToken"/> (a token the backend issued earlier) it acts for
    /// that player, renewing the token, else anonymously. A token the backend no longer knows fails with
    /// <see cref="CloudAuthException"/> (<see cref="CloudAuthRefusal.TokenRefused"/>).</summary>
    Task<CloudSession> SignInAsync(string? playerToken = null);

    /// <summary>Uses <paramref name="token"/> (issued at registration or sign-in) for the requests from now on.</summary>
    void UseToken(string? token);

    /// <summary>Ends the session on this side only.</summary>
    void SignOut();

    /// <summary>Creates a name-and-PIN account and binds the session to it; answers its key and token.</summary>
    Task<CloudAccount> RegisterAsync(CloudRegistration registration);

    /// <summary>Signs in to the account named <paramref name="name"/> (any letter case) with the digest of its PIN and
    /// binds the session to it; answers its key and a new token.</summary>
    Task<CloudAccount> SignInWithPinAsync(string name, string pinDigest);

    /// <summary>Has the backend check <paramref name="accessToken"/> of the external identity provider at the provider
    /// itself; answers the user id it vouches for and, when an account holds that id, its key and a new token. The
    /// session stays bound as it was; the id counts as verified for this session only. A token the provider does not
    /// take fails with <see cref="CloudAuthException"/> (<see cref="CloudAuthRefusal.ExternalTokenRefused"/>); a backend
    /// without an external provider refuses with <see cref="CloudRefusedException"/>.</summary>
    Task<ExternalIdentity> VerifyExternalAsync(string accessToken);

    /// <summary>Creates the account of the external id verified in this session and binds the session to it; answers
    /// its key and token. The name rules and refusals are those of <see cref="RegisterAsync"/>; without a verified id,
    /// or when an account holds the id already, it is refused.</summary>
    Task<CloudAccount> RegisterExternalAsync(CloudExternalRegistration registration);

    /// <summary>Links <paramref name="externalId"/>, which must be the id verified in this session, to the signed-in
    /// player's record. Refused with <see cref="CloudRefusedException"/> for another id or without a player, and with
    /// <see cref="CloudConflictException"/> when another account holds it.</summary>
    Task LinkExternalIdAsync(string externalId);

    /// <summary>Ends the session for good (logout): its token is revoked and the session is anonymous again.</summary>
    Task EndSessionAsync();

    /// <summary>An administrator's request to ban a player; the backend checks the caller's level and its own
    /// switches and limits, then writes the ban. Refused with <see cref="CloudRefusedException"/>.</summary>
    Task RequestBanAsync(BanRequest request);
}
