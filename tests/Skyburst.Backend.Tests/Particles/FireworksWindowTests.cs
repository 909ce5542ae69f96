/*
 * Renders particle scenes through ParticleRenderer into a raylib window on a virtual X display,
 * then judges the pixels read back. Both tests build and step their World before the window opens,
 * so only the finished moment is drawn. Screenshot draws one frame and returns its pixels row by
 * row, which the tests index as y * Width + x. One test counts bright, dark and coloured pixels on
 * both render paths, sorting hues with HueSixth; the other walks along a projected trail looking
 * for dark columns. The display must start before the window, and the window must close before the
 * display goes.
 */
using System.Numerics;
using Raylib_cs;
using Skyburst.Backend.Particles;
using Skyburst.Backend.Tests.UI;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Scene;
using Camera = Skyburst.Engine.Rendering.Camera;
using EColor = Skyburst.Engine.Rendering.Color;

namespace Skyburst.Backend.Tests.Particles;

/// <summary>
/// Five shell breaks drawn in a real window on a private X server, read back and judged as a night sky with fireworks.
/// Set SKYBURST_PARTICLE_SHOTS to a folder to keep the pictures.
/// </summary>
[Trait("Category", "Window")]
[Collection(UiWindowCollection.Name)]
public class FireworksWindowTests
{
    private const int Width = 960, Height = 540;
    /// <summary>
    /// Strongest channel 16 and red 4, so bare sky falls under the dark limit of 40 and the trail
    /// test's gap limit of 60. A brighter sky would break both checks.
    /// </summary>
    private static readonly Raylib_cs.Color Night = new(4, 6, 16, 255);

    /// <summary>Peony, chrysanthemum, willow, crossette and crackle side by side, each caught in the middle of its burst.</summary>
    private static (World World, Camera Camera) NightScene()
    {
        // The fixed seed repeats the same random spread on each run, which the pixel counts in the
        // test depend on.
        var world = new World(new WorldOptions { Seed = 11 });
        var camObj = world.CreateObject("camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 2f, -150f);
        // The position is set first, because the direction to the target depends on where the
        // camera stands.
        camObj.Transform.LookAt(new Vector3(0f, 80f, 0f));

        float h = ParticlePresets.BreakHeight(3f);
        var shells = new (ParticleEmitter Template, Vector3 At, float Age)[]
        {
            (ParticlePresets.Peony(world, new EColor(1f, 0.2f, 0.15f)), new(-110f, h - 5f, 10f), 0.7f),
            (ParticlePresets.Chrysanthemum(world, new EColor(0.3f, 1f, 0.35f)), new(-55f, h + 15f, 0f), 0.8f),
            (ParticlePresets.Willow(world), new(0f, h + 5f, 20f), 2.2f),
            (ParticlePresets.Crossette(world, new EColor(0.4f, 0.55f, 1f)), new(55f, h + 10f, 0f), 1.1f),
            (ParticlePresets.Crackle(world), new(110f, h - 10f, 10f), 1.9f),
        };
        // Marks shells already broken; without it a shell would be copied and played again on each
        // later step.
        var started = new bool[shells.Length];
        float oldest = shells.Max(s => s.Age);
        const float dt = 1f / 60f;
        // Each shell breaks so that all reach their own age together at the last step.
        for (float t = 0f; t <= oldest + dt / 2; t += dt)
        {
            for (int s = 0; s < shells.Length; s++)
            {
                // The peony, aged 0.7 s, waits until t is about 2.2 − 0.7 = 1.5 s, while the
                // willow, the oldest at 2.2 s, breaks on the first step. The half step of slack
                // keeps rounding in the summed t from delaying a break by a whole frame.
                if (started[s] || t < oldest - shells[s].Age - dt / 2) continue;
                started[s] = true;
                world.Copy(shells[s].Template, shells[s].At, Quaternion.Identity).Play();
            }
            world.Step(dt);
        }
        return (world, camera);
    }

    /// <summary>
    /// Needs an open window. The image's own size sets the array length, and the copy lets the
    /// caller read pixels after the image is freed.
    /// </summary>
    private static Raylib_cs.Color[] Screenshot(ParticleRenderer renderer, World world, Camera camera, string name)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Night);
        renderer.Draw(world, camera, Width, Height);
        Rlgl.DrawRenderBatchActive(); // draws are batched; read the screen only after they reach it
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var keep = Environment.GetEnvironmentVariable("SKYBURST_PARTICLE_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            Raylib.ExportImage(shot, Path.Combine(keep, name + ".png"));
        }
        var pixels = new Raylib_cs.Color[shot.Width * shot.Height];
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                pixels[y * shot.Width + x] = Raylib.GetImageColor(shot, x, y);
        // The image lives in native memory that the garbage collector does not manage, so it is
        // released by hand once copied.
        Raylib.UnloadImage(shot);
        return pixels;
    }

    [SkippableTheory]
    [InlineData(ParticleRenderPath.Cpu)]
    [InlineData(ParticleRenderPath.Gpu)]
    public void FiveBreaksReadAsBrightColouredFireworksOnADarkSky(ParticleRenderPath path)
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed (apt-get install xvfb).");
        var (world, camera) = NightScene();
        // Started before InitWindow so that the window has a display to open on. Being declared
        // outside the try, it is disposed only after the finally block has closed the window.
        using var display = VirtualDisplay.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "fireworks test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open on the virtual display");
            // Declared inside the try, so it is disposed before CloseWindow runs, while the
            // graphics context still exists.
            using var renderer = new ParticleRenderer(path, cpuResolutionScale: 1f);
            var pixels = Screenshot(renderer, world, camera, "fireworks-" + path.ToString().ToLowerInvariant());
            // A screen image of another size would skew the share of dark pixels measured below.
            Assert.Equal(Width * Height, pixels.Length);

            int bright = 0, dark = 0;
            var hues = new int[6];
            foreach (var c in pixels)
            {
                int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                // Pixels whose strongest channel lies from 40 to 149, such as faint glow, count as
                // neither dark nor bright.
                if (max < 40) dark++;
                if (max < 150) continue;
                // Gold (255, 160, 60) spreads 195 against a limit of 89 and counts as saturated;
                // white spreads 0 and does not. As max is at least 150 here, a pixel that passes
                // has a spread above 52, so HueSixth does not divide by zero.
                bright++;
                // Saturated: the weakest channel well under the strongest.
                if (max - min >= 0.35f * max) hues[HueSixth(c, max, min)]++;
            }
            int saturated = hues.Sum();
            string summary = $"bright {bright}, dark {dark}, saturated per hue sixth [{string.Join(", ", hues)}]";
            // The frame holds 518,400 pixels, so 2000 bright ones are about 0.4 % of it, while the
            // dark check below needs more than 311,040.
            Assert.True(bright > 2000, summary);
            Assert.True(saturated > 1500, summary);
            Assert.True(hues.Count(n => n > 150) >= 3, summary); // red, green, blue and gold breaks
            Assert.True(dark > 0.6f * pixels.Length, summary); // the sky between the breaks stays night
        }
        finally
        {
            // Runs after a failed assertion too; raylib keeps one window per process, so a window
            // left open would disturb later window tests.
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void QuadTrailsAreUnbrokenStreaksBetweenTheirRecordedPoints()
    {
        Skip.If(VirtualDisplay.XvfbPath is null, "Xvfb is not installed (apt-get install xvfb).");
        var world = new World(new WorldOptions { Seed = 3 });
        var camObj = world.CreateObject("camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 0f, -20f);
        var e = world.CreateObject("comet").AddComponent<ParticleEmitter>();
        e.Main.SimulationSpace = ParticleSimulationSpace.World;
        // With no play on start, the single Emit call below supplies the particle, which is then
        // addressed as index 0.
        e.Main.PlayOnStart = false;
        e.Main.StartLifetime = new MinMaxCurve(100f);
        e.Main.StartSize = new MinMaxCurve(0.3f);
        // No gravity and, below, a velocity along x alone keep the trail level, so one band of
        // screen rows covers it.
        e.OverLifetime.GravityModifier = 0f;
        // Points 1.5 m apart, far wider than the 0.3 m star: drawn as dots they would leave gaps.
        e.Trails = new ParticleTrailSettings { Enabled = true, Points = 6, Interval = 0.05f, WidthOverLength = Curve.Linear(1f, 1f) };
        world.Step(1f / 60f);
        e.Transform.Position = new Vector3(-6f, 0f, 0f);
        e.Emit(1);
        // 30 m/s times the 0.05 s interval gives the 1.5 m spacing. The 24 steps last 0.4 s,
        // carrying the star 12 m from x = −6 to about x = 6, and span eight intervals, enough to
        // fill the six trail points.
        e.Particles.VelocityX[0] = 30f;
        e.Particles.VelocityY[0] = e.Particles.VelocityZ[0] = 0f;
        for (int i = 0; i < 24; i++) world.Step(1f / 60f);

        using var display = VirtualDisplay.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "trail test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open on the virtual display");
            using var renderer = new ParticleRenderer(ParticleRenderPath.Gpu);
            var pixels = Screenshot(renderer, world, camera, "trail-gpu");
            // Built from the same camera and screen size as the drawing, so projected positions
            // can be used as pixel coordinates in the shot.
            var cam = StarCamera.From(camera, Width, Height);
            var p = e.Particles;
            Assert.True(p.TrailCount[0] >= 4, "too few trail points recorded");
            cam.Project(p.GetPosition(0), out float headX, out float headY, out _);
            // The third newest point: the streak is bright well before the tail fades out.
            cam.Project(p.GetTrailPoint(0, 2), out float tailX, out _, out _);
            // Guards the loop below: with head and tail close together it would visit few columns
            // or none and pass without proving anything.
            Assert.True(headX - tailX > 60f, $"points too close on screen: {headX} to {tailX}");
            int row = (int)headY, gaps = 0;
            for (int x = (int)tailX + 1; x < (int)headX; x++)
            {
                // Takes the brightest red within two rows of the head's row, so a streak lying
                // slightly off that row still counts. Bare sky has red 4 and makes the column a
                // gap.
                int best = 0;
                for (int y = row - 2; y <= row + 2; y++)
                    best = Math.Max(best, pixels[y * Width + x].R);
                if (best < 60) gaps++;
            }
            Assert.Equal(0, gaps);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Which sixth of the colour wheel a pixel's hue falls in: 0 red, 1 yellow, 2 green, 3 cyan, 4 blue, 5 magenta.</summary>
    private static int HueSixth(Raylib_cs.Color c, int max, int min)
    {
        // The caller must pass max above min, since a grey pixel would divide by zero. When
        // channels tie for the maximum, red is tried first, then green.
        float d = max - min, h;
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        // Rounding centres each sixth on its pure colour: gold (255, 160, 60) gives h = 0.51 and
        // lands in 1. Magenta (200, 0, 200) gives h = −1; C#'s remainder keeps the sign, so 6 is
        // added to bring it to 5.
        return ((int)MathF.Floor(h + 0.5f) % 6 + 6) % 6;
    }
}
