using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Rendering;

/// <summary>
/// Marks its object as the scene's opaque ground, with its top face <see cref="Top"/> above the object's position:
/// from a camera above it, a renderer lying wholly below that height cannot be seen and is not drawn (articles that
/// hide below the field once spent cost no draw call).
/// </summary>
public sealed class GroundPlane : Component
{
    /// <summary>Height of the ground's top face over the object's own position, in scene units.</summary>
    public float Top;

    /// <summary>World height of the top face.</summary>
    public float Height => Transform.Position.Y + Top;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDisable() => World.Services.Get<RenderRegistry>()?.Remove(this);
}
