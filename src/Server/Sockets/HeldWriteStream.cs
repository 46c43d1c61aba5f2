using System.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Cardroom.Server.Sockets;

/// <summary>
/// An upgraded connection's stream that can hold its writes back and pass them on in one write: the socket writer
/// holds while more frames are queued behind the one it writes, so a burst of queued frames costs one write to the
/// socket instead of one each. Writes come one at a time (the WebSocket sends them under its own lock); every write
/// made while not holding passes on what is held first, so nothing is reordered or kept.
/// </summary>
public sealed class HeldWriteStream(Stream inner) : Stream
{
    /// <summary>Bytes held at most; a write past them passes everything on.</summary>
    public const int MaxHeldBytes = 64 * 1024;

    private byte[] held = [];
    private int heldLength;

    /// <summary>Whether writes are held for now; the next write made while this is false passes them on.</summary>
    public bool Holding { get; set; }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (heldLength == 0 && !Holding)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            return;
        }
        Hold(buffer.Span);
        if (Holding && heldLength < MaxHeldBytes)
            return;
        var length = heldLength;
        heldLength = 0;
        var passed = held;
        // The buffer goes back to the pool once written: thousands of connections that burst now and then keep none.
        held = [];
        try
        {
            await inner.WriteAsync(passed.AsMemory(0, length), cancellationToken);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(passed);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        Holding ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    public override void Flush()
    {
        if (!Holding)
            inner.Flush();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override bool CanRead => inner.CanRead;
    public override bool CanWrite => inner.CanWrite;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        if (held.Length > 0)
            ArrayPool<byte>.Shared.Return(held);
        held = [];
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync();
        Dispose(false);
    }

    // The WebSocket reuses its buffer, so what is held is a copy.
    private void Hold(ReadOnlySpan<byte> bytes)
    {
        if (heldLength + bytes.Length > held.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(heldLength + bytes.Length, Math.Min(MaxHeldBytes, Math.Max(4096, held.Length * 2))));
            held.AsSpan(0, heldLength).CopyTo(larger);
            if (held.Length > 0)
                ArrayPool<byte>.Shared.Return(held);
            held = larger;
        }
        bytes.CopyTo(held.AsSpan(heldLength));
        heldLength += bytes.Length;
    }

    /// <summary>Makes every upgrade of the requests that pass through here a <see cref="HeldWriteStream"/>, found
    /// afterwards in the request's features. It must run before the WebSocket middleware.</summary>
    public static Task Install(HttpContext context, RequestDelegate next)
    {
        if (context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
            context.Features.Set<IHttpUpgradeFeature>(new Upgrade(upgrade, context.Features));
        return next(context);
    }

    private sealed class Upgrade(IHttpUpgradeFeature inner, IFeatureCollection features) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            var stream = new HeldWriteStream(await inner.UpgradeAsync());
            features.Set(stream);
            return stream;
        }
    }
}
