/*
 * Stands in as its own file storage so that uploads and downloads pass through it, while the other
 * services are the inner client's own. Uploads can be switched to fail, and each download is noted
 * before it is passed on.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Accounts;

/// <summary>A cloud client over another whose file storage counts downloads and can refuse uploads.</summary>
internal sealed class PictureCloud : ICloudClient, IFileStorage
{
    private readonly ICloudClient inner;

    public PictureCloud(ICloudClient inner) => this.inner = inner;

    /// <summary>The paths downloaded, in order.</summary>
    public List<string> Downloads { get; } = new();

    /// <summary>Uploads fail while set.</summary>
    public bool FailUploads { get; set; }

    public ICrashReporter Crashes => inner.Crashes;

    public ICloudAuth Auth => inner.Auth;

    public DocumentDatabase Documents => inner.Documents;

    public IFileStorage Storage => this;

    public IRemoteConfig RemoteConfig => inner.RemoteConfig;

    public IAnalytics Analytics => inner.Analytics;

    public Task<bool> CheckDependenciesAsync() => inner.CheckDependenciesAsync();

    public RealtimeReference GetRealtimeRoot(string? address = null) => inner.GetRealtimeRoot(address);

    /// <summary>
    /// The failure comes as a faulted task rather than a direct throw, as from a real asynchronous
    /// call, and nothing is stored.
    /// </summary>
    public Task PutBytesAsync(string path, byte[] bytes) =>
        FailUploads ? Task.FromException(new CloudUnavailableException("The connection was lost.")) : inner.Storage.PutBytesAsync(path, bytes);

    public Task<byte[]> GetBytesAsync(string path, long maxBytes)
    {
        // Noted before the call, so a download that fails, or finds no picture, still counts.
        Downloads.Add(path);
        return inner.Storage.GetBytesAsync(path, maxBytes);
    }
}
