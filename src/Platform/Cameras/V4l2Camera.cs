using System.Buffers.Binary;
using Cardroom.Platform.Logging;

namespace Cardroom.Platform.Cameras;

/// <summary>
/// The Linux video-capture cameras (/dev/video*): those that capture video by streaming, named by their drivers. A
/// feed asks for YUYV or motion JPEG near the requested size, maps the driver's buffers, and captures on a thread of
/// its own that turns each frame into RGBA and keeps the newest. Video devices report no rotation: always 0.
/// </summary>
public sealed unsafe class V4l2Camera : ICameraService
{
    private readonly LogStream log;
    private readonly string folder;

    /// <summary>Creates the service over the devices of <paramref name="deviceFolder"/> ("/dev"), logging to <paramref name="log"/>.</summary>
    public V4l2Camera(LogStream log, string deviceFolder = "/dev")
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        folder = deviceFolder ?? throw new ArgumentNullException(nameof(deviceFolder));
    }

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices
    {
        get
        {
            if (!OperatingSystem.IsLinux() || !Directory.Exists(folder))
                return [];
            var found = new List<CameraDevice>();
            IEnumerable<string> paths;
            try
            {
                paths = Directory.GetFiles(folder, "video*")
                    .Where(p => int.TryParse(Path.GetFileName(p)["video".Length..], out _))
                    .OrderBy(p => int.Parse(Path.GetFileName(p)["video".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return [];
            }
            foreach (var path in paths)
                if (Describe(path) is { } name)
                    found.Add(new CameraDevice(name, path));
            return found;
        }
    }

    /// <inheritdoc />
    public ICameraFeed Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(device);
        return new V4l2Feed(device, requestedWidth, requestedHeight, log);
    }

    // The driver's name of a device that captures video by streaming, or null for any other device.
    private static string? Describe(string path)
    {
        var fd = V4l2Native.Open(path, V4l2Native.O_RDWR | V4l2Native.O_NONBLOCK | V4l2Native.O_CLOEXEC);
        if (fd < 0)
            return null;
        try
        {
            var cap = stackalloc byte[V4l2Native.CapabilitySize];
            if (!V4l2Native.Request(fd, V4l2Native.QueryCap, cap, out _))
                return null;
            var span = new ReadOnlySpan<byte>(cap, V4l2Native.CapabilitySize);
            var capabilities = BinaryPrimitives.ReadUInt32LittleEndian(span[84..]);
            if ((capabilities & V4l2Native.CapDeviceCaps) != 0)
                capabilities = BinaryPrimitives.ReadUInt32LittleEndian(span[88..]);
            if ((capabilities & V4l2Native.CapVideoCapture) == 0 || (capabilities & V4l2Native.CapStreaming) == 0)
                return null;
            var card = V4l2Native.Text(span.Slice(16, 32));
            return card.Length > 0 ? card : V4l2Native.Text(span[..16]);
        }
        finally
        {
            V4l2Native.Close(fd);
        }
    }
}
