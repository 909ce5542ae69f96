using Skyburst.Engine.Rendering;

namespace Skyburst.Game.Platform;

/// <summary>The physics engine's ray casts, as the game needs them; implemented by the world's physics system.</summary>
internal interface IPhysicsQuery
{
    /// <summary>Adds every hit on the default layers within <paramref name="maxDistance"/>, in the engine's own order.</summary>
    void RaycastAll(Ray ray, float maxDistance, List<RayHit> hits);
}
