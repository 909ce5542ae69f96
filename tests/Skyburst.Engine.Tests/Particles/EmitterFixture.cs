/*
 * Builds a seeded world and an emitter that gives off nothing by itself, and steps that world by
 * fixed frames, so the seed and the frame count fix what a test sees.
 */
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Particles;

internal static class EmitterFixture
{
    public static World NewWorld(int seed = 7) => new(new WorldOptions { Seed = seed, RethrowExceptions = true });

    /// <summary>A scene emitter with no gravity, drag or rate: tests switch on what they check.</summary>
    public static ParticleEmitter Quiet(World world, string name = "emitter")
    {
        var e = world.CreateObject(name).AddComponent<ParticleEmitter>();
        e.Main.Looping = false;
        e.Main.Duration = 10f;
        e.Main.StartLifetime = new MinMaxCurve(100f);
        e.Main.StartSpeed = new MinMaxCurve(1f);
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        return e;
    }

    public static void Run(World world, float seconds, float dt = 0.1f)
    {
        // Rounded, since a plain cast could drop a frame when the quotient falls just under a
        // whole number.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Step(dt);
    }
}
