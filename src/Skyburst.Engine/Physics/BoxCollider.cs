using System.Numerics;

namespace Skyburst.Engine.Physics;

/// <summary>A box in the object's own axes, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    private Vector3 _syncedCenter, _syncedSize;

    internal override bool SettingsUnchanged() => Center == _syncedCenter && Size == _syncedSize;
    internal override void RememberSettings() => (_syncedCenter, _syncedSize) = (Center, Size);

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Abs(Size * t.LossyScale) * 0.5f);
    }
}
