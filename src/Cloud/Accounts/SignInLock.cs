using System.Security.Cryptography;
using System.Text;
using Cardroom.Cloud.Documents;

namespace Cardroom.Cloud.Accounts;

/// <summary>
/// Counts failed sign-ins on the backend's clock: 5 for one name or 20 from one address within 5 minutes lock
/// that name or address for 5 minutes, during which every attempt fails without its PIN being looked at. The counts
/// live in the store, in a collection of the backend's own, so every server sharing the store counts together.
/// </summary>
internal sealed class SignInLock
{
    public const int NameLimit = 5;
    public const int AddressLimit = 20;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(5);

    /// <summary>The collection of counters, by a hash of the name or address they count.</summary>
    public const string Collection = "ServerSignIns";

    private const string FailuresField = "failures";
    private const string LockedUntilField = "until";
    private const string LastField = "last";
    private readonly DocumentStore documents;
    private readonly TimeProvider time;

    public SignInLock(DocumentStore documents, TimeProvider time)
    {
        this.documents = documents;
        this.time = time;
    }

    /// <summary>Whether sign-ins to <paramref name="upperName"/> or from <paramref name="address"/> are locked now.</summary>
    public bool IsLocked(string upperName, string address)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return LockedUntil(Id("n:" + upperName)) > now || LockedUntil(Id("a:" + address)) > now;
    }

    /// <summary>Counts one failed sign-in to <paramref name="upperName"/> from <paramref name="address"/>.</summary>
    public void Failed(string upperName, string address)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        Count(Id("n:" + upperName), NameLimit, now);
        Count(Id("a:" + address), AddressLimit, now);
    }

    private long LockedUntil(string id) => documents.Get(Collection, id)?.GetValueOrDefault(LockedUntilField) as long? ?? 0;

    private void Count(string id, int limit, long now) => documents.Transform(Collection, id, stored =>
    {
        var window = (long)Window.TotalMilliseconds;
        var failures = (stored?.GetValueOrDefault(FailuresField) as IReadOnlyList<object?> ?? [])
            .OfType<long>().Where(t => now - t < window).Append(now).ToList();
        var lockedUntil = stored?.GetValueOrDefault(LockedUntilField) as long? ?? 0;
        if (failures.Count >= limit)
        {
            lockedUntil = now + (long)LockTime.TotalMilliseconds;
            failures.Clear();
        }
        return new Dictionary<string, object?>
        {
            [FailuresField] = failures.Cast<object?>().ToList(),
            [LockedUntilField] = lockedUntil,
            [LastField] = now,
        };
    });

    /// <summary>Deletes up to <paramref name="most"/> counters that no longer count (their last failure is older than the
    /// window and their lock is over), oldest first; answers how many went.</summary>
    public int ForgetOld(int most = 200)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var oldest = documents.Query(new Cardroom.Platform.Cloud.QuerySpec(Collection, [], [new Cardroom.Platform.Cloud.QueryOrder(LastField, false)], most));
        var done = oldest.Where(c => c.Fields.GetValueOrDefault(LastField) is long last && now - last >= (long)Window.TotalMilliseconds
                                     && (c.Fields.GetValueOrDefault(LockedUntilField) as long? ?? 0) <= now).ToList();
        foreach (var counter in done)
            // Again inside the write: a failure counted meanwhile keeps it.
            documents.Transform(Collection, counter.Id, stored =>
                stored?.GetValueOrDefault(LastField) is long last && now - last < (long)Window.TotalMilliseconds ? stored : null);
        return done.Count;
    }

    // The name or address itself is not kept: only its hash names the counter.
    private static string Id(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
