namespace Cardroom.Platform.Cloud;

/// <summary>An administrator's ban request: the player's key, "login" (online play) or "voice" (voice and table
/// chat), the length in minutes, and the administrator's details for the message.</summary>
public sealed record BanRequest(string TargetKey, string Type, long Minutes, string Details)
{
    /// <summary>The type of a ban from online play.</summary>
    public const string Login = "login";

    /// <summary>The type of a block of voice and table chat.</summary>
    public const string Voice = "voice";
}
