/*
 * Checks the host's scheduler and loop in virtual time: due order, awaited delays, frame waits,
 * cancellation, failures and refused input. A test creates its own virtual host, queues timers or
 * async steps, and calls RunUntilIdle, which moves the clock from one due time to the next and
 * returns true once no work is left. Since the clock doesn't follow real time, the tests can
 * compare times exactly.
 */
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Tests.Runtime;

public class SchedulerTests
{
    [Fact]
    public void Timers_run_in_due_order_and_ties_keep_the_order_they_were_set()
    {
        var host = HostContext.CreateVirtual();
        var order = new List<string>();
        host.Scheduler.AddDelayed(() => order.Add("b@200"), 200);
        host.Scheduler.AddDelayed(() => order.Add("a@100"), 100);
        host.Scheduler.AddDelayed(() => order.Add("c@200"), 200);
        host.Scheduler.AddDelayed(() => order.Add("d@200"), 200);

        Assert.True(host.RunUntilIdle());

        Assert.Equal(new[] { "a@100", "b@200", "c@200", "d@200" }, order);
        // The clock stops at the last due time and doesn't run past it.
        Assert.Equal(200, host.Clock.CurrentTime);
    }

    [Fact]
    public void Nothing_runs_before_its_time()
    {
        var host = HostContext.CreateVirtual();
        var ran = false;
        host.Scheduler.AddDelayed(() => ran = true, 2700);

        // The limit is one millisecond short of the timer, so the call returns false to say that
        // work remains; the second call then finishes it.
        Assert.False(host.RunUntilIdle(untilTime: 2699));
        Assert.False(ran);
        Assert.True(host.RunUntilIdle());
        Assert.True(ran);
    }

    [Fact]
    public async Task Awaited_delays_resume_on_the_main_thread_with_virtual_time()
    {
        var host = HostContext.CreateVirtual();
        var mainThread = -1;
        var seen = new List<(double Time, int Thread)>();
        host.Run(async () =>
        {
            // Taken inside the step because the await of Task.Run below may bring the test method
            // back on another thread.
            mainThread = Environment.CurrentManagedThreadId;
            for (var i = 0; i < 3; i++)
            {
                await host.Delay(1400);
                seen.Add((host.Clock.CurrentTime, Environment.CurrentManagedThreadId));
            }
        });

        // Posting from another thread lands on the main thread too.
        await Task.Run(() => host.Scheduler.AddDelayed(() => seen.Add((host.Clock.CurrentTime, Environment.CurrentManagedThreadId)), 5000));
        Assert.True(host.RunUntilIdle());

        // Three waits of 1400 add up to 4200. The timer posted from the other thread was set while
        // the clock stood at 0, so its 5000 comes last.
        Assert.Equal(new[] { 1400d, 2800d, 4200d, 5000d }, seen.Select(s => s.Time));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }

    [Fact]
    public void A_failing_timed_step_is_logged_as_an_exception_and_the_loop_goes_on()
    {
        var host = HostContext.CreateVirtual();
        var lines = new List<LogEntry>();
        host.Log.LineLogged += lines.Add;
        var after = false;
        host.Run(async () =>
        {
            await host.Delay(100);
            throw new InvalidOperationException("boom");
        });
        // Covers the other way to fail: this callback throws directly in the timer, while the step
        // above throws after an await. They are due at 100 and 150, which fixes their order in the
        // log.
        host.Scheduler.AddDelayed(() => throw new ArgumentException("sync boom"), 150);
        host.Scheduler.AddDelayed(() => after = true, 200);

        Assert.True(host.RunUntilIdle());

        Assert.True(after);
        var exceptions = lines.Where(l => l.Type == LogType.Exception).ToList();
        Assert.Equal(2, exceptions.Count);
        Assert.Contains("boom", exceptions[0].Message);
        Assert.Contains("sync boom", exceptions[1].Message);
        Assert.All(exceptions, e => Assert.NotEmpty(e.StackTrace));
    }

    [Fact]
    public void A_long_game_of_waits_runs_in_virtual_time()
    {
        var host = HostContext.CreateVirtual();
        var steps = 0;
        host.Run(async () =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                await host.Delay(i % 2 == 0 ? 2700 : 1400);
                steps++;
            }
        });

        Assert.True(host.RunUntilIdle());

        Assert.Equal(10_000, steps);
        // 5000 pairs of 4100 ms make 20,500,000 ms, over five and a half hours of game time. The
        // exact match shows that no wait adds drift.
        Assert.Equal(5000 * (2700 + 1400), host.Clock.CurrentTime);
    }

    [Fact]
    public void Frame_waits_advance_one_frame_at_a_time()
    {
        var host = HostContext.CreateVirtual();
        var frames = 0;
        host.Run(async () =>
        {
            // The clock is tested before each wait, at 0, 10 and so on up to 90, which gives ten
            // frames; at 100 the loop ends.
            while (host.Clock.CurrentTime < 100)
            {
                await host.NextFrameAsync();
                frames++;
            }
        });

        Assert.True(host.RunUntilIdle(frameMs: 10));

        Assert.Equal(10, frames);
        Assert.Equal(100, host.Clock.CurrentTime);
    }

    [Fact]
    public void A_cancelled_timer_never_runs_and_its_handle_tells()
    {
        var host = HostContext.CreateVirtual();
        var ran = new List<string>();
        var cancelled = host.Scheduler.AddDelayed(() => ran.Add("cancelled"), 100);
        // Uses the overload that passes a state object to the callback, so its handle is covered
        // as well.
        var kept = host.Scheduler.AddDelayed(_ => ran.Add("kept"), null, 200);

        Assert.True(cancelled.IsPending);
        Assert.True(cancelled.Cancel());
        // Only the call that really stops the timer returns true; repeating it is harmless.
        Assert.False(cancelled.Cancel());
        Assert.False(cancelled.IsPending);
        Assert.True(host.RunUntilIdle());

        Assert.Equal(new[] { "kept" }, ran);
        Assert.False(kept.IsPending);
        Assert.False(kept.Cancel());
        // A default handle belongs to no timer, and cancelling it must return false instead of
        // throwing.
        Assert.False(default(TimerHandle).Cancel());
        Assert.Equal(200, host.Clock.CurrentTime);
    }

    [Fact]
    public void A_handle_of_a_timer_that_ran_cancels_nothing_when_its_timer_is_reused()
    {
        var host = HostContext.CreateVirtual();
        var ran = 0;
        var first = host.Scheduler.AddDelayed(() => ran++, 10);
        Assert.True(host.RunUntilIdle());
        // This timer may reuse the object behind the first one. The old handle must not reach it,
        // or the callback would be cancelled and the count would stay at 1.
        host.Scheduler.AddDelayed(() => ran++, 10);

        Assert.False(first.Cancel());
        Assert.True(host.RunUntilIdle());

        Assert.Equal(2, ran);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_delay_that_is_not_a_finite_number_is_refused_and_later_timers_still_run(double delay)
    {
        var host = HostContext.CreateVirtual();
        var ran = false;

        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scheduler.AddDelayed(() => { }, delay));
        // The delay is refused by the call itself, before anything is awaited.
        Assert.Throws<ArgumentOutOfRangeException>(() => { host.Delay(delay); });
        host.Scheduler.AddDelayed(() => ran = true, 100);

        Assert.True(host.RunUntilIdle());
        Assert.True(ran);
    }
}
