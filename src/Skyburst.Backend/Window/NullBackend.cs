/*
 * Lets the engine run without a window by keeping a virtual screen size and drawing nothing. The
 * size is held twice, here and in the input source that passes it to the engine on each poll, so
 * the constructor and Resize set both together. CloseRequested stays false, so a run has to be
 * ended by something else.
 */
using Skyburst.Backend.Rendering;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Window;

/// <summary>No window and no sound: the engine runs against a virtual screen of the window's size.</summary>
public sealed class NullBackend : IPlatformBackend
{
    private sealed class NoDevices : IInputSource
    {
        public int Width, Height;
        public void Poll(RawInput raw)
        {
            // Only the screen size is written; the rest of raw stays as the caller passed it.
            raw.ScreenWidth = Width;
            raw.ScreenHeight = Height;
        }
    }

    private readonly NoDevices _devices;

    public NullBackend(int width = 1280, int height = 720)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The virtual screen needs a positive size.");
        Width = width;
        Height = height;
        _devices = new NoDevices { Width = width, Height = height };
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool CloseRequested => false;
    public IInputSource Devices => _devices;
    public RenderSettings Settings { get; } = new();
    public RenderStats Stats { get; } = new();
    public List<I3DPass> ScenePasses { get; } = new();
    public List<IOverlayPass> OverlayPasses { get; } = new();

    /// <summary>Screenshots asked of a headless run, which has no picture to save.</summary>
    public List<string> IgnoredScreenshots { get; } = new();

    public void Present(World world) { }

    public void Resize(int width, int height)
    {
        // The constructor throws on such a size, but here it is ignored: Resize(0, 720) leaves
        // both width and height unchanged.
        if (width <= 0 || height <= 0) return;
        Width = _devices.Width = width;
        Height = _devices.Height = height;
    }

    /// <summary>
    /// No file is written; the path is only noted, once per request, repeats included.
    /// </summary>
    public void RequestScreenshot(string path) => IgnoredScreenshots.Add(path);

    public void Dispose() { }
}
