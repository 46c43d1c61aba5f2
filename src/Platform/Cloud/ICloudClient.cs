namespace Cardroom.Platform.Cloud;

/// <summary>The client side of the cloud backend: everything the app reaches in the cloud goes through this.
/// Every task completes, and every listener callback runs, on the host's main thread.</summary>
public interface ICloudClient
{
    /// <summary>Checks (and repairs where it can) what the client needs to run; answers whether all is well.</summary>
    Task<bool> CheckDependenciesAsync();

    /// <summary>Crash reporting.</summary>
    ICrashReporter Crashes { get; }

    /// <summary>Signing in.</summary>
    ICloudAuth Auth { get; }

    /// <summary>The document database.</summary>
    DocumentDatabase Documents { get; }

    /// <summary>The root of the realtime tree at <paramref name="address"/> (null or empty: the backend's own).</summary>
    RealtimeReference GetRealtimeRoot(string? address = null);

    /// <summary>The file storage.</summary>
    IFileStorage Storage { get; }

    /// <summary>The remote configuration.</summary>
    IRemoteConfig RemoteConfig { get; }

    /// <summary>Analytics.</summary>
    IAnalytics Analytics { get; }
}
