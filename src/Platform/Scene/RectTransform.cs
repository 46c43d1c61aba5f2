using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors in its parent's rectangle, a pivot,
/// an anchored position and a size difference, besides the scale, rotation and depth of every transform.
/// Its local position is derived from the anchors, so tweening the position of a UI object works as for any object.
/// </summary>
public sealed class RectTransform : Transform
{
    private float localZ;

    internal RectTransform(GameObject owner) : base(owner) { }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the own rectangle (fraction of its size) that the position refers to and that rotation and scale turn about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size minus the span between the anchors (with equal anchors it is the size).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle's size after the anchors are applied.</summary>
    public Vector2 Size
    {
        get => ParentRect.Size * (AnchorMax - AnchorMin) + SizeDelta;
        set => SizeDelta = value - ParentRect.Size * (AnchorMax - AnchorMin);
    }

    /// <summary>The rectangle in the object's own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <inheritdoc />
    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + AnchoredPosition;
            return new Vector3(p.X, p.Y, localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            localZ = value.Z;
        }
    }

    /// <summary>Places the object with both anchors on one point of the parent (fractions), at the given size and offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Makes the object fill its parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2 * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] WorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return new[]
        {
            ToWorld(new Vector2(r.X, r.Y), m), ToWorld(new Vector2(r.X, r.Y + r.Height), m),
            ToWorld(new Vector2(r.X + r.Width, r.Y + r.Height), m), ToWorld(new Vector2(r.X + r.Width, r.Y), m),
        };
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (window pixels under a canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            var c = WorldCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromCorners(min, max);
        }
    }

    /// <summary>Whether the world point <paramref name="worldPoint"/> falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(worldPoint, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The world point <paramref name="worldPoint"/> in this rectangle's local space (pivot at the origin).</summary>
    public Vector2 WorldToLocal(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inverse))
            return Vector2.Zero;
        var local = Vector3.Transform(new Vector3(worldPoint, 0), inverse);
        return new Vector2(local.X, local.Y);
    }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    private Vector2 AnchorReference
    {
        get
        {
            var parent = ParentRect;
            var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return parent.Min + parent.Size * anchor;
        }
    }

    private static Vector2 ToWorld(Vector2 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(w.X, w.Y);
    }

    internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is not RectTransform r)
            return;
        AnchorMin = r.AnchorMin;
        AnchorMax = r.AnchorMax;
        Pivot = r.Pivot;
        AnchoredPosition = r.AnchoredPosition;
        SizeDelta = r.SizeDelta;
        localZ = r.localZ;
    }
}
