using Cardroom.Platform.Ads;

namespace Cardroom.App.Common;

/// <summary>The deployment's ad settings: which implementation serves each network, and the ids each network knows the app by.</summary>
public sealed class AdDeployment
{
    /// <summary>The first network's implementation (default: none).</summary>
    public AdNetworkSettings PaVoNetwork { get; init; } = AdNetworkSettings.None;

    /// <summary>The second network's implementation (default: none).</summary>
    public AdNetworkSettings LumoNetwork { get; init; } = AdNetworkSettings.None;

    /// <summary>The first network's interstitial ad unit (default "interstitial").</summary>
    public string PaVoAdUnitId { get; init; } = "interstitial";

    /// <summary>The app's game id at the second network for one phone platform (default "cardroom").</summary>
    public string LumoAndroidGameId { get; init; } = "cardroom";

    /// <summary>The app's game id at the second network for the other phone platform (default "cardroom").</summary>
    public string LumoIOSGameId { get; init; } = "cardroom";

    /// <summary>Whether the second network runs in test mode (default true).</summary>
    public bool LumoTestMode { get; init; } = true;

    /// <summary>No ads from either network.</summary>
    public static AdDeployment Default { get; } = new();
}
