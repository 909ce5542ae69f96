/*
 * Splits one game frame into pieces and prints the median and range of each piece's time. A round
 * steps the game, draws the pieces through its own scene, glow and post passes, then has the game
 * draw whole frames for comparison, and last draws the scene with parts left out. Everything hangs
 * on one stopwatch that is restarted at the end of each lap, so work between two laps is charged
 * to the later one. A round changes the pass list, the star deferral and the renderers' enabled
 * flags, and the next round relies on these being set again.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyburst.Backend.Rendering;
using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;

namespace Skyburst.Bench.Window;

/// <summary>
/// Where the base frame's time goes at 1280×720: the game on the empty field at night, its frame drawn piece by piece
/// as the window does (scene and 3D passes into the picture target, glow, tone map and edge smoothing to the window, the
/// UI, the swap), each piece closed by a glFinish so its time is the software rasteriser's work and not only the
/// commands'. Every piece is timed each round; medians and ranges over the rounds.
/// Needs a display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- frame-passes [rounds]
/// </summary>
public static class FramePasses
{
    /// <summary>
    /// Blocks until the GL commands issued so far have completed; without it a lap would mostly
    /// measure how fast commands are queued.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static void Run(int rounds, TextWriter output, bool finale = false)
    {
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, new Engine.Logging.Log());
        using var game = GameSession.Start(backend);
        game.EnterGame();
        if (finale) FrameRatios.AddFinale(game.World);
        game.Run(6);
        const int w = 1280, h = 720;
        using var scene = new SceneRenderer();
        // Copies the references only: the pass objects are the game's own, so a flag set on one
        // here also holds when the game draws.
        scene.Passes.AddRange(game.ScenePasses);
        var target = Raylib.LoadRenderTexture(w, h);
        using var bloom = new BloomPass();
        using var post = new PostPass();
        var stats = new RenderStats();
        var world = game.World;

        // Labels are matched to times by position alone, so this order must be that of the row
        // array filled at the end of a round.
        var names = new[]
        {
            "engine step", "collect", "3D scene + passes into the target", "clear of the target only",
            "glow (bright pass + blur across, blur down, 320x180)", "tone map + glow + edge smoothing", "tone map + glow, no smoothing",
            "UI (overlays)", "swap", "whole frame as the window draws it",
            "3D scene without the 3D passes", "3D: sky only (no meshes, no passes)", "3D passes alone (particles)",
            "3D passes alone, stars drawn into the target", "whole frame, stars drawn into the target",
            "  particle pass: collecting the stars", "  particle pass: splat + pack", "  particle pass: upload",
        };
        var particles = game.ScenePasses.OfType<Skyburst.Backend.Particles.ParticleRenderer>().FirstOrDefault();
        // Kept apart because the scene's own list is emptied and refilled from this copy twice a
        // round.
        var passes = new List<I3DPass>(scene.Passes);
        // As in the window, the stars' light is left to the glow and tone-map passes.
        var deferring = passes.OfType<IDeferredLightPass>().FirstOrDefault();
        void Defer(bool on)
        {
            if (deferring is not null) deferring.DeferLight = on;
        }
        DeferredLight? Stars() => deferring?.LeftLight;
        var renderers = Engine.Rendering.RenderRegistry.Of(world).Renderers.ToList();
        var times = names.Select(_ => new double[rounds]).ToArray();
        var clock = new Stopwatch();
        // Ends a piece: raylib's batched draws are sent first, since the finish can only wait for
        // commands GL has received. It returns microseconds since the previous lap, and a call
        // whose result is dropped keeps untimed work out of the next piece.
        double Lap()
        {
            Rlgl.DrawRenderBatchActive();
            glFinish();
            double t = clock.Elapsed.TotalMicroseconds;
            clock.Restart();
            return t;
        }
        // Rounds -10 to -1 warm up and are thrown away; the index is clamped to 0 for them, but
        // they never reach the line that stores times.
        for (int r = -10; r < rounds; r++)
        {
            int i = Math.Max(r, 0);
            world.MakeCurrent();
            clock.Restart();
            game.Step();
            double step = Lap();
            scene.Collect(world);
            double collect = Lap();
            // Needed every round, as the previous one ended with deferral switched off for the
            // composited draw.
            Defer(true);
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats);
            Raylib.EndTextureMode();
            double draw3D = Lap();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            Raylib.EndTextureMode();
            double clear = Lap();
            // The clear spoilt the picture: draw it again, untimed, for the passes that read it.
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats);
            Raylib.EndTextureMode();
            Lap();
            bloom.Build(target.Texture, 0.6f, Stars());
            double glow = Lap();
            Raylib.BeginDrawing();
            post.Draw(target.Texture, bloom.Texture, 1.1f, 1f, antialias: true, w, h, Stars());
            double postAa = Lap();
            // Draws over the smoothed picture within the same window frame, so both variants are
            // timed before a single swap.
            post.Draw(target.Texture, bloom.Texture, 1.1f, 1f, antialias: false, w, h, Stars());
            double postPlain = Lap();
            foreach (var pass in game.OverlayPasses) pass.Draw(world, w, h);
            double ui = Lap();
            Raylib.EndDrawing();
            double swap = Lap();
            game.Frame();
            double whole = Lap();
            // Switched for this one frame only, then set back so that the next round's ordinary
            // whole frame defers the stars again.
            backend.DeferStars = false;
            game.Frame();
            double wholeComposited = Lap();
            backend.DeferStars = true;
            scene.Passes.Clear();
            // Collected again after the passes are removed, with the lap below discarding that
            // time so only the drawing counts.
            scene.Collect(world);
            Lap();
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats);
            Raylib.EndTextureMode();
            double noPasses = Lap();
            scene.Passes.AddRange(passes);
            Defer(true);
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats, scene: false);
            Raylib.EndTextureMode();
            double passesOnly = Lap();
            // Read before the composited draw below, so the figures belong to the deferred draw
            // just timed; with no particle renderer they stay at zero.
            var splat = particles?.SplatTimes ?? default;
            Defer(false);
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats, scene: false);
            Raylib.EndTextureMode();
            double passesComposited = Lap();
            scene.Passes.Clear();
            foreach (var mr in renderers) mr.Enabled = false;
            scene.Collect(world);
            Lap();
            Raylib.BeginTextureMode(target);
            scene.Draw(world, w, h, stats);
            Raylib.EndTextureMode();
            double skyOnly = Lap();
            // The renderers and passes come back before the warm-up check, so a discarded round
            // also leaves the scene whole for the next.
            foreach (var mr in renderers) mr.Enabled = true;
            scene.Passes.AddRange(passes);
            if (r < 0) continue;
            // Follows the order of the labels, not of measurement: the whole frame with composited
            // stars is timed eleventh but stored at index 14, just ahead of the three splat
            // figures.
            var row = new[] { step, collect, draw3D, clear, glow, postAa, postPlain, ui, swap, whole, noPasses, skyOnly, passesOnly, passesComposited, wholeComposited,
                splat.Collect, splat.Splat, splat.Upload };
            for (int k = 0; k < row.Length; k++) times[k][i] = row[k];
        }
        Raylib.UnloadRenderTexture(target);
        output.WriteLine($"{(finale ? "Finale" : "Base")} frame by piece, 1280x720, night, {(finale ? "200k finale" : "empty field")}: {rounds} rounds, load average {Stats.LoadAverage()}");
        for (int k = 0; k < names.Length; k++)
        {
            // Sorted in a copy so the ends give the range: with 5 rounds, index 0 is the fastest
            // and index 4 the slowest. At least one round is needed for these to exist.
            var t = (double[])times[k].Clone();
            Array.Sort(t);
            output.WriteLine($"  {names[k],-44} median {Stats.Format(Stats.Median(t))}, range {Stats.Format(t[0])} to {Stats.Format(t[^1])}");
        }
    }
}
