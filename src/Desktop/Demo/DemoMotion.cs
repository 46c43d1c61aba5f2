using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Desktop.Demo;

/// <summary>Keeps the demo table moving: one played card turns over and back, and the camera shakes now and then as after a top play.</summary>
internal sealed class DemoMotion : Component
{
    private Vector3 cameraHome;
    private Quaternion restRotation;
    private double elapsed;

    /// <summary>The card that turns.</summary>
    public GameObject? Turning { get; set; }

    /// <summary>The camera that shakes.</summary>
    public GameObject? Camera { get; set; }

    protected override void Start()
    {
        cameraHome = Camera?.Transform.LocalPosition ?? Vector3.Zero;
        restRotation = Turning?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    protected override void Update()
    {
        elapsed += Host.FrameTime / 1000.0;
        if (Turning is not null)
        {
            // Face up for two seconds, then a one-second turn through the back and up again.
            var phase = elapsed % 3.0;
            var angle = phase < 2 ? 0f : (float)((phase - 2) * 360);
            Turning.Transform.LocalRotation = Quaternion.Concatenate(restRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180));
        }
        if (Camera is not null)
        {
            var shaking = elapsed % 4.0 is > 3.9 and < 4.0;
            Camera.Transform.LocalPosition = shaking ? cameraHome + new Vector3(Host.Random.Range(-1f, 1f) * 14.4f, 0, 0) : cameraHome;
        }
    }
}
