/*
 * Tests the inbox that puts the calls of each sender back into the order of their numbers, counted
 * from 0. A call that is due runs inside Accept, on the caller's thread, and an early one waits
 * until its predecessors have run. Sweep picks up what Accept could not finish: calls behind one
 * that threw, and calls behind a gap that has lasted too long. The manual clock decides when a gap
 * is too old.
 */
using Cardroom.Platform.Runtime;
using Cardroom.Server.Gateway;

namespace Cardroom.Server.Tests.Gateway;

public sealed class OrderedInboxTests
{
    private readonly ManualClock clock = new();
    /// <summary>
    /// Filled by the calls themselves, so it shows the order in which they ran, not the order in
    /// which they arrived.
    /// </summary>
    private readonly List<string> delivered = new();

    /// <summary>
    /// With 3, 2, 1, 0 the first three wait and the arrival of 0 runs all four. With 0, 0, 1, 1 the
    /// repeats are dropped. With 2, 1 nothing runs, because number 0 never comes.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 1, 2, 3 }, "0123")]
    [InlineData(new long[] { 1, 0, 3, 2 }, "0123")]
    [InlineData(new long[] { 3, 2, 1, 0 }, "0123")]
    [InlineData(new long[] { 0, 0, 1, 1 }, "01")]
    [InlineData(new long[] { 2, 1 }, "")]
    public void Calls_of_one_sender_run_in_the_order_it_made_them(long[] arrivals, string expected)
    {
        var inbox = new OrderedInbox(clock);
        var stream = Guid.NewGuid();
        foreach (var number in arrivals)
            inbox.Accept(stream, number, () => delivered.Add(number.ToString()));
        Assert.Equal(expected, string.Concat(delivered));
    }

    [Fact]
    public void Senders_do_not_wait_for_each_other()
    {
        var inbox = new OrderedInbox(clock);
        var (a, b) = (Guid.NewGuid(), Guid.NewGuid());
        inbox.Accept(a, 1, () => delivered.Add("a1"));
        inbox.Accept(b, 0, () => delivered.Add("b0"));
        inbox.Accept(a, 0, () => delivered.Add("a0"));
        Assert.Equal(["b0", "a0", "a1"], delivered);
    }

    [Fact]
    public void A_sender_whose_call_is_running_holds_up_no_other_sender()
    {
        var inbox = new OrderedInbox(clock);
        using var otherRan = new ManualResetEventSlim();
        var ranMeanwhile = false;
        var other = new Thread(() => inbox.Accept(Guid.NewGuid(), 0, otherRan.Set));
        // The first sender's call waits inside the inbox until the second sender's call has run on another thread.
        inbox.Accept(Guid.NewGuid(), 0, () =>
        {
            other.Start();
            // The time limit turns a blocked second sender into a failed assertion; without it the
            // two threads would wait for each other for ever.
            ranMeanwhile = otherRan.Wait(TimeSpan.FromSeconds(30));
        });
        other.Join();
        Assert.True(ranMeanwhile);
    }

    [Fact]
    public void A_call_whose_sender_is_busy_returns_at_once_and_runs_after_the_running_one()
    {
        var inbox = new OrderedInbox(clock);
        var stream = Guid.NewGuid();
        var returnedAtOnce = false;
        var other = new Thread(() => inbox.Accept(stream, 1, () => delivered.Add("1")));
        inbox.Accept(stream, 0, () =>
        {
            other.Start();
            // Joining inside the running call proves that Accept only queued call 1 and returned.
            // The first thread then runs call 1 itself, once call 0 has added its "0".
            returnedAtOnce = other.Join(TimeSpan.FromSeconds(30));
            delivered.Add("0");
        });
        other.Join();
        Assert.True(returnedAtOnce);
        Assert.Equal(["0", "1"], delivered);
    }

    [Fact]
    public void The_calls_behind_one_that_threw_run_at_the_next_sweep()
    {
        var inbox = new OrderedInbox(clock);
        var stream = Guid.NewGuid();
        // The exception passes through Accept to its caller, and call 1, queued meanwhile, stays
        // behind. Call 0 still counts as done, since the sweep runs call 1 with no time gone by.
        Assert.Throws<InvalidOperationException>(() => inbox.Accept(stream, 0, () =>
        {
            var other = new Thread(() => inbox.Accept(stream, 1, () => delivered.Add("1")));
            other.Start();
            other.Join();
            throw new InvalidOperationException("a socket gone wrong");
        }));
        Assert.Empty(delivered);

        inbox.Sweep();
        Assert.Equal(["1"], delivered);
    }

    [Fact]
    public void A_gap_left_open_past_the_timeout_is_given_up_and_a_late_call_is_dropped()
    {
        var inbox = new OrderedInbox(clock);
        var stream = Guid.NewGuid();
        inbox.Accept(stream, 0, () => delivered.Add("0"));
        inbox.Accept(stream, 2, () => delivered.Add("2"));
        inbox.Accept(stream, 3, () => delivered.Add("3"));
        // One millisecond short of the timeout the gap at 1 still holds back 2 and 3. The next
        // millisecond completes it, and the sweep then runs both.
        clock.Advance(OrderedInbox.GapTimeoutMs - 1);
        inbox.Sweep();
        Assert.Equal(["0"], delivered);

        clock.Advance(1);
        inbox.Sweep();
        // The sender's stream has already moved on past 1, so running this call now would break
        // the order.
        inbox.Accept(stream, 1, () => delivered.Add("1"));
        Assert.Equal(["0", "2", "3"], delivered);
    }
}
