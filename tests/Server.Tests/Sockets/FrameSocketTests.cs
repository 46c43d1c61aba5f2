/*
 * Tests how FrameSocket times and limits its writes, using a real server-side WebSocket over a
 * fake peer that records each write. Send only queues a frame; the loop started by RunAsync writes
 * it, so the tests poll the peer's record instead of expecting a write at once. One test controls
 * the gathering of frames by ticking it by hand, the other blocks the first write to fill the
 * queue. Both finish by cancelling, disposing the peer and awaiting the loop, in that order.
 */
using System.Net.WebSockets;
using System.Text;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Protocol;
using Cardroom.Server.Sockets;

namespace Cardroom.Server.Tests.Sockets;

public sealed class FrameSocketTests
{
    // A peer that never sends and keeps every write it is given as one piece; one that never reads takes no write
    // to its end.
    private sealed class SilentPeer(bool reads = true) : Stream
    {
        /// <summary>
        /// Completed by Dispose alone. It ends the pending read, and also the writes of a peer that
        /// doesn't read, so a socket loop stuck on either can finish.
        /// </summary>
        private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<byte[]> writes = new();

        public byte[][] Writes
        {
            get
            {
                // The socket's loop adds writes while the test looks at them, so both sides take
                // the lock and the caller gets a copy of the list.
                lock (writes)
                    return writes.ToArray();
            }
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await ended.Task.WaitAsync(cancellationToken);
            // Zero bytes mean the end of the stream, which the WebSocket sees as the connection
            // closing.
            return 0;
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // The write is recorded before it may block, so a test can see that a write has begun
            // even when it never completes.
            lock (writes)
                writes.Add(buffer.ToArray());
            return reads ? ValueTask.CompletedTask : new ValueTask(ended.Task.WaitAsync(cancellationToken));
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush()
        {
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            ended.TrySetResult();
            base.Dispose(disposing);
        }
    }

    // The first <count> text messages a client reads from one write.
    private static string[] Texts(byte[] written, int count)
    {
        // Read as a client, because the recorded bytes are frames sent by a server. If the write
        // holds fewer than count messages, the stream ends early and the receive throws.
        using var client = WebSocket.CreateFromStream(new MemoryStream(written), new WebSocketCreationOptions { IsServer = false });
        var texts = new List<string>();
        var buffer = new byte[8192];
        while (texts.Count < count)
        {
            var result = client.ReceiveAsync(buffer, CancellationToken.None).GetAwaiter().GetResult();
            Assert.True(result.EndOfMessage);
            texts.Add(Encoding.UTF8.GetString(buffer, 0, result.Count));
        }
        return texts.ToArray();
    }

    private static async Task Until(Func<bool> condition, Action? meanwhile = null)
    {
        // Polls for up to 1000 rounds of at least 5 ms, so about five seconds or more, and then
        // checks the condition once more so that running out of rounds fails the test.
        for (var i = 0; i < 1000 && !condition(); i++)
        {
            meanwhile?.Invoke();
            await Task.Delay(5);
        }
        Assert.True(condition());
    }

    [Fact]
    public async Task A_socket_that_just_wrote_gathers_its_next_frames_until_the_beat_and_writes_them_in_one_go_in_order()
    {
        var peer = new SilentPeer();
        var held = new HeldWriteStream(peer);
        using var webSocket = WebSocket.CreateFromStream(held, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        // A beat far longer than the test: only the test's ticks let a busy socket write.
        using var gathering = new WriteGathering(TimeSpan.FromMinutes(10), timed: false);
        // The stream under the WebSocket and the one given to FrameSocket must be the same object,
        // or holding it would have no effect on the frames the WebSocket writes.
        var socket = new FrameSocket(webSocket, 1000, 100, new RateLimiter(100, 100, 0), new ManualClock(), held, gathering);
        using var stop = new CancellationTokenSource();
        var running = socket.RunAsync(_ => Task.CompletedTask, stop.Token);

        // A quiet socket writes at once.
        socket.Send(Encoding.UTF8.GetBytes("first"));
        await Until(() => peer.Writes.Length == 1);

        foreach (var text in new[] { "second", "third", "fourth" })
            socket.Send(Encoding.UTF8.GetBytes(text));
        // Gives a write that ignores the gathering time to show up; without the pause the next
        // check could pass too early.
        await Task.Delay(50);
        Assert.Single(peer.Writes);
        // Ticks on every round until the write appears, so it doesn't matter if one tick comes too
        // soon to release it.
        await Until(() => peer.Writes.Length == 2, gathering.Tick);

        Assert.Equal(["first"], Texts(peer.Writes[0], 1));
        Assert.Equal(["second", "third", "fourth"], Texts(peer.Writes[1], 3));
        socket.Abort();
        stop.Cancel();
        peer.Dispose();
        await running;
    }

    [Fact]
    public async Task A_reader_that_falls_a_whole_queue_behind_is_dropped_once()
    {
        var peer = new SilentPeer(reads: false);
        using var webSocket = WebSocket.CreateFromStream(peer, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        var socket = new FrameSocket(webSocket, 1000, 2, new RateLimiter(100, 100, 0), new ManualClock());
        using var stop = new CancellationTokenSource();
        var running = socket.RunAsync(_ => Task.CompletedTask, stop.Token);

        // The first frame's write never ends; two more fill the queue behind it.
        socket.Send([(byte)'a']);
        // Once the peer has the first frame, it has left the queue. Otherwise it could still take
        // one of the two places, and "c" would be refused instead of "d".
        await Until(() => peer.Writes.Length == 1);
        var sent = new[] { "b", "c", "d", "e" }.Select(text => socket.Send(Encoding.UTF8.GetBytes(text))).ToArray();

        // "b" and "c" fill the two places, and "d" finds the queue full, answers false and sets
        // the socket closing. "e" comes after that and answers true, so the caller is told of the
        // drop only once.
        Assert.Equal([true, true, false, true], sent);
        Assert.True(socket.IsClosing);
        stop.Cancel();
        peer.Dispose();
        await running;
    }
}
