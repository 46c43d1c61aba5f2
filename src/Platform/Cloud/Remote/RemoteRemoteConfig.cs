/*
 * Fetches configuration texts over the connection and keeps them in a RemoteConfigState. Fetched
 * values stay invisible to Keys and GetString until ActivateAsync makes them the active ones.
 */
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Cloud.Remote;

/// <summary>The server's remote configuration, fetched over the connection and cached in memory for the run.
/// A failed fetch keeps the values fetched before and is logged.</summary>
internal sealed class RemoteRemoteConfig(RemoteConnection connection, TimeProvider time, LogStream log) : IRemoteConfig
{
    private readonly RemoteConfigState state = new();

    public RemoteConfigFetchStatus LastFetchStatus => state.LastFetchStatus;

    public IReadOnlyCollection<string> Keys => state.Keys;

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        // A cache hit also sets the status to Success, even after an earlier failure.
        if (state.ServeFromCache(time.GetUtcNow(), cacheExpiration))
            return;
        try
        {
            var answer = await connection.Request(CloudOps.ConfigFetch);
            // GetString gives null for a JSON null and throws InvalidOperationException for a
            // number; the filter below catches both, so one bad value fails the whole fetch before
            // the state is touched.
            var values = CloudWire.Member(answer, "v").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.GetString() ?? throw new InvalidDataException($"The value of {p.Name} is not a text."));
            state.Fetched(values, time.GetUtcNow());
        }
        catch (Exception e) when (e is CloudUnavailableException or InvalidDataException or InvalidOperationException or CloudRefusedException)
        {
            state.Failed();
            log.Warning($"Remote config: fetch failed: {e.Message}");
        }
    }

    public Task<bool> ActivateAsync() => Task.FromResult(state.Activate());

    public string GetString(string key) => state.GetString(key);
}
