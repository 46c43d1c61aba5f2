namespace Cardroom.Platform.Ads;

/// <summary>Which implementation serves an ad network.</summary>
public enum AdNetworkKind
{
    /// <summary>No ads: every load fails with no fill.</summary>
    None,

    /// <summary>Our own full-window interstitial, from a folder an operator fills.</summary>
    House,
}
