using Cardroom.Cloud.Sinks;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Runtime;

namespace Cardroom.Cloud.Embedded;

/// <summary>Crash reports written to the backend's crash sink; a report that cannot be written is only logged.</summary>
internal sealed class EmbeddedCrashReporter(JsonLinesSink sink, HostContext host, TimeProvider time) : CrashReporter(host, time)
{
    protected override void Record(IReadOnlyDictionary<string, object?> report)
    {
        try
        {
            sink.Append(report);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Crash reporting: report not written: {e.Message}");
        }
    }
}
