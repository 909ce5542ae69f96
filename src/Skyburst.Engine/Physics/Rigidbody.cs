using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Physics;

/// <summary>Marks an object that moves by hand (kinematic): trigger contacts are reported when one side carries a body.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic = true;
}
