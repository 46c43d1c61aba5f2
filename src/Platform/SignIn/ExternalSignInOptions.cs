namespace Cardroom.Platform.SignIn;

/// <summary>Where the external identity provider lives and who this app is to it.</summary>
public sealed class ExternalSignInOptions
{
    /// <summary>The provider's authorize page, opened in the browser.</summary>
    public string AuthorizeUrl { get; init; } = "";

    /// <summary>Where the authorization code is exchanged for an access token.</summary>
    public string TokenUrl { get; init; } = "";

    /// <summary>Answers the signed-in user's id and name.</summary>
    public string UserInfoUrl { get; init; } = "";

    /// <summary>Serves the signed-in user's picture.</summary>
    public string PictureUrl { get; init; } = "";

    /// <summary>The provider's share page.</summary>
    public string ShareUrl { get; init; } = "";

    /// <summary>This app's public client id (a desktop app keeps no client secret).</summary>
    public string ClientId { get; init; } = "";

    /// <summary>The permissions asked for.</summary>
    public IReadOnlyList<string> Scopes { get; init; } = Array.Empty<string>();

    /// <summary>How long the user has to finish in the browser before the sign-in counts as cancelled, in real time;
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> leaves it to the caller's cancellation (an app times it on its own clock).</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(120);
}
