/*
 * Exercises emitters through whole world steps, and the particle buffer by itself: motion, removal
 * of the dead, parallel stepping, shapes, floor, spin, strobe, copying and sub-emitters. An
 * emitter test sets its emitter up before the first step, runs frames and reads the live particles
 * by index up to the count. Particles of a burst at time 0 are born in the first frame and don't
 * age in it, so their age trails world time by one frame. Sub-emitters are added to a parent that
 * is then copied, because the copy makes its own instances of the templates.
 */
using System.Numerics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using static Skyburst.Engine.Tests.Particles.EmitterFixture;

namespace Skyburst.Engine.Tests.Particles;

public class SimulationTests
{
    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void MovingTheEmitterLeavesWorldParticlesBehindAndCarriesLocalOnes(ParticleSimulationSpace space, float expectedX)
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.SimulationSpace = space;
        // With no start speed, only the emitter's move can shift a particle.
        e.Main.StartSpeed = new MinMaxCurve(0f);
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        e.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        world.Step(0.1);

        e.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(0.1);

        // SimulationToWorld lets one check serve both spaces: a stored 0 stays 0 in world space
        // and becomes 10 in local space.
        for (int i = 0; i < e.ParticleCount; i++)
            Assert.Equal(expectedX, Vector3.Transform(e.Particles.GetPosition(i), e.SimulationToWorld).X, 4);
    }

    [Fact]
    public void GravityDragAndAddedVelocityMoveAParticleAsIntegratedByHand()
    {
        var p = new ParticleBuffer();
        p.Reserve(13);
        // 13 = one SIMD block plus a scalar tail on every vector width: both paths must agree.
        for (int i = 0; i < 13; i++) p.Add(Vector3.Zero, new Vector3(10f, 0f, 0f), 5f, 1f, 0f, Color.White, (uint)i);
        var g = new Vector3(0f, -10f, 0f);
        var extra = new Vector3(0f, 0f, 2f);

        Vector3 pos = Vector3.Zero, vel = new(10f, 0f, 0f);
        // Gravity comes first, then drag, and the position moves by the new velocity. The first
        // step gives vel (9, −0.9, 0) and pos (0.9, −0.09, 0.2); the added velocity shifts the
        // position and never enters vel.
        for (int s = 0; s < 5; s++)
        {
            p.Integrate(0.1f, g, 0.9f, extra);
            vel = (vel + g * 0.1f) * 0.9f;
            pos += (vel + extra) * 0.1f;
        }

        for (int i = 0; i < 13; i++)
        {
            Assert.Equal(pos.X, p.PositionX[i], 4);
            Assert.Equal(pos.Y, p.PositionY[i], 4);
            Assert.Equal(pos.Z, p.PositionZ[i], 4);
            Assert.Equal(vel.Y, p.VelocityY[i], 4);
            Assert.Equal(0.5f, p.GetAge(i), 4);
        }
    }

    [Fact]
    public void RemovingTheDeadKeepsExactlyTheLivingAcrossChunks()
    {
        var p = new ParticleBuffer();
        int n = ParticleBuffer.ChunkSize * 2 + 777;
        p.Reserve(n);
        var rng = new Engine.Mathematics.GameRandom(3);
        var expectedAlive = new HashSet<uint>();
        for (int i = 0; i < n; i++)
        {
            // The short life of 0.05 s ends within the single 0.1 s step below, while 1 s outlasts
            // it; about three in ten die.
            float life = rng.Value() < 0.3f ? 0.05f : 1f;
            if (life > 0.1f) expectedAlive.Add((uint)i);
            p.Add(Vector3.Zero, Vector3.Zero, life, 1f, 0f, Color.White, (uint)i);
        }
        var listener = new CountingListener();

        // Integrate ages the particles and counts the dead; the listener hears of them from
        // RemoveDead, so the two counts can be compared.
        int dead = p.Integrate(0.1f, Vector3.Zero, 1f, Vector3.Zero);
        p.RemoveDead(listener);

        Assert.Equal(n - expectedAlive.Count, dead);
        Assert.Equal(dead, listener.Deaths);
        // Each seed equals the index the particle was added at, so it names the particle wherever
        // it ends up; the sets ignore order.
        Assert.Equal(expectedAlive, p.Seed.Take(p.Count).ToHashSet());
    }

    [Fact]
    public void ParallelStepGivesTheSameParticlesAsOneThreadAndTheSeedDecidesThem()
    {
        // Returns positions and velocities in buffer order, so the comparison below also covers
        // the order in which the particles lie, with no tolerance.
        static float[] Run(int seed, bool parallel)
        {
            var world = NewWorld(seed);
            ParticleSystemWorld.Of(world).AllowParallel = parallel;
            var e = Quiet(world);
            e.Main.MaxParticles = 200_000;
            e.Main.StartSpeed = MinMaxCurve.Range(1f, 30f);
            e.Main.StartLifetime = MinMaxCurve.Range(0.2f, 2f);
            e.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 1f };
            e.OverLifetime.GravityModifier = 1f;
            e.OverLifetime.LinearDrag = 1.2f;
            e.Emission.Bursts.Add(new ParticleBurst(0f, 150_000));
            e.Emission.RateOverTime = new MinMaxCurve(1000f);
            // The qualified name is needed, as the local Run hides the imported one.
            EmitterFixture.Run(world, 1f);
            var p = e.Particles;
            return p.PositionX.Take(p.Count).Concat(p.PositionY.Take(p.Count)).Concat(p.VelocityZ.Take(p.Count)).ToArray();
        }

        var a = Run(11, parallel: true);
        // Three values go in per particle, so this asks for more than ParallelThreshold particles
        // still alive at the end; with fewer, the comparison could miss the parallel path.
        Assert.True(a.Length > 3 * ParticleBuffer.ParallelThreshold);
        Assert.Equal(a, Run(11, parallel: false));
        Assert.NotEqual(a, Run(12, parallel: true));
    }

    [Fact]
    public void ManySmallEmittersWithSubBurstsStepAlikeOnManyThreadsAndOnOne()
    {
        // Thirty shells of 2,000 stars, each star splitting into a sub-burst as it dies: the moves run across
        // emitters on the thread pool, the deaths and sub-bursts in emitter order.
        static float[] Run(bool parallel)
        {
            var world = NewWorld(5);
            ParticleSystemWorld.Of(world).AllowParallel = parallel;
            var shells = new List<ParticleEmitter>();
            for (int s = 0; s < 30; s++)
            {
                var split = ParticlePresets.Crossette(world, new Color(1f, 0.5f, 0.2f));
                split.Main.MaxParticles = 2000;
                split.Emission.Bursts[0].Count = 2000;
                var shell = world.Copy(split, new Vector3(s * 10f, 80f, 0f), Quaternion.Identity);
                shell.Play();
                shells.Add(shell);
            }
            // Caught while the shells' stars are dying and their splits are flying.
            EmitterFixture.Run(world, 0.8f, 1f / 60f);
            var all = ParticleSystemWorld.Of(world).Emitters;
            // Guards the comparison: shells and splits each need over 1000 live particles at this
            // moment, or the equality below would say little about sub-bursts.
            Assert.True(all.Where(e => e.IsSubEmitter).Sum(e => e.ParticleCount) > 1000);
            Assert.True(shells.Sum(e => e.ParticleCount) > 1000);
            // Goes through the emitters in the world's order, giving the X positions and then the
            // red values of each; an extra or missing particle shifts all that follows.
            return all
                .SelectMany(e => e.Particles.PositionX.Take(e.ParticleCount).Concat(Enumerable.Range(0, e.ParticleCount).Select(i => e.ParticleColor(i).R)))
                .ToArray();
        }

        var a = Run(parallel: true);
        Assert.Equal(a, Run(parallel: false));
    }

    [Fact]
    public void DeathSubEmitterFiresItsBurstWhereEachParticleDiedWithItsColour()
    {
        var world = NewWorld();
        var parent = Quiet(world, "parent");
        parent.Main.StartLifetime = new MinMaxCurve(0.25f);
        parent.Main.StartSpeed = new MinMaxCurve(10f);
        parent.Main.StartColor = new MinMaxGradient(new Color(1f, 0.2f, 0.1f));
        parent.Main.SimulationSpace = ParticleSimulationSpace.World;
        parent.Transform.Position = new Vector3(0f, 50f, 0f);
        parent.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        parent.Emission.Bursts.Add(new ParticleBurst(0f, 5));

        var template = world.CreateAsset("pop").AddComponent<ParticleEmitter>();
        template.Main.SimulationSpace = ParticleSimulationSpace.World;
        template.Main.StartLifetime = new MinMaxCurve(10f);
        template.Main.StartSpeed = new MinMaxCurve(0f);
        template.Main.StartColor = new MinMaxGradient(new Color(1f, 1f, 0.5f));
        template.Emission.RateOverTime = new MinMaxCurve(0f);
        template.Emission.Bursts.Add(new ParticleBurst(0f, 3));
        template.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        // InheritColor multiplies the parent's colour into the template's: (1, 0.2, 0.1) × (1, 1,
        // 0.5) = (1, 0.2, 0.05).
        parent.SubEmitters.Add(new ParticleSubEmitter { Emitter = template, InheritColor = true });

        // The sub-emitter was added after creation: a fresh copy picks the template up at its creation.
        var e = world.Copy(parent.Owner).GetComponent<ParticleEmitter>()!;
        // The original would fire its own burst too; with it switched off, only the copy runs.
        parent.Owner.SetActive(false);
        var sub = e.SubEmitters[0].Emitter!;
        Assert.False(sub.Owner.IsAsset);

        // Two frames leave the stars younger than their 0.25 s of life; three more bring them all
        // past it, and 5 deaths × 3 give 15 pops.
        Run(world, 0.2f);
        Assert.Equal(5, e.ParticleCount);
        Assert.Equal(0, sub.ParticleCount);
        Run(world, 0.3f);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(15, sub.ParticleCount);
        Assert.False(sub.IsPlaying); // driven by its parent only
        for (int i = 0; i < sub.ParticleCount; i++)
        {
            var c = sub.Particles.GetStartColor(i);
            Assert.Equal(1f, c.R, 3);
            Assert.Equal(0.2f, c.G, 3);
            Assert.Equal(0.05f, c.B, 3);
            // Parent stars fly 10 m/s and die at the 0.3 s frame: the pops are born 3 m out, where they died.
            Assert.Equal(3f, Vector3.Distance(sub.Particles.GetPosition(i), new Vector3(0f, 50f, 0f)), 2);
        }
    }

    [Fact]
    public void CopyingAnEmitterCopiesItsSettingsAndNoneOfItsParticles()
    {
        var world = NewWorld();
        var src = Quiet(world, "src");
        src.Main.Looping = true;
        src.Emission.RateOverTime = new MinMaxCurve(30f);
        src.Emission.Bursts.Add(new ParticleBurst(0.5f, 7));
        src.OverLifetime.Color = Gradient.Between(Color.Red, Color.Blue);
        Run(world, 1f);
        Assert.True(src.ParticleCount > 0);

        var copy = world.Copy(src);

        Assert.Equal(0, copy.ParticleCount);
        // Separate objects are needed at every level, down to the single burst: a shared one would
        // let a change to the copy alter the source.
        Assert.NotSame(src.Particles, copy.Particles);
        Assert.NotSame(src.Main, copy.Main);
        Assert.NotSame(src.Emission.Bursts, copy.Emission.Bursts);
        Assert.NotSame(src.Emission.Bursts[0], copy.Emission.Bursts[0]);
        Assert.NotSame(src.OverLifetime.Color, copy.OverLifetime.Color);
        Assert.Equal(7, copy.Emission.Bursts[0].Count);
        Assert.Equal(30f, copy.Emission.RateOverTime.Min);

        copy.Emission.Bursts[0].Count = 99;
        copy.Main.StartSpeed.Min = 42f;
        Assert.Equal(7, src.Emission.Bursts[0].Count);
        Assert.Equal(1f, src.Main.StartSpeed.Min);

        int before = src.ParticleCount;
        // The burst waits until 0.5 s, so the copy's first particles come from its rate: 30 a
        // second × 0.1 s is about 3.
        world.Step(0.1);
        Assert.True(copy.ParticleCount > 0); // plays on start like its source
        Assert.True(src.ParticleCount >= before);
    }

    [Theory]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Circle)]
    [InlineData(ParticleShapeKind.Hemisphere)]
    [InlineData(ParticleShapeKind.Sphere)]
    public void ShapesSendParticlesTheWayTheyOpen(ParticleShapeKind kind)
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.StartSpeed = new MinMaxCurve(1f);
        e.Shape = new ParticleShape { Kind = kind, Angle = 20f, Radius = 2f, EmitFromShell = true };
        e.Emission.Bursts.Add(new ParticleBurst(0f, 400));
        world.Step(0.01);

        var p = e.Particles;
        // Angle is measured from the axis to the cone's side, so at speed 1 v.Z must reach cos 20°
        // ≈ 0.94; 1e-4 allows for rounding.
        float cosLimit = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        int towardMinusZ = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var v = p.GetVelocity(i);
            Assert.Equal(1f, v.Length(), 3);
            if (v.Z < -0.5f) towardMinusZ++;
            switch (kind)
            {
                case ParticleShapeKind.Cone: Assert.True(v.Z >= cosLimit, $"outside the cone: {v}"); break;
                case ParticleShapeKind.Circle:
                    Assert.Equal(0f, v.Z, 4);
                    Assert.Equal(2f, new Vector2(p.PositionX[i], p.PositionY[i]).Length(), 2);
                    break;
                case ParticleShapeKind.Hemisphere: Assert.True(v.Z >= 0f); break;
            }
        }
        // On a sphere, equal bands of z hold equal area: −1 to −0.5 is a quarter of the height, so
        // about 100 of 400. The seed is fixed, so the count repeats from run to run.
        if (kind == ParticleShapeKind.Sphere) Assert.InRange(towardMinusZ, 80, 120); // an even sphere: a quarter lies below z = −0.5
    }

    [Fact]
    public void StrobeStarsAreDarkForTheirOffShareAndColourFollowsLife()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.StartLifetime = new MinMaxCurve(2f);
        e.Main.StartColor = new MinMaxGradient(new Color(1f, 0.5f, 0.5f));
        e.OverLifetime.StrobeOn = 0.05f;
        e.OverLifetime.StrobeOff = 0.1f;
        e.OverLifetime.Color = Gradient.Between(Color.White, new Color(0f, 0f, 0f, 0f));
        e.Emission.Bursts.Add(new ParticleBurst(0f, 600));
        Run(world, 1f);

        int dark = 0;
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var c = e.ParticleColor(i);
            // Exactly zero red marks the off phase, since the gradient's red is still near 0.55 at
            // this age.
            if (c.R == 0f) dark++;
            // Born in the first frame, 0.9 s old of 2 s: the gradient has taken 45 % off (to its 64-step table).
            else Assert.InRange(c.R, 0.53f, 0.57f);
        }
        // All stars are born together, so a share near 0.1 / 0.15 ≈ 0.67 needs phases that differ
        // between them; a common phase would give 0 or 1.
        Assert.InRange(dark / (float)e.ParticleCount, 0.6f, 0.73f); // off 0.1 s of every 0.15 s
    }

    private sealed class CountingListener : IParticleDeathListener
    {
        public int Deaths;

        /// <summary>
        /// Relies on RemoveDead calling while the dead particle's age and lifetime can still be
        /// read at its index; moving another particle into that slot first would break the check.
        /// </summary>
        public void OnParticleDeath(ParticleBuffer particles, int index)
        {
            Assert.True(particles.GetAge(index) >= particles.Lifetime[index]);
            Deaths++;
        }
    }

    [Fact]
    public void FallingParticlesStopOnTheFloorAndLieThereUntilTheFloorIsTakenAway()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.SimulationSpace = ParticleSimulationSpace.World;
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        e.Main.StartSpeed = new MinMaxCurve(0f);
        e.OverLifetime.GravityModifier = 1f;
        e.OverLifetime.CollideWithFloor = true;
        e.OverLifetime.FloorHeight = 0.5f;
        e.Transform.Position = new Vector3(0f, 3f, 0f);
        e.Emission.Bursts.Add(new ParticleBurst(0f, 4));
        e.Play();
        Run(world, 2f, 0.02f);

        Assert.Equal(4, e.ParticleCount);
        for (int i = 0; i < e.ParticleCount; i++)
        {
            // Compared without tolerance: a landed particle has to be put at the floor height
            // itself and its velocity cleared, or gravity would keep building up speed while it
            // lies there.
            Assert.Equal(0.5f, e.Particles.PositionY[i]);
            Assert.Equal(Vector3.Zero, e.Particles.GetVelocity(i));
        }

        // Starting from rest on the floor, they must fall more than 0.5 m in this half second, so
        // landing must not hold them for good.
        e.OverLifetime.CollideWithFloor = false;
        Run(world, 0.5f, 0.02f);
        Assert.True(e.Particles.PositionY[0] < 0f, "without the floor they fall through");
    }

    [Fact]
    public void EachParticleSpinsAtItsOwnRateWithinTheRangeFromItsStartTurn()
    {
        var world = NewWorld();
        var e = Quiet(world);
        e.Main.StartRotation = new MinMaxCurve(0.5f);
        e.OverLifetime.SpinMin = -4f;
        e.OverLifetime.SpinMax = 6f;
        e.Emission.Bursts.Add(new ParticleBurst(0f, 50));
        e.Play();
        world.Step(0.02f);
        // No particle dies within the test, so index i means the same one in both samples.
        var at = Enumerable.Range(0, e.ParticleCount).Select(i => (Age: e.Particles.GetAge(i), Turn: e.ParticleRotation(i))).ToArray();
        Run(world, 1f, 0.02f);

        // Turn gained over age gained gives each rate. This needs a turn that isn't wrapped: at
        // rate 6 it goes from 0.5 to about 6.5 in a second.
        var rates = Enumerable.Range(0, e.ParticleCount).Select(i => (e.ParticleRotation(i) - at[i].Turn) / (e.Particles.GetAge(i) - at[i].Age)).ToArray();
        Assert.All(rates, r => Assert.InRange(r, -4.001f, 6.001f));
        Assert.True(rates.Max() - rates.Min() > 5f, "rates spread over the range");
        // Following the measured rate back over the whole age must land on the start turn of 0.5,
        // so the rate has held since birth.
        Assert.All(Enumerable.Range(0, e.ParticleCount), i => Assert.Equal(0.5f + rates[i] * e.Particles.GetAge(i), e.ParticleRotation(i), 3));
    }

    /// <summary>
    /// Makes an asset template that gives one burst per trigger and has no steady rate. Its
    /// particles have no speed, so they stay where they were born, and the high cap keeps births
    /// from being dropped.
    /// </summary>
    private static ParticleEmitter SubTemplate(Engine.Scene.World world, string name, float life, int burst)
    {
        var t = world.CreateAsset(name).AddComponent<ParticleEmitter>();
        t.Main.SimulationSpace = ParticleSimulationSpace.World;
        t.Main.StartLifetime = new MinMaxCurve(life);
        t.Main.StartSpeed = new MinMaxCurve(0f);
        t.Main.MaxParticles = 100000;
        t.Emission.RateOverTime = new MinMaxCurve(0f);
        t.Emission.Bursts.Add(new ParticleBurst(0f, burst));
        t.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        return t;
    }

    [Fact]
    public void AliveSubEmitterShedsAlongEachPathAtItsRateAndItsSparksSplitAgainWhenTheyDie()
    {
        var world = NewWorld();
        var parent = Quiet(world, "star");
        parent.Main.SimulationSpace = ParticleSimulationSpace.World;
        parent.Main.StartSpeed = new MinMaxCurve(10f);
        parent.Main.StartLifetime = new MinMaxCurve(1f);
        parent.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        parent.Emission.Bursts.Add(new ParticleBurst(0f, 20));
        var glitter = SubTemplate(world, "glitter", 0.25f, 1);
        var split = SubTemplate(world, "split", 10f, 3);
        // Linked before the parent is copied: Copy follows the chain, so the second level gets an
        // instance of its own as well.
        glitter.SubEmitters.Add(new ParticleSubEmitter { Emitter = split });
        parent.SubEmitters.Add(new ParticleSubEmitter { Trigger = ParticleSubEmitterTrigger.Alive, Emitter = glitter, Rate = 40f });
        var e = world.Copy(parent.Owner).GetComponent<ParticleEmitter>()!;
        parent.Owner.SetActive(false);
        var shed = e.SubEmitters[0].Emitter!;
        var splits = shed.SubEmitters[0].Emitter!;
        Assert.NotSame(split, splits);

        Run(world, 0.5f, 0.02f);
        // 20 stars × 40 a second, each glitter spark living 0.25 s: about 200 alive, every one on a star's line.
        Assert.InRange(shed.ParticleCount, 140, 260);
        for (int i = 0; i < shed.ParticleCount; i++)
        {
            var at = shed.Particles.GetPosition(i);
            // The stars start at the origin and fly 10 m/s, so after 0.5 s nothing can lie beyond
            // 5 m; 0.01 is slack.
            Assert.InRange(at.Length(), 0f, 5.01f);
        }
        Run(world, 1f, 0.02f);
        Assert.Equal(0, e.ParticleCount);
        // Every glitter spark that died split into three, none after the stars were gone.
        int shedTotal = splits.ParticleCount / 3;
        Assert.Equal(0, splits.ParticleCount % 3);
        // 20 stars × 40 a second × 1 s of life gives about 800 sparks; their splits live 10 s, so
        // all are still there to count.
        Assert.InRange(shedTotal, 600, 1000);
        Assert.Equal(0, shed.ParticleCount);
    }
}
