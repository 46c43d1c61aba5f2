/*
 * Parses the command line, plays a run of consecutive seeds in parallel and turns the results into
 * a printed report and an exit code. Run measures time, allocation and collector pauses around
 * Play alone, so parsing and printing stay out of the figures. Play stores each result at its
 * game's index, which keeps the report and the combined digest in seed order whatever the thread
 * count. Digest offers the same digest line to callers in code, without the report.
 */
using System.Diagnostics;
using System.Globalization;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// The simulator: plays many whole single-player games with computer seats on virtual clocks, checks every
/// one, and prints games and sets per second, the memory allocated per game, sets per game and the score spread;
/// with --hash also the digest of every message of every game. Only the first line depends on the machine. Exits 1
/// on any broken check, 2 on bad arguments.
/// </summary>
public static class SimulatorCommand
{
    private const string Usage = "usage: sim --game dorvel|vusk|gral --games N [--seed S] [--threads T] [--hash]";

    /// <summary>Runs the simulator with <paramref name="args"/> (after "sim").</summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var game, out var games, out var seed, out var threads, out var digest, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!SimulatedGames.TryGet(game, out var play, out var rejections))
        {
            Console.Error.WriteLine($"unknown game \"{game}\"; the simulator plays {SimulatedGames.Names}");
            return 2;
        }

        // Both collector counters cover the whole process, so they include the worker threads; the
        // differences from these readings belong to the run.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var pausedBefore = GC.GetTotalPauseDuration();
        var watch = Stopwatch.StartNew();
        var results = Play(play, games, seed, threads, digest);
        watch.Stop();
        var run = new RunFigures(watch.Elapsed, GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore, GC.GetTotalPauseDuration() - pausedBefore);

        Report(game, rejections, results, threads, run);
        if (digest)
            Console.WriteLine(DigestLine(results));
        // A broken check in a single game is enough for 1, even though the other figures have been
        // printed normally.
        return results.Any(r => r.Problems.Count > 0) ? 1 : 0;
    }

    /// <summary>The digest line of <paramref name="games"/> games of <paramref name="game"/> from
    /// <paramref name="seed"/> on: the number of messages and one digest over all of them.</summary>
    public static string Digest(string game, int games, int seed = 1, int threads = 1)
    {
        // Callers in code get an exception here, where Run prints a message and returns 2.
        if (!SimulatedGames.TryGet(game, out var play, out _))
            throw new ArgumentException($"unknown game \"{game}\"", nameof(game));
        return DigestLine(Play(play, games, seed, threads, digest: true));
    }

    private static GameResult[] Play(Func<int, bool, GameResult> play, int games, int seed, int threads, bool digest)
    {
        var results = new GameResult[games];
        // Each iteration writes only its own slot, so no lock is needed, and the call returns once
        // all games are done. Seeds wrap on overflow: a run starting at 2147483647 continues with
        // -2147483648.
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = threads },
            i => results[i] = play(unchecked(seed + i), digest));
        return results;
    }

    private static string DigestLine(GameResult[] results)
    {
        using var all = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        // Needs results played with the digest on, as Digest is null otherwise. The order matters:
        // the same games in another order would give a different hash.
        foreach (var r in results)
            all.AppendData(r.Digest!);
        // Prints the first 8 of the 32 hash bytes, as 16 hex digits.
        var hex = Convert.ToHexString(all.GetHashAndReset(), 0, 8).ToLowerInvariant();
        // Widened to long because Sum over int throws on overflow, which many games could reach.
        return $"messages: {results.Sum(r => (long)r.Published)} published, {results.Sum(r => (long)r.SeatMessages)} from seats; digest {hex}";
    }

    private readonly record struct RunFigures(TimeSpan Elapsed, long Allocated, TimeSpan Paused);

    /// <summary>
    /// Needs at least one result, since Average, Min and Max throw on an empty array; TryParse
    /// refuses a game count of zero.
    /// </summary>
    private static void Report(string game, string rejections, GameResult[] results, int threads, RunFigures run)
    {
        // Keeps the decimal point the same under every system language, so output can be compared
        // between machines.
        var inv = CultureInfo.InvariantCulture;
        var n = results.Length;
        // The floor avoids dividing by zero when the measured time is too short.
        var seconds = Math.Max(run.Elapsed.TotalSeconds, 1e-9);
        var sets = results.Select(r => r.Sets).ToArray();
        Console.WriteLine(string.Create(inv,
            $"{game}: {n} games on {threads} thread(s) in {run.Elapsed.TotalMilliseconds:F0} ms: {n / seconds:F1} games/s, {sets.Sum() / seconds:F0} sets/s; " +
            $"{run.Allocated / (double)n / 1024:F0} KiB allocated per game, collector pauses {100 * run.Paused.TotalSeconds / seconds:F1} % ({Environment.ProcessorCount} processors)"));
        Console.WriteLine(string.Create(inv, $"sets per game: mean {sets.Average():F2}, min {sets.Min()}, max {sets.Max()}; {rejections} {results.Sum(r => r.Rejections)} in {sets.Sum()} sets"));
        // Taken per game from the higher and lower score, whichever team made it.
        var winners = results.Select(r => Math.Max(r.Team1Points, r.Team2Points)).ToArray();
        var losers = results.Select(r => Math.Min(r.Team1Points, r.Team2Points)).ToArray();
        var margins = results.Select(r => r.Margin).ToArray();
        Console.WriteLine(string.Create(inv, $"score: winner mean {winners.Average():F1} (max {winners.Max()}), loser mean {losers.Average():F1} (min {losers.Min()}, max {losers.Max()}); margin mean {margins.Average():F1}, min {margins.Min()}, max {margins.Max()}"));
        // Winner gives ties to team 2, so they are counted there as well as under ties: 5 wins, 4
        // losses and 1 tie print as 5, 5 and 1. Virtual milliseconds are divided by 60000 to give
        // minutes.
        Console.WriteLine(string.Create(inv, $"wins: team 1 {results.Count(r => r.Winner == 1)}, team 2 {results.Count(r => r.Winner == 2)}; ties {results.Count(r => r.Team1Points == r.Team2Points)}; virtual time per game {results.Average(r => r.VirtualMs) / 60000:F1} min"));

        var broken = results.Where(r => r.Problems.Count > 0).ToList();
        if (broken.Count == 0)
        {
            Console.WriteLine("checks: all games consistent");
            return;
        }
        Console.WriteLine($"checks: {broken.Count} broken game(s)");
        // Prints the ten broken games that come first in the run; the count above covers all of
        // them. Each checker stops at five problems, so at most 50 lines follow.
        foreach (var r in broken.Take(10))
            foreach (var p in r.Problems)
                Console.WriteLine($"  seed {r.Seed}: {p}");
    }

    private static bool TryParse(string[] args, out string game, out int games, out int seed, out int threads, out bool digest, out string error)
    {
        // Out parameters need values on every return. The empty name and zero count also mark the
        // two required options as not given.
        game = "";
        games = 0;
        seed = 1;
        threads = 1;
        digest = false;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // The one option without a value, so it must be handled before the next argument is
            // read as one.
            if (name == "--hash")
            {
                digest = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return false;
            }
            // Advances past the value, whatever it looks like: "--game --hash" takes "--hash" as
            // the game's name and leaves the digest off.
            var value = args[++i];
            switch (name)
            {
                case "--game":
                    // Game names are looked up with exact case, in lower case, so "Gral" is
                    // accepted as well.
                    game = value.ToLowerInvariant();
                    break;
                // A value that fails the condition falls through to the default case, so "--games
                // 0" and "--games +5" are reported as bad arguments. Only the seed may carry a
                // sign.
                case "--games" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var g) && g > 0:
                    games = g;
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    break;
                case "--threads" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 0:
                    threads = t;
                    break;
                default:
                    error = $"bad argument {name} {value}";
                    return false;
            }
        }
        if (game == "" || games == 0)
        {
            error = "--game and --games are required";
            return false;
        }
        return true;
    }
}
