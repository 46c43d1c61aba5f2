using System.ComponentModel.DataAnnotations;

namespace Cardroom.App.Common;

/// <summary>
/// What differs from one deployment to the next: addresses, pages, the feedback mail and the voice-service
/// credentials. The remote configuration takes its built-in defaults for the game server, the share page
/// and the voice service from here; the home screen opens its pages and composes its mail from here.
/// Nothing here is a secret that ships with the program: the voice key defaults to empty.
/// </summary>
public sealed class DeploymentSettings
{
    /// <summary>The server this deployment plays on, as its WebSocket base address ("ws://127.0.0.1:9933" or
    /// "wss://cards.example"); the app then uses its cloud at "/cloud" and its game server at "/game". Empty (the
    /// default) keeps the embedded cloud and names no game server.</summary>
    public string Server { get; init; } = "";

    /// <summary>The address of <see cref="Server"/>'s <paramref name="path"/> ("/cloud", "/game"), or null when no
    /// server is named or it is not a ws:// or wss:// address.</summary>
    public Uri? ServerAddress(string path = "")
    {
        if (string.IsNullOrWhiteSpace(Server) || !Uri.TryCreate(Server.Trim(), UriKind.Absolute, out var root) || root.Scheme is not ("ws" or "wss"))
            return null;
        return new Uri(root, root.AbsolutePath.TrimEnd('/') + path);
    }

    /// <summary>Where the game server listens: a named <see cref="Server"/>'s host, port (80 or 443 when it names
    /// none) and whether it is wss://; otherwise <see cref="GameServerAddress"/>, <see cref="GameServerPort"/> and
    /// <see cref="GameServerSecure"/>.</summary>
    public (string Host, int Port, bool Secure) GameServerEndpoint() =>
        ServerAddress() is { } server
            ? (server.Host, server.Port, server.Scheme == "wss")
            : (GameServerAddress, GameServerPort, GameServerSecure);

    /// <summary>The game server's address (default "127.0.0.1", the server's own default binding); a named
    /// <see cref="Server"/> takes its place.</summary>
    public string GameServerAddress { get; init; } = "127.0.0.1";

    /// <summary>The game server's port, 1 to 65535 (default 9933, the server's own default); a named
    /// <see cref="Server"/>'s port takes its place.</summary>
    [Range(1, 65535)]
    public int GameServerPort { get; init; } = 9933;

    /// <summary>Whether the game server speaks TLS (wss) (default false: a server on loopback); a named
    /// <see cref="Server"/>'s scheme takes its place.</summary>
    public bool GameServerSecure { get; init; }

    /// <summary>The app's page that the share button shares (default "https://cardroom.example/").</summary>
    public string ShareUrl { get; init; } = "https://cardroom.example/";

    /// <summary>The help page (default "https://cardroom.example/help").</summary>
    public string HelpUrl { get; init; } = "https://cardroom.example/help";

    /// <summary>The terms-of-use page (default "https://cardroom.example/terms").</summary>
    public string TermsOfUseUrl { get; init; } = "https://cardroom.example/terms";

    /// <summary>The privacy page (default "https://cardroom.example/privacy").</summary>
    public string PrivacyUrl { get; init; } = "https://cardroom.example/privacy";

    /// <summary>Where players' feedback mail goes (default "feedback@cardroom.example").</summary>
    public string FeedbackMail { get; init; } = "feedback@cardroom.example";

    /// <summary>The voice service's interface address (default empty: no voice service configured).</summary>
    public string VoiceServer { get; init; } = "";

    /// <summary>The voice service's domain (default empty).</summary>
    public string VoiceDomain { get; init; } = "";

    /// <summary>The voice service's token issuer, 15 characters (default empty).</summary>
    public string VoiceTokenIssuer { get; init; } = "";

    /// <summary>The voice service's token signing key, 32 characters; a secret, never logged (default empty).</summary>
    public string VoiceKey { get; init; } = "";

    /// <summary>A WAV file (16-bit PCM, mono, 48 kHz) played in a loop as the microphone, for demonstrations and
    /// tests (default empty: the sound card's microphone).</summary>
    public string VoiceMicrophoneFile { get; init; } = "";

    /// <summary>The camera of the profile picture: empty (the default) for the device's video cameras, "none" for
    /// none, or a synthetic camera's frame size and rotation for demonstrations ("640x480" or "640x480@180").</summary>
    public string Camera { get; init; } = "";

    /// <summary>The external identity provider players may sign in with, and share the app through (default: none).</summary>
    public ExternalSignInDeployment ExternalSignIn { get; init; } = ExternalSignInDeployment.None;

    /// <summary>Which implementation serves each interstitial network, and the ids the networks know the app by (default: no ads).</summary>
    public AdDeployment Ads { get; init; } = AdDeployment.Default;

    /// <summary>The settings with every default.</summary>
    public static DeploymentSettings Default { get; } = new();
}
