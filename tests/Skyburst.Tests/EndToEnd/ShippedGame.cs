using System.Numerics;
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Preferences;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Settings;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// The program's game without a window: the shipped content wired by <see cref="GameWiring"/> exactly as a headless
/// run is, started on "Main" and played by pointer presses on the centres of named interface objects.
/// </summary>
internal sealed class ShippedGame
{
    public const double Frame = 1 / 60.0;

    /// <param name="args">Command-line options the run is given (<c>--host simulated</c>, <c>--channel hw</c>…).</param>
    /// <param name="settings">The settings file's values; the defaults without them.</param>
    /// <param name="preferences">The preference store the run starts from; an empty one without it.</param>
    /// <param name="contentRoot">A content folder in place of the shipped one.</param>
    /// <param name="width">The virtual screen's width in pixels.</param>
    /// <param name="height">The virtual screen's height in pixels.</param>
    public ShippedGame(string[]? args = null, AppSettings? settings = null, PreferenceStore? preferences = null, string? contentRoot = null,
        int width = 1280, int height = 720)
    {
        World = new World(new WorldOptions
        {
            ContentRoot = contentRoot ?? ContentRoot,
            RethrowExceptions = true,
            Preferences = preferences ?? new PreferenceStore(null, new Log()),
        });
        World.Log.AddSink(Capture);
        var backend = new NullBackend(width, height);
        var options = OptionsParser.Parse(args ?? []);
        var context = new ProgramContext(World, backend, settings ?? new AppSettings(), options, new ScriptHooks(backend, World.Log));
        Wiring = GameWiring.Install(context);
        World.Input.Source = backend.Devices;
        World.Scenes.LoadSceneNow(GameWiring.StartScene);
    }

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public World World { get; }
    public CaptureLogSink Capture { get; } = new();
    public GameWiring Wiring { get; }
    public List<string> Log => Capture.Messages.ToList();
    public AudioSystem Audio => World.GetSystem<AudioSystem>()!;

    /// <summary>Called after every frame, where the window would draw it.</summary>
    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of time.</summary>
    public void Wait(double seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-6));

    /// <summary>The active object at a path of names ("UI/MainMenu/StartButton"), or a failed test.</summary>
    public SceneObject Object(string path) => World.Find(path) ?? throw new Xunit.Sdk.XunitException($"no active object {path}");

    public bool Shown(string path) => World.Find(path) is not null;

    /// <summary>The text a widget shows now.</summary>
    public string TextOf(string path) => Object(path).GetComponent<Text>()!.text;

    /// <summary>Presses and releases the left button on the centre of the object's screen rectangle, as a player's tap.</summary>
    public void Tap(string path) => Tap(Object(path));

    public void Tap(SceneObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.GetScreenRect();
        var raw = World.Input.Raw;
        raw.PointerPosition = rect.Center;
        raw.ButtonsHeld[0] = true;
        Step(2);
        raw.ButtonsHeld[0] = false;
        Step();
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Press(Engine.Input.Key key)
    {
        World.Input.Raw.KeysHeld.Add(key);
        Step();
        World.Input.Raw.KeysHeld.Remove(key);
        Step();
    }

    /// <summary>Log lines written from this point on, for the frames <paramref name="play"/> runs.</summary>
    public List<string> LogOf(Action play)
    {
        int from = Capture.Entries.Count;
        play();
        return Capture.Messages.Skip(from).ToList();
    }

    public static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.GetScreenRect().Center;
}
