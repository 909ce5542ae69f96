/*
 * Steps a world by hand against an audio device that records its calls, to check that a burst
 * sound starts exactly one clip per burst its emitter fires. The single test first runs an
 * unplayed emitter and expects silence, then plays it and compares the recorded starts with the
 * emitter's own burst count.
 */
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Tests.Audio;

public class BurstSoundTests
{
    [Fact]
    public void EveryBurstTheEmitterFiresPlaysOneOfTheClipsAndNothingPlaysBetween()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        var device = new NullAudioDevice();
        world.AddSystem(new AudioSystem(device));
        var o = world.CreateObject("Candle");
        var e = o.AddComponent<ParticleEmitter>();
        e.Main.PlayOnStart = false;
        e.Main.Looping = false;
        e.Main.Duration = 3f;
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        // Four single stars, 0.5 s apart from 0.25 s on.
        e.Emission.Bursts.Add(new ParticleBurst(0.25f, 1, cycles: 4, interval: 0.5f));
        o.AddComponent<AudioSource>();
        var voice = o.AddComponent<BurstSound>();
        var clips = new[] { AudioClip.FromSamples("a", new float[441], 1, 44100), AudioClip.FromSamples("b", new float[441], 1, 44100) };
        voice.Clips.AddRange(clips);
        voice.PitchMin = 0.9f;
        voice.PitchMax = 1.1f;
        world.Step(0.02);
        Run(world, 1f);
        Assert.Equal(0, world.Lifecycle.UpdateCount); // it waits for bursts: no frame calls
        Assert.DoesNotContain(device.Calls, c => c.Kind == AudioDeviceCallKind.Start);

        e.Play();
        // The bursts fall at 0.25, 0.75, 1.25 and 1.75 s, so 3 s covers them all, and with looping
        // off no second pass can add a fifth.
        Run(world, 3f);
        var starts = device.Calls.Where(c => c.Kind == AudioDeviceCallKind.Start).ToList();
        Assert.Equal(4, e.BurstsFired);
        Assert.Equal(4, starts.Count);
        Assert.All(starts, s => Assert.Contains(s.Clip, clips));
        Assert.All(starts, s => Assert.InRange(s.Mix.Pitch, 0.9f, 1.1f));
    }

    private static void Run(World world, double seconds)
    {
        // Rounds before the cast because a quotient just under a whole number would otherwise lose
        // a step; 3 s gives 150 steps.
        for (int i = 0; i < (int)Math.Round(seconds / 0.02); i++) world.Step(0.02);
    }
}
