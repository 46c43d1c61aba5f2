using System.Diagnostics;
using Cardroom.App;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;

namespace Cardroom.Bench;

/// <summary>
/// Times two screens' cloud work in the whole app built over the embedded cloud, in a store on disk as the program
/// keeps it: <c>isFriend</c> over a friend list (each friend's record read one after the other) and a refresh of the
/// ranking screen (the own record, then the top 50 of the "Users" documents by rank points, and their rows). The
/// main thread's posted work is run back to back until the answer is in, so a time is the work itself, without
/// waiting for frames; the number of main-thread passes it took is printed beside it. Prints p50 and p95 in
/// milliseconds; the last line sums them up.
/// </summary>
public static class FriendsRankingBench
{
    private const string OwnKey = "me";

    /// <summary>Runs the benchmark: <c>[--users N] [--friends F] [--runs R]</c> (10,000 users, 100 friends, 200 runs by default).</summary>
    public static int Run(string[] args)
    {
        var users = BenchOptions.Int(args, "--users", 10_000);
        var friends = Math.Min(BenchOptions.Int(args, "--friends", 100), users);
        var runs = BenchOptions.Int(args, "--runs", 200);
        Console.WriteLine($"friends and ranking in the app over the embedded cloud, one thread, {Environment.ProcessorCount} cores (milliseconds)");

        using var app = new AppOverStore(users, friends);
        var friendName = $"Player{friends - 1}";
        var strangerName = $"Player{users - 1}";
        if (!app.IsFriend(friendName, out _) || app.IsFriend(strangerName, out _))
            throw new InvalidOperationException("isFriend did not tell the last friend from a stranger.");
        // The first runs compile the code paths; they are not counted.
        AccountsBench.Time(20, i => app.IsFriend(i % 2 == 0 ? friendName : strangerName, out _));
        var passes = 0;
        var friend = AccountsBench.Print($"isFriend, {friends} friends, the last one asked", AccountsBench.Time(runs, _ => app.IsFriend(friendName, out passes)));
        Console.WriteLine($"  main-thread passes per isFriend: {passes}");
        AccountsBench.Print($"isFriend, {friends} friends, a stranger asked", AccountsBench.Time(runs, _ => app.IsFriend(strangerName, out _)));

        AccountsBench.Time(10, _ => app.Refresh(out _));
        app.Refresh(out var rows);
        if (rows != Ranking.QueryLimit)
            throw new InvalidOperationException($"The ranking showed {rows} rows, not {Ranking.QueryLimit}.");
        var refreshPasses = 0;
        var refresh = AccountsBench.Print($"ranking refresh among {users:N0} users, {Ranking.QueryLimit} rows", AccountsBench.Time(runs, _ => refreshPasses = app.Refresh(out _)));
        Console.WriteLine($"  main-thread passes per refresh: {refreshPasses}");
        Console.WriteLine($"p50: isFriend {friend:F2} ms ({friends} friends), ranking refresh {refresh:F2} ms ({users} users)");
        return 0;
    }

    /// <summary>The app scene over a backend on disk holding <c>users</c> player records, the first <c>friends</c> of
    /// them the own player's friends, brought to its home screen with the cloud connected.</summary>
    private sealed class AppOverStore : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("cardroom-bench-friends-").FullName;
        private readonly CloudBackend backend;
        private readonly EmbeddedCloudClient cloud;
        private readonly SettingsStore settings;
        private readonly SceneHarness ui = new();
        private readonly CirrusMgr cirrus;
        private readonly Ranking ranking;
        private bool ready;

        public AppOverStore(int users, int friends)
        {
            backend = CloudBackend.Open(new CloudBackendOptions
            {
                DataFolder = folder,
                RemoteConfigDefaults = ConfigMgr.BuiltInDefaults(),
                PinHashIterations = 1000,
            });
            for (var start = 0; start < users; start += 1000)
            {
                var writes = Enumerable.Range(start, Math.Min(1000, users - start)).Select(i => DocumentWrite.Of("Users", $"user{i:D6}", DocumentWriteKind.Create,
                    new Dictionary<string, object?>
                    {
                        ["nm"] = $"Player{i}", ["uNm"] = $"PLAYER{i}", ["dRnk"] = 1000L + i * 7919 % users, ["dWon"] = (long)(i % 40), ["dPly"] = 40L + i % 20,
                    })).ToList();
                backend.Documents.Commit(writes);
            }
            backend.Documents.Set("Users", OwnKey, new Dictionary<string, object?> { ["nm"] = "Me", ["uNm"] = "ME", ["dRnk"] = 500L, ["dPly"] = 1L }, merge: false);
            backend.Tree.Update($"F/{OwnKey}", Enumerable.Range(0, friends).ToDictionary(i => $"user{i:D6}", _ => (object?)"T"));

            settings = new SettingsStore(Path.Combine(folder, "settings.json"));
            settings.SetString(CirrusMgr.PREFKEY_PLAYERID, OwnKey);
            cloud = new EmbeddedCloudClient(backend, ui.Host);
            CirrusMgr.cirrusReady += OnReady;
            AppScene.BuildInto(ui.Scene, new AppServices { Settings = settings, Cloud = cloud });
            var navigator = ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!;
            cirrus = ui.Root.GetComponentInChildren<CirrusMgr>(includeInactive: true)!;
            ranking = ui.Root.GetComponentInChildren<Ranking>(includeInactive: true)!;
            // The remote configuration arrives on a worker thread: frames are given a moment of real time.
            for (var frame = 0; !ready || navigator.currPanel?.Name != "HomePanel"; frame++)
            {
                if (frame > 2000)
                    throw new InvalidOperationException("The app did not reach its home screen with the cloud connected.");
                ui.Frame();
                Thread.Sleep(1);
            }
            ui.Frame(10);
        }

        /// <summary>Asks <c>isFriend</c> and runs the main thread's work until it answers.</summary>
        public bool IsFriend(string name, out int passes)
        {
            var asked = cirrus.isFriend(name);
            passes = Drain(() => asked.IsCompleted);
            return asked.GetAwaiter().GetResult();
        }

        /// <summary>Refreshes the Dorvel ranking from no rows and runs the main thread's work until its rows are in.</summary>
        public int Refresh(out int rows)
        {
            ranking.removeData();
            ui.Frame();
            ranking.refreshData(Ranking.DORVEL);
            var passes = Drain(() => Rows() == Ranking.QueryLimit);
            rows = Rows();
            return passes;
        }

        public void Dispose()
        {
            CirrusMgr.cirrusReady -= OnReady;
            ui.Scene.DestroyImmediate(ui.Root);
            cloud.Dispose();
            settings.Dispose();
            backend.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        private int Rows() => ranking.content?.Children.Count(c => c is { IsDestroyed: false, IsDestroyPending: false } && c.Name.StartsWith(Ranking.Names.RowPrefix, StringComparison.Ordinal)) ?? 0;

        private int Drain(Func<bool> done)
        {
            var passes = 0;
            for (; !done(); passes++)
            {
                if (passes > 100_000)
                    throw new InvalidOperationException("The answer did not come.");
                ui.Host.Scheduler.Update();
            }
            return passes;
        }

        private void OnReady() => ready = true;
    }
}
