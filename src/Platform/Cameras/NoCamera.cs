namespace Cardroom.Platform.Cameras;

/// <summary>A device without cameras (headless runs, and where no camera can be reached).</summary>
public sealed class NoCamera : ICameraService
{
    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices => [];

    /// <inheritdoc />
    public ICameraFeed Open(CameraDevice device, int requestedWidth, int requestedHeight) =>
        throw new InvalidOperationException("This device has no camera.");
}
