/*
 * Turns each event into one record for the JSON lines sink, holding the clock's UTC time, the
 * normalized parameters and the user properties set so far. SetUserProperty writes nothing itself:
 * it changes the shared dictionary, and the value reaches the sink with the next event.
 */
using Cardroom.Cloud.Sinks;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Logging;

namespace Cardroom.Cloud.Embedded;

/// <summary>Analytics written to the backend's analytics sink; a failed write is only logged.</summary>
internal sealed class EmbeddedAnalytics : IAnalytics
{
    private readonly JsonLinesSink sink;
    private readonly LogStream log;
    private readonly TimeProvider time;
    private readonly Dictionary<string, string?> userProperties = new(StringComparer.Ordinal);

    public EmbeddedAnalytics(JsonLinesSink sink, LogStream log, TimeProvider time)
    {
        this.sink = sink;
        this.log = log;
        this.time = time;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        // Checked outside the try, because the catch below takes ArgumentException and would turn
        // an empty name into a log line.
        ArgumentException.ThrowIfNullOrEmpty(name);
        try
        {
            // Copied under the lock, so the append runs without holding it and a concurrent
            // SetUserProperty cannot change the record.
            Dictionary<string, string?> properties;
            lock (userProperties)
                properties = new Dictionary<string, string?>(userProperties);
            sink.Append(new Dictionary<string, object?>
            {
                ["time"] = time.GetUtcNow().ToString("O"),
                ["event"] = name,
                ["params"] = parameters is null ? null : CloudValue.NormalizeMap(parameters),
                ["user"] = properties,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Analytics: event {name} not recorded: {e.Message}");
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A null value stays as an entry with null; it does not remove the property.
        lock (userProperties)
            userProperties[name] = value;
    }
}
