using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>One pointer event as the UI handlers receive it; positions are window pixels from the lower-left corner.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object the press hit first (the top-most control under the pointer), or null.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>How many fingers touch (the desktop's modifier keys stand in for the second and third).</summary>
    public int Fingers { get; internal set; }

    /// <summary>The wheel's movement for a scroll event (positive scrolls up).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Whether the press has turned into a drag.</summary>
    public bool IsDragging { get; internal set; }
}
