using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// Where a ray met a collider. <see cref="Distance"/> is in world units from the ray's origin (0 when the ray
/// starts inside); <see cref="Fraction"/> is that distance over the ray's length, and 0 for an endless ray.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, float Distance, float Fraction)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}
