using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Game.Core;
using Skyburst.Game.Effects;
using Skyburst.Game.UI;
using Skyburst.Tests.Support;
using EngineCamera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// One article of every kind placed at the spawn point of the shipped Main scene, lit and photographed at its peak from
/// the camera that shows it best, in one 1280×720 window on a private X server. Each waits until the one before has
/// finished (or is moved off the field), so no picture shows another kind. Nothing is drawn between pictures. Set
/// SKYBURST_KIND_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class KindsTour : IDisposable
{
    public const int Width = 1280, Height = 720;

    private readonly Dictionary<string, Shot> _shots = new();
    private readonly string? _folder;
    private readonly bool _keep;
    private InProcessGame _game = null!;

    /// <summary>A picture and where, on it, the article's point of interest was (pixels from the top left).</summary>
    public sealed record Shot(RgbImage Image, Vector2 Focus);

    public KindsTour()
    {
        SkipReason = InProcessGame.SkipReason;
        if (SkipReason is not null) return;
        var keep = Environment.GetEnvironmentVariable("SKYBURST_KIND_SHOTS");
        _keep = !string.IsNullOrEmpty(keep);
        _folder = _keep ? Path.GetFullPath(keep!) : Path.Combine(Path.GetTempPath(), "skyburst-kinds-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        using var game = new InProcessGame(Width, Height, seed: 11);
        _game = game;
        Run();
    }

    public string? SkipReason { get; }

    public Shot this[string name] => _shots[name];

    private void Run()
    {
        Ui.clickStart();
        Frames(5);

        // Firecracker string: part-way through its run of pops.
        PlaceAndLight(16);
        Until(() => Count("over 7") == 1, 8f, "the firecracker's explosion");
        Frames(25);
        Shoot("firecracker", new Vector3(0, 0.4f, 0));
        Frames(240);

        // Dynamite: the field just before, the flash, then the dust.
        var dynamite = PlaceAndLight(19);
        var dynamiteFuse = FuseOf(dynamite);
        Until(() => dynamiteFuse.Wait < 0.1f, 8f, "the dynamite's fuse");
        Shoot("dynamite-before", new Vector3(0, 0.3f, 0));
        Until(() => Count("over 5") == 1, 2f, "the dynamite's explosion");
        Shoot("dynamite-flash", new Vector3(0, 0.3f, 0));
        Frames(150);
        Shoot("dynamite-dust", new Vector3(0, 2f, 0));
        Frames(600);

        // Sparkler: four seconds after it is lit; then it is carried off the field to burn out there.
        var sparkler = PlaceAndLight(13);
        Frames(240);
        Shoot("sparkler", sparkler.GetComponent<BENGAL>()!.fire!.Transform.Position);
        sparkler.Transform.Position = new Vector3(0, -20, 0);
        Frames(30);

        // Spinner: its wheel of sparks on the ground, then its burst in the air from the distant view.
        var spinner = PlaceAndLight(22);
        var spinnerFuse = FuseOf(spinner);
        Until(() => spinnerFuse.fit_stop, 8f, "the spinner's fuse");
        Frames(30);
        Shoot("spinner-ground", spinner.Transform.Position);
        Until(() => Count("over 3") == 1, 6f, "the spinner's burst");
        var burstAt = Burst("SpinnerBurstGold").Transform.Position;
        Ui.SetCamViewMode();
        Frames(20);
        Shoot("spinner-burst", burstAt);
        Frames(180);

        // Rocket: its peony at its widest from the distant view.
        PlaceAndLight(1);
        Until(() => Count("over 9") == 1, 10f, "the rocket's burst");
        var peony = Burst("BurstPeony");
        Ui.SetCamViewMode();
        Frames(105);
        Shoot("rocket", peony.Transform.Position);
        Frames(360);

        // Battery: its first shells' breaks from the distant view; the next kind waits for its last shell.
        PlaceAndLight(7);
        Until(() => Copies("ShellPistilRed") > 0, 12f, "the battery's first break");
        var shell = Burst("ShellPistilRed");
        Ui.SetCamViewMode();
        Frames(90);
        Shoot("battery", shell.Transform.Position);
        Until(() => Count("over 2") == 1, 20f, "the battery's last shot");
        Frames(360);

        // Roman candle: its balls climbing, from the distant view.
        var candle = PlaceAndLight(10);
        Until(() => Count("over 8") == 1, 8f, "the candle's volley");
        Ui.SetCamViewMode();
        Frames(200);
        Shoot("candle", candle.Transform.Position + new Vector3(0, 15, 0));
        Frames(420);

        // Confetti cannon: its pieces fluttering down, turning over as they fall.
        var cannon = PlaceAndLight(28);
        Until(() => Count("over 4") == 1, 4f, "the cannon's shot");
        Frames(180);
        Shoot("confetti", cannon.Transform.Position + new Vector3(0, 2, 0));
        Frames(600);

        // Smoke pot: eight seconds into its smoke.
        var pot = PlaceAndLight(25);
        var potFuse = FuseOf(pot);
        Until(() => potFuse.fit_stop, 8f, "the smoke pot's fuse");
        Frames(480);
        Shoot("smoke", pot.Transform.Position + new Vector3(0, 3, 0));
    }

    private static fitil FuseOf(Pyrotechnics article) =>
        article.Transform.Find(EffectBehaviour.FuseName)!.Owner.GetComponent<fitil>()!;

    private static UIController Ui => UIController.Instance ?? throw new InvalidOperationException("no UI controller in the Main scene");
    private static PyrotechnicsController Catalogue => PyrotechnicsController.Instance ?? throw new InvalidOperationException("no catalogue in the Main scene");

    /// <summary>Places article <paramref name="id"/> at the spawn point as its entry does, lets the camera settle and lights it.</summary>
    private Pyrotechnics PlaceAndLight(int id)
    {
        Catalogue.SelectAndSpawnPref(id);
        Ui.ToGame();
        var placed = Catalogue.SpawnedPyro ?? throw new InvalidOperationException($"article {id} was not placed");
        Frames(60);
        placed.activ = true;
        return placed;
    }

    private int Count(string line) => _game.Count(line);

    private IEnumerable<ParticleEmitter> Emitters => ParticleSystemWorld.Of(_game.World).Emitters;

    private int Copies(string name) => Emitters.Count(e => e.Owner.Name == name && e.ParticleCount > 0);

    private ParticleEmitter Burst(string name) =>
        Emitters.LastOrDefault(e => e.Owner.Name == name) ?? throw new InvalidOperationException($"no emitter {name}");

    private void Until(Func<bool> done, float seconds, string what) => _game.Until(done, seconds, what);

    private void Frames(int n) => _game.Frames(n);

    private void Shoot(string name, Vector3 focus)
    {
        // The show guide's hint (switch to the view) is light the interface adds, not the article's: off for the picture.
        var image = _game.Picture(Path.Combine(_folder!, name + ".png"), world => world.Find("UI/GamePanel/Hint")?.SetActive(false));
        var p = EngineCamera.GetMain(_game.World)!.WorldToScreenPoint(focus);
        // Engine screen points count up from the bottom; pictures count down from the top.
        _shots[name] = new Shot(image, new Vector2(p.X, Height - p.Y));
    }

    public void Dispose()
    {
        if (!_keep && _folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
