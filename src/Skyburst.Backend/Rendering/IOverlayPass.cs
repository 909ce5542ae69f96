using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Rendering;

/// <summary>Screen-space drawing after bloom (the UI), in pixels with the origin top-left as raylib draws 2D.</summary>
public interface IOverlayPass
{
    void Draw(World world, int width, int height);

    /// <summary>True when this pass will draw an opaque picture over the whole screen, so nothing under it shows.</summary>
    bool CoversScreen(World world, int width, int height) => false;

    /// <summary>
    /// True when <see cref="Draw"/> would now draw just what it drew in the last frame (false unless the pass can
    /// tell); the window may then show the last frame again.
    /// </summary>
    bool SameAsLastFrame(World world, int width, int height) => false;
}
