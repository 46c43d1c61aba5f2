using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// A scrolling area: <see cref="Content"/> moves inside <see cref="Viewport"/> (which should carry a
/// <see cref="RectMask"/> so the content outside it is neither drawn nor hit) by dragging and by the wheel,
/// and never leaves a gap: content shorter than the viewport sits at its top (or left).
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutElement
{
    /// <summary>The object that moves; its rectangle is the scrolled area.</summary>
    public GameObject? Content { get; set; }

    /// <summary>The visible window; the scroll view's own object when not set.</summary>
    public GameObject? Viewport { get; set; }

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    /// <summary>Whether a drag is moving the content now.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The vertical position: 1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var content, out var view))
                return 1;
            var range = content.Height - view.Height;
            return range <= 0 ? 1 : Math.Clamp(1 - (content.Max.Y - view.Max.Y) / range, 0, 1);
        }
        set
        {
            if (!TryGetBounds(out var content, out var view))
                return;
            var range = Math.Max(0, content.Height - view.Height);
            var wantedTop = view.Max.Y + (1 - Math.Clamp(value, 0, 1)) * range;
            MoveContent(new Vector2(0, wantedTop - content.Max.Y));
        }
    }

    /// <summary>The horizontal position: 0 shows the left of the content, 1 its right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var content, out var view))
                return 0;
            var range = content.Width - view.Width;
            return range <= 0 ? 0 : Math.Clamp((view.X - content.X) / range, 0, 1);
        }
        set
        {
            if (!TryGetBounds(out var content, out var view))
                return;
            var range = Math.Max(0, content.Width - view.Width);
            var wantedLeft = view.X - Math.Clamp(value, 0, 1) * range;
            MoveContent(new Vector2(wantedLeft - content.X, 0));
        }
    }

    /// <inheritdoc />
    public LayoutPhase LayoutPhase => LayoutPhase.Constrain;

    /// <inheritdoc />
    public void Layout(Vector2 screenSize)
    {
        if (IsActiveAndEnabled)
            Clamp();
    }

    /// <summary>Moves the content back inside its limits (run by every layout pass).</summary>
    public void Clamp() => MoveContent(Vector2.Zero);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        var scale = ViewportObject.Transform.LossyScale;
        if (scale.X == 0 || scale.Y == 0)
            return;
        MoveContent(new Vector2(Horizontal ? eventData.Delta.X / scale.X : 0, Vertical ? eventData.Delta.Y / scale.Y : 0));
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData eventData)
    {
        var step = eventData.ScrollDelta * ScrollSensitivity;
        MoveContent(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        Content = map.Map(Content);
        Viewport = map.Map(Viewport);
        IsDragging = false;
    }

    private GameObject ViewportObject => Viewport ?? GameObject;

    private void MoveContent(Vector2 delta)
    {
        if (Content?.Rect is not { } content || !TryGetBounds(out var c, out var view))
            return;
        var dx = Horizontal ? delta.X : 0;
        var dy = Vertical ? delta.Y : 0;
        var moved = new Rect(c.X + dx, c.Y + dy, c.Width, c.Height);
        dx += Limit(moved.X, moved.Width, view.X, view.Width, alignEnd: false);
        dy += Limit(moved.Y, moved.Height, view.Y, view.Height, alignEnd: true);
        if (dx != 0 || dy != 0)
            content.LocalPosition += new Vector3(dx, dy, 0);
    }

    // How far to shift a span so that it covers the view; a shorter span is aligned to the view's start (left)
    // or, with alignEnd, to its end (top).
    private static float Limit(float start, float length, float viewStart, float viewLength, bool alignEnd)
    {
        if (length <= viewLength)
            return alignEnd ? (viewStart + viewLength) - (start + length) : viewStart - start;
        if (start > viewStart)
            return viewStart - start;
        if (start + length < viewStart + viewLength)
            return viewStart + viewLength - (start + length);
        return 0;
    }

    // Content and viewport rectangles in the viewport's local space; the content is expected to be a child of the viewport.
    private bool TryGetBounds(out Rect content, out Rect view)
    {
        content = view = default;
        if (Content?.Rect is not { } c || ViewportObject.Rect is not { } v)
            return false;
        view = v.Rect;
        var corners = c.WorldCorners();
        var a = v.WorldToLocal(corners[0]);
        var b = v.WorldToLocal(corners[2]);
        content = Rect.FromCorners(a, b);
        return true;
    }
}
