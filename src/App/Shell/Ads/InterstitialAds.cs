using Cardroom.App.Common;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>The scene builder's part for the interstitials: the policy and both networks on the navigator's object, and the ad-load overlay's template.</summary>
public static class InterstitialAds
{
    /// <summary>The resource path of the ad-load overlay's template, which the lobby copies when it opens.</summary>
    public const string DimmerTemplatePath = "Shell/AdLoadDimmer";

    /// <summary>Adds the ad components to <paramref name="navigatorObject"/> (already in its scene) for <paramref name="deployment"/>.</summary>
    public static void AddTo(GameObject navigatorObject, AdDeployment deployment)
    {
        ArgumentNullException.ThrowIfNull(navigatorObject);
        ArgumentNullException.ThrowIfNull(deployment);
        var scene = navigatorObject.Scene ?? throw new InvalidOperationException("The navigator's object is not in a scene.");
        navigatorObject.AddComponent(new PaVoMgr
        {
            _adUnitId = deployment.PaVoAdUnitId,
            Network = AdNetworkFactory.Create(deployment.PaVoNetwork, scene),
        });
        navigatorObject.AddComponent(new LumoAdMgr
        {
            _androidGameId = deployment.LumoAndroidGameId,
            _iOSGameId = deployment.LumoIOSGameId,
            _testMode = deployment.LumoTestMode,
            Network = AdNetworkFactory.Create(deployment.LumoNetwork, scene),
        });
        navigatorObject.AddComponent<LumoInterstatialAd>();
        navigatorObject.AddComponent<AdPolicy>();
        scene.Templates.Register(DimmerTemplatePath, AdLoadDimmerView.Build());
    }
}
