using System.Numerics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>A collision shape on a scene object. Triggers report contacts instead of blocking; ray casts see both.</summary>
public abstract class Collider : Component
{
    internal int PhysicsSlot = -1;
    internal int PhysicsId;
    /// <summary>Resting contacts this collider is part of (entries no longer resting are skipped and pruned).</summary>
    internal List<TriggerContact>? RestingContacts;

    private bool _isTrigger;

    /// <summary>A trigger volume reports stay/exit contacts with other colliders overlapping it.</summary>
    public bool IsTrigger { get => _isTrigger; set => Set(ref _isTrigger, value); }

    /// <summary>Sets a shape setting; a change is told to the physics world, which works the shape out again.</summary>
    private protected void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    // Settings, enabling and life reach the physics world as they change, so it never polls a collider.
    private void Changed()
    {
        if (PhysicsSlot >= 0 && OwnerRef is { } o) o.World.GetSystem<PhysicsWorld>()?.MarkDirty(this);
    }

    /// <summary>Layer of the collider's object (0 is the default layer that ray casts see).</summary>
    public int Layer => Owner.Layer;

    /// <summary>The collider takes part in queries and contacts: component enabled, object active, not destroyed.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>World-space axis-aligned bounds of the shape at the object's current pose.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var s = ComputeWorldShape();
            return (s.Min, s.Max);
        }
    }

    /// <summary>Casts a ray against this collider alone (whether or not it is live); a ray starting inside misses.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var s = ComputeWorldShape();
        if (ShapeMath.Raycast(in s, ray, maxDistance, out float t, out var n))
        {
            hit = new RaycastHit(this, ray.GetPoint(t), t, n);
            return true;
        }
        hit = default;
        return false;
    }

    internal abstract WorldShape ComputeWorldShape();

    protected internal override void OnCreate() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    // The source's contacts are not the copy's.
    protected internal override void OnCopied(Component source)
    {
        RestingContacts = null;
    }

    protected internal override void OnDestroy() => World.GetSystem<PhysicsWorld>()?.Unregister(this);

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private protected static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
