namespace Cardroom.Platform.Ads;

/// <summary>A failure reported by an ad network: its kind and a short text for the log.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The error as one line: its kind and its text.</summary>
    public override string ToString() => $"{Code}: {Message}";
}
