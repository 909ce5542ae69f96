using System.Numerics;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Particles;

/// <summary>
/// One million stars as one emitter against the same million as 200 emitters of 5,000 (a finale of many shells):
/// World.Step timed in turn, every emitter moving and ageing (colour over life is worked out where stars are drawn). Stars live far
/// longer than the run, so every step handles all of them.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- emitter-ratios [rounds]
/// </summary>
public static class EmitterSpreadRatios
{
    public static void Run(int rounds, TextWriter output)
    {
        var one = Sky(1, 1_000_000);
        var many = Sky(200, 5_000);
        // The runtime compiles a method again, optimised, only after it has been called for a while and then a quiet
        // tenth of a second has passed; a few warm rounds still time the first compilation's code (or the background
        // compiler beside it) and with 200 emitters that is most of the step. Two seconds of steps first, so both
        // cases are timed as a game runs them after its first seconds.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            one.Step(1 / 60.0);
            many.Step(1 / 60.0);
        }
        var run = new RatioRun("World.Step with 1,000,000 stars", 10)
            .Case("1 emitter x 1,000,000", () => one.Step(1 / 60.0))
            .Case("200 emitters x 5,000", () => many.Step(1 / 60.0))
            .Measure(rounds);
        run.PrintTimes(output);
        output.WriteLine($"  live: {ParticleSystemWorld.Of(one).LiveParticleCount:N0} and {ParticleSystemWorld.Of(many).LiveParticleCount:N0}");
        run.PrintRatio(output, "200 x 5,000 / 1 x 1,000,000", "200 emitters x 5,000", "1 emitter x 1,000,000", "≤ 1.50");
    }

    private static World Sky(int emitters, int each)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        for (int s = 0; s < emitters; s++)
        {
            var template = ParticlePresets.Peony(world, new Color(1f, 0.4f, 0.2f), 3f, each);
            template.Main.MaxParticles = each;
            template.Main.StartLifetime = new MinMaxCurve(1e6f);
            template.Emission.Bursts[0].Count = each;
            world.Copy(template, new Vector3(s % 20 * 10f, 80f, s / 20 * 10f), Quaternion.Identity).Play();
        }
        for (int i = 0; i < 3; i++) world.Step(1 / 60.0);
        return world;
    }
}
