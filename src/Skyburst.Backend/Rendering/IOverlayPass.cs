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

    /// <summary>
    /// After <see cref="SameAsLastFrame"/>: the part of the screen where this frame's drawing differs from the last
    /// frame's (empty when nothing does), or null when the pass cannot tell. The window may then draw only that part
    /// anew over its kept last frame, through <see cref="DrawArea"/>.
    /// </summary>
    PixelRect? ChangedArea(World world, int width, int height) => null;

    /// <summary>
    /// Draws what <see cref="Draw"/> would, but only inside <paramref name="area"/> (pixels outside it are left as they
    /// are); called only when every overlay pass could tell its <see cref="ChangedArea"/>.
    /// </summary>
    void DrawArea(World world, int width, int height, PixelRect area) => Draw(world, width, height);
}
