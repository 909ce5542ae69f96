using Skyburst.Backend.Rendering;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Window;

/// <summary>What the program runs on: a window with a renderer and devices, or nothing at all (headless).</summary>
public interface IPlatformBackend : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>The window was closed by the user.</summary>
    bool CloseRequested { get; }
    /// <summary>Keyboard and mouse (nothing for the null backend).</summary>
    IInputSource Devices { get; }
    RenderSettings Settings { get; }
    RenderStats Stats { get; }
    /// <summary>3D passes drawn after the opaque scene and before bloom (particles).</summary>
    List<I3DPass> ScenePasses { get; }
    /// <summary>Screen passes drawn after bloom (UI).</summary>
    List<IOverlayPass> OverlayPasses { get; }
    /// <summary>Draws the world's current state and shows it; a requested screenshot is written from this frame.</summary>
    void Present(World world);
    /// <summary>Changes the window's (or the virtual screen's) size.</summary>
    void Resize(int width, int height);
    /// <summary>Saves the next presented frame as a PNG at <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);
}
