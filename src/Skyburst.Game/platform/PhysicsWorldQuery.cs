/*
 * Casts a ray through the engine's physics world into a reused buffer, then copies each hit's
 * collider, point and distance to the caller's list.
 */
using Skyburst.Engine.Physics;
using Skyburst.Engine.Rendering;

namespace Skyburst.Game.Platform;

/// <summary>The engine's physics world answering the game's ray casts.</summary>
internal sealed class PhysicsWorldQuery : IPhysicsQuery
{
    private readonly PhysicsWorld _physics;
    private readonly List<RaycastHit> _buffer = new();

    public PhysicsWorldQuery(PhysicsWorld physics) => _physics = physics;

    public void RaycastAll(Ray ray, float maxDistance, List<RayHit> hits)
    {
        // The buffer outlives the call, so an earlier ray's hits are dropped here; the caller's
        // list is only appended to.
        _buffer.Clear();
        _physics.RaycastAll(ray, _buffer, maxDistance);
        foreach (var h in _buffer) hits.Add(new RayHit(h.Collider, h.Point, h.Distance));
    }
}
