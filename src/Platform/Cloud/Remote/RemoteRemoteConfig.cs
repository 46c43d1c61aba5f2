using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The server's remote configuration, fetched over the connection and cached in memory for the run.
/// A failed fetch keeps the values fetched before and is logged.</summary>
internal sealed class RemoteRemoteConfig(RemoteConnection connection, TimeProvider time, LogStream log) : IRemoteConfig
{
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string>? fetched;
    private DateTimeOffset fetchedAt;
    private IReadOnlyDictionary<string, string> active = new Dictionary<string, string>();
    private RemoteConfigFetchStatus status = RemoteConfigFetchStatus.NoFetchYet;

    public RemoteConfigFetchStatus LastFetchStatus
    {
        get { lock (gate) return status; }
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return active.Keys.ToArray(); }
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            var now = time.GetUtcNow();
            if (fetched is not null && now - fetchedAt < cacheExpiration && now >= fetchedAt)
            {
                status = RemoteConfigFetchStatus.Success;
                return;
            }
        }
        try
        {
            var answer = await connection.Request(CloudOps.ConfigFetch);
            var values = CloudWire.Member(answer, "v").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.GetString() ?? throw new InvalidDataException($"The value of {p.Name} is not a text."));
            lock (gate)
            {
                fetched = values;
                fetchedAt = time.GetUtcNow();
                status = RemoteConfigFetchStatus.Success;
            }
        }
        catch (Exception e) when (e is CloudUnavailableException or InvalidDataException or InvalidOperationException or CloudRefusedException)
        {
            lock (gate)
                status = RemoteConfigFetchStatus.Failure;
            log.Warning($"Remote config: fetch failed: {e.Message}");
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched is null || ReferenceEquals(fetched, active))
                return Task.FromResult(false);
            var changed = fetched.Count != active.Count || fetched.Any(p => !active.TryGetValue(p.Key, out var v) || v != p.Value);
            active = fetched;
            return Task.FromResult(changed);
        }
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return active.TryGetValue(key, out var value) ? value : "";
    }
}
