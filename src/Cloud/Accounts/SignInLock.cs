namespace Cardroom.Cloud.Accounts;

/// <summary>
/// Counts failed sign-ins on the backend's clock: 5 for one name or 20 from one address within 5 minutes lock
/// that name or address for 5 minutes, during which every attempt fails without its PIN being looked at.
/// </summary>
internal sealed class SignInLock
{
    public const int NameLimit = 5;
    public const int AddressLimit = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(5);

    private readonly TimeProvider time;
    private readonly Dictionary<string, Counter> counters = new(StringComparer.Ordinal);

    public SignInLock(TimeProvider time)
    {
        this.time = time;
    }

    /// <summary>Whether sign-ins to <paramref name="upperName"/> or from <paramref name="address"/> are locked now.</summary>
    public bool IsLocked(string upperName, string address)
    {
        lock (counters)
        {
            var now = time.GetUtcNow();
            return Get("n:" + upperName)?.LockedUntil > now || Get("a:" + address)?.LockedUntil > now;
        }
    }

    /// <summary>Counts one failed sign-in to <paramref name="upperName"/> from <paramref name="address"/>.</summary>
    public void Failed(string upperName, string address)
    {
        lock (counters)
        {
            var now = time.GetUtcNow();
            Count("n:" + upperName, NameLimit, now);
            Count("a:" + address, AddressLimit, now);
            // Forget what no longer counts, so the table holds only the last few minutes.
            foreach (var (key, counter) in counters.ToList())
                if (counter.LockedUntil <= now && counter.Failures.All(t => now - t >= Window))
                    counters.Remove(key);
        }
    }

    private Counter? Get(string key) => counters.GetValueOrDefault(key);

    private void Count(string key, int limit, DateTimeOffset now)
    {
        if (!counters.TryGetValue(key, out var counter))
            counters[key] = counter = new Counter();
        counter.Failures.RemoveAll(t => now - t >= Window);
        counter.Failures.Add(now);
        if (counter.Failures.Count >= limit)
        {
            counter.LockedUntil = now + LockTime;
            counter.Failures.Clear();
        }
    }

    private sealed class Counter
    {
        public List<DateTimeOffset> Failures { get; } = new();

        public DateTimeOffset LockedUntil { get; set; }
    }
}
