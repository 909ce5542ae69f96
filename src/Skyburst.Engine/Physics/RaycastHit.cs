using System.Numerics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>Where a ray met a collider: the point on its surface, the distance from the ray's origin and the outward normal there.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance, Vector3 Normal)
{
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => Collider.Owner.Transform;
}
