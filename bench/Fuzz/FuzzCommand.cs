/*
 * Turns the command line into fuzz runs and their results into text and an exit code. Run parses
 * the arguments, picks the targets and hands each in turn to FuzzRunner, which returns only when
 * that target's inputs are finished. Each report is printed at once and also kept, because the
 * closing summary and the exit code are taken over all of them.
 */
using System.Globalization;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// The fuzz command: feeds many generated bad inputs to each reader of outside input and checks its promises. Prints a
/// line per target with its first findings, then the last line "inputs N, crashes C, undocumented U, wrong W, hangs H".
/// Exits 0 when every count but the inputs is 0, 1 otherwise, 2 on bad arguments.
/// </summary>
public static class FuzzCommand
{
    /// <summary>The usage line.</summary>
    public const string Usage = "usage: fuzz --target NAME|all --inputs N [--seed S] [--first I] [--threads T] [--time-limit-ms M]";

    /// <summary>Runs the command with <paramref name="args"/> (after "fuzz"), writing to <paramref name="output"/>.</summary>
    public static int Run(string[] args, TextWriter? output = null)
    {
        output ??= Console.Out;
        if (!TryParse(args, out var options, out var error))
        {
            output.WriteLine(error);
            output.WriteLine(Usage);
            output.WriteLine($"targets: {FuzzTargets.Names}");
            return 2;
        }
        // Names are compared exactly, case included. TryParse accepts any text as a target, so an
        // unknown name shows up only as an empty list here.
        var targets = options.Target == "all" ? FuzzTargets.All : FuzzTargets.All.Where(t => t.Name == options.Target).ToList();
        if (targets.Count == 0)
        {
            output.WriteLine($"unknown target \"{options.Target}\"; the targets are {FuzzTargets.Names}, or all");
            return 2;
        }
        var reports = new List<FuzzReport>();
        foreach (var (name, make) in targets)
        {
            var report = FuzzRunner.Run(name, make, options.Seed, options.First, options.Inputs, options.TimeLimit, options.Threads);
            reports.Add(report);
            // Printing inside the loop shows a target's findings before the next one starts.
            Print(output, report, options);
        }
        output.WriteLine(Summary(reports));
        return reports.All(r => r.Clean) ? 0 : 1;
    }

    /// <summary>The last line over <paramref name="reports"/>.</summary>
    public static string Summary(IEnumerable<FuzzReport> reports)
    {
        var all = reports.ToList();
        // Invariant formatting keeps the line the same under every system language, for scripts
        // that read it.
        return string.Create(CultureInfo.InvariantCulture,
            $"inputs {all.Sum(r => r.Inputs)}, crashes {all.Sum(r => r.Crashes)}, undocumented {all.Sum(r => r.Undocumented)}, wrong {all.Sum(r => r.Wrong)}, hangs {all.Sum(r => r.Hangs)}");
    }

    private static void Print(TextWriter output, FuzzReport r, Options options)
    {
        // The tiny lower bound keeps a run with no measurable time from dividing by zero.
        var rate = r.Inputs / Math.Max(r.Elapsed.TotalSeconds, 1e-9);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Target}: inputs {r.Inputs}, crashes {r.Crashes}, undocumented {r.Undocumented}, wrong {r.Wrong}, hangs {r.Hangs} in {r.Elapsed.TotalSeconds:F1} s ({rate:F0}/s on {options.Threads} threads)"));
        // The report can hold up to 20 examples, sorted by input number. The command shown with
        // each one repeats it alone, since an input's generator depends only on target name, seed
        // and input number.
        foreach (var (input, finding) in r.Examples.Take(8))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {finding.Kind.ToString().ToLowerInvariant()} at input {input} (again: --target {r.Target} --seed {options.Seed} --first {input} --inputs 1): {finding.What}"));
    }

    private sealed record Options(string Target, long Inputs, int Seed, long First, int Threads, TimeSpan TimeLimit);

    /// <summary>
    /// Reads the arguments as pairs of name and value. On false, options is null and only error may
    /// be used; on true, the numbers are already within their ranges. A name given twice keeps its
    /// last value.
    /// </summary>
    private static bool TryParse(string[] args, out Options options, out string error)
    {
        string? target = null;
        long inputs = 0, first = 0;
        int seed = 1, threads = Environment.ProcessorCount;
        var limitMs = 5_000;
        options = null!;
        error = "";
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // No option stands alone, so a name at the end of the line is an error even if it is
            // unknown.
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return false;
            }
            var value = args[++i];
            // Each arm stores its value and yields whether it was acceptable. NumberStyles.None
            // takes digits only, so "-5", "+5" and "1,000" fail; the seed alone may carry a sign.
            // The target arm is true for any text.
            var ok = name switch
            {
                "--target" => (target = value) is not null,
                "--inputs" => long.TryParse(value, NumberStyles.None, inv, out inputs) && inputs > 0,
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, inv, out seed),
                "--first" => long.TryParse(value, NumberStyles.None, inv, out first),
                "--threads" => int.TryParse(value, NumberStyles.None, inv, out threads) && threads > 0,
                "--time-limit-ms" => int.TryParse(value, NumberStyles.None, inv, out limitMs) && limitMs > 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"bad argument {name} {value}";
                return false;
            }
        }
        // Zero inputs can only mean that the option was missing, because "--inputs 0" has already
        // ended as a bad argument in the loop.
        if (target is null || inputs == 0)
        {
            error = "--target and --inputs are required";
            return false;
        }
        options = new Options(target, inputs, seed, first, threads, TimeSpan.FromMilliseconds(limitMs));
        return true;
    }
}
