using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Ads;

/// <summary>The network of a deployment without ads: it initialises, and every load fails with no fill.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    private readonly HostContext host;

    /// <summary>Creates the network; its callbacks run on <paramref name="host"/>'s main thread.</summary>
    public NoAdNetwork(HostContext host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <inheritdoc />
    public bool IsSupported => true;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(string appId, bool testMode, Action<AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        host.Scheduler.Post(() =>
        {
            IsInitialized = true;
            completed(null);
        });
    }

    /// <inheritdoc />
    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        host.Scheduler.Post(() => completed(null, new AdError(AdErrorCode.NoFill, "this deployment serves no ads")));
    }
}
