/*
 * Checks the awaitable that HostContext.Delay returns, using a virtual host whose clock moves
 * without real waiting. The tests start async steps on the host, advance time through RunUntilIdle
 * or by hand, and then check when, where and how often the steps resumed.
 */
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Tests.Runtime;

public class HostDelayTests
{
    [Fact]
    public void Awaited_delays_and_delay_tasks_resume_in_timer_order_on_the_main_thread_context()
    {
        // Waits are reused between delays, so many rounds show a reused wait keeps its own timer and continuation.
        var host = HostContext.CreateVirtual();
        var order = new List<string>();
        async Task Step(string name, double ms, int rounds)
        {
            for (var i = 0; i < rounds; i++)
            {
                await host.Delay(ms);
                Assert.Same(host.SynchronizationContext, SynchronizationContext.Current);
                order.Add($"{name}{i}@{host.Clock.CurrentTime}");
            }
        }
        async Task AsTask()
        {
            // Converting the delay to a Task takes another route than awaiting it directly, and
            // must still resume at the right place among the other timers.
            Task wait = host.Delay(250);
            await wait;
            order.Add($"task@{host.Clock.CurrentTime}");
        }

        host.Run(() => Step("a", 100, 3));
        host.Run(() => Step("b", 150, 2));
        host.Run(AsTask);
        Assert.True(host.RunUntilIdle());

        // Both b1 and a2 are due at 300. b set its timer at 150 and a set its own at 200, so b1
        // comes first.
        Assert.Equal(new[] { "a0@100", "b0@150", "a1@200", "task@250", "b1@300", "a2@300" }, order);
    }

    [Fact]
    public void A_delay_fired_outside_its_context_resumes_once_through_the_context()
    {
        var host = HostContext.CreateVirtual();
        var resumed = 0;
        host.Invoke(async () =>
        {
            await host.Delay(10);
            resumed++;
        });
        host.ManualClock!.CurrentTime = 10;

        // Update is called directly instead of through the host's loop, with the clock already set
        // to the due time. Nothing pumps the host afterwards, so the step must have resumed by the
        // time this call returns.
        host.Scheduler.Update();

        Assert.Equal(1, resumed);
        Assert.False(host.Scheduler.HasPendingWork);
    }

    [Fact]
    public void A_delay_is_awaited_once()
    {
        var host = HostContext.CreateVirtual();
        Exception? second = null;
        host.Run(async () =>
        {
            var delay = host.Delay(5);
            await delay;
            // The exception is recorded inside the step; if it escaped, it would go to the host
            // and the test couldn't inspect it.
            second = await Record.ExceptionAsync(async () => await delay);
        });

        Assert.True(host.RunUntilIdle());

        Assert.IsType<InvalidOperationException>(second);
    }
}
