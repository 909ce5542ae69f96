/*
 * Checks that FrameStatistics.Of gathers live particles and voices from a stepped world, takes
 * draw calls from RenderStats, and formats them as overlay lines.
 */
using Skyburst.Backend.Rendering;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Tests.Rendering;

public class FrameStatisticsTests
{
    [Fact]
    public void TheOverlayShowsTheWorldsLiveParticlesAndVoicesWithTheDrawCalls()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        // The null device lets voices be counted without sound hardware.
        world.AddSystem(new AudioSystem(new NullAudioDevice(record: false)));
        var emitter = world.CreateObject("Stars").AddComponent<ParticleEmitter>();
        emitter.Main.StartLifetime = new MinMaxCurve(10f);
        emitter.Emission.RateOverTime = new MinMaxCurve(0f);
        emitter.Emission.Bursts.Add(new ParticleBurst(0f, 37));
        // One second of mono silence, far longer than the single step, so both voices are still
        // playing when counted.
        var clip = AudioClip.FromSamples("tone", new float[44100], 1, 44100);
        for (int i = 0; i < 2; i++)
        {
            var source = world.CreateObject("Voice" + i).AddComponent<AudioSource>();
            source.Clip = clip;
            source.Play();
        }
        world.Step(1 / 60.0);

        var stats = FrameStatistics.Of(world, new RenderStats { DrawCalls = 12 }, 60, 0.0165f);

        // The frame time goes in as 0.0165 s and comes out as 16.5 ms. Particles, draw calls and
        // voices all differ, so swapped figures would fail.
        Assert.Equal(new FrameStatistics(60, 16.5f, 37, 12, 2), stats);
        Assert.Equal(["fps 60  (16.5 ms)", "particles 37", "draw calls 12", "voices 2"], stats.Lines());
        // Without particle and audio systems the figures are zero, not missing.
        Assert.Equal((0, 0), (FrameStatistics.Of(new World(), new RenderStats(), 0, 0f).LiveParticles,
            FrameStatistics.Of(new World(), new RenderStats(), 0, 0f).Voices));
    }
}
