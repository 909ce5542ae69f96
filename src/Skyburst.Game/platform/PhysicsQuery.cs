using Skyburst.Engine.Scene;

namespace Skyburst.Game.Platform;

/// <summary>Finds the world's physics ray casts among its systems.</summary>
public static class PhysicsQuery
{
    public static IPhysicsQuery? Find(World world)
    {
        foreach (var s in world.Systems)
            if (s is IPhysicsQuery q) return q;
        return null;
    }
}
