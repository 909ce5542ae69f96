using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Settings;

namespace Skyburst.Tests.Support;

/// <summary>
/// The wired game with its shipped content in a window of this process, on a private X server, started on the start
/// scene and past its start notice and loading overlay. Frames are stepped without drawing; a picture draws one.
/// Use it from a test class in <see cref="InProcessWindowCollection"/> (one Raylib window per process).
/// </summary>
public sealed class InProcessGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly CaptureLogSink _log = new();
    private readonly XvfbDisplay _display;
    private readonly RaylibBackend _backend;
    private readonly IDisposable _game;

    public InProcessGame(int width, int height, int seed)
    {
        _display = new XvfbDisplay();
        _display.UseForThisProcess();
        var log = new Log();
        log.AddSink(_log);
        World = new World(new WorldOptions { Seed = seed, Log = log, ContentRoot = App.ContentRoot });
        _backend = new RaylibBackend(new WindowOptions { Width = width, Height = height, TargetFps = 0 }, log);
        var context = new ProgramContext(World, _backend, new AppSettings(), new ProgramOptions(), new ScriptHooks(_backend, log),
            new NullAudioDevice(record: false));
        _game = GameWiring.Install(context);
        World.Input.Source = _backend.Devices;
        World.Scenes.LoadSceneNow(GameWiring.StartScene);
        // The start notice and the loading overlay cover the first second and a half.
        Frames(100);
    }

    /// <summary>Why such a game cannot run here, or null when it can.</summary>
    public static string? SkipReason =>
        !File.Exists(XvfbDisplay.XvfbPath) ? "Xvfb is not installed (apt-get install xvfb)."
        : !File.Exists(RgbImage.ConvertPath) ? "ImageMagick is not installed (apt-get install imagemagick)."
        : null;

    public World World { get; }

    /// <summary>What the last picture drew.</summary>
    public Backend.Rendering.RenderStats Stats => _backend.Stats;

    public IEnumerable<string> LogLines => _log.Entries.Select(e => e.Message);

    public int Count(string line) => _log.Entries.Count(e => e.Message == line);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Dt);
    }

    /// <summary>Steps and draws <paramref name="n"/> frames, as the window does.</summary>
    public void DrawnFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Step(Dt);
            _backend.Present(World);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> done, float seconds, string what)
    {
        for (float t = 0; !done(); t += Dt)
        {
            if (t > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s of game time");
            Frames(1);
        }
    }

    /// <summary>The window itself (its internal switches, for comparing ways of drawing).</summary>
    internal Backend.Window.RaylibBackend Backend => _backend;

    /// <summary>The window's drawing settings.</summary>
    public Backend.Rendering.RenderSettings Settings => _backend.Settings;

    /// <summary>Steps one frame (unless <paramref name="step"/> is false), draws it into <paramref name="path"/> and reads it back; <paramref name="beforeDrawing"/> may tidy the frame first.</summary>
    public RgbImage Picture(string path, Action<World>? beforeDrawing = null, bool step = true)
    {
        _backend.RequestScreenshot(path);
        if (step) World.Step(Dt);
        beforeDrawing?.Invoke(World);
        _backend.Present(World);
        return RgbImage.Load(path);
    }

    public void Dispose()
    {
        _game.Dispose();
        _backend.Dispose();
        _display.Dispose();
    }
}
