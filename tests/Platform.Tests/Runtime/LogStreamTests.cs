/*
 * Checks that log lines are queued when written and handed to LineLogged subscribers only on
 * delivery, by Pump on a host or Deliver on a bare LogStream. The queue is bounded, and lines
 * written while nobody listens are not kept for later.
 */
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Platform.Tests.Runtime;

public class LogStreamTests
{
    [Fact]
    public void Lines_written_on_other_threads_reach_subscribers_on_the_main_thread()
    {
        var host = HostContext.CreateVirtual();
        var received = new List<(LogEntry Entry, int Thread)>();
        // Subscribing has to come before the writes, because lines logged without a listener are
        // gone.
        host.Log.LineLogged += e => received.Add((e, Environment.CurrentManagedThreadId));

        Parallel.For(0, 100, i => host.Log.Log($"line {i}"));
        host.Log.Warning("warn");
        host.Log.Error("err");
        host.Pump();

        // 100 parallel lines plus the warning and the error make 102, so concurrent writers lose
        // none.
        Assert.Equal(102, received.Count);
        Assert.All(received, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal("", received.Single(r => r.Entry.Type == LogType.Warning).Entry.StackTrace);
        Assert.NotEmpty(received.Single(r => r.Entry.Type == LogType.Error).Entry.StackTrace);
    }

    [Fact]
    public void Undelivered_lines_are_bounded_and_nothing_is_kept_without_listeners()
    {
        var log = new LogStream(capacity: 10);
        for (var i = 0; i < 1000; i++)
            log.Log("nobody listens");
        var received = new List<string>();
        log.LineLogged += e => received.Add(e.Message);
        log.Deliver();
        Assert.Empty(received);

        for (var i = 0; i < 25; i++)
            log.Log($"line {i}");
        log.Deliver();

        // Of 25 lines with room for 10, the oldest 15 (0 to 14) are dropped and 15 to 24 arrive in
        // order.
        Assert.Equal(Enumerable.Range(15, 10).Select(i => $"line {i}"), received);
        // The count is 15 and not 1015, so the lines written before anyone subscribed don't count
        // as dropped.
        Assert.Equal(15, log.Dropped);
    }
}
