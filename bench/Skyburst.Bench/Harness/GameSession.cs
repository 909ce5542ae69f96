using Skyburst.Backend.Rendering;
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Input;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;
using Skyburst.Game.UI;
using Skyburst.Settings;

namespace Skyburst.Bench.Harness;

/// <summary>
/// The shipped game as the program wires it (engine systems, content, particle and UI passes), on the Main scene,
/// headless or in a window. Several sessions can share one process and one window: each keeps its own passes and
/// puts them on the window only for its own frames.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const double FrameStep = 1.0 / 60.0;

    private readonly IPlatformBackend _backend;
    private readonly GameWiring _wiring;
    private List<I3DPass> _scenePasses;
    private readonly List<IOverlayPass> _overlayPasses;

    private GameSession(World world, IPlatformBackend backend, GameWiring wiring, List<I3DPass> scenePasses, List<IOverlayPass> overlayPasses)
    {
        World = world;
        _backend = backend;
        _wiring = wiring;
        _scenePasses = scenePasses;
        _overlayPasses = overlayPasses;
    }

    public World World { get; }

    /// <summary>The 3D passes this session's frames draw with (the game's particle pass unless replaced).</summary>
    public List<I3DPass> ScenePasses
    {
        get => _scenePasses;
        set => _scenePasses = value;
    }
    public IPlatformBackend Backend => _backend;

    /// <summary>The overlay passes (the UI) this session's frames draw with.</summary>
    public IReadOnlyList<IOverlayPass> OverlayPasses => _overlayPasses;

    /// <summary>A session on <paramref name="backend"/> (a <see cref="NullBackend"/> for headless runs).</summary>
    public static GameSession Start(IPlatformBackend backend, int seed = 1, string scene = GameWiring.StartScene)
    {
        var log = new Log();
        var world = new World(new WorldOptions { Seed = seed, Log = log, ContentRoot = App.ContentRoot });
        var settings = new AppSettings();
        var options = new ProgramOptions { Headless = backend is NullBackend, Seed = seed };
        var hooks = new ScriptHooks(backend, log);
        // The wiring adds its passes to the backend; they are taken back and shown only during this session's frames.
        var scenePasses = new List<I3DPass>(backend.ScenePasses);
        var overlayPasses = new List<IOverlayPass>(backend.OverlayPasses);
        backend.ScenePasses.Clear();
        backend.OverlayPasses.Clear();
        backend.Settings.Bloom = settings.Bloom;
        var wiring = GameWiring.Install(new ProgramContext(world, backend, settings, options, hooks));
        var mine3D = new List<I3DPass>(backend.ScenePasses);
        var mineOverlay = new List<IOverlayPass>(backend.OverlayPasses);
        backend.ScenePasses.Clear();
        backend.ScenePasses.AddRange(scenePasses);
        backend.OverlayPasses.Clear();
        backend.OverlayPasses.AddRange(overlayPasses);
        world.Input.Source = new FixedScreen(backend.Width, backend.Height);
        world.Scenes.LoadSceneNow(scene);
        var session = new GameSession(world, backend, wiring, mine3D, mineOverlay);
        session.Step();
        return session;
    }

    /// <summary>One engine step of a 60 Hz frame, without drawing.</summary>
    public void Step()
    {
        Activate();
        World.Step(FrameStep);
    }

    // Class-wide slots belong to the current world: outside its frames a session makes its world current first.
    private void Activate() => World.MakeCurrent();

    /// <summary>Draws the current state with this session's passes.</summary>
    public void Present()
    {
        Activate();
        var scene = _backend.ScenePasses;
        var overlay = _backend.OverlayPasses;
        scene.Clear();
        scene.AddRange(_scenePasses);
        overlay.Clear();
        overlay.AddRange(_overlayPasses);
        _backend.Present(World);
    }

    /// <summary>One whole frame: step and draw.</summary>
    public void Frame()
    {
        Step();
        Present();
    }

    /// <summary>Leaves the start screen and shows the game panel, as the start button and a pick would.</summary>
    public void EnterGame()
    {
        Activate();
        var ui = UIController.Instance;
        if (ui == null) return;
        if (ui.MainMenu != null && ui.MainMenu.ActiveInHierarchy) ui.clickStart();
        ui.ToGame();
        Step();
    }

    /// <summary>Picks catalogue article <paramref name="id"/> as a grid tap does; returns the placed article.</summary>
    public Pyrotechnics? Place(int id)
    {
        Activate();
        GameWiring.Select(World, id);
        Step();
        return PyrotechnicsController.Instance?.SpawnedPyro;
    }

    /// <summary>Places article <paramref name="id"/> and lights it as a tap on it would.</summary>
    public Pyrotechnics? PlaceAndLight(int id)
    {
        var article = Place(id);
        if (article != null) article.activ = true;
        return article;
    }

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameStep);
        for (int i = 0; i < frames; i++) Step();
    }

    public void Dispose() => _wiring.Dispose();

    /// <summary>No devices: a screen of fixed size, nothing pressed.</summary>
    private sealed class FixedScreen : IInputSource
    {
        private readonly int _width, _height;

        public FixedScreen(int width, int height)
        {
            _width = width;
            _height = height;
        }

        public void Poll(RawInput raw)
        {
            raw.ScreenWidth = _width;
            raw.ScreenHeight = _height;
        }
    }
}
