using System.Globalization;
using Skyburst.Backend.Audio;
using Skyburst.Backend.UI;
using Skyburst.Backend.Window;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Content;
using Skyburst.Engine.Events;
using Skyburst.Engine.Input;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;
using Skyburst.Cli;
using Skyburst.Game.Core;
using Skyburst.Game.Localisation;
using Skyburst.Game.Platform;
using Skyburst.Game.Publisher;
using Skyburst.Game.Show;
using Skyburst.Game.UI;
using Skyburst.Settings;

namespace Skyburst;

/// <summary>
/// Puts the game into the program: the engine systems it runs on, the services its folders share, the content loader
/// serving the scenes, the window's particle and UI passes, the host application, and the script's "select" hook.
/// </summary>
internal sealed class GameWiring : IDisposable
{
    public const string StartScene = "Main";

    /// <summary>The simulated host's on-screen pages.</summary>
    public const string HostPagesTemplate = "ui/HostPages";

    private readonly List<IDisposable> _owned = new();

    private GameWiring(ContentLoader loader) => Loader = loader;

    private UiRenderer? _uiRenderer;

    /// <summary>
    /// Starts unpacking every UI picture loaded so far (the start scene's: the loading overlay's, the menu's, the
    /// catalogue's icons) on worker threads, so the first frames that show them only upload them.
    /// </summary>
    public void PrefetchPictures() => _uiRenderer?.Prefetch(Loader.Assets.Loaded<Engine.Rendering.Sprite>().Select(s => s.Texture));

    public ContentLoader Loader { get; }

    /// <summary>The run failed (a show that could not be played, already reported in the log): the program exits with 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>The component types scene files may name: the engine's, the game's and the program's own.</summary>
    public static ComponentTypeRegistry ComponentTypes() => new(typeof(Pyrotechnics).Assembly, typeof(GameWiring).Assembly);

    public static GameWiring Install(ProgramContext context)
    {
        var world = context.World;
        // The desktop: the mouse is the pointer and drives the touch gestures. Chosen here, once, for the whole run.
        world.Input.Mode = InputMode.Mouse;

        var ui = new UiSystem(world);
        world.AddSystem(ui);
        PointerEventSystem.Of(world).UiHitTester = ui.HitTester;
        ParticleSystemWorld.Of(world);

        IAudioDevice device = context.AudioDevice
                              ?? (context.Backend is NullBackend ? new NullAudioDevice(record: false) : new RaylibAudioDevice(world.Log));
        world.AddSystem(new AudioSystem(device) { MasterVolume = context.Settings.MasterVolume, SoundDelay = context.Settings.SoundDelay });

        var host = context.Settings.Host;
        bool simulated = context.Options.SimulatedHost(host.Simulated);
        bool testMode = host.TestModeFor(simulated);
        SimulatedHost? simulatedHost = null;
        if (simulated)
        {
            simulatedHost = SimulatedHost.Install(world, ToSimulated(host, context.Options, testMode, waitForPlayer: context.Backend is not NullBackend));
            var answers = simulatedHost.Settings;
            world.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Simulated host: channel {answers.Channel}, age {answers.Age}, rewarded video {(answers.Reward ? "on" : "off")}, purchases {(answers.Order ? "on" : "off")}, bridge test mode {(testMode ? "on" : "off")}"));
        }
        else world.AddSystem(new HostBridge());
        // The bridge's test mode comes from the settings file and the host, whichever scene carries the bridge.
        world.Scenes.SceneLoaded += _ =>
        {
            foreach (var c in world.FindComponents<Constant>(includeInactive: true)) c.isTest = testMode;
        };

        var loader = new ContentLoader(world, ComponentTypes());
        StandardAssets.Register(loader.Assets, world);
        loader.ServeScenes(world.Scenes);
        InstallServices(world, loader);

        if (simulatedHost is not null)
            simulatedHost.ScreenFactory = w => loader.LoadTemplate(HostPagesTemplate) is { } pages ? w.Copy(pages) : null;
        var wiring = new GameWiring(loader);
        if (device is IDisposable d) wiring._owned.Add(d);
        var particles = new Skyburst.Backend.Particles.ParticleRenderer();
        context.Backend.ScenePasses.Add(particles);
        wiring._owned.Add(particles);
        var uiRenderer = new UiRenderer(world.Resources, world.Log);
        context.Backend.OverlayPasses.Add(uiRenderer);
        wiring._owned.Add(uiRenderer);
        wiring._uiRenderer = uiRenderer;

        context.Hooks.SelectHandler = id => Select(world, id);
        if (context.Options.Show is { } show) wiring.PlayShow(context, show);
        return wiring;
    }

    /// <summary>
    /// The services the game's folders reach each other through: pictures from the loader's assets, and the publisher
    /// shell's links to the loading overlay and the localisation manager, which live outside its folder.
    /// </summary>
    private static void InstallServices(World world, ContentLoader loader)
    {
        world.Services.Set(new PictureStore(loader.Assets));
        world.Services.Set(new ShellLinks
        {
            ShowLoading = () =>
            {
                if (LoadingShow.Instance is { } loading && loading != null) loading.ActivateAndHideWithProgress();
            },
            SetLanguage = lang => LocalizationManager.Of(world)?.setLang(lang),
        });
    }

    /// <summary>
    /// The game's rules of the content check beyond the loader's: the host pages (which no scene places) load, the
    /// string table is well formed and holds every key the texts use, and every age a host answers has its badge.
    /// </summary>
    public static IEnumerable<string> ContentChecks(LoadedContent content)
    {
        var files = content.Files.ToList();
        // Without the file the simulated host only logs, so a content folder may leave it out.
        if (content.Resources.Exists(HostPagesTemplate + ".json") && content.Loader.LoadTemplate(HostPagesTemplate) is { } pages)
            files.Add(new LoadedFile(HostPagesTemplate + ".json", [pages]));
        var all = content with { Files = files };
        return StringTableCheck.Problems(all).Concat(AgeBadgeCheck.Problems(all)).ToList();
    }

    /// <summary>Places catalogue article <paramref name="id"/> as a tap on its grid entry would, or directly without a grid.</summary>
    public static void Select(World world, int id)
    {
        // The grid can only be tapped once the start screen is gone: pass it as the player would.
        var ui = UIController.Instance;
        if (ui != null && ui.MainMenu != null && ui.MainMenu.ActiveInHierarchy) ui.clickStart();
        foreach (var entry in world.FindComponents<UIelement_pyrotechnics>())
        {
            if (entry.Id != id) continue;
            entry.OnClick();
            return;
        }
        var controller = PyrotechnicsController.Instance;
        if (controller != null) controller.SelectAndSpawnPref(id);
        else world.Log.Warning($"select {id}: there is no catalogue in this scene.");
        if (UIController.Instance != null) UIController.Instance.ToGame();
    }

    /// <summary>Once the start scene is up, its firing board loads the show and fires it; headless runs without an end of their own stop when it is over.</summary>
    private void PlayShow(ProgramContext context, string path)
    {
        var world = context.World;
        var o = context.Options;
        bool stopWhenOver = o.Headless && o.Frames is null && o.Script is null;
        bool started = false;
        world.Scenes.SceneLoaded += _ =>
        {
            if (started) return;
            started = true;
            var board = world.FindComponent<ShowController>();
            if (board == null)
            {
                world.Log.Error("--show: the scene has no firing board to play a show on.");
                Fail(world);
                return;
            }
            // The board has written the one line that says why.
            board.PlayOnStart(path, _ => Fail(world), stopWhenOver ? world.Application.Quit : null);
        };
    }

    private void Fail(World world)
    {
        Failed = true;
        world.Application.Quit();
    }

    private static SimulatedHostSettings ToSimulated(HostSettings h, ProgramOptions options, bool testMode, bool waitForPlayer)
    {
        var channel = options.Channel ?? h.Channel;
        return new SimulatedHostSettings
        {
            TestMode = testMode,
            Channel = string.IsNullOrEmpty(channel) ? "xiaomi" : channel,
            Age = options.Age ?? h.Age,
            Reward = h.Reward,
            Order = h.Purchase,
            Status = h.Status,
            Plan = h.Plan,
            AdProj = h.AdProj,
            CompletionDelay = h.VideoSeconds,
            WaitForPlayer = waitForPlayer,
        };
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _owned.Clear();
    }
}
