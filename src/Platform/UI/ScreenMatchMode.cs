namespace Cardroom.Platform.UI;

/// <summary>How a <see cref="CanvasScaler"/> fits the reference size into a window of another aspect.</summary>
public enum ScreenMatchMode
{
    /// <summary>The canvas is never smaller than the reference size in either direction (all of it stays visible).</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference size in either direction (it fills the window, edges may be cut).</summary>
    Shrink,

    /// <summary>Blends between matching the width (0) and matching the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}
