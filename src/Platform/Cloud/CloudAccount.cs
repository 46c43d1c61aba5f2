namespace Cardroom.Platform.Cloud;

/// <summary>An account the backend created or signed in: the player key and the token that proves it (a secret:
/// kept on the device, never logged).</summary>
public sealed record CloudAccount(string Key, string Token)
{
    /// <inheritdoc />
    public override string ToString() => $"CloudAccount {{ Key = {Key} }}";
}
