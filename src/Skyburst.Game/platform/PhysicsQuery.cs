using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>Finds the world's physics ray casts: a system that answers them itself, else the engine's physics world.</summary>
public static class PhysicsQuery
{
    public static IPhysicsQuery? Find(World world)
    {
        foreach (var s in world.Systems)
            if (s is IPhysicsQuery q) return q;
        var physics = world.GetSystem<PhysicsWorld>();
        return physics is null ? null : new PhysicsWorldQuery(physics);
    }
}
