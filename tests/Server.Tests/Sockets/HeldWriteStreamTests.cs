/*
 * Tests that HeldWriteStream gathers writes while Holding is set and passes them on as one write,
 * with no byte lost or moved. A Recorder as the inner stream keeps each write's length and the
 * bytes in sequence. The first test writes plain bytes, the second whole WebSocket messages that a
 * client then reads back.
 */
using System.Net.WebSockets;
using System.Text;
using Cardroom.Server.Sockets;

namespace Cardroom.Server.Tests.Sockets;

public sealed class HeldWriteStreamTests
{
    // Keeps every write it is given as one piece.
    private sealed class Recorder : MemoryStream
    {
        public readonly List<byte[]> Writes = new();

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            Writes.Add(buffer.ToArray());
            return base.WriteAsync(buffer, cancellationToken);
        }
    }

    /// <summary>
    /// In the third case 3 is held and goes out with 4 as 7, then 5 is held and goes out with 6 as
    /// 11. In the last, 80,000 bytes go out apart from the final 5, so the amount gathered is
    /// bounded.
    /// </summary>
    [Theory]
    // Each write: the bytes' length and whether the stream holds while it is made; then the lengths the inner
    // stream is given.
    [InlineData(new[] { 3, 4, 5 }, new[] { false, false, false }, new[] { 3, 4, 5 })]
    [InlineData(new[] { 3, 4, 5 }, new[] { true, true, false }, new[] { 12 })]
    [InlineData(new[] { 3, 4, 5, 6 }, new[] { true, false, true, false }, new[] { 7, 11 })]
    [InlineData(new[] { 40_000, 40_000, 5 }, new[] { true, true, false }, new[] { 80_000, 5 })]
    public async Task HeldWritesGoOnInOneWriteInTheirOrder(int[] lengths, bool[] holding, int[] written)
    {
        var inner = new Recorder();
        var stream = new HeldWriteStream(inner);
        var expected = new List<byte>();
        for (var i = 0; i < lengths.Length; i++)
        {
            // Each write starts at a different value (0, 31, 62, 93), so swapped writes would show
            // in the comparison even where the lengths agree.
            var bytes = Enumerable.Range(0, lengths[i]).Select(b => (byte)(i * 31 + b)).ToArray();
            expected.AddRange(bytes);
            stream.Holding = holding[i];
            await stream.WriteAsync(bytes);
        }
        Assert.Equal(written, inner.Writes.Select(w => w.Length));
        Assert.Equal(expected, inner.ToArray());
    }

    [Fact]
    public async Task AWebSocketOverItSendsEveryHeldMessageWhole()
    {
        var inner = new Recorder();
        var held = new HeldWriteStream(inner);
        using var server = WebSocket.CreateFromStream(held, new WebSocketCreationOptions { IsServer = true });
        var texts = new[] { "one", new string('x', 3000), "three" };
        for (var i = 0; i < texts.Length; i++)
        {
            // Only the last message is sent with holding off, and that send releases the earlier
            // ones along with it.
            held.Holding = i < texts.Length - 1;
            await server.SendAsync(Encoding.UTF8.GetBytes(texts[i]), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        Assert.Single(inner.Writes);

        using var client = WebSocket.CreateFromStream(new MemoryStream(inner.ToArray()), new WebSocketCreationOptions { IsServer = false });
        // Larger than the longest message, 3000 bytes, so one receive can take each message to its
        // end.
        var buffer = new byte[8192];
        foreach (var text in texts)
        {
            var result = await client.ReceiveAsync(buffer, CancellationToken.None);
            Assert.True(result.EndOfMessage);
            Assert.Equal(text, Encoding.UTF8.GetString(buffer, 0, result.Count));
        }
    }
}
