using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>Marks an object that moves by hand (kinematic). Bodies get no simulated motion; trigger contacts do not depend on them.</summary>
internal sealed class Rigidbody : Component
{
    public bool IsKinematic = true;
}
