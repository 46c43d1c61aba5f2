using System.Diagnostics;
using Cardroom.Cloud;
using Cardroom.Cloud.Accounts;

namespace Cardroom.Bench.Load;

/// <summary>
/// The server under load: the game server in a process of its own on loopback, and N connections of the app's
/// client library from bot processes: M rooms of four playing whole games of the three games (60/25/15 %) with the
/// seats' own waits and writing room variables, the rest chatting in "The Lobby" of their zone at the message rate
/// limit, everyone pinging. Over a window of S seconds it measures the latency of a ping to its pong, of a variable
/// write to its update and of a seat's step to the state that answers it (less the authority's own wait), the
/// server's memory per connection over its idle baseline and its processor time, and counts every error. Then it
/// cuts every connection at once and checks that the games go on after the reconnections. The last line is
/// "connections N, rooms M, p50 X ms, p99 Y ms, max Z ms, errors E"; the exit code is 1 when E is not 0.
/// </summary>
public static class LoadBench
{
    /// <summary>The most connections and seconds a run may ask for.</summary>
    public const int MaxConnections = 20_000, MaxSeconds = 600;

    private const int ConnectionsPerBotProcess = 1_000;

    public static int Run(string[] args)
    {
        var connections = BenchOptions.Int(args, "--connections", 5_000);
        var rooms = BenchOptions.Int(args, "--rooms", 800);
        var seconds = BenchOptions.Int(args, "--seconds", 60);
        if (connections > MaxConnections || seconds > MaxSeconds || rooms * 4 > connections)
        {
            Console.Error.WriteLine($"usage: server --connections N --rooms M --seconds S (N up to {MaxConnections:N0}, 4M up to N, S up to {MaxSeconds})");
            return 2;
        }
        var folder = Path.Combine(Path.GetTempPath(), "cardroom-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(connections, rooms, seconds, folder);
        }
        finally
        {
            ChildProcesses.KillAll();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Measure(int connections, int rooms, int seconds, string folder)
    {
        var lobby = connections - rooms * 4;
        var botCount = Math.Clamp((connections + ConnectionsPerBotProcess - 1) / ConnectionsPerBotProcess, 1, 16);
        var files = OpenFilesLimit.Raise((ulong)(connections * 2 + 4096));
        var games = Enumerable.Range(0, rooms).GroupBy(LoadPlan.Group).ToDictionary(g => g.Key, g => g.Count());
        Console.WriteLine($"load: {connections:N0} connections ({rooms:N0} rooms: {games.GetValueOrDefault("default")} Dorvel, "
            + $"{games.GetValueOrDefault("vusk")} Vusk, {games.GetValueOrDefault("gral")} Gral; {lobby:N0} in the lobbies), {seconds} s, "
            + $"{botCount} bot processes, {Environment.ProcessorCount} cores, open files {files:N0}");

        var errors = new List<string>();
        long errorCount = 0;
        void Error(string text)
        {
            errorCount++;
            if (errors.Count < 20)
                errors.Add(text);
        }

        var watch = Stopwatch.StartNew();
        var tokens = Path.Combine(folder, "tokens.txt");
        Register(folder, connections, tokens);
        Console.WriteLine($"registered {connections:N0} players in {watch.Elapsed.TotalSeconds:F1} s");

        using var server = ServerProcess.Start(folder, TimeSpan.FromSeconds(90));
        Thread.Sleep(2000);
        var idle = ProcessFigures.ResidentBytes(server.Pid);
        var bots = new List<BotProcess>();
        var all = new Histograms();
        long finished = 0;
        var resumed = (Back: 0, Of: 0);
        var playing = (Cpu: 0.0, Resident: 0L, Seconds: 0.0);
        try
        {
            var perBot = ConnectionsPerBotProcess / 10;
            for (var b = 0; b < botCount; b++)
            {
                var (firstRoom, roomCount) = Share(rooms, botCount, b);
                var (firstLobby, lobbyCount) = Share(lobby, botCount, b);
                bots.Add(BotProcess.Start([
                    "--port", server.Port.ToString(), "--tokens", tokens,
                    "--first-room", firstRoom.ToString(), "--rooms", roomCount.ToString(),
                    "--first-lobby", (rooms * 4 + firstLobby).ToString(), "--lobby", lobbyCount.ToString(), "--lobby-base", (rooms * 4).ToString(),
                    "--per-second", perBot.ToString(),
                ]));
            }
            watch.Restart();
            var setUp = DateTime.UtcNow + TimeSpan.FromSeconds(120 + connections / (double)(perBot * botCount));
            foreach (var bot in bots)
                if (bot.WaitFor("ready", setUp) is null)
                    Error($"bot process {bot.Pid} was not set up in time");
            Console.WriteLine($"set up in {watch.Elapsed.TotalSeconds:F1} s: the rooms play, the lobbies chat");
            // The last rooms' first states settle before the window opens.
            Thread.Sleep(3000);

            foreach (var bot in bots)
                bot.Send("measure");
            var cpuBefore = ProcessFigures.CpuSeconds(server.Pid);
            // The bots' own time shows when they, not the server, are what runs short of processor.
            var botCpuBefore = bots.Sum(b => ProcessFigures.CpuSeconds(b.Pid));
            watch.Restart();
            long peak = 0;
            while (watch.Elapsed.TotalSeconds < seconds && !server.HasExited)
            {
                Thread.Sleep(500);
                peak = Math.Max(peak, ProcessFigures.ResidentBytes(server.Pid));
            }
            playing = (ProcessFigures.CpuSeconds(server.Pid) - cpuBefore, ProcessFigures.ResidentBytes(server.Pid), watch.Elapsed.TotalSeconds);
            var botCores = (bots.Sum(b => ProcessFigures.CpuSeconds(b.Pid)) - botCpuBefore) / playing.Seconds;
            if (server.HasExited)
                Error("the server ended under load");
            foreach (var bot in bots)
                bot.Send("report");
            foreach (var bot in bots)
            {
                var report = bot.LinesUntil("report end", DateTime.UtcNow + TimeSpan.FromSeconds(60));
                if (report is null)
                {
                    Error($"bot process {bot.Pid} sent no report");
                    continue;
                }
                foreach (var line in report)
                    finished += all.Read(line);
            }
            Console.WriteLine($"server: idle {idle / 1048576.0:F0} MiB, playing {playing.Resident / 1048576.0:F0} MiB (peak {peak / 1048576.0:F0} MiB), "
                + $"{(playing.Resident - idle) / 1024.0 / connections:F1} KiB per connection; CPU {playing.Cpu / playing.Seconds:F2} cores "
                + $"({100 * playing.Cpu / playing.Seconds / Environment.ProcessorCount:F0} % of the machine); bots {botCores:F2} cores; "
                + $"load average {MachineLoad()}");
            foreach (var (name, histogram) in all.ByKind)
                Console.WriteLine($"{name}: {histogram.Count:N0} samples, p50 {histogram.Quantile(0.5):F1} ms, p99 {histogram.Quantile(0.99):F1} ms, max {histogram.MaxMs:F1} ms");
            Console.WriteLine($"games played to their end in the window: {finished:N0}");
            // The server's time per chat (its rooms' share included) varies less with the machine's load than the latencies.
            Console.WriteLine($"lobby chats delivered in the window: {all.Chats:N0} ({all.Chats / playing.Seconds:N0} a second, "
                + $"{(all.Chats > 0 ? playing.Cpu * 1e6 / all.Chats : 0):F1} µs of server CPU each)");

            watch.Restart();
            foreach (var bot in bots)
                bot.Send("cut");
            foreach (var bot in bots)
            {
                var line = bot.WaitFor("resumed", DateTime.UtcNow + TimeSpan.FromSeconds(200));
                var parts = line?.Split(' ');
                if (parts is not { Length: 3 })
                {
                    Error($"bot process {bot.Pid} did not report its reconnections");
                    continue;
                }
                resumed = (resumed.Back + int.Parse(parts[1]), resumed.Of + int.Parse(parts[2]));
            }
            Console.WriteLine($"cut: every connection dropped at once; {resumed.Back:N0} of {resumed.Of:N0} rooms and lobby players were back and going on after {watch.Elapsed.TotalSeconds:F1} s");
            if (resumed.Back != resumed.Of)
                Error($"{resumed.Of - resumed.Back} rooms or lobby players did not go on after the reconnections");
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException)
        {
            Error("the run broke off: " + e.Message);
        }
        finally
        {
            foreach (var bot in bots)
                bot.Send("stop");
            foreach (var bot in bots)
            {
                var line = bot.WaitFor("errors", DateTime.UtcNow + TimeSpan.FromSeconds(30));
                if (line is not null && long.TryParse(line["errors ".Length..], out var count))
                    errorCount += count;
                else
                    Error($"bot process {bot.Pid} did not end in order");
                bot.Dispose();
                foreach (var text in bot.Errors.Where(t => t.StartsWith("bot process:", StringComparison.Ordinal)))
                    Error(text);
                if (errors.Count < 20)
                    errors.AddRange(bot.Errors.Where(t => !t.StartsWith("bot process:", StringComparison.Ordinal)).Take(20 - errors.Count));
            }
        }
        errorCount += server.ErrorCount;
        // The server's own lines first: they say why the bots' errors came.
        foreach (var text in server.FirstErrors.Select(e => "server: " + e).Take(10).Concat(errors).Take(20))
            Console.WriteLine("error: " + text);

        var latency = all.Together;
        Console.WriteLine($"connections {connections}, rooms {rooms}, p50 {latency.Quantile(0.5):F1} ms, p99 {latency.Quantile(0.99):F1} ms, max {latency.MaxMs:F1} ms, errors {errorCount}");
        return errorCount == 0 ? 0 : 1;
    }

    // The players and their tokens go into the store before the server opens it.
    private static void Register(string folder, int connections, string tokensFile)
    {
        using var store = CloudBackend.Open(new CloudBackendOptions { DataFolder = Path.Combine(folder, "cloud") });
        var tokens = new TokenService(store);
        var lines = new List<string>(connections);
        for (var first = 0; first < connections; first += 500)
        {
            var writes = new List<Platform.Cloud.DocumentWrite>();
            for (var i = first; i < Math.Min(connections, first + 500); i++)
            {
                var name = LoadPlan.Name(i);
                writes.Add(Platform.Cloud.DocumentWrite.Of("Users", "key" + name, Platform.Cloud.DocumentWriteKind.Set,
                    new Dictionary<string, object?> { ["nm"] = name, ["uNm"] = name.ToUpperInvariant(), ["ADM"] = 0L }));
            }
            store.Documents.Commit(writes);
        }
        for (var i = 0; i < connections; i++)
            lines.Add(LoadPlan.Name(i) + "\t" + tokens.Issue("key" + LoadPlan.Name(i)));
        File.WriteAllLines(tokensFile, lines);
    }

    // The part of <count> things that bot process <b> of <bots> takes: its first and how many.
    private static (int First, int Count) Share(int count, int bots, int b)
    {
        var first = (int)((long)count * b / bots);
        return (first, (int)((long)count * (b + 1) / bots) - first);
    }

    // The three latencies over every bot process.
    private sealed class Histograms
    {
        private readonly Dictionary<string, LatencyHistogram> kinds = new() { ["ping"] = new(), ["write"] = new(), ["step"] = new() };

        public IEnumerable<(string Name, LatencyHistogram Histogram)> ByKind => kinds.Select(k => (k.Key, k.Value));

        public LatencyHistogram Together
        {
            get
            {
                var together = new LatencyHistogram();
                foreach (var histogram in kinds.Values)
                    together.Add(histogram);
                return together;
            }
        }

        /// <summary>Lobby chats the bots heard.</summary>
        public long Chats { get; private set; }

        // Adds one report line; returns the games it counts.
        public long Read(string line)
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && parts[1] == "games")
                return long.Parse(parts[2]);
            if (parts.Length == 3 && parts[1] == "chats")
                Chats += long.Parse(parts[2]);
            if (parts.Length == 3 && kinds.TryGetValue(parts[1], out var histogram) && LatencyHistogram.Read(parts[2]) is { } read)
                histogram.Add(read);
            return 0;
        }
    }

    // The first figure of /proc/loadavg: how loaded the machine was, beside the figures it affects.
    private static string MachineLoad()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
