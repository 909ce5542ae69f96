using System.Numerics;
using Skyburst.Backend.Particles;
using Skyburst.Backend.Rendering;
using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;
using Camera = Skyburst.Engine.Rendering.Camera;

namespace Skyburst.Bench.Window;

/// <summary>
/// The real game frame in a 1280×720 window (Main scene in game, night sky, bloom, UI, world step): with a finale of
/// 40 bursts of 5,000 stars in rotation (about 200,000 live stars) drawn by the game's particle pass, the same
/// finale with one billboard call per star (the slow reference), and the empty field (the base frame).
/// Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- frame-ratios [rounds] [--shots DIR]
/// (--shots saves the finale drawn by the game's pass and by the billboards, finale-game.png and finale-billboards.png).
/// </summary>
public static class FrameRatios
{
    public const int Bursts = 40, StarsPerBurst = 5000;

    public static void Run(int rounds, TextWriter output, string? shots = null)
    {
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, new Engine.Logging.Log());
        using var field = GameSession.Start(backend);
        field.EnterGame();
        using var finale = GameSession.Start(backend);
        finale.EnterGame();
        AddFinale(finale.World);
        // Past the start screen's timed steps and into the finale's rotation.
        field.Run(6);
        finale.Run(6);

        var gamePasses = new List<I3DPass>(finale.ScenePasses);
        var billboards = new BillboardPass();
        var perStarPasses = new List<I3DPass> { billboards };
        var lens = Camera.GetMain(finale.World)!;
        float turn = 0.05f;
        // The window shows one world at a time: three untimed frames bring a world back to its steady state after the
        // other's (the field's picture kept; under the finale, the still field copied from its layer).
        void Steady(GameSession s, List<I3DPass>? passes = null)
        {
            if (passes is not null) s.ScenePasses = passes;
            s.Frame();
            s.Frame();
            s.Frame();
            Gpu.Finish();
        }
        // A camera turning a little every frame draws the whole scene every frame (an orbiting player).
        void Turning()
        {
            turn = -turn;
            lens.Transform.Rotate(0f, turn, 0f);
            finale.Frame();
        }
        var run = new RatioRun("Game frame, 1280x720, night, bloom, UI", 5)
            .Case("empty field (base frame)", () => Steady(field), field.Frame)
            .Case("200k finale, game's particle pass", () => Steady(finale, gamePasses), finale.Frame)
            .Case("200k finale, a billboard per star", () => Steady(finale, perStarPasses), finale.Frame)
            .Case("200k finale, camera turning", () => Steady(finale, gamePasses), Turning)
            .Case("empty field, camera turning", () => Steady(field), () =>
            {
                turn = -turn;
                Camera.GetMain(field.World)!.Transform.Rotate(0f, turn, 0f);
                field.Frame();
            })
            .Measure(rounds, warmRounds: 1);
        finale.ScenePasses = gamePasses;
        run.PrintTimes(output);
        Steady(finale);
        output.WriteLine($"  live stars in the finale: {ParticleSystemWorld.Of(finale.World).LiveParticleCount:N0}; draw calls {backend.Stats.DrawCalls}; " +
                         $"the still field copied from its layer: {backend.Stats.SceneFromLayer}");
        Turning();
        output.WriteLine($"  camera turning: the field drawn anew: {!backend.Stats.SceneFromLayer}");
        Steady(field);
        output.WriteLine($"  base frame: the field's picture kept and shown again: {backend.Stats.PictureKept}");
        output.WriteLine($"  goals: base frame ≤ 5 ms (median {Stats.Format(run.Median("empty field (base frame)"))}; " +
                         $"drawn anew {Stats.Format(run.Median("empty field, camera turning"))}), " +
                         $"finale frame ≤ 16.7 ms (median {Stats.Format(run.Median("200k finale, game's particle pass"))}; " +
                         $"drawn anew {Stats.Format(run.Median("200k finale, camera turning"))})");
        run.PrintRatio(output, "billboard per star / game's pass", "200k finale, a billboard per star", "200k finale, game's particle pass", "≥ 8");
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
            foreach (var (name, passes) in new[] { ("finale-game.png", gamePasses), ("finale-billboards.png", perStarPasses) })
            {
                Steady(finale, passes);
                backend.RequestScreenshot(Path.GetFullPath(Path.Combine(shots, name)));
                finale.Frame();
            }
            finale.ScenePasses = gamePasses;
        }
        billboards.Dispose();
    }

    /// <summary>Forty shells high over the field ahead of the camera, each bursting again as soon as it has burnt out.</summary>
    internal static void AddFinale(World world)
    {
        var colors = new[] { new Color(1f, 0.3f, 0.2f), new Color(0.3f, 1f, 0.4f), new Color(0.4f, 0.5f, 1f), new Color(1f, 0.8f, 0.3f) };
        var rotation = world.CreateObject("Finale").AddComponent<FinaleRotation>();
        for (int s = 0; s < Bursts; s++)
        {
            var template = ParticlePresets.Peony(world, colors[s % 4], 3f, StarsPerBurst);
            template.Main.MaxParticles = StarsPerBurst;
            // Every star of a shell burns as long, so a shell is full until its last frame and bursts again at once:
            // the finale keeps about 200,000 stars alive.
            template.Main.StartLifetime = new MinMaxCurve(2.5f);
            template.Main.Duration = 2.5f;
            // The rotation lights each shell at its own time; lit on start, all forty would burst and burn out together.
            template.Main.PlayOnStart = false;
            template.Emission.Bursts[0].Count = StarsPerBurst;
            var at = new Vector3((s % 10 - 4.5f) * 30f, 45f + s / 10 * 18f, 220f + s % 3 * 20f);
            var e = world.Copy(template, at, Quaternion.Identity);
            rotation.Shells.Add(e);
            // Staggered, so the shells are at every age of their burn at once.
            rotation.Delays.Add(s * 0.06f);
        }
    }

    private sealed class FinaleRotation : Component
    {
        public readonly List<ParticleEmitter> Shells = new();
        public readonly List<float> Delays = new();
        private float _time;

        protected internal override void OnUpdate()
        {
            _time += World.Time.DeltaTime;
            for (int i = 0; i < Shells.Count; i++)
                if (_time >= Delays[i] && !Shells[i].IsAlive(withChildren: false)) Shells[i].Play();
        }
    }

    /// <summary>The slow reference: the particle renderer's one-billboard-per-star path.</summary>
    private sealed class BillboardPass : I3DPass, IDisposable
    {
        private readonly ParticleRenderer _renderer = new(ParticleRenderPath.Gpu);

        public void Draw(World world, Camera camera, int width, int height) => _renderer.DrawPerParticle(world, camera);

        public void Dispose() => _renderer.Dispose();
    }
}
