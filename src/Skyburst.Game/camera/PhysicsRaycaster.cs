using Skyburst.Engine.Scene;

namespace Skyburst.Game.Camera;

/// <summary>Marks the camera through which pointer events reach 3D colliders; stands in until the pointer-event system brings its own.</summary>
public sealed class PhysicsRaycaster : Component
{
}
