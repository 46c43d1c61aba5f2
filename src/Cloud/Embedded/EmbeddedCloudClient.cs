using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.Cloud.Embedded;

/// <summary>
/// The cloud client for a backend in this process. Each call runs against the backend at once; its result and
/// every listener callback reach the caller on the host's main thread, at the host's next pump.
/// </summary>
public sealed class EmbeddedCloudClient : ICloudClient, IDisposable
{
    private readonly CloudBackend backend;
    private readonly MainThreadDelivery delivery;
    private readonly EmbeddedCrashReporter crashes;
    private readonly EmbeddedRealtimeTransport tree;

    /// <summary>A client of <paramref name="backend"/> that delivers to <paramref name="host"/>'s main thread.</summary>
    public EmbeddedCloudClient(CloudBackend backend, HostContext host, EmbeddedCloudOptions? options = null)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        ArgumentNullException.ThrowIfNull(host);
        options ??= new EmbeddedCloudOptions();
        delivery = new MainThreadDelivery(host);
        crashes = new EmbeddedCrashReporter(backend.Crashes, host, options.Time);
        tree = new EmbeddedRealtimeTransport(backend.Tree, delivery);
        Auth = new EmbeddedAuth(backend.Accounts, backend.Bans, backend.ExternalIdentities, delivery);
        Documents = new DocumentDatabase(new EmbeddedDocumentTransport(backend.Documents, backend.Accounts, delivery));
        Storage = new EmbeddedFileStorage(backend.Files, delivery);
        RemoteConfig = new EmbeddedRemoteConfig(backend.RemoteConfig, delivery, options.Time, host.Log, options.RemoteConfigCachePath, options.RemoteConfigUncachedKeys);
        Analytics = new EmbeddedAnalytics(backend.Analytics, host.Log, options.Time);
    }

    /// <inheritdoc />
    public ICrashReporter Crashes => crashes;

    /// <inheritdoc />
    public ICloudAuth Auth { get; }

    /// <inheritdoc />
    public DocumentDatabase Documents { get; }

    /// <inheritdoc />
    public IFileStorage Storage { get; }

    /// <inheritdoc />
    public IRemoteConfig RemoteConfig { get; }

    /// <inheritdoc />
    public IAnalytics Analytics { get; }

    /// <inheritdoc />
    /// <remarks>Bans whose time is over are deleted here, at the start of each run: no server does it for this backend.</remarks>
    public Task<bool> CheckDependenciesAsync() => delivery.RunAsync(() =>
    {
        if (!backend.IsHealthy())
            return false;
        backend.Bans.ExpireDue();
        return true;
    });

    /// <inheritdoc />
    /// <remarks>The embedded backend has one tree; the address is not used.</remarks>
    public RealtimeReference GetRealtimeRoot(string? address = null) => new(tree, "");

    /// <summary>Unhooks crash reporting; the backend stays open for its owner to dispose.</summary>
    public void Dispose() => crashes.Dispose();
}
