using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>Extra 3D drawing after the opaque scene and before bloom (particles). Called inside 3D mode with the camera's view and projection set.</summary>
public interface I3DPass
{
    void Draw(World world, Camera camera, int width, int height);
}
