namespace Cardroom.Platform.Cloud;

/// <summary>
/// What a remote configuration client holds, whatever it fetches from: the values fetched last with their time, the
/// active values, and how the last fetch ended. Every member may be called from any thread.
/// </summary>
public sealed class RemoteConfigState
{
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string>? fetched;
    private DateTimeOffset fetchedAt;
    private IReadOnlyDictionary<string, string> active = new Dictionary<string, string>();
    private RemoteConfigFetchStatus status = RemoteConfigFetchStatus.NoFetchYet;

    /// <summary>How the last fetch ended.</summary>
    public RemoteConfigFetchStatus LastFetchStatus
    {
        get { lock (gate) return status; }
    }

    /// <summary>Every key the active values hold.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return active.Keys.ToArray(); }
    }

    /// <summary>The values fetched last and when, or null before any.</summary>
    public (IReadOnlyDictionary<string, string> Values, DateTimeOffset At)? LastFetched
    {
        get { lock (gate) return fetched is null ? null : (fetched, fetchedAt); }
    }

    /// <summary>The active value of <paramref name="key"/>, or the empty text when it is not served.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return active.TryGetValue(key, out var value) ? value : "";
    }

    /// <summary>Whether the values fetched before are younger than <paramref name="cacheExpiration"/> at
    /// <paramref name="now"/>, a fetch that then succeeds without asking the source. A fetch time after
    /// <paramref name="now"/> (a clock set back) is not fresh.</summary>
    public bool ServeFromCache(DateTimeOffset now, TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (fetched is null || now - fetchedAt >= cacheExpiration || now < fetchedAt)
                return false;
            status = RemoteConfigFetchStatus.Success;
            return true;
        }
    }

    /// <summary>A successful fetch of <paramref name="values"/> at <paramref name="at"/>.</summary>
    public void Fetched(IReadOnlyDictionary<string, string> values, DateTimeOffset at)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (gate)
        {
            fetched = values;
            fetchedAt = at;
            status = RemoteConfigFetchStatus.Success;
        }
    }

    /// <summary>Values fetched in an earlier run (a cache), taken as fetched at <paramref name="at"/>; the status stays.</summary>
    public void Restore(IReadOnlyDictionary<string, string> values, DateTimeOffset at)
    {
        ArgumentNullException.ThrowIfNull(values);
        lock (gate)
        {
            fetched = values;
            fetchedAt = at;
        }
    }

    /// <summary>A failed fetch: the values fetched before stay.</summary>
    public void Failed()
    {
        lock (gate)
            status = RemoteConfigFetchStatus.Failure;
    }

    /// <summary>Makes the fetched values active; answers whether anything changed.</summary>
    public bool Activate()
    {
        lock (gate)
        {
            if (fetched is null || ReferenceEquals(fetched, active))
                return false;
            var changed = fetched.Count != active.Count || fetched.Any(p => !active.TryGetValue(p.Key, out var v) || v != p.Value);
            active = fetched;
            return changed;
        }
    }
}
