using Skyburst.Backend.Particles;
using Skyburst.Backend.Rendering;
using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;

namespace Skyburst.Bench.Particles;

/// <summary>
/// The CPU star pass of the window's finale frame, piece by piece in the window (as frame-ratios sets it up): the game on the Main scene with the
/// 200k-star finale of <c>frame-ratios</c>, seen by the game's camera, at the window's splat size (half of 1280×720).
/// Times collecting the stars (projection and each run's colour and size over life), splatting them with the pack,
/// on all cores and on one. Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- star-pieces [rounds]
/// </summary>
public static class StarPassPieces
{
    public static void Run(int rounds, TextWriter output)
    {
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, new Engine.Logging.Log());
        using var game = GameSession.Start(backend);
        game.EnterGame();
        Window.FrameRatios.AddFinale(game.World);
        game.Run(6);
        var camera = Camera.GetMain(game.World)!;
        var emitters = ParticleSystemWorld.Of(game.World).Awake;
        const int w = 640, h = 360;
        var cam = StarCamera.From(camera, w, h);
        var collector = new ParticleStarCollector();
        var serialCollector = new ParticleStarCollector { Parallel = false };
        var stars = new StarBuffer();
        var splatter = new StarSplatter(w, h) { ToneMapped = true };
        var pixels = new byte[w * h * 4];
        collector.Collect(emitters, cam, stars);
        var run = new RatioRun("Star pass of the 200k finale, 640x360 splat", 10)
            .Case("collect, all cores", () => collector.Collect(emitters, cam, stars))
            .Case("collect, one core", () => serialCollector.Collect(emitters, cam, stars))
            .Case("splat + pack, all cores", () => splatter.Splat(stars, rgba8: pixels))
            .Case("splat + pack, one core", () => splatter.Splat(stars, parallel: false, rgba8: pixels))
            .Measure(rounds);
        run.PrintTimes(output);
        // Processor time of the one-core cases: what the pieces cost the machine, whatever else it runs meanwhile.
        var me = System.Diagnostics.Process.GetCurrentProcess();
        double Cpu(Action piece)
        {
            me.Refresh();
            var before = me.TotalProcessorTime;
            for (int i = 0; i < 50; i++) piece();
            me.Refresh();
            return (me.TotalProcessorTime - before).TotalMilliseconds / 50;
        }
        output.WriteLine($"  processor time per call, one core: collect {Cpu(() => serialCollector.Collect(emitters, cam, stars)):F2} ms, " +
                         $"splat + pack {Cpu(() => splatter.Splat(stars, parallel: false, rgba8: pixels)):F2} ms");
        output.WriteLine($"  live particles {ParticleSystemWorld.Of(game.World).LiveParticleCount:N0}, stars splatted {stars.Count:N0}, lit rows {splatter.LitRows}");
    }
}
