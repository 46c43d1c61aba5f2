using System.Diagnostics;
using Cardroom.Cloud;
using Cardroom.Cloud.Accounts;
using Cardroom.Platform.Cloud;

namespace Cardroom.Bench;

/// <summary>
/// Times the accounts of the embedded cloud on one thread, in a store on disk as the program keeps it: the PIN hash
/// at the backend's default cost, a registration among many "Users" documents (at the default cost, and at a cheap
/// one to show the store's own part), a write of a player's rank points, and a look-up by name at two store sizes: a time that grows with the store
/// means each look-up reads every document. Prints p50 and p95 in milliseconds; the last line sums them up.
/// </summary>
public static class AccountsBench
{
    /// <summary>Runs the benchmark: <c>[--users N] [--hashes H]</c> (10,000 users, 20 hashes by default).</summary>
    public static int Run(string[] args)
    {
        var users = BenchOptions.Int(args, "--users", 10_000);
        var hashes = BenchOptions.Int(args, "--hashes", 20);
        var defaultCost = new CloudBackendOptions { DataFolder = "." }.PinHashIterations;
        Console.WriteLine($"accounts of the embedded cloud, one thread, {Environment.ProcessorCount} cores (milliseconds)");

        var hasher = new PinHasher(defaultCost);
        var digest = PinDigest.Of("258036");
        hasher.Hash(digest);
        var hash = Print($"PIN hash, {defaultCost:N0} iterations", Time(hashes, _ => hasher.Hash(digest)));

        var small = Math.Max(1, users / 10);
        double lookUpSmall;
        using (var store = new FilledStore(small, defaultCost))
            lookUpSmall = Print($"name look-up among {small:N0} users", store.LookUps(500));
        using var full = new FilledStore(users, defaultCost);
        var lookUp = Print($"name look-up among {users:N0} users", full.LookUps(500));
        Print($"a player's rank points written among {users:N0} users", full.RankWrites(200));
        var register = Print($"registration among {users:N0} users, default cost", Time(hashes, i => full.Backend.Accounts.Register(new CloudRegistration($"New{i}", digest))));
        using (var cheap = new FilledStore(users, 1000))
            Print($"registration among {users:N0} users, 1,000 iterations (the store's part)", Time(200, i => cheap.Backend.Accounts.Register(new CloudRegistration($"New{i}", digest))));

        var growth = lookUp / Math.Max(lookUpSmall, 1e-6);
        Console.WriteLine($"look-up time grows {growth:F1}x for {users / small}x the users: {(growth > users / small / 3.0 ? "each look-up scans every Users document" : "look-ups use an index")}");
        Console.WriteLine($"p50: PIN hash {hash:F1} ms, registration {register:F1} ms, look-up {lookUp:F2} ms ({users} users)");
        return 0;
    }


    internal static List<double> Time(int count, Action<int> work)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            work(i);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return times;
    }

    // Prints p50 and p95 and answers p50.
    internal static double Print(string what, List<double> times)
    {
        times.Sort();
        double At(double q) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)];
        Console.WriteLine($"{what,-72} p50 {At(0.50),9:F2}  p95 {At(0.95),9:F2}  (n={times.Count})");
        return At(0.50);
    }

    /// <summary>A backend on disk holding <c>count</c> player records, written straight into the store.</summary>
    private sealed class FilledStore : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("cardroom-bench-accounts-").FullName;
        private readonly int count;

        public FilledStore(int count, int pinHashIterations)
        {
            this.count = count;
            Backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder, PinHashIterations = pinHashIterations });
            for (var start = 0; start < count; start += 1000)
            {
                var writes = Enumerable.Range(start, Math.Min(1000, count - start)).Select(i => DocumentWrite.Of("Users", $"user{i:D6}", DocumentWriteKind.Create,
                    new Dictionary<string, object?> { ["nm"] = $"Player{i}", ["uNm"] = $"PLAYER{i}", ["sort"] = "SHCD", ["iZoom"] = 1.0, ["dRnk"] = 2000L })).ToList();
                Backend.Documents.Commit(writes);
            }
        }

        public CloudBackend Backend { get; }

        public List<double> LookUps(int times)
        {
            var random = new Random(7);
            return Time(times, _ =>
            {
                var found = Backend.Documents.Query(new QuerySpec("Users", [new QueryFilter("uNm", FilterOperator.EqualTo, $"PLAYER{random.Next(count)}")], [], null));
                if (found.Count != 1)
                    throw new InvalidOperationException("The look-up did not find its player.");
            });
        }

        /// <summary>Writes a player's rank points, as each game's end does.</summary>
        public List<double> RankWrites(int times)
        {
            var random = new Random(11);
            return Time(times, i => Backend.Documents.Update("Users", $"user{random.Next(count):D6}",
                new Dictionary<string, object?> { ["dRnk"] = 2000L + i, ["vRnk"] = 2000L - i }));
        }

        public void Dispose()
        {
            Backend.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
