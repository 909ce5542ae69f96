using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A capsule along one of the object's own axes (0 = x, 1 = y, 2 = z); height includes the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
}
