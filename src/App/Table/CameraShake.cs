using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Shakes its object (the main camera) sideways for a moment: the impact of a top play. Every shake moves
/// around, and returns to, the position the camera had when this component started, so shakes that overlap
/// cannot leave the camera off centre.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>Where the camera stands at rest; taken at start.</summary>
    public Vector3 basePosition;

    /// <inheritdoc />
    protected override void Start() => basePosition = Transform.Position;

    /// <summary>
    /// Shakes for <paramref name="duration"/> seconds, each frame up to <paramref name="magnitude"/> units to
    /// either side (y and z stay), then puts the camera back. Completes when it is back; the caller observes it.
    /// </summary>
    public async Task Shake(float duration, float magnitude)
    {
        if (!IsStarted)
            basePosition = Transform.Position;
        var host = Host;
        var start = basePosition;
        var elapsed = 0f;
        // Each frame is waited for as the camera's own: a camera that goes ends the shake where it is.
        while (elapsed < duration)
        {
            Transform.Position = new Vector3(start.X + host.Random.Range(-1f, 1f) * magnitude, start.Y, start.Z);
            await WaitFor(host.NextFrameAsync());
            elapsed += (float)(host.FrameTime / 1000.0);
        }
        Transform.Position = start;
    }
}
