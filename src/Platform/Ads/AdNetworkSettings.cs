using Cardroom.Platform.Storage;

namespace Cardroom.Platform.Ads;

/// <summary>
/// The deployment's choice of one ad network's implementation, and for the house network where its ads come
/// from, how often it fills and which failures it plays out (for tests and trials).
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>The implementation (default <see cref="AdNetworkKind.None"/>).</summary>
    public AdNetworkKind Kind { get; init; } = AdNetworkKind.None;

    /// <summary>The folder of the house ads: pictures (.png, .jpg, .jpeg), each with an optional text file of the same name (.txt).
    /// Default: "house-ads" in the app's data folder.</summary>
    public string HouseFolder { get; init; } = Path.Combine(AppPaths.DataFolder, "house-ads");

    /// <summary>The share of loads that get an ad, from 0 to 1 (default 1). The loads that fill are spread evenly, not drawn at random.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Milliseconds a load takes (default 500).</summary>
    public double LoadDelayMs { get; init; } = 500;

    /// <summary>Milliseconds before the close button of a shown ad appears (default 3000).</summary>
    public double CloseButtonDelayMs { get; init; } = 3000;

    /// <summary>Whether initialisation reports a failure (default false).</summary>
    public bool FailInitialization { get; init; }

    /// <summary>Whether every loaded ad fails to open when shown (default false).</summary>
    public bool FailShow { get; init; }

    /// <summary>No ads.</summary>
    public static AdNetworkSettings None { get; } = new();

    /// <summary>The kind named <paramref name="text"/> ("none" or "house", letter case ignored); false for anything else.</summary>
    public static bool TryParseKind(string? text, out AdNetworkKind kind)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "none":
                kind = AdNetworkKind.None;
                return true;
            case "house":
                kind = AdNetworkKind.House;
                return true;
            default:
                kind = AdNetworkKind.None;
                return false;
        }
    }
}
