/*
 * Runs the fuzz bench in-process at a small size, both through FuzzRunner and through the command
 * with its arguments, output text and exit code. Inputs are derived from a target name, a seed and
 * an input number, so a run with the same values repeats the same inputs. A private fake target
 * with three planted faults shows how hangs, crashes and broken promises are counted, and a
 * reflection test keeps the theory's rows in step with the registered targets.
 */
using System.Text.RegularExpressions;
using Cardroom.Bench.Fuzz;

namespace Cardroom.Bench.Tests.Fuzz;

public class FuzzCommandTests
{
    // A small run of every target on every build, so the fuzz command keeps working and a fault it once caught stays
    // caught; the long runs are the bench's ("fuzz --target all --inputs N").
    [Theory]
    [InlineData("pakt-json")]
    [InlineData("settings")]
    [InlineData("deployment")]
    [InlineData("remote-config")]
    [InlineData("remote-config-cache")]
    [InlineData("cloud-document")]
    [InlineData("cloud-tree")]
    [InlineData("cloud-names")]
    [InlineData("house-ads")]
    [InlineData("dorvel-state")]
    [InlineData("vusk-state")]
    [InlineData("gral-state")]
    [InlineData("cards")]
    public void Every_target_keeps_its_promises_over_a_small_run(string target)
    {
        var make = FuzzTargets.All.Single(t => t.Name == target).Make;

        // Seed and first input are fixed, so a failure comes back on the next run. The time span
        // is the limit after which a stuck input counts as a hang.
        var report = FuzzRunner.Run(target, make, seed: 20_250_101, first: 0, inputs: 400, TimeSpan.FromSeconds(10), threads: 2);

        Assert.Equal(400, report.Inputs);
        Assert.True(report.Clean, string.Join("\n", report.Examples.Select(e => $"input {e.Input}: {e.Finding.Kind} {e.Finding.What}")));
    }

    /// <summary>
    /// Both lists are sorted before comparison, so row order is free, but a target without a row, a
    /// row without a target or a repeated row fails.
    /// </summary>
    [Fact]
    public void The_small_runs_cover_every_target()
    {
        var rows = typeof(FuzzCommandTests).GetMethod(nameof(Every_target_keeps_its_promises_over_a_small_run))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(row => (string)row.GetData(null!).Single()[0]);

        Assert.Equal(FuzzTargets.All.Select(t => t.Name).Order(), rows.Order());
    }

    [Fact]
    public void The_command_ends_with_the_counts_line_and_exit_code_0_when_all_are_zero()
    {
        var output = new StringWriter();

        var exit = FuzzCommand.Run(["--target", "pakt-json", "--inputs", "200", "--seed", "5"], output);

        // Trimming the end first matters: a closing newline would otherwise make the last piece
        // empty.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        Assert.Equal(0, exit);
        Assert.Equal("inputs 200, crashes 0, undocumented 0, wrong 0, hangs 0", last);
    }

    [Fact]
    public void A_stuck_input_counts_as_a_hang_and_an_escaped_exception_as_a_crash_and_the_rest_still_run()
    {
        // The three faulty inputs are among the 50. The sleeping one is given up after 300 ms, and
        // the total still reaches 50.
        var report = FuzzRunner.Run("fake", () => new Fake(), seed: 1, first: 0, inputs: 50, TimeSpan.FromMilliseconds(300), threads: 2);

        Assert.Equal((50L, 1L, 1L, 1L), (report.Inputs, report.Hangs, report.Crashes, report.Wrong));
        Assert.Contains(report.Examples, e => e.Finding.Kind == FindingKind.Crash && e.Finding.What.Contains("boom", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^inputs 50, crashes 1, undocumented 0, wrong 1, hangs 1$"), FuzzCommand.Summary([report]));
    }

    [Fact]
    public void Bad_arguments_exit_with_2_and_the_usage()
    {
        var output = new StringWriter();

        Assert.Equal(2, FuzzCommand.Run(["--target", "nothing-like-it", "--inputs", "5"], output));
        Assert.Equal(2, FuzzCommand.Run(["--inputs", "x"], output));
        Assert.Contains("usage: fuzz", output.ToString());
    }

    /// <summary>Input 7 never ends, input 8 throws, input 9 breaks a promise; the others pass.</summary>
    private sealed class Fake : IFuzzTarget
    {
        /// <summary>
        /// Static because the runner gets its targets from a factory and works on two threads; the
        /// counter spans all instances and needs Interlocked.
        /// </summary>
        private static int calls;

        public string LastInput { get; private set; } = "";

        public Finding? Run(Random random)
        {
            // This is the number of the call, not of the input: with two threads the two can
            // differ, so the faulty inputs are recognised by their draw instead.
            var n = Interlocked.Increment(ref calls);
            LastInput = $"call {n}";
            // Must be the first draw taken from this generator, since Draw compares against the
            // first value of a fresh one.
            var draw = random.Next();
            if (draw == Draw(7))
                Thread.Sleep(Timeout.Infinite);
            if (draw == Draw(8))
                throw new InvalidOperationException("boom");
            return draw == Draw(9) ? Finding.Wrong("a promise", LastInput) : null;
        }

        /// <summary>
        /// Recomputes the first random value the runner hands to an input. The name "fake" and seed
        /// 1 must match those passed to FuzzRunner.Run, or no fault would be triggered.
        /// </summary>
        private static int Draw(long input) => FuzzRunner.RandomFor("fake", 1, input).Next();

        public void Dispose()
        {
        }
    }
}
