namespace Cardroom.Platform.SignIn;

/// <summary>How an external sign-in ended.</summary>
public enum ExternalSignInStatus
{
    SignedIn,
    Cancelled,
    Failed,
}

/// <summary>An access token; it stays in memory and never prints itself.</summary>
public sealed class AccessToken
{
    internal AccessToken(string value) => Value = value;

    /// <summary>The bearer value sent to the provider.</summary>
    public string Value { get; }

    public override string ToString() => "AccessToken(hidden)";
}

/// <summary>The outcome of <see cref="ExternalSignInClient.SignInAsync"/>.</summary>
public sealed record ExternalSignInResult(ExternalSignInStatus Status, AccessToken? Token, string? Error)
{
    public static ExternalSignInResult SignedIn(AccessToken token) => new(ExternalSignInStatus.SignedIn, token, null);

    public static ExternalSignInResult Cancelled() => new(ExternalSignInStatus.Cancelled, null, null);

    public static ExternalSignInResult Failed(string error) => new(ExternalSignInStatus.Failed, null, error);
}
