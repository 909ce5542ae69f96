using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A box in the object's own axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}
