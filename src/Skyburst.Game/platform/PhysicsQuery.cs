using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>Finds the world's physics ray casts: a service registered as <see cref="IPhysicsQuery"/>, else the engine's physics world.</summary>
internal static class PhysicsQuery
{
    public static IPhysicsQuery? Of(World world)
    {
        if (world.Services.Get<IPhysicsQuery>() is { } q) return q;
        var physics = world.GetSystem<PhysicsWorld>();
        return physics is null ? null : new PhysicsWorldQuery(physics);
    }
}
