using Cardroom.Platform.SignIn;

namespace Cardroom.App.Common;

/// <summary>
/// The external identity provider of this deployment: its addresses, the app's public client id and the scopes asked
/// for. No client secret: a desktop program cannot keep one. With no sign-in set (the default) the connect buttons are
/// hidden, and with no share address the home screen's share button is.
/// </summary>
public sealed class ExternalSignInDeployment
{
    /// <summary>The provider's authorize page, opened in the browser (default empty).</summary>
    public string AuthorizeUrl { get; init; } = "";

    /// <summary>Where an authorization code is exchanged for an access token (default empty).</summary>
    public string TokenUrl { get; init; } = "";

    /// <summary>Answers who an access token belongs to; the embedded cloud checks tokens here (a server has its own
    /// setting) (default empty).</summary>
    public string UserInfoUrl { get; init; } = "";

    /// <summary>Serves the signed-in user's picture, asked for with the access token (default empty: no picture).</summary>
    public string PictureUrl { get; init; } = "";

    /// <summary>The provider's share page, opened with the app's link as its "u" parameter (default empty: no sharing).</summary>
    public string ShareUrl { get; init; } = "";

    /// <summary>The app's public client id at the provider (default empty).</summary>
    public string ClientId { get; init; } = "";

    /// <summary>The scopes asked for, separated by blanks (default "profile picture").</summary>
    public string Scopes { get; init; } = "profile picture";

    /// <summary>The sign-in's options, or null unless the authorize and token pages are http or https addresses and a
    /// client id is set. The client's own time-out is left to the app, which times the sign-in on its clock.</summary>
    public ExternalSignInOptions? SignInOptions()
    {
        if (!IsWebAddress(AuthorizeUrl) || !IsWebAddress(TokenUrl) || string.IsNullOrWhiteSpace(ClientId))
            return null;
        return new ExternalSignInOptions
        {
            AuthorizeUrl = AuthorizeUrl.Trim(),
            TokenUrl = TokenUrl.Trim(),
            UserInfoUrl = UserInfoUrl.Trim(),
            PictureUrl = PictureUrl.Trim(),
            ShareUrl = ShareUrl.Trim(),
            ClientId = ClientId.Trim(),
            Scopes = Scopes.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>Whether the share page is an http or https address.</summary>
    public bool CanShare => IsWebAddress(ShareUrl);

    /// <summary>No provider.</summary>
    public static ExternalSignInDeployment None { get; } = new();

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;
}
