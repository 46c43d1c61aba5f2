using System.Diagnostics;
using Cardroom.App.Accounts;
using Cardroom.App.Replays;
using Cardroom.Cloud;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Cloud.Remote;
using Cardroom.Rooms.Testing;

namespace Cardroom.Bench;

/// <summary>
/// Records whole online Dorvel games as the app's seat 1 does: four headless players on the fake game server with
/// the room extension, so seat 1 hears only its own seat's view, and a recorder at seat 1. Each record is stored as
/// the app stores it (the full document and its summary in one write) into an embedded cloud on disk, and loaded
/// back. Prints the record's size (its stored map in wire form) p50 and maximum, and the store and load times.
/// </summary>
public static class ReplayBench
{
    /// <summary>Runs the benchmark: <c>[--games N] [--seed S] [--store DIR]</c> (200 games from seed 1 into a
    /// folder of its own, removed at the end; with <c>--store</c> the games stay in that cloud folder, such as the
    /// program's own, to be watched in the window).</summary>
    public static int Run(string[] args)
    {
        var games = BenchOptions.Int(args, "--games", 200);
        var seed = BenchOptions.Int(args, "--seed", 1);
        var at = Array.IndexOf(args, "--store");
        var kept = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        var folder = kept ?? Directory.CreateTempSubdirectory("cardroom-replays-").FullName;
        Console.WriteLine($"replays: {games} online Dorvel games recorded at seat 1, stored in the embedded cloud at {folder}; {Environment.ProcessorCount} cores");
        try
        {
            using var backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder });
            var sizes = new List<double>();
            var stores = new List<double>();
            var loads = new List<double>();
            var played = Stopwatch.StartNew();
            double playMs = 0;
            for (var g = 0; g < games; g++)
            {
                var started = Stopwatch.GetTimestamp();
                var record = Record(seed + g);
                playMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                var (full, summary) = CirrusMgr.ReplayDocuments(record);
                var stamped = new Dictionary<string, object?>(full) { ["date"] = CloudTimestamp.FromDateTimeOffset(DateTimeOffset.UtcNow) };
                sizes.Add(CloudWire.EncodedSize(CloudValue.NormalizeMap(stamped)));

                var id = CloudIds.New();
                started = Stopwatch.GetTimestamp();
                backend.Documents.Commit(
                [
                    DocumentWrite.Of(CirrusMgr.ReplayCollection, id, DocumentWriteKind.Create, full),
                    DocumentWrite.Of(CirrusMgr.ReplayListCollection, id, DocumentWriteKind.Create, summary),
                ]);
                stores.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);

                started = Stopwatch.GetTimestamp();
                var back = ReplayData.FromDictionary(backend.Documents.Get(CirrusMgr.ReplayCollection, id)!);
                loads.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (back.rounds?.Count != record.rounds?.Count)
                    throw new InvalidOperationException($"game {g}: the stored record reads back with other rounds");
            }
            Console.WriteLine($"played and recorded in {played.Elapsed.TotalSeconds:F1} s ({playMs / games:F0} ms a game)");
            var (sizeP50, sizeMax) = (Percentile(sizes, 0.5), sizes.Max());
            Console.WriteLine($"record size: p50 {sizeP50 / 1024:F1} KiB, max {sizeMax / 1024:F1} KiB ({sizeMax:N0} bytes)");
            Console.WriteLine($"store (both documents, one write): p50 {Percentile(stores, 0.5):F2} ms, p95 {Percentile(stores, 0.95):F2} ms");
            Console.WriteLine($"load (full record, read and converted): p50 {Percentile(loads, 0.5):F2} ms, p95 {Percentile(loads, 0.95):F2} ms");
            Console.WriteLine($"replays: {games} games, record p50 {sizeP50 / 1024:F1} KiB max {sizeMax / 1024:F1} KiB, store p50 {Percentile(stores, 0.5):F2} ms, load p50 {Percentile(loads, 0.5):F2} ms");
            return 0;
        }
        finally
        {
            if (kept is null)
                Directory.Delete(folder, recursive: true);
        }
    }

    // One whole game of four persons, as seat 1 recorded it.
    private static ReplayData Record(int seed)
    {
        var recorder = new ReplayMgr();
        var game = new OnlineDorvelGame(seed, ["Ann", "Bo", "Cy", "Di"], () => recorder);
        if (!game.RunUntil(() => game.Seats[1]!.State?.status == Engines.Dorvel.DorvelServer.ST_GameEndRestart))
            throw new InvalidOperationException($"the game of seed {seed} stalled at {game.State?.status}");
        return recorder.gameData ?? throw new InvalidOperationException($"the game of seed {seed} was not recorded");
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * sorted.Count))];
    }
}
