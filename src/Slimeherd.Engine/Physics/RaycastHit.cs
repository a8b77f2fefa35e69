using System.Numerics;

namespace Slimeherd.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public Core.SceneObject Object => Collider.Object;
}
