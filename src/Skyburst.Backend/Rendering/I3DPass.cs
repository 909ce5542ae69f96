using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>Extra 3D drawing after the scene and before bloom (particles). Called outside 3D mode, into the scene's target with its depth buffer.</summary>
public interface I3DPass
{
    void Draw(World world, Camera camera, int width, int height);

    /// <summary>True when <see cref="Draw"/> would draw nothing now, so a picture without this pass is still right.</summary>
    bool IsIdle(World world) => false;
}
