using Cardroom.App.Config;
using Cardroom.Platform.Ads;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>
/// Initialises the second interstitial network once the remote configuration has arrived and it may serve.
/// It holds the network, which <see cref="LumoInterstatialAd"/> on the same object loads and shows through.
/// </summary>
public sealed class LumoAdMgr : Component
{
    /// <summary>The app's game id at the network for one phone platform; a deployment setting.</summary>
    public string _androidGameId = "";

    /// <summary>The app's game id at the network for the other phone platform; a deployment setting.</summary>
    public string _iOSGameId = "";

    /// <summary>Whether the network is initialised in test mode (default true); a deployment setting.</summary>
    public bool _testMode = true;

    /// <summary>The game id used for the initialisation.</summary>
    public string _gameId = "";

    /// <summary>The network (set by the scene builder; without one, a network that never fills).</summary>
    public IAdNetwork? Network { get; set; }

    internal IAdNetwork Ads => Network ??= new NoAdNetwork(Host);

    /// <inheritdoc />
    protected override void Awake() => ConfigMgr.configLoaded += configLoaded;

    /// <inheritdoc />
    protected override void OnDestroy() => ConfigMgr.configLoaded -= configLoaded;

    /// <summary>The configuration has arrived: initialises the network when the provider uses it.</summary>
    public void configLoaded()
    {
        _gameId = OperatingSystem.IsIOS() ? _iOSGameId : _androidGameId;
        if (ConfigMgr.instance.adProvider is not ("lumo" or "dynamic" or "dynamicLumo"))
            return;
        Host.Log.Log("Lumo Ads Initialized.");
        if (!Ads.IsInitialized && Ads.IsSupported)
            Ads.Initialize(_gameId, _testMode, error =>
            {
                if (error is null)
                    OnInitializationComplete();
                else
                    OnInitializationFailed(error);
            });
    }

    /// <summary>The network is ready.</summary>
    public void OnInitializationComplete() => Host.Log.Log("Lumo Ads initialization complete.");

    /// <summary>The network could not initialise; its later loads fail.</summary>
    public void OnInitializationFailed(AdError error) =>
        Host.Log.Log("Lumo Ads Initialization Failed: " + error.Code + " - " + error.Message);
}
