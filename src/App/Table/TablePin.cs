using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Table;

/// <summary>
/// Keeps an interface object over a point of the table world: each frame it stands at the window point that the
/// main camera shows that table point at, so it stays there when the window changes size or the camera shakes.
/// </summary>
public sealed class TablePin : Component
{
    /// <summary>The table point to stand over; none leaves the object where it is.</summary>
    public Vector2? Point { get; private set; }

    /// <summary>Pins the object over the table point <paramref name="point"/> from now on.</summary>
    public void PinTo(Vector2 point)
    {
        Point = point;
        Place();
    }

    /// <inheritdoc />
    protected override void Update() => Place();

    private void Place()
    {
        if (Point is not { } point || GameObject.Scene is not { MainCamera: { } camera } scene)
            return;
        var at = camera.WorldToScreenPoint(new Vector3(point, 0), scene.ScreenSize);
        var t = GameObject.Transform;
        t.Position = new Vector3(at, t.Position.Z);
    }
}
