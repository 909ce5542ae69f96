using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A box in the object's own axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public Vector3 Size { get => _size; set => Set(ref _size, value); }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(_center), t.Rotation, Abs(_size * t.LossyScale) * 0.5f);
    }
}
