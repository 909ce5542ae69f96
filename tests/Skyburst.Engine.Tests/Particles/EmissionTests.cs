/*
 * Checks when particle emitters emit, how many particles they hold, and when they stop, die out or
 * remove themselves. Tests create emitters with Quiet, set only the emission they need, advance
 * the world by Run or by steps of 0.1 s, and compare particle counts with sums worked out from
 * burst times, rates and lifetimes. Emitters joined as parent and child also affect each other:
 * Play and Stop reach down to the child, and the parent counts as alive while the child holds
 * particles.
 */
using System.Numerics;
using Skyburst.Engine.Audio;
using Skyburst.Engine.Particles;
using static Skyburst.Engine.Tests.Particles.EmitterFixture;

namespace Skyburst.Engine.Tests.Particles;

public class EmissionTests
{
    // Frames of 0.1 s; burst times sit between frames so float sums of the clock cannot decide the outcome.
    [Theory]
    [InlineData(0.55f, 10, 1, 0.2f, new[] { 0, 0, 0, 0, 0, 10, 10, 10, 10, 10 })]
    [InlineData(0.55f, 10, 3, 0.2f, new[] { 0, 0, 0, 0, 0, 10, 10, 20, 20, 30 })]
    [InlineData(0.05f, 2, 0, 0.3f, new[] { 2, 2, 2, 4, 4, 4, 6, 6, 6, 8 })]
    [InlineData(0f, 5, 1, 0.1f, new[] { 5, 5, 5, 5, 5, 5, 5, 5, 5, 5 })]
    public void BurstsEmitTheirCountsAtTheirTimes(float time, int count, int cycles, float interval, int[] expected)
    {
        var world = NewWorld();
        var e = Quiet(world);
        // Three cycles from 0.55 s at 0.2 s intervals fire at 0.55, 0.75 and 0.95, so the total
        // rises in frames 6, 8 and 10. Zero cycles repeat without end: from 0.05 s every 0.3 s
        // gives 2, 4, 6, 8.
        e.Emission.Bursts.Add(new ParticleBurst(time, count, cycles, interval));
        var seen = new int[expected.Length];
        for (int f = 0; f < expected.Length; f++)
        {
            world.Step(0.1);
            seen[f] = e.ParticleCount;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void LoopingEmitterRepeatsItsBurstsEveryCycleAndOneShotEnds()
    {
        var world = NewWorld();
        var loop = Quiet(world, "loop");
        loop.Main.Looping = true;
        loop.Main.Duration = 1f;
        loop.Emission.Bursts.Add(new ParticleBurst(0.25f, 3));
        var once = Quiet(world, "once");
        once.Main.Duration = 1f;
        once.Main.StartLifetime = new MinMaxCurve(0.5f);
        once.Emission.Bursts.Add(new ParticleBurst(0.25f, 3));

        // The loop bursts at 0.25, 1.25, 2.25 and 3.25 s, three particles each. The other bursts
        // once, and its particles are gone by about 0.75 s.
        Run(world, 3.5f);

        Assert.Equal(12, loop.ParticleCount); // cycles starting at 0, 1, 2, 3
        Assert.True(loop.IsPlaying);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);
        Assert.False(once.IsAlive());
    }

    [Fact]
    public void RateOverTimeAndOverDistanceEmitInProportion()
    {
        var world = NewWorld();
        var timed = Quiet(world, "timed");
        timed.Emission.RateOverTime = new MinMaxCurve(20f);
        var moving = Quiet(world, "moving");
        // In world space particles stay where they were emitted, so their heights show the path
        // the emitter took.
        moving.Main.SimulationSpace = ParticleSimulationSpace.World;
        moving.Emission.RateOverDistance = new MinMaxCurve(4f);

        for (int f = 0; f < 20; f++)
        {
            // The first frame leaves the emitter at the origin, so 20 frames make 19 moves, 9.5 m
            // in all, and at 4 per metre about 38 particles. The timed emitter gets 2 s at 20 per
            // second, about 40.
            moving.Transform.Position = new Vector3(0f, f * 0.5f, 0f);
            world.Step(0.1);
        }

        Assert.InRange(timed.ParticleCount, 39, 40);
        Assert.InRange(moving.ParticleCount, 37, 38); // 19 moves of 0.5 m
        // Spread along the path, not piled at the end of each step.
        var ys = moving.Particles.PositionY.AsSpan(0, moving.ParticleCount).ToArray();
        // Particles piled at the end of each step would show about 19 distinct heights, so more
        // than 30 proves the spread.
        Assert.True(ys.Distinct().Count() > 30);
    }

    [Fact]
    public void StartDelayHoldsEmissionAndMaxParticlesCapsIt()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.StartDelay = 0.45f;
        e.Main.MaxParticles = 25;
        // Ten particles every 0.05 s without end: the third burst would make 30, so the cap of 25
        // has to cut it short.
        e.Emission.Bursts.Add(new ParticleBurst(0f, 10, 0, 0.05f));

        Run(world, 0.4f);
        Assert.Equal(0, e.ParticleCount);
        Run(world, 2f);
        Assert.Equal(25, e.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionAndLiveParticlesFinishTheirLives()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.StartLifetime = new MinMaxCurve(1f);
        e.Main.Looping = true;
        e.Emission.RateOverTime = new MinMaxCurve(50f);

        Run(world, 0.5f);
        e.Stop();
        int atStop = e.ParticleCount;
        Assert.True(atStop > 0);
        Assert.False(e.IsPlaying);

        Run(world, 0.3f);
        // After 0.8 s the oldest particle is still younger than its 1 s life, so some must remain,
        // and a count above atStop would mean that emission went on.
        Assert.InRange(e.ParticleCount, 1, atStop);
        Assert.True(e.IsAlive());

        Run(world, 1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());

        e.Play();
        Run(world, 0.2f);
        Assert.True(e.ParticleCount > 0);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void AOneShotCopyRemovesItselfOnlyOnceItsChildrenAreSpentAndItsReportIsOver()
    {
        var world = NewWorld();
        world.AddSystem(new AudioSystem(new NullAudioDevice()));
        ParticleEmitter Burst(string name, float life, ParticleStopAction action)
        {
            var e = Quiet(world, name);
            // Nothing may start in the step below, so that the times that follow count from the
            // calls to Play.
            e.Main.PlayOnStart = false;
            e.Main.Duration = 0.5f;
            e.Main.StartLifetime = new MinMaxCurve(life);
            e.Main.StopAction = action;
            e.Emission.Bursts.Add(new ParticleBurst(0.05f, 10));
            return e;
        }
        var copy = Burst("copy", 1f, ParticleStopAction.Destroy);
        var trail = Burst("trail", 3f, ParticleStopAction.None);
        // As a child, trail is started by copy.Play, and its particles, which live 3 s, outlast
        // those of copy.
        trail.Transform.SetParent(copy.Transform);
        var kept = Burst("kept", 1f, ParticleStopAction.None);
        var report = copy.Owner.AddComponent<AudioSource>();
        report.Clip = AudioClip.FromSamples("report", new float[5000], 1, 1000); // 5 s
        world.Step(0.1);
        copy.Play();
        kept.Play();
        report.Play();

        // After 2 s copy's particles are dead but trail's last until about 3.05 s; after 4 s only
        // the 5 s report is left; after 5.5 s that is over too, and copy goes together with its
        // child.
        Run(world, 2f);
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsDestroyed); // its child still burns
        Run(world, 2f);
        Assert.False(trail.IsAlive());
        Assert.False(copy.IsDestroyed); // its report still sounds
        Run(world, 1.5f);
        Assert.True(copy.Owner.IsDestroyed);
        Assert.True(trail.Owner.IsDestroyed);
        Assert.False(kept.IsAlive());
        // Just as spent as copy, but with a stop action of None it stays in the world.
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void PlayAndStopReachChildEmittersUnlessToldNotTo()
    {
        var world = NewWorld();
        var parent = Quiet(world, "parent");
        var child = Quiet(world, "child");
        child.Transform.SetParent(parent.Transform);
        // With both turned off, only a call on the parent can start the child.
        parent.Main.PlayOnStart = child.Main.PlayOnStart = false;
        child.Emission.Bursts.Add(new ParticleBurst(0.05f, 4));

        parent.Play(withChildren: false);
        Run(world, 0.2f);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);

        // The parent was started before, yet this call must still reach the child, whose burst
        // comes 0.05 s later.
        parent.Play();
        Run(world, 0.2f);
        Assert.Equal(4, child.ParticleCount);
        parent.Stop();
        Assert.False(child.IsPlaying);
        Assert.True(parent.IsAlive()); // the child still holds particles
        Assert.False(parent.IsAlive(withChildren: false));
    }

    [Fact]
    public void StartColourInSingleGradientModeFollowsTheCycle()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.Duration = 1f;
        e.Emission.Bursts.Add(new ParticleBurst(0.05f, 1));
        e.Emission.Bursts.Add(new ParticleBurst(0.95f, 1));
        // The gradient is read at the particle's place in the 1 s cycle: the burst at 0.05 s is
        // nearly pure red, the one at 0.95 s nearly pure blue.
        e.SetStartColor(new MinMaxGradient(Engine.Rendering.Gradient.Between(Engine.Rendering.Color.Red, Engine.Rendering.Color.Blue)));
        e.SetStartRotation(1.25f);

        Run(world, 1f);

        var p = e.Particles;
        Assert.Equal(2, p.Count);
        // Takes the redder particle as the early one, so the test does not depend on the order in
        // which particles are stored.
        int early = p.ColorR[0] > p.ColorR[1] ? 0 : 1;
        Assert.True(p.ColorR[early] > 0.9f && p.ColorB[early] < 0.1f);
        Assert.True(p.ColorB[1 - early] > 0.9f && p.ColorR[1 - early] < 0.1f);
        Assert.All(p.Rotation.Take(2), r => Assert.Equal(1.25f, r));
    }
}
