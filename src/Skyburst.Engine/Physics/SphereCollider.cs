using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A sphere whose radius follows the largest of the object's scale factors.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    private Vector3 _syncedCenter;
    private float _syncedRadius;

    internal override bool SettingsUnchanged() => Center == _syncedCenter && Radius.Equals(_syncedRadius);
    internal override void RememberSettings() => (_syncedCenter, _syncedRadius) = (Center, Radius);

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(Radius) * MaxComponent(Abs(t.LossyScale)));
    }
}
