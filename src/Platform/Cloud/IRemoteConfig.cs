namespace Cardroom.Platform.Cloud;

/// <summary>
/// The remote configuration: text values by key, fetched from the backend and made current by activation.
/// The readers may be called from any thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Fetches the values; values fetched less than <paramref name="cacheExpiration"/> ago are served from
    /// the cache without asking the backend. The task completes on the main thread, also when the fetch failed.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values current; answers whether anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>How the last fetch ended.</summary>
    RemoteConfigFetchStatus LastFetchStatus { get; }

    /// <summary>The current value of <paramref name="key"/>, or the empty text when it is not served.</summary>
    string GetString(string key);

    /// <summary>Every key the current values hold.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
