namespace Cardroom.Platform.Cloud;

/// <summary>Why the backend refused an account operation.</summary>
public enum CloudAuthRefusal
{
    /// <summary>Another player has this name (compared in upper case).</summary>
    NameTaken,

    /// <summary>The name breaks the name rules (<see cref="PlayerNames"/>).</summary>
    NameNotAllowed,

    /// <summary>No account has this name.</summary>
    NoAccount,

    /// <summary>The PIN does not match, or sign-ins to this name or from this address are locked for a while.</summary>
    WrongPin,

    /// <summary>The token is unknown, revoked or expired.</summary>
    TokenRefused,

    /// <summary>The external identity provider did not take the access token.</summary>
    ExternalTokenRefused,
}
