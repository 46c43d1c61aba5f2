using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>
/// The orthographic camera over the table world. Its object's x and y are the centre of the view (moving the
/// object, as the camera shake does, moves the view); <see cref="OrthographicSize"/> is half the visible height
/// in world units, and the visible width follows the window's aspect. It looks along +z, so lower z is nearer.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units: 414 shows the 828-unit table from top to bottom.</summary>
    public float OrthographicSize { get; set; } = 414;

    /// <summary>Pixels per world unit for a window <paramref name="screenHeight"/> pixels high.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight / (2 * OrthographicSize);

    /// <summary>The world point under the screen point <paramref name="screen"/> (pixels from the lower-left corner).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen, Vector2 screenSize)
    {
        var center = Transform.Position;
        var scale = 1 / PixelsPerUnit(screenSize.Y);
        return new Vector2(center.X + (screen.X - screenSize.X / 2) * scale, center.Y + (screen.Y - screenSize.Y / 2) * scale);
    }

    /// <summary>The screen point (pixels from the lower-left corner) of the world point <paramref name="world"/>.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var center = Transform.Position;
        var ppu = PixelsPerUnit(screenSize.Y);
        return new Vector2(screenSize.X / 2 + (world.X - center.X) * ppu, screenSize.Y / 2 + (world.Y - center.Y) * ppu);
    }

    /// <summary>The ray from the camera's depth through the world point under <paramref name="screen"/>, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var p = ScreenToWorldPoint(screen, screenSize);
        return new Ray(new Vector3(p, Transform.Position.Z), Vector3.UnitZ);
    }
}
