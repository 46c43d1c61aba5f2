/*
 * Wraps another cloud client to control when its dependency check ends, so tests can cover a slow
 * or unresponsive start. Every other member passes straight through to the inner client.
 */
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.App.Tests.Accounts;

/// <summary>A cloud client whose dependency check takes <c>delayMs</c> on the host's clock (null: never ends).</summary>
internal sealed class SlowCloud : ICloudClient
{
    private readonly ICloudClient inner;
    private readonly HostContext host;
    private readonly double? delayMs;

    public SlowCloud(ICloudClient inner, HostContext host, double? delayMs)
    {
        this.inner = inner;
        this.host = host;
        this.delayMs = delayMs;
    }

    public ICrashReporter Crashes => inner.Crashes;

    public ICloudAuth Auth => inner.Auth;

    public DocumentDatabase Documents => inner.Documents;

    public IFileStorage Storage => inner.Storage;

    public IRemoteConfig RemoteConfig => inner.RemoteConfig;

    public IAnalytics Analytics => inner.Analytics;

    public RealtimeReference GetRealtimeRoot(string? address = null) => inner.GetRealtimeRoot(address);

    public async Task<bool> CheckDependenciesAsync()
    {
        // For null it awaits a task that nothing completes, so the method stays pending and the
        // inner check is not reached.
        if (delayMs is not { } delay)
            await new TaskCompletionSource().Task;
        else
            await host.Delay(delay);
        // The inner check starts after the wait, so its result or failure is passed on late but
        // unchanged.
        return await inner.CheckDependenciesAsync();
    }
}
