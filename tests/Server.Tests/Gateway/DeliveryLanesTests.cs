/*
 * Tests the order and the threading of DeliveryLanes with callbacks that note, per connection id,
 * what they were given, where a server would write to sockets. xUnit builds a new instance for
 * each case, so each one starts with an empty record and its own probe. The probe tells a test
 * when the lanes have finished and the record can be read.
 */
using Cardroom.Server.Gateway;

namespace Cardroom.Server.Tests.Gateway;

public sealed class DeliveryLanesTests
{
    private readonly InFlightProbe probe = new();
    private readonly Dictionary<long, List<string>> heard = new();

    private DeliveryLanes Lanes(int count, int slowMs = 0) => new(
        (id, frame) =>
        {
            // A slow connection keeps its lane busy, so what follows for it must wait in the lane.
            if (slowMs > 0)
                Thread.Sleep(slowMs);
            Note(id, System.Text.Encoding.UTF8.GetString(frame));
        },
        (id, reason, _) => Note(id, "close " + reason), probe, count);

    private void Note(long id, string what)
    {
        // Lanes may call back at the same time for different connections, and neither the
        // dictionary nor its lists bear concurrent writes.
        lock (heard)
        {
            if (!heard.TryGetValue(id, out var list))
                heard[id] = list = new List<string>();
            list.Add(what);
        }
    }

    private static byte[] Frame(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(16, 0)]
    public async Task Each_connection_hears_a_senders_frames_and_its_close_in_the_order_they_were_handed_over(int laneCount, int slowMs)
    {
        var lanes = Lanes(laneCount, slowMs);
        var everyone = Enumerable.Range(1, 200).Select(i => (long)i).ToArray();
        // Shared out (a lobby's line), then single frames that find their lane busy or idle, then a close.
        lanes.Send(everyone, Frame("line 1"));
        lanes.Send([7], Frame("to 7"));
        lanes.Send([8, 9], Frame("to 8 and 9"));
        lanes.Send(everyone, Frame("line 2"));
        lanes.Close(9, "kick", "");
        lanes.Send([7], Frame("to 7 again"));
        // The asserts read the record without the lock, so the deliveries must be over by then.
        await probe.WaitIdleAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(200, heard.Count);
        Assert.Equal(["line 1", "to 7", "line 2", "to 7 again"], heard[7]);
        Assert.Equal(["line 1", "to 8 and 9", "line 2"], heard[8]);
        Assert.Equal(["line 1", "to 8 and 9", "line 2", "close kick"], heard[9]);
        Assert.All(everyone.Except([7L, 8, 9]), id => Assert.Equal(["line 1", "line 2"], heard[id]));
    }

    [Fact]
    public async Task A_frame_for_few_idle_connections_goes_out_on_the_callers_thread_and_shared_out_work_counts_as_in_flight()
    {
        var release = new ManualResetEventSlim();
        var lanes = new DeliveryLanes((id, _) =>
        {
            // Ids above 1000 block until released, which keeps the shared-out work unfinished
            // while the probe is read; 1 and 2 pass straight through.
            if (id > 1000)
                release.Wait();
            Note(id, "frame");
        }, (_, _, _) => { }, probe, 4);

        lanes.Send([1, 2], Frame("x"));
        // Nothing is awaited before this line: both frames must be noted by the time Send returns.
        Assert.Equal([1L, 2], heard.Keys.Order());
        Assert.Equal(0, probe.Count);

        lanes.Send(Enumerable.Range(1001, 100).Select(i => (long)i).ToArray(), Frame("y"));
        Assert.True(probe.Count > 0);
        release.Set();
        await probe.WaitIdleAsync(TimeSpan.FromSeconds(30));
        // 2 connections from the first send and 100 from the second.
        Assert.Equal(102, heard.Count);
    }
}
