/*
 * Builds emitter templates for shell breaks, smoke and candles as assets in a given world. A shell
 * preset starts from Shell, which sets life, speed, burst, shape and fade for a calibre and star
 * count, and then overwrites only the settings that make its look. Smoke and Candle skip Shell and
 * fill in a bare NewEmitter themselves. Crossette and Crackle add a child made by SubBurst and
 * register it in SubEmitters; SubBurst sizes the child from the parent's particle limit, so the
 * parent must be complete first. No state is kept here between calls.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Particles;

/// <summary>
/// Emitter templates for the classic shell breaks, built as assets to be copied into the scene at the break point.
/// Scale: a shell of c inches breaks about 30 m × c up with a burst about as wide (radius 15 m × c). Stars slow by
/// about 0.98 per 60 Hz frame (drag 1.21/s), so they coast about v0 / drag before they sag: v0 = radius × drag.
/// </summary>
internal static class ParticlePresets
{
    /// <summary>
    /// Speed and drag belong together: StarSpeed multiplies by this value and Shell sets it as the
    /// drag, so the reach v0 / drag comes out at 15 m per inch. Changing one side alone changes the
    /// size of the burst.
    /// </summary>
    public const float StarDrag = 1.21f;
    /// <summary>
    /// Lower than StarDrag, so Palm's stars keep their speed longer: e^(−0.48/60) is about 0.992
    /// per 60 Hz frame.
    /// </summary>
    public const float CometDrag = 0.48f;

    public static float BreakHeight(float calibreInches) => 30f * calibreInches;
    /// <summary>
    /// A 3-inch shell gives 15 × 3 × 1.21 = 54.45 m/s, and 54.45 / 1.21 is its 45 m radius.
    /// </summary>
    public static float StarSpeed(float calibreInches) => 15f * calibreInches * StarDrag;

    /// <summary>
    /// Shell's settings pass through unchanged, so an edit to Shell shows here directly.
    /// </summary>
    public static ParticleEmitter Peony(World world, Color color, float calibre = 3f, int stars = 160) =>
        Shell(world, "Peony", color, calibre, stars);

    public static ParticleEmitter Chrysanthemum(World world, Color color, float calibre = 3f)
    {
        var e = Shell(world, "Chrysanthemum", color, calibre, 140);
        e.Trails = new ParticleTrailSettings { Enabled = true, Points = 10, Interval = 0.035f };
        return e;
    }

    public static ParticleEmitter Willow(World world, float calibre = 3f)
    {
        var gold = new Color(1f, 0.7f, 0.25f);
        // The launch speed still comes from StarDrag, so the heavier drag set below shortens the
        // reach: at 3 inches 54.45 / 1.6 is about 34 m instead of 45 m.
        var e = Shell(world, "Willow", gold, calibre, 110);
        e.Main.StartLifetime = MinMaxCurve.Range(4f, 6f);
        // Heavier drag and weak gravity: the stars stop early and hang, drooping slowly.
        e.OverLifetime.LinearDrag = 1.6f;
        e.OverLifetime.GravityModifier = 0.6f;
        // Replaces Shell's white flash and fade. The gradient multiplies a start colour that is
        // already gold, so at 0.15 of life the result is gold × gold, about (1, 0.49, 0.06),
        // deeper than the gold key itself.
        e.OverLifetime.Color = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.15f, gold), new GradientKey(1f, new Color(0.6f, 0.25f, 0.05f, 0f)));
        e.Trails = new ParticleTrailSettings { Enabled = true, Points = 24, Interval = 0.08f };
        // Shell's 3 s cycle is shorter than these stars live; 7 s outlasts the longest life of 6
        // s.
        e.Main.Duration = 7f;
        return e;
    }

    public static ParticleEmitter Palm(World world, float calibre = 3f)
    {
        var e = Shell(world, "Palm", new Color(1f, 0.75f, 0.35f), calibre, 9);
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Hemisphere, Radius = 0.3f, EmitFromShell = true };
        // The −90° turn about x carries the emitter's local +z onto +y. It lives in the template's
        // own rotation, so code that overwrites the rotation of a copy loses it.
        e.Transform.LocalRotation = Rotation.FromEuler(-90f, 0f, 0f);
        e.Main.StartSize = MinMaxCurve.Range(1.2f, 1.5f);
        // The reach is 12 m per inch here, not 15: at 3 inches the top speed is 12 × 3 × 0.48 =
        // 17.28 m/s. The factor CometDrag must be the same drag that is set on the next line, or
        // the reach no longer follows the calibre.
        e.Main.StartSpeed = MinMaxCurve.Range(0.9f * 12f * calibre * CometDrag, 12f * calibre * CometDrag);
        e.OverLifetime.LinearDrag = CometDrag;
        e.Trails = new ParticleTrailSettings { Enabled = true, Points = 20, Interval = 0.05f };
        return e;
    }

    public static ParticleEmitter Ring(World world, Color color, float calibre = 3f)
    {
        var e = Shell(world, "Ring", color, calibre, 72);
        // Assigning a new shape discards all of Shell's shape settings, including its
        // RandomDirection of 0.04, so the stars are not given that scatter out of the ring.
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Circle, Radius = 0.3f, EmitFromShell = true };
        return e;
    }

    public static ParticleEmitter Strobe(World world, float calibre = 3f)
    {
        var e = Shell(world, "Strobe", new Color(1f, 1f, 0.95f), calibre, 120);
        e.Main.StartLifetime = MinMaxCurve.Range(2f, 2.5f);
        // Both times must be positive for blinking to happen. The period is 0.05 + 0.1 = 0.15 s,
        // lit for a third of it, so a star living 2 s blinks about 13 times; ParticleShading
        // shifts each star's phase by its seed so that they do not blink in step.
        e.OverLifetime.StrobeOn = 0.05f;
        e.OverLifetime.StrobeOff = 0.1f;
        return e;
    }

    public static ParticleEmitter ColorChange(World world, Color first, Color second, float calibre = 3f)
    {
        // The start colour is white because the gradient multiplies it: any other colour would
        // tint both first and second.
        var e = Shell(world, "ColorChange", Color.White, calibre, 150);
        // The doubled keys hold each colour steady, and the change is squeezed between 0.48 and
        // 0.52 of life, which is 0.06 to 0.1 s for lives of 1.5 to 2.5 s. The last key keeps the
        // second colour and takes only alpha to 0, so the star does not shift in hue as it fades.
        e.OverLifetime.Color = new Gradient(new GradientKey(0f, first), new GradientKey(0.48f, first), new GradientKey(0.52f, second),
            new GradientKey(0.85f, second), new GradientKey(1f, second * new Color(1f, 1f, 1f, 0f)));
        return e;
    }

    /// <summary>Stars that split into four after a short flight.</summary>
    public static ParticleEmitter Crossette(World world, Color color, float calibre = 3f)
    {
        var e = Shell(world, "Crossette", color, calibre, 24);
        e.Main.StartLifetime = MinMaxCurve.Range(0.7f, 0.9f);
        // At 3 inches the pieces leave at up to 0.3 × 54.45, about 16.3 m/s. The parent's limit of
        // 48 particles gives the child a limit of 48 × 4 = 192.
        var split = SubBurst(world, e, "Split", 4, 0.9f, 1.3f, StarSpeed(calibre) * 0.3f);
        split.Shape = new ParticleShape { Kind = ParticleShapeKind.Circle, Radius = 0f, EmitFromShell = true };
        split.Trails = new ParticleTrailSettings { Enabled = true, Points = 6, Interval = 0.04f };
        e.SubEmitters.Add(new ParticleSubEmitter { Emitter = split, InheritVelocity = 0.6f, InheritColor = true });
        return e;
    }

    /// <summary>Stars that pop at their end into about 30 tiny short-lived sparks each.</summary>
    public static ParticleEmitter Crackle(World world, float calibre = 3f)
    {
        var e = Shell(world, "Crackle", new Color(1f, 0.8f, 0.4f), calibre, 60);
        // The limit becomes 120 × 30 = 3600 sparks, while 60 stars popping together need 1800.
        // With the drag of 4 set below, a spark at 12 m/s coasts about 12 / 4 = 3 m.
        var pop = SubBurst(world, e, "Pop", 30, 0.12f, 0.3f, 12f);
        pop.Main.StartSize = MinMaxCurve.Range(0.5f, 0.7f);
        pop.OverLifetime.LinearDrag = 4f;
        pop.Main.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.8f));
        e.SubEmitters.Add(new ParticleSubEmitter { Emitter = pop, InheritVelocity = 0.2f });
        return e;
    }

    /// <summary>Two layers in one burst: the outer at full speed, the inner (a child) at half speed in another colour.</summary>
    public static ParticleEmitter Pistil(World world, Color outer, Color inner, float calibre = 3f)
    {
        var e = Shell(world, "Pistil", outer, calibre, 140);
        // Unlike a SubBurst child, the core keeps PlayOnStart and its own burst at time 0 and is
        // not listed in SubEmitters, so it does not wait for a star of the outer layer.
        var core = Shell(world, "PistilCore", inner, calibre, 70);
        core.Transform.SetParent(e.Transform, false);
        // With the same drag as the outer layer, half the speed means half the radius: about 22.5
        // m inside 45 m at 3 inches.
        core.Main.StartSpeed = MinMaxCurve.Range(0.45f * StarSpeed(calibre), 0.5f * StarSpeed(calibre));
        return e;
    }

    /// <summary>Lit grey smoke that grows and drifts up; loops until stopped.</summary>
    public static ParticleEmitter Smoke(World world)
    {
        var e = NewEmitter(world, "Smoke");
        e.Main.Duration = 5f;
        e.Main.Looping = true;
        e.Main.StartLifetime = MinMaxCurve.Range(3f, 5f);
        e.Main.StartSpeed = MinMaxCurve.Range(0.5f, 1.2f);
        e.Main.StartSize = MinMaxCurve.Range(1f, 1.6f);
        e.Main.StartRotation = MinMaxCurve.Range(0f, MathF.Tau);
        e.Main.StartColor = MinMaxGradient.Between(new Color(0.55f, 0.55f, 0.58f, 0.5f), new Color(0.7f, 0.7f, 0.72f, 0.4f));
        // At 25 puffs a second, each living at most 5 s, about 125 are alive at once, well under
        // this limit. Raising the rate or the life needs this checked again.
        e.Main.MaxParticles = 400;
        e.Emission.RateOverTime = new MinMaxCurve(25f);
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.4f };
        // GravityModifier stays at 0 for smoke, so this added velocity is what carries the puffs
        // up once drag has worn down their start speed.
        e.OverLifetime.Velocity = new Vector3(0.3f, 0.8f, 0f);
        e.OverLifetime.LinearDrag = 0.8f;
        e.OverLifetime.Size = Curve.Linear(0.6f, 3f);
        // Alpha starts and ends at 0, so a puff neither pops into view nor vanishes abruptly.
        e.OverLifetime.Color = new Gradient(new GradientKey(0f, new Color(1, 1, 1, 0)), new GradientKey(0.1f, Color.White), new GradientKey(1f, new Color(1, 1, 1, 0)));
        e.Render = new ParticleRenderSettings { Mode = ParticleRenderMode.AlphaBlended, Lit = true };
        return e;
    }

    /// <summary>A Roman candle: one bright star with a tail every 0.5 to 1 s, up the emitter's +z axis.</summary>
    public static ParticleEmitter Candle(World world, Color color)
    {
        var e = NewEmitter(world, "Candle");
        e.Main.Duration = 8f;
        e.Main.Looping = false;
        e.Main.StartLifetime = MinMaxCurve.Range(1.8f, 2.2f);
        e.Main.StartSpeed = MinMaxCurve.Range(24f, 28f);
        e.Main.StartSize = new MinMaxCurve(0.9f);
        e.Main.StartColor = new MinMaxGradient(color);
        // With no steady rate, the burst entry below is the only source of stars.
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        e.Emission.Bursts.Add(new ParticleBurst(0f, 1, 0, 0.75f));
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Cone, Angle = 4f, Radius = 0f };
        // A star sent straight up at 24 to 28 m/s against this drag and full gravity reaches its
        // top after ln(1 + v × 0.3 / 9.81) / 0.3, about 1.8 to 2.1 s. That falls within its life
        // range, so stars burn out near the top of their flight; change speed, drag and life
        // together.
        e.OverLifetime.LinearDrag = 0.3f;
        e.OverLifetime.GravityModifier = 1f;
        e.Trails = new ParticleTrailSettings { Enabled = true, Points = 12, Interval = 0.03f };
        return e;
    }

    /// <summary>
    /// Common base of the shell presets. Callers may change anything on the emitter it returns, but
    /// replacing a whole object such as Shape or the colour gradient drops what is set here.
    /// </summary>
    private static ParticleEmitter Shell(World world, string name, Color color, float calibre, int stars)
    {
        var e = NewEmitter(world, name);
        float v0 = StarSpeed(calibre);
        e.Main.Duration = 3f;
        e.Main.Looping = false;
        e.Main.StartLifetime = MinMaxCurve.Range(1.5f, 2.5f);
        // The narrow band keeps the burst a thin shell: at 3 inches the stars coast between about
        // 41 and 45 m.
        e.Main.StartSpeed = MinMaxCurve.Range(0.92f * v0, v0);
        // The glow seen around a burning star, not the pellet: about a metre across.
        e.Main.StartSize = MinMaxCurve.Range(1f, 1.3f);
        e.Main.StartColor = new MinMaxGradient(color);
        // Twice the one burst of stars. SubBurst multiplies this figure, so raising it also raises
        // the limits of child bursts.
        e.Main.MaxParticles = stars * 2;
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        e.Emission.Bursts.Add(new ParticleBurst(0f, stars));
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0.5f, EmitFromShell = true, RandomDirection = 0.04f };
        e.OverLifetime.GravityModifier = 1f;
        e.OverLifetime.LinearDrag = StarDrag;
        // Bright white flash at the break, the star's colour, then a quick fade: fast, bright, then gone.
        e.OverLifetime.Color = new Gradient(new GradientKey(0f, new Color(2f, 2f, 2f)), new GradientKey(0.08f, Color.White),
            new GradientKey(0.8f, Color.White), new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));
        e.OverLifetime.Size = Curve.Linear(1f, 0.6f);
        return e;
    }

    /// <summary>
    /// Makes a burst that is set off through the parent's SubEmitters list; the caller must add it
    /// there, since it does not start by itself.
    /// </summary>
    private static ParticleEmitter SubBurst(World world, ParticleEmitter parent, string name, int count, float lifeMin, float lifeMax, float speed)
    {
        var e = NewEmitter(world, name);
        // As a child, the burst belongs to the shell's tree, and emitter references inside a
        // copied tree are pointed at the copies.
        e.Transform.SetParent(parent.Transform, false);
        e.Main.PlayOnStart = false;
        e.Main.Looping = false;
        e.Main.StartLifetime = MinMaxCurve.Range(lifeMin, lifeMax);
        e.Main.StartSpeed = MinMaxCurve.Range(0.8f * speed, speed);
        e.Main.StartSize = MinMaxCurve.Range(0.6f, 0.8f);
        // Enough for every particle the parent can hold to burst once with none expired, so the
        // parent's MaxParticles must already have its final value when this runs.
        e.Main.MaxParticles = parent.Main.MaxParticles * count;
        e.Emission.RateOverTime = new MinMaxCurve(0f);
        e.Emission.Bursts.Add(new ParticleBurst(0f, count));
        e.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0f, EmitFromShell = true };
        e.OverLifetime.GravityModifier = 1f;
        e.OverLifetime.LinearDrag = StarDrag;
        e.OverLifetime.Color = Gradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        return e;
    }

    private static ParticleEmitter NewEmitter(World world, string name)
    {
        var e = world.CreateAsset(name).AddComponent<ParticleEmitter>();
        // World space leaves particles where they were born when the emitter moves, and makes an
        // added velocity such as Smoke's follow the world's axes, whatever the emitter's rotation.
        e.Main.SimulationSpace = ParticleSimulationSpace.World;
        return e;
    }
}
