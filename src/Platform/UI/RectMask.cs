using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>Clips everything below its object to its object's rectangle, for drawing and for hits (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    /// <summary>The clip rectangle in window pixels.</summary>
    public Rect ClipRect => GameObject.Rect?.WorldRect ?? default;
}
