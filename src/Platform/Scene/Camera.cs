using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>
/// The orthographic camera over the table world. Its object's x and y are the centre of the view (moving the
/// object, as the camera shake does, moves the view). The view is scaled so that the whole of
/// <see cref="ViewSize"/> fits the window, at the same scale as the interface (the canvas scaler's "expand"):
/// a window of another shape shows more of the world around it, never less. It looks along +z, so lower z is nearer.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The world units that stay visible at every window size: the 1792 x 828 table.</summary>
    public Vector2 ViewSize { get; set; } = SceneTree.DesignSize;

    /// <summary>Pixels per world unit in a window of <paramref name="screenSize"/> pixels.</summary>
    public float PixelsPerUnit(Vector2 screenSize) =>
        ViewSize.X <= 0 || ViewSize.Y <= 0 ? 1 : MathF.Min(screenSize.X / ViewSize.X, screenSize.Y / ViewSize.Y);

    /// <summary>The world point under the screen point <paramref name="screen"/> (pixels from the lower-left corner).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen, Vector2 screenSize)
    {
        var center = Transform.Position;
        var scale = 1 / PixelsPerUnit(screenSize);
        return new Vector2(center.X + (screen.X - screenSize.X / 2) * scale, center.Y + (screen.Y - screenSize.Y / 2) * scale);
    }

    /// <summary>The screen point (pixels from the lower-left corner) of the world point <paramref name="world"/>.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var center = Transform.Position;
        var ppu = PixelsPerUnit(screenSize);
        return new Vector2(screenSize.X / 2 + (world.X - center.X) * ppu, screenSize.Y / 2 + (world.Y - center.Y) * ppu);
    }

    /// <summary>The ray from the camera's depth through the world point under <paramref name="screen"/>, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var p = ScreenToWorldPoint(screen, screenSize);
        return new Ray(new Vector3(p, Transform.Position.Z), Vector3.UnitZ);
    }
}
