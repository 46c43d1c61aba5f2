using System.Diagnostics;

namespace Cardroom.Bench.Fuzz;

/// <summary>
/// Runs one target's inputs on worker threads, each input drawn from a generator seeded by the run's seed and the
/// input's number (so any input can be run again alone). A watchdog counts an input that passes the time limit as a
/// hang, leaves its thread behind, and starts a fresh worker for the rest.
/// </summary>
public static class FuzzRunner
{
    private const int KeptExamples = 5;

    /// <summary>Runs inputs <paramref name="first"/> to <paramref name="first"/> + <paramref name="inputs"/> - 1 of <paramref name="target"/>.</summary>
    public static FuzzReport Run(string target, Func<IFuzzTarget> make, int seed, long first, long inputs, TimeSpan limit, int threads)
    {
        ArgumentNullException.ThrowIfNull(make);
        var run = new Session(target, make, seed, first, first + inputs, limit);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < threads; i++)
            run.StartWorker();
        run.Watch();
        watch.Stop();
        return run.Report(watch.Elapsed);
    }

    /// <summary>The generator of input <paramref name="input"/> of <paramref name="target"/> under <paramref name="seed"/>.</summary>
    public static Random RandomFor(string target, int seed, long input)
    {
        // A stable mix (string hashes change from run to run): FNV over the name, then splitmix64.
        var h = 1469598103934665603UL;
        foreach (var c in target)
            h = (h ^ c) * 1099511628211UL;
        var z = h ^ ((ulong)(uint)seed << 32) ^ (ulong)input;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return new Random((int)(z ^ (z >> 32)));
    }

    private sealed class Slot
    {
        public long Input = -1;
        public long StartedAt;
    }

    private sealed class Session(string target, Func<IFuzzTarget> make, int seed, long first, long end, TimeSpan limit)
    {
        private readonly object gate = new();
        private readonly List<Slot> slots = new();
        private readonly List<(long, Finding)> examples = new();
        private long next = first;
        private long done;
        private long crashes, undocumented, wrong, hangs;
        private int live;

        public void StartWorker()
        {
            var slot = new Slot();
            lock (gate)
                slots.Add(slot);
            Interlocked.Increment(ref live);
            var thread = new Thread(() => Work(slot)) { IsBackground = true, Name = $"fuzz {target}" };
            thread.Start();
        }

        public void Watch()
        {
            var limitTicks = (long)(limit.TotalSeconds * Stopwatch.Frequency);
            while (Volatile.Read(ref live) > 0)
            {
                Thread.Sleep(20);
                Slot[] now;
                lock (gate)
                    now = slots.ToArray();
                foreach (var slot in now)
                {
                    var input = Volatile.Read(ref slot.Input);
                    if (input < 0 || Stopwatch.GetTimestamp() - Volatile.Read(ref slot.StartedAt) <= limitTicks)
                        continue;
                    // The worker is stuck in this input: count it, give up on the thread, go on without it.
                    if (Interlocked.CompareExchange(ref slot.Input, -2, input) != input)
                        continue;
                    lock (gate)
                        slots.Remove(slot);
                    Record(input, new Finding(FindingKind.Hang, $"more than {limit.TotalMilliseconds:F0} ms"));
                    Interlocked.Decrement(ref live);
                    StartWorker();
                }
            }
        }

        public FuzzReport Report(TimeSpan elapsed)
        {
            lock (gate)
                return new FuzzReport(target, done, crashes, undocumented, wrong, hangs, examples.OrderBy(e => e.Item1).ToList(), elapsed);
        }

        private void Work(Slot slot)
        {
            IFuzzTarget? fuzz = null;
            try
            {
                fuzz = make();
                while (true)
                {
                    var input = Interlocked.Increment(ref next) - 1;
                    if (input >= end)
                        break;
                    Volatile.Write(ref slot.StartedAt, Stopwatch.GetTimestamp());
                    Volatile.Write(ref slot.Input, input);
                    Finding? finding;
                    try
                    {
                        finding = fuzz.Run(RandomFor(target, seed, input));
                    }
                    catch (Exception e)
                    {
                        finding = Finding.Crash(e, fuzz.LastInput);
                    }
                    if (Interlocked.CompareExchange(ref slot.Input, -1, input) != input)
                        return; // the watchdog gave up on this thread
                    Record(input, finding);
                }
                Interlocked.Decrement(ref live);
            }
            catch (Exception e)
            {
                // The target could not even be set up: every input it had left is reported against it.
                Record(Volatile.Read(ref next), Finding.Crash(e, "the target's set-up"));
                Interlocked.Decrement(ref live);
            }
            finally
            {
                if (Volatile.Read(ref slot.Input) != -2)
                    fuzz?.Dispose();
            }
        }

        private void Record(long input, Finding? finding)
        {
            lock (gate)
            {
                done++;
                if (finding is null)
                    return;
                switch (finding.Kind)
                {
                    case FindingKind.Crash: crashes++; break;
                    case FindingKind.Undocumented: undocumented++; break;
                    case FindingKind.Wrong: wrong++; break;
                    default: hangs++; break;
                }
                if (examples.Count < KeptExamples * 4)
                    examples.Add((input, finding));
            }
        }
    }
}
