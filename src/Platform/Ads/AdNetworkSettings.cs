using System.ComponentModel.DataAnnotations;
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
    [Range(0d, 1d)]
    public double FillRate { get; init; } = 1;

    /// <summary>Milliseconds a load takes, from 0 to 60000 (default 500).</summary>
    [Range(0d, MaxDelayMs)]
    public double LoadDelayMs { get; init; } = 500;

    /// <summary>Milliseconds before the close button of a shown ad appears, from 0 to 60000 (default 3000).</summary>
    [Range(0d, MaxDelayMs)]
    public double CloseButtonDelayMs { get; init; } = 3000;

    /// <summary>The longest wait a deployment may set for a load or for the close button: one minute.</summary>
    public const double MaxDelayMs = 60_000;

    // Settings made in code skip the file's range checks; a wait that never ends would leave an ad that cannot close.
    internal static double UsableDelay(double ms) => double.IsFinite(ms) ? Math.Clamp(ms, 0, MaxDelayMs) : 0;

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
