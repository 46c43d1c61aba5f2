using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>Crash reports sent over the connection without waiting; while cut off they are dropped.</summary>
internal sealed class RemoteCrashReporter(RemoteConnection connection, HostContext host, TimeProvider time) : CrashReporter(host, time)
{
    protected override void Record(IReadOnlyDictionary<string, object?> report) =>
        RemoteAnalytics.Send(CloudOps.CrashReport, report, connection, Host.Log);
}
