using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A capsule along one of the object's own axes (0 = x, 1 = y, 2 = z); height includes the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set => Set(ref _center, value); }
    public float Radius { get => _radius; set => Set(ref _radius, value); }
    public float Height { get => _height; set => Set(ref _height, value); }
    public int Direction { get => _direction; set => Set(ref _direction, value); }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var scale = Abs(t.LossyScale);
        int d = Math.Clamp(Direction, 0, 2);
        Vector3 axis = d == 0 ? Vector3.UnitX : d == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float axisScale = d == 0 ? scale.X : d == 1 ? scale.Y : scale.Z;
        // The radius follows the larger of the two scale factors across the axis.
        float radialScale = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(Radius) * radialScale;
        float half = MathF.Max(0f, MathF.Abs(Height) * axisScale * 0.5f - r);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
