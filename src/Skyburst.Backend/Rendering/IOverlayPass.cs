using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>Screen-space drawing after bloom (the UI), in pixels with the origin top-left as raylib draws 2D.</summary>
public interface IOverlayPass
{
    void Draw(World world, int width, int height);
}
