using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Rendering;
using Skyburst.Engine.Input;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Window;

/// <summary>
/// The desktop window: resizable, F11 toggles fullscreen, F12 saves a screenshot, F3 shows frame statistics. Each
/// frame draws the scene and the 3D passes into a floating-point target, builds the glow, tone maps and smooths edges onto
/// the window, then draws the overlays.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly RaylibInputSource _devices = new();
    private readonly SceneRenderer _scene;
    private readonly BloomPass _bloom;
    private readonly Log _log;
    private readonly PostPass _post;
    private HdrTarget? _target;
    private readonly Queue<string> _screenshots = new();

    public RaylibBackend(WindowOptions options, Log log)
    {
        _log = log;
        // Without a display the window library fails to start and the process crashes instead of reporting it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); use --headless to run without one.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _scene = new SceneRenderer();
        _bloom = new BloomPass();
        _post = new PostPass();
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public IInputSource Devices => _devices;
    public RenderSettings Settings { get; } = new();
    public RenderStats Stats { get; } = new();
    public List<I3DPass> ScenePasses => _scene.Passes;
    public List<IOverlayPass> OverlayPasses { get; } = new();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    public void Resize(int width, int height)
    {
        if (width > 0 && height > 0) Raylib.SetWindowSize(width, height);
    }

    public void Present(World world)
    {
        HandleHotKeys(world.Input);
        int w = Width, h = Height;
        Stats.DrawCalls = 0;
        _scene.Collect(world);
        var sky = _scene.Sky;
        bool night = sky is null || sky.Night;
        bool bloom = Settings.Bloom;
        Stats.BloomUsed = bloom;
        EnsureTarget(w, h);
        // The scene's light adds up in a floating-point target; the tone map brings it to the screen's range at the end.
        Raylib.BeginTextureMode(_target!.Target);
        _scene.Draw(world, w, h, Stats);
        Raylib.EndTextureMode();
        if (bloom) _bloom.Build(_target, sky?.BloomThreshold ?? (night ? 1f : 2f));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _post.Draw(_target, bloom ? _bloom.Texture : null, sky?.BloomStrength ?? (night ? 1.2f : 0.2f), sky?.Exposure ?? 1f,
            Settings.Antialias, w, h);
        foreach (var pass in OverlayPasses) pass.Draw(world, w, h);
        if (Settings.ShowStats) DrawStats(world);
        while (_screenshots.Count > 0) SaveScreenshot(_screenshots.Dequeue());
        Raylib.EndDrawing();
    }

    // Read from the engine's input so scripted key presses work like real ones.
    private void HandleHotKeys(InputState input)
    {
        if (input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Key.F3)) Settings.ShowStats = !Settings.ShowStats;
        if (input.GetKeyDown(Key.F12))
            RequestScreenshot(Path.Combine(ScreenshotFolder.Resolve(), ScreenshotFolder.NewFileName(DateTime.Now)));
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target is not null && _target.Width == w && _target.Height == h) return;
        _target?.Dispose();
        _target = HdrTarget.Create(w, h, depth: true);
    }

    private void DrawStats(World world)
    {
        int particles = 0, voices = 0;
        var systems = world.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is not IFrameCounter c) continue;
            if (c.CounterName == "particles") particles = c.CounterValue;
            else if (c.CounterName == "voices") voices = c.CounterValue;
        }
        Raylib.DrawRectangle(8, 8, 250, 92, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText($"fps {Raylib.GetFPS()}  ({Raylib.GetFrameTime() * 1000f:F1} ms)", 16, 14, 18, Raylib_cs.Color.White);
        Raylib.DrawText($"particles {particles}", 16, 34, 18, Raylib_cs.Color.White);
        Raylib.DrawText($"draw calls {Stats.DrawCalls}", 16, 54, 18, Raylib_cs.Color.White);
        Raylib.DrawText($"voices {voices}", 16, 74, 18, Raylib_cs.Color.White);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Without the flush, batched 2D and text are missing from the read-back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) _log.Info($"Screenshot saved: {path}");
            else _log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        _target?.Dispose();
        _post.Dispose();
        _bloom.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
