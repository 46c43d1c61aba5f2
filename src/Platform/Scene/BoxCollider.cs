using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>
/// A box in the object's local space that ray casts can hit (the cards carry one). It turns and scales with
/// its object; an axis scaled to 0 makes it flat, which still hits.
/// </summary>
public sealed class BoxCollider : Component
{
    /// <summary>The box's centre in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's size in local units.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The distance along <paramref name="ray"/> at which it enters the box, or null when it misses.</summary>
    public float? Intersect(Ray ray)
    {
        var rotation = Transform.Rotation;
        var scale = Transform.LossyScale;
        var center = Vector3.Transform(Center, Transform.WorldMatrix);
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        var halves = new[] { MathF.Abs(Size.X * scale.X) / 2, MathF.Abs(Size.Y * scale.Y) / 2, MathF.Abs(Size.Z * scale.Z) / 2 };
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        const float flat = 1e-4f;
        for (var i = 0; i < 3; i++)
        {
            var axis = Vector3.Transform(axes[i], rotation);
            var half = Math.Max(halves[i], flat);
            var offset = Vector3.Dot(axis, center - ray.Origin);
            var along = Vector3.Dot(axis, ray.Direction);
            if (MathF.Abs(along) < 1e-8f)
            {
                if (MathF.Abs(offset) > half)
                    return null;
                continue;
            }
            var t1 = (offset - half) / along;
            var t2 = (offset + half) / along;
            enter = Math.Max(enter, Math.Min(t1, t2));
            exit = Math.Min(exit, Math.Max(t1, t2));
            if (enter > exit)
                return null;
        }
        if (exit < 0)
            return null;
        return Math.Max(enter, 0);
    }
}
