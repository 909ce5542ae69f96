using Skyburst.Engine.Scene;

namespace Skyburst.Backend;

/// <summary>A 2D pass drawn over the finished 3D frame (after bloom), inside the window's drawing block.</summary>
public interface IOverlayPass
{
    void Draw(World world, int width, int height);
}
