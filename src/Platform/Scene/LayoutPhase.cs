namespace Cardroom.Platform.Scene;

/// <summary>The steps of a scene's layout pass, in the order they run; each runs over the whole tree before the next.</summary>
public enum LayoutPhase
{
    /// <summary>Roots take the window's size (a canvas).</summary>
    Fit,

    /// <summary>Objects place their children inside the fitted roots (a layout group).</summary>
    Arrange,

    /// <summary>Objects keep what moves inside them in bounds of the arranged sizes (a scroll view).</summary>
    Constrain,
}
