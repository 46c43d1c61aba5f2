namespace Cardroom.Platform.Cameras;

/// <summary>
/// A running camera. A camera that captures on its own thread keeps only its newest frame; the main thread takes it
/// with <see cref="TakeNewestFrame"/>. Stopping (or disposing) ends the capture and frees the device.
/// </summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>The camera this feed shows.</summary>
    CameraDevice Device { get; }

    /// <summary>The rotation, in degrees clockwise, that turns the camera's frames upright (0, 90, 180 or 270).</summary>
    int VideoRotationAngle { get; }

    /// <summary>Whether the camera is capturing.</summary>
    bool IsPlaying { get; }

    /// <summary>Starts capturing. A camera that cannot start logs why and delivers no frame.</summary>
    void Play();

    /// <summary>Stops capturing and frees the device.</summary>
    void Stop();

    /// <summary>The newest frame not taken yet, or null when no new frame came since the last call.</summary>
    CameraFrame? TakeNewestFrame();
}
