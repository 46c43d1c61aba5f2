/*
 * Captures from one Linux video device on a background thread and hands the newest converted frame
 * to whoever polls for it. Play starts the thread, which opens the device, agrees a format, maps
 * and queues the driver's buffers, then starts streaming, in that order. Each pass of its loop
 * waits for a filled buffer, converts it, publishes the frame and gives the buffer back to the
 * driver. The two sides share newest, guarded by gate, and the volatile stopping flag. The device
 * handle and the mappings belong to the capture thread, which releases them as it ends.
 */
using System.Buffers.Binary;
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Cameras;

/// <summary>One open video-capture device: its format, its mapped buffers and the thread that captures.</summary>
internal sealed unsafe class V4l2Feed : ICameraFeed
{
    /// <summary>
    /// A request only: MapBuffers goes by the count the driver grants, which can differ.
    /// </summary>
    private const int BufferCount = 4;
    /// <summary>
    /// The longest single wait for a frame, in milliseconds, and so roughly how long Stop waits on
    /// an idle device.
    /// </summary>
    private const int PollMs = 100;
    private readonly int requestedWidth;
    private readonly int requestedHeight;
    private readonly LogStream log;
    private readonly object gate = new();
    private CameraFrame? newest;
    private Thread? thread;
    private volatile bool stopping;

    public V4l2Feed(CameraDevice device, int requestedWidth, int requestedHeight, LogStream log)
    {
        Device = device;
        // At least 1, because Configure casts these to uint, where -1 would ask the driver for
        // 4294967295 pixels.
        this.requestedWidth = Math.Max(1, requestedWidth);
        this.requestedHeight = Math.Max(1, requestedHeight);
        this.log = log;
    }

    public CameraDevice Device { get; }

    public int VideoRotationAngle => 0;

    public bool IsPlaying => thread is not null;

    public void Play()
    {
        if (thread is not null)
            return;
        // Cleared before the thread starts; left true by an earlier Stop, it would end the new
        // capture loop before its first frame.
        stopping = false;
        thread = new Thread(Capture) { IsBackground = true, Name = "camera " + Device.Address };
        thread.Start();
    }

    public void Stop()
    {
        if (thread is not { } running)
            return;
        // The loop checks this flag between waits, so Join lasts for the current poll or
        // conversion. The frame is cleared only after Join, when the thread can no longer publish
        // one, so a later Play cannot hand out a picture from the earlier run.
        stopping = true;
        running.Join();
        thread = null;
        lock (gate)
            newest = null;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Taking the frame empties the slot, so a captured frame is returned at most once, and null
    /// means that none has arrived since the last call. Frames that come faster than the calls
    /// replace one another.
    /// </summary>
    public CameraFrame? TakeNewestFrame()
    {
        lock (gate)
        {
            var frame = newest;
            newest = null;
            return frame;
        }
    }

    private void Capture()
    {
        // Non-blocking, so that DequeueBuffer answers EAGAIN instead of holding the thread when no
        // buffer is ready.
        var fd = V4l2Native.Open(Device.Address, V4l2Native.O_RDWR | V4l2Native.O_NONBLOCK | V4l2Native.O_CLOEXEC);
        if (fd < 0)
        {
            log.Warning($"camera: {Device.Address} does not open ({System.Runtime.InteropServices.Marshal.GetLastPInvokeError()})");
            return;
        }
        // MapBuffers adds each mapping as soon as it is made, so the finally block also unmaps the
        // buffers of a set-up that failed half way.
        var maps = new List<(nint Address, nuint Length)>();
        var streaming = false;
        try
        {
            if (!Configure(fd, out var width, out var height, out var pixelFormat, out var bytesPerLine))
                return;
            if (!MapBuffers(fd, maps))
                return;
            var type = V4l2Native.BufTypeVideoCapture;
            if (!V4l2Native.Request(fd, V4l2Native.StreamOn, &type, out var error))
            {
                log.Warning($"camera: {Device.Address} does not start streaming ({error})");
                return;
            }
            streaming = true;
            // Reserved once, outside the loop, since stackalloc memory is freed only when the
            // method returns.
            var buffer = stackalloc byte[V4l2Native.BufferSize];
            while (!stopping)
            {
                var poll = new V4l2Native.PollFd { Fd = fd, Events = V4l2Native.POLLIN };
                // Zero is a timeout and a negative result an error; either way the loop goes round
                // and checks stopping again.
                if (V4l2Native.Poll(&poll, 1, PollMs) <= 0)
                    continue;
                // The request needs the buffer type at offset 4 and the memory kind at 60; the
                // driver writes back the buffer's index at 0 and its bytes used at 8.
                new Span<byte>(buffer, V4l2Native.BufferSize).Clear();
                BinaryPrimitives.WriteUInt32LittleEndian(new Span<byte>(buffer + 4, 4), V4l2Native.BufTypeVideoCapture);
                BinaryPrimitives.WriteUInt32LittleEndian(new Span<byte>(buffer + 60, 4), V4l2Native.MemoryMmap);
                if (!V4l2Native.Request(fd, V4l2Native.DequeueBuffer, buffer, out error))
                {
                    if (error == V4l2Native.EAGAIN)
                        continue;
                    log.Warning($"camera: {Device.Address} stopped delivering frames ({error})");
                    return;
                }
                var index = (int)BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(buffer, 4));
                var used = (int)BinaryPrimitives.ReadUInt32LittleEndian(new ReadOnlySpan<byte>(buffer + 8, 4));
                if (index >= 0 && index < maps.Count)
                {
                    // The span ends at the mapped length even if the driver reports more bytes
                    // used.
                    var data = new ReadOnlySpan<byte>((void*)maps[index].Address, (int)Math.Min((ulong)used, maps[index].Length));
                    var frame = Convert(data, width, height, pixelFormat, bytesPerLine);
                    if (frame is not null)
                        lock (gate)
                            newest = frame;
                }
                // Given back only after Convert has read it, since the driver may overwrite a
                // queued buffer. It goes back even when no frame came of it, or the driver would
                // run out of buffers to fill.
                V4l2Native.Request(fd, V4l2Native.QueueBuffer, buffer, out _);
            }
        }
        catch (Exception e)
        {
            // An exception that escaped this thread would end the whole process.
            log.Warning($"camera: {Device.Address} failed: {e.Message}");
        }
        finally
        {
            // Streaming stops before the unmapping, so the driver is no longer filling the buffers
            // when they go.
            if (streaming)
            {
                var type = V4l2Native.BufTypeVideoCapture;
                V4l2Native.Request(fd, V4l2Native.StreamOff, &type, out _);
            }
            foreach (var (address, length) in maps)
                V4l2Native.Munmap(address, length);
            V4l2Native.Close(fd);
        }
    }

    private static CameraFrame? Convert(ReadOnlySpan<byte> data, int width, int height, uint pixelFormat, int bytesPerLine)
    {
        if (pixelFormat == V4l2Native.Mjpeg)
            return FrameConversion.FromMjpeg(data.ToArray());
        // YUYV takes two bytes a pixel, so 640x480 with unpadded rows needs 1280 * 480 = 614400
        // bytes. A shorter buffer gives null, and the caller then leaves newest as it was.
        if ((long)Math.Max(bytesPerLine, width * 2) * height > data.Length)
            return null;
        return new CameraFrame(width, height, FrameConversion.FromYuyv(data, width, height, bytesPerLine));
    }

    // YUYV when the device offers it (every frame decodes the same fast way), else motion JPEG; the driver picks the
    // size nearest the one asked for.
    private bool Configure(int fd, out int width, out int height, out uint pixelFormat, out int bytesPerLine)
    {
        width = height = bytesPerLine = 0;
        pixelFormat = 0;
        var offered = OfferedFormats(fd);
        var format = stackalloc byte[V4l2Native.FormatSize];
        var span = new Span<byte>(format, V4l2Native.FormatSize);
        foreach (var wanted in new[] { V4l2Native.Yuyv, V4l2Native.Mjpeg })
        {
            if (!offered.Contains(wanted))
                continue;
            span.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(span, V4l2Native.BufTypeVideoCapture);
            BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)requestedWidth);
            BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)requestedHeight);
            BinaryPrimitives.WriteUInt32LittleEndian(span[16..], wanted);
            BinaryPrimitives.WriteUInt32LittleEndian(span[20..], V4l2Native.FieldAny);
            if (!V4l2Native.Request(fd, V4l2Native.SetFormat, format, out _))
                continue;
            // The driver writes back what it settled on, which may differ from the request in size
            // and even in pixel format, so the values are read again and checked before use.
            width = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
            height = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
            pixelFormat = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
            bytesPerLine = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[24..]);
            if (pixelFormat == wanted && width is > 0 and <= 8192 && height is > 0 and <= 8192)
                return true;
        }
        log.Warning($"camera: {Device.Address} offers neither YUYV nor motion JPEG");
        return false;
    }

    /// <summary>
    /// Asks for index 0, 1, 2 and so on until the driver refuses one, which marks the end of its
    /// list; the cap of 64 ends the loop whatever the driver answers. The format code sits at
    /// offset 44.
    /// </summary>
    private static HashSet<uint> OfferedFormats(int fd)
    {
        var formats = new HashSet<uint>();
        var description = stackalloc byte[V4l2Native.FormatDescriptionSize];
        var span = new Span<byte>(description, V4l2Native.FormatDescriptionSize);
        for (uint index = 0; index < 64; index++)
        {
            span.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(span, index);
            BinaryPrimitives.WriteUInt32LittleEndian(span[4..], V4l2Native.BufTypeVideoCapture);
            if (!V4l2Native.Request(fd, V4l2Native.EnumFormat, description, out _))
                break;
            formats.Add(BinaryPrimitives.ReadUInt32LittleEndian(span[44..]));
        }
        return formats;
    }

    private bool MapBuffers(int fd, List<(nint Address, nuint Length)> maps)
    {
        var request = stackalloc byte[V4l2Native.RequestBuffersSize];
        var span = new Span<byte>(request, V4l2Native.RequestBuffersSize);
        span.Clear();
        BinaryPrimitives.WriteUInt32LittleEndian(span, BufferCount);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], V4l2Native.BufTypeVideoCapture);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], V4l2Native.MemoryMmap);
        if (!V4l2Native.Request(fd, V4l2Native.RequestBuffers, request, out var error) || BinaryPrimitives.ReadUInt32LittleEndian(span) == 0)
        {
            log.Warning($"camera: {Device.Address} gives no capture buffers ({error})");
            return false;
        }
        var count = BinaryPrimitives.ReadUInt32LittleEndian(span);
        var buffer = stackalloc byte[V4l2Native.BufferSize];
        var b = new Span<byte>(buffer, V4l2Native.BufferSize);
        for (uint index = 0; index < count; index++)
        {
            b.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(b, index);
            BinaryPrimitives.WriteUInt32LittleEndian(b[4..], V4l2Native.BufTypeVideoCapture);
            BinaryPrimitives.WriteUInt32LittleEndian(b[60..], V4l2Native.MemoryMmap);
            // Fills in the buffer's length and the offset that identifies it to mmap. The same
            // struct then serves to queue the buffer, which must happen before the driver can fill
            // it.
            if (!V4l2Native.Request(fd, V4l2Native.QueryBuffer, buffer, out error))
                return false;
            var offset = BinaryPrimitives.ReadUInt32LittleEndian(b[64..]);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(b[72..]);
            var address = V4l2Native.Mmap(0, length, V4l2Native.PROT_READ | V4l2Native.PROT_WRITE, V4l2Native.MAP_SHARED, fd, (nint)offset);
            // mmap reports failure as -1, not as zero.
            if (address == -1)
            {
                log.Warning($"camera: {Device.Address} buffer {index} does not map");
                return false;
            }
            maps.Add((address, length));
            if (!V4l2Native.Request(fd, V4l2Native.QueueBuffer, buffer, out error))
                return false;
        }
        return true;
    }
}
