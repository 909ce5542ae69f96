using System.Runtime.InteropServices;
using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Rendering;
using Skyburst.Engine.Input;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Window;

/// <summary>
/// The desktop window: resizable, F11 toggles fullscreen, F12 saves a screenshot, F3 shows frame statistics, Ctrl+Q
/// quits. Each frame draws the scene and the 3D passes into a floating-point target, builds the glow, tone maps and
/// smooths edges onto the window, then draws the overlays.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private RaylibInputSource? _devices;
    private readonly WindowOptions _options;
    private readonly int _openWidth, _openHeight;
    private X11Display.Connection? _probe;
    // Made at their first use: the start notice and the loading overlay need none of them.
    private readonly List<I3DPass> _passes = new();
    private SceneRenderer? _sceneRenderer;
    private BloomPass? _bloomPass;
    private PostPass? _postPass;
    private SceneRenderer SceneRendering => _sceneRenderer ??= new SceneRenderer(_passes);
    private BloomPass Bloom => _bloomPass ??= new BloomPass();
    private PostPass Post => _postPass ??= new PostPass();
    private readonly Log _log;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private HdrTarget? _reflection;
    private readonly Queue<string> _screenshots = new();
    private readonly (int Width, int Height)? _screenSize;
    private bool _quitKey;

    /// <summary>Checks the display and opens the window.</summary>
    public RaylibBackend(WindowOptions options, Log log) : this(options, log, open: true)
    {
    }

    /// <summary>
    /// Checks the display and works out the window's size; with <paramref name="open"/> false the window itself is
    /// opened by <see cref="Open"/>, on the thread that will draw, while other work goes on elsewhere.
    /// </summary>
    public RaylibBackend(WindowOptions options, Log log, bool open)
    {
        _log = log;
        _options = options;
        Devices = new LateInputSource(() => _devices ?? throw new InvalidOperationException("the window is not open yet"));
        // Without a display that answers, the window library fails to start and the process crashes instead of reporting it.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        int width = options.Width, height = options.Height;
        X11Display.Connection? probe = null;
        if (OperatingSystem.IsLinux())
        {
            if (string.IsNullOrEmpty(display))
            {
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                    throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); use --headless to run without one.");
            }
            else
            {
                probe = X11Display.Probe()
                    ?? throw new InvalidOperationException($"The display \"{display}\" does not answer, so no window can be opened; use --headless to run without one.");
                if (probe.Width > 0 && probe.Height > 0) _screenSize = (probe.Width, probe.Height);
                (width, height) = FitScreen(width, height, "The window");
            }
        }
        // Before anything else of the library runs (the sound device may start while the window opens).
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLog.Install();
        _probe = probe;
        (_openWidth, _openHeight) = (width, height);
        if (!open) return;
        Open();
        ReportNativeMessages();
    }

    /// <summary>
    /// Opens the window; the thread that calls it is the one that draws. The library's messages wait for
    /// <see cref="ReportNativeMessages"/>, so nothing is written to the log from here.
    /// </summary>
    public void Open()
    {
        if (_devices is not null) return;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The probe stays connected until the window has its own connection (a display that starts over when its
        // last client leaves would refuse the window).
        using (_probe) NativeLog.OpenWindow(() => Raylib.InitWindow(_openWidth, _openHeight, _options.Title));
        _probe = null;
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"The window could not be opened ({NativeLog.Last ?? "is a display available?"}).");
        Raylib.SetExitKey(KeyboardKey.Null);
        _devices = new RaylibInputSource(X11ClickLatch.TryOpen());
        Raylib.SetTargetFPS(_options.TargetFps);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // A software rasteriser makes its drawing program at the first draw: a few pixels drawn now (the first frame
        // clears them) move that out of the first frame, and while the start scene is built it costs nothing.
        Raylib.DrawRectangle(0, 0, 4, 4, RlColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Writes the library's warnings and errors received so far into the log.</summary>
    public void ReportNativeMessages() => NativeLog.Drain(_log);

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    /// <summary>The window was closed, or Ctrl+Q was pressed.</summary>
    public bool CloseRequested => _quitKey || Raylib.WindowShouldClose();
    /// <summary>The window's keyboard and mouse (polled only once the window is open).</summary>
    public IInputSource Devices { get; }
    public RenderSettings Settings { get; } = new();
    public RenderStats Stats { get; } = new();
    public List<I3DPass> ScenePasses => _passes;
    public List<IOverlayPass> OverlayPasses { get; } = new();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void RequestScreenshot(string path) => _screenshots.Enqueue(path);

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        (width, height) = FitScreen(width, height, "The window's new size");
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>
    /// A window never larger than the screen: its picture buffers grow with it, and one of 16384×16384 takes gigabytes
    /// that a display could not show anyway.
    /// </summary>
    private (int, int) FitScreen(int width, int height, string what)
    {
        if (_screenSize is not var (sw, sh) || (width <= sw && height <= sh)) return (width, height);
        var fitted = (Math.Min(width, sw), Math.Min(height, sh));
        _log.Warning($"{what} {width}x{height} is larger than the display's screen ({sw}x{sh}); it is {fitted.Item1}x{fitted.Item2}.");
        return fitted;
    }

    public void Present(World world)
    {
        HandleHotKeys(world.Input);
        int w = Width, h = Height;
        Stats.DrawCalls = 0;
        Stats.SceneFromLayer = false;
        Stats.FrameKept = false;
        Stats.FrameMended = false;
        if (CoveredByOverlay(world, w, h))
        {
            // The start notice or the loading overlay hides the scene: only it is drawn. The scene is drawn once off
            // screen behind it, so its shaders, meshes and textures are ready when the cover goes.
            _pictureKey = default;
            _pictureKept = false;
            _frameKept = false;
            _layerFor = null;
            Stats.PictureKept = false;
            if (_coveredFrames++ == 1) WarmUp(world, w, h);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            FinishFrame(world, w, h);
            return;
        }
        _coveredFrames = 0;
        SceneRendering.Collect(world);
        var sky = SceneRendering.Sky;
        bool night = sky is null || sky.Night;
        bool bloom = Settings.Bloom;
        Stats.BloomUsed = bloom;
        // Nothing in the scene changed since the last frame: its picture is the same, so it is kept and shown again.
        var key = (world, w, h, bloom, Settings.Antialias);
        bool unchanged = SceneRendering.Unchanged && PassesIdle(world) && key == _pictureKey;
        _pictureKey = key;
        Stats.PictureKept = unchanged && _pictureKept;
        if (Stats.PictureKept)
        {
            ShowKeptFrame(world, w, h);
            return;
        }
        _frameKept = false;
        // A picture that did not change from the last frame is likely to stay: it goes through a kept copy.
        _pictureKept = unchanged;
        if (unchanged) EnsureKept(w, h);
        // Water mirrors the picture, which then lives in a target; without glow and smoothing the window is drawn into.
        bool post = bloom || Settings.Antialias || SceneRendering.DrewWater;
        if (!post)
        {
            // The layer only follows frames drawn through the target.
            _layerFor = null;
            if (unchanged) Raylib.BeginTextureMode(_kept);
            else Raylib.BeginDrawing();
            SceneRendering.Draw(world, w, h, Stats);
            if (unchanged)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                ShowKeptPicture(_kept, w, h);
            }
            FinishFrame(world, w, h);
            return;
        }
        EnsureTarget(w, h);
        // Stars are laid over in the glow and tone-map passes, which read every pixel anyway; water mirrors the target,
        // so over water they are drawn into it.
        var deferred = DeferStars ? DeferringPass() : null;
        if (deferred is not null) deferred.DeferLight = !SceneRendering.DrewWater;
        DrawIntoTarget(world, w, h, sceneKept: SceneRendering.Unchanged && key == (_layerFor ?? default));
        _layerFor = SceneRendering.Unchanged ? key : null;
        var stars = deferred is { DeferLight: true } ? deferred.LeftLight : null;
        if (deferred is not null) deferred.DeferLight = false;
        KeepReflection();
        if (bloom) Bloom.Build(_target.Texture, sky?.BloomThreshold ?? (night ? 0.6f : 0.85f), stars);
        if (unchanged) Raylib.BeginTextureMode(_kept);
        else Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Post.Draw(_target.Texture, bloom ? Bloom.Texture : null, sky?.BloomStrength ?? (night ? 1.1f : 0.25f), sky?.Exposure ?? 1f,
            Settings.Antialias, w, h, stars);
        if (unchanged)
        {
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            ShowKeptPicture(_kept, w, h);
        }
        FinishFrame(world, w, h);
    }

    private int _coveredFrames;

    // The scene alone (sky and renderers, colour and depth) behind moving particles, while the scene stays the same.
    // _layerFor is what the last frame drawn through the target was drawn for, when its scene had not changed; any frame
    // that draws the scene another way (covered, straight to the screen) clears it, so a layer never outlives a change
    // that frames without a Collect or without the target did not see.
    private RenderTexture2D _layer;
    private bool _hasLayer, _layerValid;
    private (World? World, int W, int H, bool Bloom, bool Antialias)? _layerFor;

    [DllImport("raylib")] private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100;

    /// <summary>
    /// Draws the frame's scene and 3D passes into the target. While the scene is what it was in the last frame and only
    /// the passes move (a show over a still field), the scene is copied from its kept layer, colour and depth, instead
    /// of being drawn: the sky and the place are most of the software rasteriser's work.
    /// </summary>
    private void DrawIntoTarget(World world, int w, int h, bool sceneKept)
    {
        Stats.SceneFromLayer = sceneKept;
        if (!sceneKept)
        {
            _layerValid = false;
            Raylib.BeginTextureMode(_target);
            SceneRendering.Draw(world, w, h, Stats);
            Raylib.EndTextureMode();
            return;
        }
        if (!_layerValid || _layer.Texture.Width != w || _layer.Texture.Height != h)
        {
            if (_hasLayer && (_layer.Texture.Width != w || _layer.Texture.Height != h))
            {
                Raylib.UnloadRenderTexture(_layer);
                _hasLayer = false;
            }
            if (!_hasLayer)
            {
                _layer = Raylib.LoadRenderTexture(w, h);
                _hasLayer = true;
            }
            Raylib.BeginTextureMode(_layer);
            SceneRendering.Draw(world, w, h, Stats, passes: false);
            Raylib.EndTextureMode();
            _layerValid = true;
        }
        Rlgl.BindFramebuffer(GlReadFramebuffer, _layer.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _target.Id);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit | GlDepthBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        Raylib.BeginTextureMode(_target);
        SceneRendering.Draw(world, w, h, Stats, scene: false);
        Raylib.EndTextureMode();
    }

    // The last whole frame (kept picture and overlays) while neither changes.
    private RenderTexture2D _keptFrame;
    private bool _hasKeptFrame, _frameKept;

    /// <summary>
    /// The 3D picture is the kept one. When the overlays would draw what they drew last frame as well, the whole frame
    /// is the last one: it is copied once into a kept frame, which is then shown as it is. When only some overlay items
    /// change (a pulsing button), the kept frame is mended where they are (the kept picture laid there again and the
    /// overlays drawn inside that part only) and shown.
    /// </summary>
    private void ShowKeptFrame(World world, int w, int h)
    {
        bool overlaysSame = !Settings.ShowStats;
        foreach (var pass in OverlayPasses)
            if (overlaysSame && !pass.SameAsLastFrame(world, w, h)) overlaysSame = false;
        if (_frameKept && !Settings.ShowStats && (overlaysSame ? default(PixelRect) : ChangedArea(world, w, h)) is { } changed && Small(changed, w, h))
        {
            if (!changed.IsEmpty)
            {
                Raylib.BeginTextureMode(_keptFrame);
                Raylib.BeginScissorMode(changed.X, changed.Y, changed.Width, changed.Height);
                ShowKeptPicture(_kept, h, changed);
                foreach (var pass in OverlayPasses) pass.DrawArea(world, w, h, changed);
                Raylib.EndScissorMode();
                Raylib.EndTextureMode();
            }
            Stats.FrameKept = changed.IsEmpty;
            Stats.FrameMended = !changed.IsEmpty;
            Raylib.BeginDrawing();
            ShowKeptPicture(_keptFrame, w, h);
            while (_screenshots.Count > 0) SaveScreenshot(_screenshots.Dequeue());
            Raylib.EndDrawing();
            return;
        }
        if (!overlaysSame)
        {
            _frameKept = false;
            Raylib.BeginDrawing();
            ShowKeptPicture(_kept, w, h);
            FinishFrame(world, w, h);
            return;
        }
        if (!_hasKeptFrame || _keptFrame.Texture.Width != w || _keptFrame.Texture.Height != h)
        {
            if (_hasKeptFrame) Raylib.UnloadRenderTexture(_keptFrame);
            _keptFrame = Raylib.LoadRenderTexture(w, h);
            _hasKeptFrame = true;
        }
        Raylib.BeginTextureMode(_keptFrame);
        ShowKeptPicture(_kept, w, h);
        foreach (var pass in OverlayPasses) pass.Draw(world, w, h);
        Raylib.EndTextureMode();
        _frameKept = true;
        Stats.FrameKept = true;
        Raylib.BeginDrawing();
        ShowKeptPicture(_keptFrame, w, h);
        while (_screenshots.Count > 0) SaveScreenshot(_screenshots.Dequeue());
        Raylib.EndDrawing();
    }

    /// <summary>Where the overlays' drawing differs from the last frame's, when every pass can tell; otherwise null.</summary>
    private PixelRect? ChangedArea(World world, int w, int h)
    {
        var area = default(PixelRect);
        foreach (var pass in OverlayPasses)
        {
            if (pass.ChangedArea(world, w, h) is not { } part) return null;
            area = area.Union(part);
        }
        return area.Within(w, h);
    }

    /// <summary>Mending this part of the kept frame is cheaper than drawing the overlays whole (a quarter of the screen at most).</summary>
    private static bool Small(PixelRect area, int w, int h) => (long)area.Width * area.Height <= (long)w * h / 4;

    private bool CoveredByOverlay(World world, int w, int h)
    {
        foreach (var pass in OverlayPasses)
            if (pass.CoversScreen(world, w, h)) return true;
        return false;
    }

    /// <summary>Draws the scene's whole picture into off-screen targets, where nobody sees it.</summary>
    private void WarmUp(World world, int w, int h)
    {
        SceneRendering.Collect(world);
        var sky = SceneRendering.Sky;
        bool night = sky is null || sky.Night;
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        SceneRendering.Draw(world, w, h, Stats);
        Raylib.EndTextureMode();
        if (Settings.Bloom) Bloom.Build(_target.Texture, sky?.BloomThreshold ?? (night ? 0.6f : 0.85f));
        EnsureKept(w, h);
        Raylib.BeginTextureMode(_kept);
        Post.Draw(_target.Texture, Settings.Bloom ? Bloom.Texture : null, 1f, 1f, Settings.Antialias, w, h);
        Raylib.EndTextureMode();
    }

    // The last picture kept, and what it was drawn for.
    private RenderTexture2D _kept;
    private bool _hasKept, _pictureKept;
    private (World? World, int W, int H, bool Bloom, bool Antialias) _pictureKey;

    /// <summary>Whether parts that stand still are drawn merged (off: every part on its own, for comparing).</summary>
    internal bool Merging
    {
        get => SceneRendering.Merging;
        set => SceneRendering.Merging = value;
    }

    /// <summary>Whether a pass's star light is left to the glow and tone-map passes (off: drawn into the target, for comparing).</summary>
    internal bool DeferStars { get; set; } = true;

    /// <summary>The first 3D pass that can leave its light to the last passes, if any.</summary>
    private IDeferredLightPass? DeferringPass()
    {
        foreach (var pass in _passes)
            if (pass is IDeferredLightPass d) return d;
        return null;
    }

    private bool PassesIdle(World world)
    {
        foreach (var pass in _passes)
            if (!pass.IsIdle(world)) return false;
        return true;
    }

    private void EnsureKept(int w, int h)
    {
        if (_hasKept && _kept.Texture.Width == w && _kept.Texture.Height == h) return;
        if (_hasKept) Raylib.UnloadRenderTexture(_kept);
        _kept = Raylib.LoadRenderTexture(w, h);
        _hasKept = true;
    }

    /// <summary>Copies a kept picture onto the current target as it is (render textures are stored upside down).</summary>
    private static void ShowKeptPicture(RenderTexture2D kept, int w, int h) => ShowKeptPicture(kept, h, new PixelRect(0, 0, w, h));

    /// <summary>Copies the part <paramref name="area"/> of a kept picture of height <paramref name="h"/> to the same place.</summary>
    private static void ShowKeptPicture(RenderTexture2D kept, int h, PixelRect area)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(kept.Texture, new Rectangle(area.X, h - area.YMax, area.Width, -area.Height),
            new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void FinishFrame(World world, int w, int h)
    {
        foreach (var pass in OverlayPasses) pass.Draw(world, w, h);
        if (Settings.ShowStats) DrawStats(world);
        while (_screenshots.Count > 0) SaveScreenshot(_screenshots.Dequeue());
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Water mirrors the picture above the horizon: a small copy of this frame is kept for the next frame's water
    /// (one frame late, which nobody sees at sixty frames a second). Scenes without water copy nothing.
    /// </summary>
    private void KeepReflection()
    {
        if (!SceneRendering.DrewWater)
        {
            SceneRendering.Reflection = null;
            return;
        }
        _reflection ??= HdrTarget.Create(ReflectionWidth, ReflectionHeight, depth: false);
        Raylib.BeginTextureMode(_reflection.Target);
        // Copied as it is: blending would weigh the copy by the alpha that smoke leaves in the target.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
            new Rectangle(0, 0, ReflectionWidth, ReflectionHeight), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        SceneRendering.Reflection = _reflection.Texture;
    }

    /// <summary>Size of the picture water mirrors: a ripple-blurred reflection needs no more.</summary>
    public const int ReflectionWidth = 480, ReflectionHeight = 270;

    // Read from the engine's input so scripted key presses work like real ones.
    private void HandleHotKeys(InputState input)
    {
        // A quick Ctrl+Q may start or end within one frame: a Ctrl pressed or released in the frame was held in it.
        if (input.GetKeyDown(Key.Q) && (Held(input, Key.LeftControl) || Held(input, Key.RightControl))) _quitKey = true;
        if (input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(Key.F3)) Settings.ShowStats = !Settings.ShowStats;
        if (input.GetKeyDown(Key.F12))
            RequestScreenshot(Path.Combine(ScreenshotFolder.Resolve(), ScreenshotFolder.NewFileName(DateTime.Now)));
    }

    private static bool Held(InputState input, Key key) => input.GetKey(key) || input.GetKeyDown(key) || input.GetKeyUp(key);

    private void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        _hasTarget = true;
    }

    private void DrawStats(World world)
    {
        var lines = FrameStatistics.Of(world, Stats, Raylib.GetFPS(), Raylib.GetFrameTime()).Lines();
        Raylib.DrawRectangle(8, 8, 250, 12 + 20 * lines.Length, new RlColor(0, 0, 0, 160));
        for (int i = 0; i < lines.Length; i++) Raylib.DrawText(lines[i], 16, 14 + 20 * i, 18, RlColor.White);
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
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        if (_hasKept) Raylib.UnloadRenderTexture(_kept);
        if (_hasKeptFrame) Raylib.UnloadRenderTexture(_keptFrame);
        if (_hasLayer) Raylib.UnloadRenderTexture(_layer);
        _reflection?.Dispose();
        _postPass?.Dispose();
        _bloomPass?.Dispose();
        _sceneRenderer?.Dispose();
        _probe?.Dispose();
        if (_devices is null) return;
        Raylib.CloseWindow();
        _devices.Dispose();
    }
}
