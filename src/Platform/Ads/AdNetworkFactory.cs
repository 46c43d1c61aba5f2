using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Ads;

/// <summary>Makes the ad network a deployment asks for.</summary>
public static class AdNetworkFactory
{
    /// <summary>The network of <paramref name="settings"/> in <paramref name="scene"/>, where the house network opens its interstitials.</summary>
    public static IAdNetwork Create(AdNetworkSettings settings, SceneTree scene)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(scene);
        return settings.Kind switch
        {
            AdNetworkKind.House => new HouseAdNetwork(scene, settings),
            _ => new NoAdNetwork(scene.Host),
        };
    }
}
