using System.Numerics;

namespace Cardroom.Platform.Scene;

/// <summary>What a ray cast hit: the collider, its object, the point and the distance from the ray's origin.</summary>
public sealed record RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    /// <summary>The object carrying the collider.</summary>
    public GameObject GameObject => Collider.GameObject;
}
