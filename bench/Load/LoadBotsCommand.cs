/*
 * Sets up a share of room and lobby bots from the arguments and drives them until told to stop.
 * The loop threads step the bots and gather timings, a background thread turns standard input into
 * a queue, and the calling thread polls that queue and writes the answers. A loop's measures
 * object is also its lock: clearing, summing and cutting go through Measure, between two passes of
 * that loop. Bots that threw are kept in one shared dictionary, so the loops skip them and the
 * ready and resumed checks don't wait for them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Cardroom.Bench.Load;

/// <summary>
/// One bot process of the load bench (the hidden command "server-bots"): its share of the rooms and lobby players,
/// driven by a few loop threads. It takes commands on standard input, one a line ("measure", "report", "cut",
/// "stop"), and answers on standard output: "ready" once every bot is set up, "report ..." lines, "resumed" after
/// the cut, "error ..." for the first errors and "errors N" before it ends.
/// </summary>
internal static class LoadBotsCommand
{
    /// <summary>
    /// Milliseconds after a cut before "resumed" is said anyway, so one room that never comes back
    /// cannot hold up the answer for good.
    /// </summary>
    private const double ResumeLimitMs = 150_000;

    public static int Run(string[] args)
    {
        var port = BenchOptions.Int(args, "--port", 0);
        var tokensFile = Text(args, "--tokens");
        if (port == 0 || tokensFile is null)
        {
            Console.Error.WriteLine("usage: server-bots --port P --tokens FILE [--first-room A --rooms R] [--first-lobby U --lobby L] [--threads T] [--per-second C]");
            return 2;
        }
        var firstRoom = Int0(args, "--first-room");
        var rooms = Int0(args, "--rooms");
        var firstLobby = Int0(args, "--first-lobby");
        var lobby = Int0(args, "--lobby");
        var lobbyBase = Int0(args, "--lobby-base");
        var threadCount = BenchOptions.Int(args, "--threads", 4);
        var perSecond = BenchOptions.Int(args, "--per-second", 100);
        // Each line is a key, a tab and its token; lines without exactly two parts are dropped,
        // and a key that comes twice makes ToDictionary throw.
        var tokens = File.ReadLines(tokensFile).Select(l => l.Split('\t')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), Math.Max(64, Environment.ProcessorCount * 4));

        var context = new BotContext(port, tokens);
        var bots = new List<IBot>();
        var start = Stopwatch.GetTimestamp();
        // Connections open at a steady rate, so the server's accept queue sees a ramp, not a wall.
        long StartAt(int connection) => start + (long)((double)connection / perSecond * Stopwatch.Frequency);
        var connections = 0;
        for (var r = firstRoom; r < firstRoom + rooms; r++)
        {
            bots.Add(new RoomBots(context, r, LoadPlan.Group(r), LoadPlan.Seats(r), StartAt(connections)));
            // A room opens its four connections at once, so the next bot starts four places later:
            // at 100 a second, 40 ms.
            connections += 4;
        }
        // The zone goes by the player's distance from the base: with base 400, player 412 is place
        // 12 and goes to Vusk.
        for (var u = firstLobby; u < firstLobby + lobby; u++)
            bots.Add(new LobbyBot(context, LoadPlan.Name(u), LoadPlan.LobbyZone(u - lobbyBase), StartAt(connections++)));

        var broken = new ConcurrentDictionary<IBot, bool>();
        // Bots are dealt in turn: with 4 threads, loop 1 gets bots 1, 5, 9 and so on, which
        // spreads rooms and lobby players evenly.
        var loops = Enumerable.Range(0, threadCount).Select(t => new Loop(bots.Where((_, i) => i % threadCount == t).ToList(), context, broken)).ToList();
        foreach (var loop in loops)
            loop.Start();

        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.ReadLine() is { } line)
                commands.Add(line.Trim());
            // The parent went away: stop.
            commands.Add("stop");
        }) { IsBackground = true, Name = "Bot commands" };
        reader.Start();

        var readySaid = false;
        long chatsAtMeasure = 0;
        long? cutAt = null;
        while (true)
        {
            context.DeliverLog();
            foreach (var error in context.TakePrintable())
                Say("error " + error.ReplaceLineEndings(" "));
            // A failed bot counts as settled and a broken one is passed over, so "ready" comes
            // even then; its number still includes their connections.
            if (!readySaid && bots.All(b => b.IsSettled || broken.ContainsKey(b)))
            {
                readySaid = true;
                Say("ready " + bots.Sum(b => b.Connections));
            }
            // Waits until the bots are back or the limit has passed. Clearing cutAt makes the
            // answer come once for a cut; its two numbers are the bots that resumed and those that
            // had to.
            if (cutAt is { } at && (bots.All(b => b.HasResumed || broken.ContainsKey(b)) || BotContext.Ms(at, Stopwatch.GetTimestamp()) > ResumeLimitMs))
            {
                cutAt = null;
                Say($"resumed {bots.Count(b => b.MustResume && b.HasResumed)} {bots.Count(b => b.MustResume)}");
            }
            // The wait doubles as the pace of the checks above: without a command they run again
            // about every 50 ms.
            if (!commands.TryTake(out var command, 50))
                continue;
            switch (command)
            {
                case "measure":
                    foreach (var loop in loops)
                        loop.Measure(m => m.Clear());
                    // ChatsHeard is not cleared with the measures, so its value is kept here and
                    // subtracted in the report.
                    chatsAtMeasure = context.ChatsHeard;
                    break;
                case "report":
                    var total = new BotMeasures();
                    foreach (var loop in loops)
                        loop.Measure(m =>
                        {
                            total.Ping.Add(m.Ping);
                            total.Write.Add(m.Write);
                            total.Step.Add(m.Step);
                            total.Games += m.Games;
                        });
                    Say("report ping " + total.Ping.Write());
                    Say("report write " + total.Write.Write());
                    Say("report step " + total.Step.Write());
                    Say("report games " + total.Games);
                    Say("report chats " + (context.ChatsHeard - chatsAtMeasure));
                    Say("report end");
                    break;
                case "cut":
                    var now = Stopwatch.GetTimestamp();
                    // Cutting inside Measure keeps the loop from stepping a bot while its clients
                    // are replaced. cutAt is set after the last loop is done, so the check above
                    // starts only once the bots have been cut.
                    foreach (var loop in loops)
                        loop.Measure(_ => loop.CutAll(now));
                    cutAt = now;
                    break;
                case "stop":
                    foreach (var loop in loops)
                        loop.Stop();
                    // Finish may add errors, so it comes after the loops are stopped and before
                    // the last errors and the count go out.
                    foreach (var bot in bots)
                        bot.Finish(Stopwatch.GetTimestamp());
                    context.DeliverLog();
                    foreach (var error in context.TakePrintable())
                        Say("error " + error.ReplaceLineEndings(" "));
                    Say("errors " + context.ErrorCount);
                    return 0;
            }
        }
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private static string? Text(string[] args, string name)
    {
        // A name that is missing or stands last has no value and gives null; of a repeated name
        // the first counts.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int Int0(string[] args, string name) => int.TryParse(Text(args, name), out var value) && value >= 0 ? value : 0;

    // One thread that steps its bots about every two milliseconds (an app looks at its connection once a frame, every
    // 16 ms; the bots look sooner, as what they time is timed when they look); what it measures is read under its lock. A bot that
    // throws is an error and is stepped no more.
    private sealed class Loop(List<IBot> bots, BotContext context, ConcurrentDictionary<IBot, bool> broken)
    {
        private readonly BotMeasures measures = new();
        private volatile bool stopping;
        private Thread? running;

        public void Start()
        {
            running = new Thread(Run) { IsBackground = true, Name = "Bot loop" };
            running.Start();
        }

        public void Measure(Action<BotMeasures> action)
        {
            lock (measures)
                action(measures);
        }

        /// <summary>
        /// Call it through Measure: it takes no lock itself, and the loop must not be in a pass
        /// meanwhile.
        /// </summary>
        public void CutAll(long now)
        {
            foreach (var bot in bots)
                if (!broken.ContainsKey(bot))
                    bot.Cut(now);
        }

        public void Stop()
        {
            stopping = true;
            running?.Join(TimeSpan.FromSeconds(10));
        }

        private void Run()
        {
            while (!stopping)
            {
                lock (measures)
                {
                    var now = Stopwatch.GetTimestamp();
                    foreach (var bot in bots)
                    {
                        if (broken.ContainsKey(bot))
                            continue;
                        try
                        {
                            bot.Step(now, measures);
                        }
                        catch (Exception e)
                        {
                            broken[bot] = true;
                            context.Error("a bot threw " + e);
                        }
                    }
                }
                // Sleeps outside the lock, which is when Measure gets its turn.
                Thread.Sleep(2);
            }
        }
    }
}
