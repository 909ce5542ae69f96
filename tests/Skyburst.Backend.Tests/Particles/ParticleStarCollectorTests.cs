/*
 * Checks how particles become screen-space stars: StarCamera projects world points to pixels, and
 * ParticleStarCollector fills a StarBuffer from a world's emitters. The tests cover the projection
 * alone, which particles are taken or culled, and whether the run-wise path agrees with the
 * one-at-a-time path. Emitter builds the shared setup; its particles appear only once the world
 * has been stepped.
 */
using System.Numerics;
using Skyburst.Backend.Particles;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Backend.Tests.Particles;

public class ParticleStarCollectorTests
{
    // Camera at the origin looking along +z with a 90° view on a 100 × 100 screen: tan(45°) = 1.
    private static readonly StarCamera Cam = new(Vector3.Zero, Quaternion.Identity, 90f, 0.1f, 100, 100);

    [Theory]
    [InlineData(0f, 0f, 1f, 50f, 50f, 50f)]
    [InlineData(1f, 0f, 1f, 100f, 50f, 50f)]
    [InlineData(0f, 1f, 2f, 50f, 25f, 25f)] // up is toward the top row
    [InlineData(-2f, -1f, 4f, 25f, 62.5f, 12.5f)]
    public void ProjectionPutsPointsWhereTheViewSeesThem(float x, float y, float z, float px, float py, float ppm)
    {
        // Half the screen is 50 px, so x lands at 50 + 50·x/z, y at 50 − 50·y/z, and a metre spans
        // 50/z pixels. For (−2, −1, 4) that gives 25, 62.5 and 12.5.
        Assert.True(Cam.Project(new Vector3(x, y, z), out float sx, out float sy, out float scale));
        Assert.Equal(px, sx, 3);
        Assert.Equal(py, sy, 3);
        Assert.Equal(ppm, scale, 3);
        // The same point mirrored behind the camera must be refused, not projected upside down.
        Assert.False(Cam.Project(new Vector3(x, y, -z), out _, out _, out _));
    }

    [Fact]
    public void AdditiveParticlesAboveGroundBecomeStarsAndTrailsAddSamples()
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var stars = Emitter(world, "stars", ParticleRenderMode.Additive, new Vector3(0f, 5f, 10f));
        Emitter(world, "smoke", ParticleRenderMode.AlphaBlended, new Vector3(0f, 5f, 10f));
        var low = Emitter(world, "low", ParticleRenderMode.Additive, new Vector3(0f, -1f, 10f));
        world.Step(0.01);
        var camera = new StarCamera(new Vector3(0f, 5f, 0f), Quaternion.Identity, 90f, 0.1f, 100, 100);
        var collector = new ParticleStarCollector { Brightness = 1f };
        var buffer = new StarBuffer();

        collector.Collect(world.GetSystem<ParticleSystemWorld>()!.Emitters, camera, buffer);

        // Shows that the low emitter does have a live particle, so its absence from the buffer
        // comes from culling and not from a failed burst.
        Assert.Equal(1, low.ParticleCount);
        Assert.Equal(1, buffer.Count); // smoke is drawn as quads, the star under the ground is culled
        Assert.Equal(50f, buffer.X[0], 2);
        Assert.Equal(50f, buffer.Y[0], 2);
        Assert.Equal(0.5f * 2f * 5f, buffer.Radius[0], 3); // size 2 m at 10 m: 5 px per metre
        Assert.Equal(0.8f, buffer.R[0], 3);

        stars.Trails = new ParticleTrailSettings { Enabled = true, Points = 4, Interval = 0.01f };
        // Removes the burst's particle, so index 0 below is the newly emitted one, whose trail is
        // recorded from its birth.
        stars.Clear();
        stars.Emit(1);
        stars.Particles.VelocityX[0] = 40f;
        for (int i = 0; i < 4; i++) world.Step(0.01);
        collector.Collect(world.GetSystem<ParticleSystemWorld>()!.Emitters, camera, buffer);

        // One particle is emitted after the clear, so the stars beyond the first are its trail. At
        // 40 m/s it moves 0.4 m, or 2 px, per step to the right, hence the trail's smaller X.
        Assert.True(buffer.Count > 4, $"{buffer.Count} stars");
        for (int i = 1; i < buffer.Count; i++) Assert.True(buffer.X[i] < buffer.X[0] + 1e-3f); // the trail lies behind
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void RunsOfParticlesGiveTheStarsOfOneAtATime(ParticleSimulationSpace space)
    {
        var world = new World(new WorldOptions { Seed = 3, RethrowExceptions = true });
        var e = Emitter(world, "burst", ParticleRenderMode.Additive, new Vector3(2f, 4f, 30f));
        e.Main.SimulationSpace = space;
        e.Main.MaxParticles = 1000;
        // A turned and shifted emitter makes the local and world cases differ, since local
        // positions must pass through its transform.
        e.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        e.OverLifetime.Color = new Gradient(new GradientKey(0f, new Color(2f, 2f, 2f)), new GradientKey(1f, new Color(1f, 0.5f, 0.2f, 0f)));
        e.Emit(1);
        world.Step(0.01);
        var p = e.Particles;
        // Tops up to the limit of 1000 by counting what is already alive, as the emitter's own
        // burst may have added to the one emitted above.
        e.Emit(1000 - p.Count);
        var rng = new Engine.Mathematics.GameRandom(8);
        // Spread in front of and behind the camera, above and below the ground; some burnt out, some dark from the start.
        for (int i = 0; i < p.Count; i++)
        {
            p.PositionX[i] = rng.Range(-30f, 30f);
            p.PositionY[i] = rng.Range(-10f, 30f);
            p.PositionZ[i] = rng.Range(-20f, 60f);
            // Leaves between 1 % and 100 % of each lifetime, so the colours are sampled along the
            // whole gradient, down to nearly transparent.
            p.Remaining[i] = rng.Range(0.01f, 1f) * p.Lifetime[i];
            // Scatters particles with zero alpha among visible ones, so a run has to drop some of
            // its members and keep the order of the rest.
            if (i % 37 == 0) p.SetStartColor(i, p.GetStartColor(i) with { A = 0f });
        }
        var camera = new StarCamera(new Vector3(0f, 5f, 0f), Quaternion.CreateFromYawPitchRoll(0.1f, -0.2f, 0f), 70f, 0.1f, 320, 180);
        var emitters = world.GetSystem<ParticleSystemWorld>()!.Emitters;
        var runs = new StarBuffer();
        var single = new StarBuffer();

        new ParticleStarCollector().Collect(emitters, camera, runs);
        // Same emitters and camera with Runs off, which serves as the reference; no step lies
        // between the two calls, so both see the same particles.
        new ParticleStarCollector { Runs = false }.Collect(emitters, camera, single);

        // Two empty buffers would match as well, so the lower bound proves stars were made and the
        // upper bound that some particles were culled.
        Assert.InRange(single.Count, 200, 900); // the cases above all took part
        Assert.Equal(single.Count, runs.Count);
        for (int i = 0; i < single.Count; i++)
        {
            // Rounding differs with the order of the sums: within a hundredth of a pixel, or a hundred-thousandth of the distance far off screen.
            Assert.Equal(single.X[i], runs.X[i], MathF.Max(0.01f, 1e-5f * MathF.Abs(single.X[i])));
            // The relative part takes over beyond 1000 px: at 5000 px the tolerance is 0.05 px.
            Assert.Equal(single.Y[i], runs.Y[i], MathF.Max(0.01f, 1e-5f * MathF.Abs(single.Y[i])));
            Assert.Equal(single.Radius[i], runs.Radius[i], 1e-4f * single.Radius[i]);
            // Colours must match exactly, unlike positions. Comparing by index also requires both
            // paths to give the stars in the same order.
            Assert.Equal((single.R[i], single.G[i], single.B[i]), (runs.R[i], runs.G[i], runs.B[i]));
        }
    }

    /// <summary>
    /// Makes one particle in the first step, from a burst at time 0 with no steady rate. Zero speed
    /// and a point shape keep it at the emitter, and a 10 s life outlasts the tests' few steps, so
    /// its screen position can be worked out by hand.
    /// </summary>
    private static ParticleEmitter Emitter(World world, string name, ParticleRenderMode mode, Vector3 at)
    {
        var e = world.CreateObject(name).AddComponent<ParticleEmitter>();
        e.Transform.Position = at;
        e.Main.SimulationSpace = ParticleSimulationSpace.Local;
        e.Main.StartSpeed = new MinMaxCurve(0f);
        e.Main.StartSize = new MinMaxCurve(2f);
        e.Main.StartLifetime = new MinMaxCurve(10f);
        e.Main.StartColor = new MinMaxGradient(new Color(0.8f, 0.4f, 0.2f));
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Point };
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        e.Emission.Bursts.Add(new ParticleBurst(0f, 1));
        e.Render.Mode = mode;
        return e;
    }
}
