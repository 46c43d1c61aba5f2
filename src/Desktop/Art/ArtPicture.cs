using Raylib_cs;
using Rect = Cardroom.Platform.Scene.Rect;

namespace Cardroom.Desktop.Art;

/// <summary>A painted picture: the sheet texture it lies on and its part of the sheet in texture coordinates (top edge
/// first; the height may be negative). A backdrop (a table background) is opaque and is drawn to fill the window.
/// Every card face and back has the card's shape: opaque but for the same rounded corners.</summary>
internal readonly record struct ArtPicture(Texture2D Texture, Rect Uv, int Width, int Height, bool Backdrop = false, bool CardShape = false)
{
    /// <summary>The part <paramref name="relative"/> (fractions of this picture, top-left origin) in texture coordinates.</summary>
    public Rect Sub(Rect relative) =>
        new(Uv.X + relative.X * Uv.Width, Uv.Y + relative.Y * Uv.Height, relative.Width * Uv.Width, relative.Height * Uv.Height);
}
