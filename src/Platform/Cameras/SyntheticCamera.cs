namespace Cardroom.Platform.Cameras;

/// <summary>
/// Cameras that draw their own frames: a test pattern of a set size and rotation, different for each camera and each
/// frame, made when the main thread asks for one. Tests use it, and a deployment can use it for demonstrations.
/// </summary>
public sealed class SyntheticCamera : ICameraService
{
    private readonly CameraDevice[] devices;

    /// <summary>Creates <paramref name="count"/> cameras giving <paramref name="width"/> x <paramref name="height"/>
    /// frames that want turning by <paramref name="rotation"/> degrees.</summary>
    public SyntheticCamera(int width = 640, int height = 480, int rotation = 0, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (rotation is not (0 or 90 or 180 or 270))
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A rotation is 0, 90, 180 or 270 degrees.");
        Width = width;
        Height = height;
        Rotation = rotation;
        devices = Enumerable.Range(0, count).Select(i => new CameraDevice($"Synthetic camera {i + 1}", $"synthetic:{i}")).ToArray();
    }

    /// <summary>The frame width in pixels.</summary>
    public int Width { get; }

    /// <summary>The frame height in pixels.</summary>
    public int Height { get; }

    /// <summary>The rotation the feeds report.</summary>
    public int Rotation { get; }

    /// <summary>The feeds opened so far, in order.</summary>
    public List<ICameraFeed> Opened { get; } = new();

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices => devices;

    /// <summary>Reads a setting "WIDTHxHEIGHT" or "WIDTHxHEIGHT@ROTATION" ("640x480@180"); null when it is not of that form.</summary>
    public static SyntheticCamera? Parse(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
            return null;
        var parts = setting.Trim().Split('@');
        var size = parts[0].Split('x');
        var rotation = 0;
        if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h)
            || w is < 1 or > 4096 || h is < 1 or > 4096 || parts.Length > 2 || (parts.Length == 2 && !int.TryParse(parts[1], out rotation))
            || rotation is not (0 or 90 or 180 or 270))
            return null;
        return new SyntheticCamera(w, h, rotation);
    }

    /// <inheritdoc />
    public ICameraFeed Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        var index = Array.IndexOf(devices, device);
        if (index < 0)
            throw new ArgumentException($"{device.Name} is not one of these cameras.", nameof(device));
        var feed = new Feed(this, device, index);
        Opened.Add(feed);
        return feed;
    }

    /// <summary>The pixel the pattern of camera <paramref name="camera"/> has at (x, y) in frame <paramref name="frame"/>.</summary>
    public static uint PatternAt(int camera, int frame, int x, int y, int width, int height)
    {
        var r = (byte)(x * 255 / Math.Max(1, width - 1));
        var g = (byte)(y * 255 / Math.Max(1, height - 1));
        var b = (byte)(((x + frame * 8) / 32 + y / 32) % 2 == 0 ? 40 + camera * 100 : 200);
        return (uint)(r | g << 8 | b << 16 | 0xFF << 24);
    }

    private sealed class Feed(SyntheticCamera owner, CameraDevice device, int index) : ICameraFeed
    {
        private int frame;

        public CameraDevice Device => device;

        public int VideoRotationAngle => owner.Rotation;

        public bool IsPlaying { get; private set; }

        public void Play() => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public void Dispose() => Stop();

        public CameraFrame? TakeNewestFrame()
        {
            if (!IsPlaying)
                return null;
            var pixels = new byte[owner.Width * owner.Height * 4];
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
            for (var y = 0; y < owner.Height; y++)
                for (var x = 0; x < owner.Width; x++)
                    words[y * owner.Width + x] = PatternAt(index, frame, x, y, owner.Width, owner.Height);
            frame++;
            return new CameraFrame(owner.Width, owner.Height, pixels);
        }
    }
}
