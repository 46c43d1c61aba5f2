/*
 * Carries the reason for a refused account operation, so that callers can branch on Reason instead
 * of the message, which falls back to a fixed English sentence for that reason when none is given.
 */
namespace Cardroom.Platform.Cloud;

/// <summary>The backend refused an account operation; <see cref="Reason"/> says why.</summary>
public sealed class CloudAuthException : Exception
{
    /// <summary>Creates the refusal.</summary>
    public CloudAuthException(CloudAuthRefusal reason, string? message = null)
        : base(message ?? DefaultMessage(reason))
    {
        Reason = reason;
    }

    /// <summary>Why the operation was refused.</summary>
    public CloudAuthRefusal Reason { get; }

    /// <summary>
    /// TokenRefused has no arm of its own and takes the last one, as would a newly added reason.
    /// </summary>
    private static string DefaultMessage(CloudAuthRefusal reason) => reason switch
    {
        CloudAuthRefusal.NameTaken => "The name is taken.",
        CloudAuthRefusal.NameNotAllowed => "The name is not allowed.",
        CloudAuthRefusal.NoAccount => "No account has this name.",
        CloudAuthRefusal.WrongPin => "The PIN does not match.",
        CloudAuthRefusal.ExternalTokenRefused => "The identity provider did not take the access token.",
        _ => "The token is not valid.",
    };
}
