using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Window;
using Skyburst.Cli;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Logging;
using Skyburst.Engine.Rendering;
using Color = Skyburst.Engine.Rendering.Color;
using Skyburst.Engine.Scene;
using Skyburst.Game.Camera;
using Skyburst.Game.Core;
using Skyburst.Game.UI;
using Skyburst.Settings;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// The shipped Main scene in one 1280×720 window on a private X server, driven through the game's own operations
/// (place, light, switch camera and sky) and photographed at the moments the looks tests judge. Everything is taken
/// once for the whole class; set SKYBURST_LOOK_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class LooksTour : IDisposable
{
    public const int Width = 1280, Height = 720;
    private const float Dt = 1f / 60f;

    private readonly Dictionary<string, RgbImage> _pictures = new();
    private readonly string? _folder;
    private readonly bool _keep;
    private readonly CaptureLogSink _log = new();
    private World _world = null!;
    private RaylibBackend _backend = null!;

    public LooksTour()
    {
        if (!File.Exists(XvfbDisplay.XvfbPath)) { SkipReason = "Xvfb is not installed (apt-get install xvfb)."; return; }
        if (!File.Exists(RgbImage.ConvertPath)) { SkipReason = "ImageMagick is not installed (apt-get install imagemagick)."; return; }
        var keep = Environment.GetEnvironmentVariable("SKYBURST_LOOK_SHOTS");
        _keep = !string.IsNullOrEmpty(keep);
        _folder = _keep ? Path.GetFullPath(keep!) : Path.Combine(Path.GetTempPath(), "skyburst-looks-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        using var display = new XvfbDisplay();
        display.UseForThisProcess();
        try { Run(); }
        finally { _backend?.Dispose(); }
    }

    /// <summary>Why the pictures could not be taken (null when they were).</summary>
    public string? SkipReason { get; }

    public RgbImage this[string name] => _pictures[name];

    /// <summary>Lines the game logged during the tour.</summary>
    public IEnumerable<string> LogLines => _log.Entries.Select(e => e.Message);

    private void Run()
    {
        var log = new Log();
        log.AddSink(_log);
        _world = new World(new WorldOptions { Seed = 5, Log = log, ContentRoot = App.ContentRoot });
        _backend = new RaylibBackend(new WindowOptions { Width = Width, Height = Height, TargetFps = 0 }, log);
        var context = new ProgramContext(_world, _backend, new AppSettings(), new ProgramOptions(), new ScriptHooks(_backend, log),
            new NullAudioDevice(record: false));
        using var game = GameWiring.Install(context);
        _world.Input.Source = _backend.Devices;
        _world.Scenes.LoadSceneNow(GameWiring.StartScene);
        // The start notice and the loading overlay cover the first second and a half.
        Frames(100);
        Shoot("start");
        Ui.clickStart();
        Frames(5);
        Shoot("catalogue");

        FollowKinds();
        NightLaunch();
        Finale();
        DayBurst();
        EdgePoses("Main");
        foreach (var level in Levels)
        {
            _world.Scenes.LoadSceneNow(level);
            // The loading overlay covers the level for its first second and a half.
            Frames(100);
            if (level == "1") LakeBurst();
            else NightBurst($"night-burst-{level}");
            Ui.ChangleSkyboxToDay();
            _world.FindComponent<SkyboxSwitch>()?.ToDay();
            EdgePoses(level);
        }
    }

    /// <summary>The level scenes, each in its own place.</summary>
    public static readonly string[] Levels = ["1", "2", "3"];

    /// <summary>The poses from which an end of the world would show, in every scene.</summary>
    public static IEnumerable<string> EdgePoseNames =>
        from scene in Levels.Prepend("Main")
        from mode in new[] { "object", "view" }
        from heading in new[] { 0, 90, 180, 270 }
        select $"edge-{scene}-{mode}-{heading}";

    /// <summary>The lake at dusk from the view camera, before and while a rocket bursts over it.</summary>
    private void LakeBurst()
    {
        var rocket = PlaceAndLight(1, 20f, 10f);
        Ui.SetCamViewMode();
        Frames(120);
        _backend.Present(_world);
        Shoot("lake-before");
        int before = Bursts;
        Until(() => Bursts > before, 10f, "the burst over the lake");
        Frames(24);
        // Water mirrors the frame drawn before it: draw one, as a running game always has.
        _backend.Present(_world);
        Shoot("lake-burst");
        Until(() => !AnyLiveParticles(), 20f, "the lake burst's stars and smoke dying out");
        _ = rocket;
    }

    /// <summary>A rocket's burst over a level at night, from the view camera.</summary>
    private void NightBurst(string name)
    {
        PlaceAndLight(1, Catalogue.SpawnPoint.X, Catalogue.SpawnPoint.Z);
        Ui.SetCamViewMode();
        int before = Bursts;
        Until(() => Bursts > before, 10f, $"the burst of {name}");
        Frames(30);
        Shoot(name);
        Until(() => !AnyLiveParticles(), 20f, $"the stars and smoke of {name} dying out");
    }

    /// <summary>
    /// The rig at its extremes by day, with the sky under the horizon painted magenta: wherever no ground or hill
    /// covers it, the picture shows magenta. Object mode: lowest elevation, farthest zoom; view mode: level, farthest
    /// back; each turned to four headings.
    /// </summary>
    private void EdgePoses(string scene)
    {
        var sky = SkySettings.Of(_world) ?? throw new InvalidOperationException("no sky settings in the Main scene");
        sky.BelowHorizon = new Color(1f, 0f, 1f);
        var rig = CamController.Instance ?? throw new InvalidOperationException("no camera rig");
        var rocket = PlaceAndLight(1, 0f, 0f);
        rocket.activ = false;
        Frames(10);
        rig.Zoom(-1000f, rocket.MinDistance, rocket.MaxDistance, rocket.ZoomSpeed);
        foreach (var mode in new[] { "object", "view" })
        {
            if (mode == "view")
            {
                Ui.SetCamViewMode();
                Frames(5);
                rig.Zoom(-1000f, rocket.MinDistance, rocket.MaxDistance, rocket.ZoomSpeed);
            }
            for (int h = 0; h < 4; h++)
            {
                // Tipped up in small steps against the mode's limit (object mode: 3 degrees down; view mode: level);
                // the rig brings the elevation back within it every frame.
                for (int k = 0; k < 12; k++)
                {
                    rig.Rotate(new Vector2(k == 0 && h > 0 ? 90f : 0f, 10f));
                    Frames(3);
                }
                Frames(120);
                // Water mirrors the frame drawn before it: draw one at this pose, as a running game always has.
                _backend.Present(_world);
                Shoot($"edge-{scene}-{mode}-{h * 90}");
            }
        }
        sky.BelowHorizon = null;
    }

    private static UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no UI controller in the Main scene");
    private static PyrotechnicsController Catalogue => PyrotechnicsController.Instance ?? throw new InvalidOperationException("no catalogue in the Main scene");

    /// <summary>Places article <paramref name="id"/> as its catalogue entry does, stands it at (x, z) and lights it.</summary>
    private Pyrotechnics PlaceAndLight(int id, float x, float z)
    {
        Catalogue.SelectAndSpawnPref(id);
        Ui.ToGame();
        var placed = Catalogue.SpawnedPyro ?? throw new InvalidOperationException($"article {id} was not placed");
        var p = placed.Transform.Position;
        placed.Transform.Position = new Vector3(x, p.Y, z);
        placed.activ = true;
        return placed;
    }

    private int Bursts => _log.Entries.Count(e => e.Message == "over 9");

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    private void Until(Func<bool> done, float seconds, string what)
    {
        for (float t = 0; !done(); t += Dt)
        {
            if (t > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s of game time");
            Frames(1);
        }
    }

    /// <summary>One article of each kind of the catalogue and the catalogue id that shows it.</summary>
    public static readonly (string Kind, int Id)[] Kinds =
    [
        ("rocket", 1), ("battery", 7), ("candle", 10), ("sparkler", 13), ("firecracker", 16),
        ("dynamite", 19), ("spinner", 22), ("smoke", 25), ("confetti", 28),
    ];

    /// <summary>
    /// Each kind just placed, as the follow camera first shows it at night (the rig's start distance and angle), before
    /// it is lit, and zoomed in as near as the player can; each is cleared before the next.
    /// </summary>
    private void FollowKinds()
    {
        var rig = CamController.Instance ?? throw new InvalidOperationException("no camera rig");
        foreach (var (kind, id) in Kinds)
        {
            Catalogue.SelectAndSpawnPref(id);
            Ui.ToGame();
            var placed = Catalogue.SpawnedPyro ?? throw new InvalidOperationException($"article {id} was not placed");
            Frames(90);
            Shoot($"follow-{kind}", placed.Transform.Position);
            _articleBoxes[$"follow-{kind}"] = ScreenBox(placed.Owner);
            // The nearest the player can zoom.
            rig.Zoom(100f, placed.MinDistance, placed.MaxDistance, placed.ZoomSpeed);
            Frames(60);
            Shoot($"close-{kind}", placed.Transform.Position);
            if (kind == "battery") Ghosts(placed);
            Catalogue.DestroySpawnedPyro();
            Frames(2);
        }
    }

    /// <summary>A hand-placed copy of the article beside it (free: green) and then over it (red), as the place button shows them.</summary>
    private void Ghosts(Pyrotechnics placed)
    {
        var spawner = Skyburst.Game.Core.PyroSpawner.Instance ?? throw new InvalidOperationException("no spawner in the Main scene");
        var ghost = spawner.CreateLayout(Catalogue.SelectedPyroPref ?? throw new InvalidOperationException("no article selected"));
        ghost.Transform.Position = placed.Transform.Position + new Vector3(0.55f, 0, 0);
        Frames(10);
        Shoot("ghost-free", ghost.Transform.Position);
        _articleBoxes["ghost-free"] = ScreenBox(ghost.Owner);
        ghost.Transform.Position = placed.Transform.Position + new Vector3(0.25f, 0, 0);
        Frames(10);
        Shoot("ghost-blocked", ghost.Transform.Position);
        _articleBoxes["ghost-blocked"] = ScreenBox(ghost.Owner);
        _articleBoxes["ghost-blocked-placed"] = ScreenBox(placed.Owner);
        spawner.LayoutActive = null;
        _world.Destroy(ghost.Owner);
        Frames(2);
    }

    private readonly Dictionary<string, (int X0, int Y0, int X1, int Y1)> _articleBoxes = new();

    /// <summary>The rectangle the article's meshes cover on the follow pictures (picture pixels, top-left origin).</summary>
    public IReadOnlyDictionary<string, (int X0, int Y0, int X1, int Y1)> ArticleBoxes => _articleBoxes;

    /// <summary>The picture rectangle round every corner of every mesh the object and its children draw.</summary>
    private (int, int, int, int) ScreenBox(SceneObject article)
    {
        var camera = Skyburst.Engine.Rendering.Camera.GetMain(_world)!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in article.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            var (min, max) = mesh.Bounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var p = camera.WorldToScreenPoint(r.Transform.TransformPoint(corner));
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, Height - p.Y); y1 = MathF.Max(y1, Height - p.Y);
            }
        }
        return ((int)x0, (int)y0, (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }

    /// <summary>A rocket at night from its nearest follow distance: the fuse burning, then the jet as it lifts off.</summary>
    private void NightLaunch()
    {
        var rocket = PlaceAndLight(1, 0f, 0f);
        var rig = CamController.Instance ?? throw new InvalidOperationException("no camera rig");
        float foot = rocket.Transform.Position.Y;
        Frames(30);
        rig.Zoom(100f, rocket.MinDistance, rocket.MaxDistance, rocket.ZoomSpeed);
        Frames(45);
        Shoot("night-fuse");
        Until(() => rocket.Transform.Position.Y > foot + 0.4f, 10f, "the rocket lifting off");
        // The nozzle: the tube's foot, 0.3 below the rocket's root.
        Shoot("night-launch", rocket.Transform.Position - 0.3f * rocket.Transform.Up);
        // The next two frames, to see the jet flicker (kept with SKYBURST_LOOK_SHOTS).
        Shoot("night-launch-2", rocket.Transform.Position - 0.3f * rocket.Transform.Up);
        Shoot("night-launch-3", rocket.Transform.Position - 0.3f * rocket.Transform.Up);
        Until(() => Bursts > 0, 10f, "the night rocket's burst");
        Until(() => !AnyLiveParticles(), 20f, "the night rocket's stars and smoke dying out");
    }

    /// <summary>Thirteen rockets of every kind along a 72 m line, lit together and watched from the view camera.</summary>
    private void Finale()
    {
        var rockets = Catalogue.PyroPrefList.Where(p => p != null && p.GetComponent<Skyburst.Game.Effects.rocket>() != null).Select(p => p!.Id).ToArray();
        for (int i = 0; i < 13; i++) PlaceAndLight(rockets[i % rockets.Length], -36f + 6f * i, (i % 3 - 1) * 8f);
        Ui.SetCamViewMode();
        int before = Bursts;
        // The field lit by the bursts' flashes, then every burst in the sky at once, the last ones still opening.
        Until(() => Bursts - before >= 10, 12f, "ten of the thirteen bursts");
        Shoot("finale-flash");
        Until(() => Bursts - before >= 13, 12f, "the thirteen bursts");
        Frames(20);
        Shoot("finale");
    }

    private void DayBurst()
    {
        Until(() => !AnyLiveParticles(), 20f, "the finale's stars and smoke dying out");
        Ui.ChangleSkyboxToDay();
        _world.FindComponent<SkyboxSwitch>()?.ToDay();
        Frames(5);
        Shoot("day-empty");
        int before = Bursts;
        PlaceAndLight(1, 0f, 0f);
        PlaceAndLight(2, 12f, 0f);
        Ui.SetCamViewMode();
        Until(() => Bursts - before >= 2, 10f, "the two day bursts");
        Frames(20);
        Shoot("day-burst");
        // The stars burn out within about three seconds; the smoke hangs on for six and more.
        Frames(240);
        Shoot("day-smoke");
        FuseCloseUp("day-fuse");
    }

    /// <summary>A rocket placed, lit and watched from its nearest follow distance while the fuse smokes on the pad.</summary>
    private void FuseCloseUp(string name)
    {
        var rocket = PlaceAndLight(1, 0f, 0f);
        Frames(30);
        var rig = CamController.Instance ?? throw new InvalidOperationException("no camera rig");
        rig.Zoom(100f, rocket.MinDistance, rocket.MaxDistance, rocket.ZoomSpeed);
        Frames(60);
        Shoot(name);
    }

    private bool AnyLiveParticles()
    {
        var system = _world.GetSystem<Skyburst.Engine.Particles.ParticleSystemWorld>();
        return system is not null && system.LiveParticleCount > 0;
    }

    /// <summary>Runs the game; nothing is drawn between pictures, which keeps the tour quick on a software renderer.</summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.Step(Dt);
    }

    private void Shoot(string name, Vector3? focus = null)
    {
        if (focus is { } f)
        {
            // Engine screen points count up from the bottom; pictures count down from the top.
            var p = Skyburst.Engine.Rendering.Camera.GetMain(_world)!.WorldToScreenPoint(f);
            _focus[name] = new Vector2(p.X, Height - p.Y);
        }
        var path = Path.Combine(_folder!, name + ".png");
        _backend.RequestScreenshot(path);
        _world.Step(Dt);
        _backend.Present(_world);
        _pictures[name] = RgbImage.Load(path);
        var labels = new List<(string, int, int, int, int)>();
        foreach (var label in ButtonLabels)
        {
            if (_world.Find(label) is not { } o) continue;
            var r = o.GetComponent<Skyburst.Engine.UI.RectTransform>()!.GetScreenRect();
            // Screen rectangles count from the bottom; pictures from the top.
            labels.Add((label, (int)r.X, (int)(Height - r.YMax), (int)r.XMax, (int)(Height - r.Y)));
        }
        _labels[name] = labels;
    }

    /// <summary>The labels of the buttons a player reads, wherever they are shown.</summary>
    private static readonly string[] ButtonLabels =
    [
        "UI/MainMenu/StartButton/Label", "UI/MenuPanel/HomeButton/Label",
        .. new[] { "BackButton", "ClearButton", "DayButton", "NightButton", "CamViewButton", "CamObjectButton", "LayoutButton" }
            .Select(b => $"UI/GamePanel/{b}/Label"),
        "UI/GamePanel/ShowUI/BoardButton/Label", "UI/GamePanel/ShowUI/TimeBar/Pause/Label",
    ];

    private readonly Dictionary<string, List<(string Path, int X0, int Y0, int X1, int Y1)>> _labels = new();
    private readonly Dictionary<string, Vector2> _focus = new();

    /// <summary>Where, on a picture, the thing it was taken for stood (pixels from the top left), for the pictures that name one.</summary>
    public IReadOnlyDictionary<string, Vector2> Focus => _focus;

    /// <summary>Each picture's shown button labels with their rectangles in picture pixels (top-left origin).</summary>
    public IReadOnlyDictionary<string, List<(string Path, int X0, int Y0, int X1, int Y1)>> Labels => _labels;

    public void Dispose()
    {
        if (!_keep && _folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
