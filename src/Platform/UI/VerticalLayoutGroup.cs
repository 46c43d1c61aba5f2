using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// Stacks the active children of its object from the top down, each as high as its own rectangle and as wide
/// as the object (less the padding); with <see cref="FitContentHeight"/> the object grows to hold them all
/// (a scroll view's content). Applied in every layout pass.
/// </summary>
public sealed class VerticalLayoutGroup : Component, ILayoutElement
{
    /// <summary>Space between two children.</summary>
    public float Spacing { get; set; }

    /// <summary>Space above the first child.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Space below the last child.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Space on the left and on the right of every child.</summary>
    public float PaddingSide { get; set; }

    /// <summary>Whether the object's height is set to the stacked children's.</summary>
    public bool FitContentHeight { get; set; } = true;

    /// <inheritdoc />
    public LayoutPhase LayoutPhase => LayoutPhase.Arrange;

    /// <inheritdoc />
    public void Layout(Vector2 screenSize)
    {
        if (IsActiveAndEnabled)
            Apply();
    }

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        if (GameObject.Rect is not { } own)
            return;
        var y = -PaddingTop;
        var placed = 0;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.Rect is not { } r)
                continue;
            var height = r.Size.Y;
            if (placed > 0)
                y -= Spacing;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-2 * PaddingSide, height);
            r.AnchoredPosition = new Vector2(0, y);
            y -= height;
            placed++;
        }
        if (FitContentHeight)
            own.Size = new Vector2(own.Size.X, -y + PaddingBottom);
    }
}
