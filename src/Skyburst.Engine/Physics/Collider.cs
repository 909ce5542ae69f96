using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>A collision shape on a scene object. Triggers report contacts instead of blocking; ray casts see both.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports stay/exit contacts with other colliders overlapping it.</summary>
    public bool IsTrigger;

    /// <summary>Layer of the collider's object (0 is the default layer that ray casts see).</summary>
    public int Layer => Owner.Layer;
}
