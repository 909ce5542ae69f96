using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Events;

/// <summary>On a camera's object: lets pointer events reach 3D colliders under the pointer through that camera.</summary>
public sealed class PhysicsRaycaster : Component
{
    /// <summary>Layers whose colliders can receive pointer events.</summary>
    public int EventMask = PhysicsWorld.DefaultRaycastLayers;
}
