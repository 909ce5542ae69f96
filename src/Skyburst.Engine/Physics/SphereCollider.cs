using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A sphere whose radius follows the largest of the object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MaxComponent(Abs(t.LossyScale)));
    }
}
