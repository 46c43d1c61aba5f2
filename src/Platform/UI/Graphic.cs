using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A UI control that draws something in its object's rectangle and can be hit by the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>The tint (for a label, the text colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this control; a label over a button passes the hit to the button's handlers either way.</summary>
    public bool RaycastTarget { get; set; } = true;
}
