using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A sphere whose radius follows the largest of the object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public float Radius { get => _radius; set => Set(ref _radius, value); }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(_center), MathF.Abs(_radius) * MaxComponent(Abs(t.LossyScale)));
    }
}
