using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>
/// A component the scene lays out: the layout pass (before and after every frame's updates and when the window is
/// resized) calls <see cref="Layout"/> on every one in the active tree, phase by phase. The UI's controls are the
/// ones; the scene needs to know no more of them.
/// </summary>
public interface ILayoutElement
{
    /// <summary>The step of the pass this element runs in.</summary>
    LayoutPhase LayoutPhase { get; }

    /// <summary>Lays the element out for a window of <paramref name="screenSize"/> pixels.</summary>
    void Layout(Vector2 screenSize);
}
