/*
 * Builds the same night sky on each run from fixed seeds, so that drawing benchmarks can be
 * compared: a tagged main camera, then one playing emitter per shell, then enough world steps to
 * let the stars spread.
 */
using System.Numerics;
using Skyburst.Engine.Mathematics;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Rendering;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Particles;

/// <summary>Scenes for the drawing benchmarks: a night sky full of shell breaks, seen from the ground.</summary>
internal static class ParticleScenes
{
    /// <summary>About <paramref name="stars"/> live stars in 3-inch peony breaks 90 m up, 0.4 s after the break.</summary>
    public static World Sky(int stars, out Camera camera, bool trails = false)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        var camObj = world.CreateObject("camera");
        camObj.Tag = Camera.MainCameraTag;
        camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 2f, -150f);
        camObj.Transform.LookAt(new Vector3(0f, 85f, 0f));

        var rng = new GameRandom(9);
        int perShell = 5000;
        var colors = new[] { new Color(1f, 0.3f, 0.2f), new Color(0.3f, 1f, 0.4f), new Color(0.4f, 0.5f, 1f), new Color(1f, 0.8f, 0.3f) };
        // Rounds up to whole shells: 200,000 stars give 40 shells, while 12,000 give 3 shells and
        // so 15,000 stars.
        for (int s = 0; s * perShell < stars; s++)
        {
            var template = trails ? ParticlePresets.Chrysanthemum(world, colors[s % 4]) : ParticlePresets.Peony(world, colors[s % 4], 3f, perShell);
            // Cap and burst count are set before the copy below, so the emitter that plays already
            // carries them.
            template.Main.MaxParticles = perShell;
            template.Emission.Bursts[0].Count = perShell;
            var pos = new Vector3(rng.Range(-90f, 90f), ParticlePresets.BreakHeight(3f) + rng.Range(-15f, 15f), rng.Range(-40f, 40f));
            var e = world.Copy(template, pos, Quaternion.Identity);
            e.Play();
        }
        // 24 steps of 1/60 s make the 0.4 s of flight.
        for (int f = 0; f < 24; f++) world.Step(1.0 / 60.0);
        return world;
    }
}
