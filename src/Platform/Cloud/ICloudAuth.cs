namespace Cardroom.Platform.Cloud;

/// <summary>Signing in to the configured backend. No shared account: a remote backend issues each player a token
/// at registration or sign-in and decides on its side who may read and write what.</summary>
public interface ICloudAuth
{
    /// <summary>The current session, or null when signed out.</summary>
    CloudSession? Session { get; }

    /// <summary>Signs in; <paramref name="playerToken"/> is a token the backend issued earlier, when the device holds one.
    /// Completes on the main thread; fails when the backend refuses.</summary>
    Task<CloudSession> SignInAsync(string? playerToken = null);

    /// <summary>Uses <paramref name="token"/> (issued at registration or sign-in) for the requests from now on.</summary>
    void UseToken(string? token);

    /// <summary>Ends the session.</summary>
    void SignOut();
}
