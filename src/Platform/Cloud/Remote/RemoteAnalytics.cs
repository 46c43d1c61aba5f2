/*
 * Sends analytics events as requests nobody awaits, each carrying a copy of the user properties
 * held at that moment. SetUserProperty sends nothing itself, so a property reaches the server with
 * the next LogEvent. Send writes the record's members and turns a failed request into a warning.
 */
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>Analytics sent over the connection without waiting; an event that cannot be sent is dropped with a warning.</summary>
internal sealed class RemoteAnalytics(RemoteConnection connection, LogStream log) : IAnalytics
{
    private readonly Dictionary<string, string?> userProperties = new(StringComparer.Ordinal);

    public void LogEvent(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Dictionary<string, object?>? values;
        Dictionary<string, object?> user;
        try
        {
            values = parameters is null ? null : CloudValue.NormalizeMap(parameters);
        }
        catch (ArgumentException e)
        {
            log.Warning($"Analytics: event {name} not recorded: {e.Message}");
            return;
        }
        // Copied under the lock, so a SetUserProperty on another thread cannot change the
        // dictionary while it is written out.
        lock (userProperties)
            user = userProperties.ToDictionary(p => p.Key, p => (object?)p.Value);
        Send(CloudOps.AnalyticsEvent, new Dictionary<string, object?> { ["event"] = name, ["params"] = values, ["user"] = user }, connection, log);
    }

    public void SetUserProperty(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A null value is kept and sent as null; it does not remove the property.
        lock (userProperties)
            userProperties[name] = value;
    }

    /// <summary>Sends a record's members as the request's arguments; a failure is only logged.</summary>
    internal static void Send(string op, IReadOnlyDictionary<string, object?> record, RemoteConnection connection, LogStream log)
    {
        // While cut off, the record is dropped here with no log line; a connection lost after this
        // check ends in the warning below.
        if (!connection.IsConnected)
            return;
        connection.Request(op, w =>
        {
            foreach (var (key, value) in record)
            {
                w.WritePropertyName(key);
                CloudJson.Write(w, value);
            }
        }).ContinueWith(t => log.Warning($"Cloud: {op} not recorded: {t.Exception!.InnerException!.Message}"), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
