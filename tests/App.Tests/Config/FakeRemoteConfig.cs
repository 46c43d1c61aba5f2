/*
 * Stands in for the remote service in the fetch tests, keeping the values it was given apart from
 * those it serves. FetchAsync records the call and sets the status, but only ActivateAsync makes
 * the values visible through Keys and GetString.
 */
using Cardroom.Platform.Cloud;

namespace Cardroom.App.Tests.Config;

/// <summary>A remote configuration whose fetch ends at once with a chosen status and serves a fixed set of values.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, string> fetched;
    private Dictionary<string, string> current = new(StringComparer.Ordinal);

    public FakeRemoteConfig(Dictionary<string, string> values, bool fetchSucceeds = true)
    {
        fetched = values;
        FetchSucceeds = fetchSucceeds;
    }

    public bool FetchSucceeds { get; }

    public List<TimeSpan> Fetches { get; } = new();

    public RemoteConfigFetchStatus LastFetchStatus { get; private set; } = RemoteConfigFetchStatus.NoFetchYet;

    public IReadOnlyCollection<string> Keys => current.Keys;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches.Add(cacheExpiration);
        LastFetchStatus = FetchSucceeds ? RemoteConfigFetchStatus.Success : RemoteConfigFetchStatus.Failure;
        // The failure travels in the returned task, so it surfaces when the caller awaits it and
        // not at the call itself.
        return FetchSucceeds ? Task.CompletedTask : Task.FromException(new IOException("no network"));
    }

    public Task<bool> ActivateAsync()
    {
        // Copies the values, so later changes to the given dictionary appear only after another
        // activation.
        current = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
        return Task.FromResult(true);
    }

    /// <summary>
    /// A missing key reads as empty text, so a caller needs Keys to tell it from a key served
    /// empty.
    /// </summary>
    public string GetString(string key) => current.TryGetValue(key, out var v) ? v : "";
}
