namespace Cardroom.Platform.Cameras;

/// <summary>The device's cameras: which there are, and a feed of one of them.</summary>
public interface ICameraService
{
    /// <summary>The cameras present now, in a fixed order; empty when there is none.</summary>
    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>A feed of <paramref name="device"/> asking for frames near <paramref name="requestedWidth"/> x
    /// <paramref name="requestedHeight"/>; it delivers nothing until <see cref="ICameraFeed.Play"/>.</summary>
    ICameraFeed Open(CameraDevice device, int requestedWidth, int requestedHeight);
}
