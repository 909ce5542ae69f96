using System.Diagnostics;
using Raylib_cs;
using Skyburst.Backend.Rendering;
using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;

namespace Skyburst.Bench.Soak;

/// <summary>
/// Where the soaked field's frame goes when it is drawn anew (the camera turning a little every frame), against the
/// empty field's: the whole frame as the window draws it, the scene alone into a target, its sky, its merged buffers
/// and its separately drawn renderers, and the same scene with a one-pixel scissor (what is left is the work per
/// vertex, triangle and call, not the filling of pixels). Each piece is closed by a glFinish.
/// Run: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Skyburst.Bench -- soak-passes [rounds]
/// </summary>
public static class SoakPasses
{
    public static void Run(int rounds, TextWriter output, int articles = SoakRatios.Articles)
    {
        using var backend = new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, new Engine.Logging.Log());
        using var empty = GameSession.Start(backend);
        empty.EnterGame();
        using var soaked = GameSession.Start(backend);
        soaked.EnterGame();
        string spent = SoakRatios.Soak(soaked, articles);
        empty.Run(10);
        // SOAK_SHOTS=<folder>: a picture of each field as the window shows it, to compare before and after a change.
        // Each after enough frames for still parts to be merged, and once with every part drawn on its own.
        if (Environment.GetEnvironmentVariable("SOAK_SHOTS") is { Length: > 0 } shots)
            foreach (var (name, s) in new[] { ("empty", empty), ("soaked", soaked) })
                foreach (bool merging in new[] { true, false })
                {
                    backend.Merging = merging;
                    for (int i = 0; i < 40; i++) s.Frame();
                    backend.RequestScreenshot(Path.Combine(Path.GetFullPath(shots), $"soak-{name}{(merging ? "" : "-separate")}.png"));
                    // Drawn anew, not the kept picture of the frame before.
                    Engine.Rendering.Camera.GetMain(s.World)!.Transform.Rotate(0f, 0.01f, 0f);
                    s.Frame();
                    Engine.Rendering.Camera.GetMain(s.World)!.Transform.Rotate(0f, -0.01f, 0f);
                    backend.Merging = true;
                }
        // SOAK_SPIN=<seconds>: only turns the camera over the soaked field for that long (for a profiler to watch).
        if (double.TryParse(Environment.GetEnvironmentVariable("SOAK_SPIN"), out double spin))
        {
            var lens = Engine.Rendering.Camera.GetMain(soaked.World)!;
            var until = DateTime.UtcNow.AddSeconds(spin);
            for (float turn = 0.05f; DateTime.UtcNow < until; turn = -turn)
            {
                lens.Transform.Rotate(0f, turn, 0f);
                soaked.Frame();
            }
            return;
        }
        var names = new[]
        {
            "whole frame, camera turning", "scene into a target (sky + meshes)", "sky only", "merged buffers only",
            "separate renderers only", "meshes only (merged + separate)", "meshes, 1 px scissor (vertex/call work)",
        };
        var results = new List<string>();
        foreach (var (label, s) in new[] { ("empty field", empty), ($"after {articles} spent articles", soaked) })
            results.AddRange(Measure(label, s, rounds, names));
        output.WriteLine($"Soaked field drawn anew, by piece, 1280x720: {rounds} rounds, load average {Stats.LoadAverage()}");
        output.WriteLine("  " + spent);
        foreach (var line in results) output.WriteLine(line);
    }

    private static IEnumerable<string> Measure(string label, GameSession s, int rounds, string[] names)
    {
        const int w = 1280, h = 720;
        var world = s.World;
        using var scene = new SceneRenderer();
        var target = Raylib.LoadRenderTexture(w, h);
        var stats = new RenderStats();
        var times = names.Select(_ => new double[rounds]).ToArray();
        var clock = new Stopwatch();
        double Lap()
        {
            Gpu.Finish();
            double t = clock.Elapsed.TotalMicroseconds;
            clock.Restart();
            return t;
        }
        float turn = 0.05f;
        var camera = Engine.Rendering.Camera.GetMain(world)!;
        double Draw(bool merged, bool separate, bool sky, bool scissor)
        {
            scene.DrawMerged = merged;
            scene.DrawSeparate = separate;
            scene.DrawSkyDome = sky;
            Raylib.BeginTextureMode(target);
            if (scissor) Raylib.BeginScissorMode(0, 0, 1, 1);
            scene.Draw(world, w, h, stats, passes: false);
            if (scissor) Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            return Lap();
        }
        int calls = 0;
        for (int r = -40; r < rounds; r++)
        {
            world.MakeCurrent();
            turn = -turn;
            camera.Transform.Rotate(0f, turn, 0f);
            Gpu.Finish();
            clock.Restart();
            s.Frame();
            double whole = Lap();
            scene.Collect(world);
            Lap();
            stats.DrawCalls = 0;
            double all = Draw(true, true, true, false);
            calls = stats.DrawCalls;
            double sky = Draw(false, false, true, false);
            double merged = Draw(true, false, false, false);
            double separate = Draw(false, true, false, false);
            double meshes = Draw(true, true, false, false);
            double scissored = Draw(true, true, false, true);
            if (r < 0) continue;
            var row = new[] { whole, all, sky, merged, separate, meshes, scissored };
            for (int k = 0; k < row.Length; k++) times[k][r] = row[k];
        }
        Raylib.UnloadRenderTexture(target);
        var batches = scene.Merged.Batches;
        long vertices = batches.Sum(b => (long)b.Vertices);
        if (Environment.GetEnvironmentVariable("SOAK_DEBUG") is not null)
            foreach (var g in scene.Separate.GroupBy(r => r.Owner.Name + " [" + string.Join(",", r.SharedMaterials.Select(m => m.Kind)) + "] tris " + r.Mesh!.SubMeshes.Sum(p => p.Length) / 3))
                yield return $"      separate: {g.Count()} x {g.Key}";
        yield return $"  {label}: {calls} draw calls; {batches.Count} merged buffers ({vertices:N0} vertices, {scene.Merged.BatchedParts} parts), {scene.SeparateCount} renderers drawn separately";
        for (int k = 0; k < names.Length; k++)
            yield return $"    {names[k],-44} median {Stats.Format(Stats.Median(times[k]))}, range {Stats.Format(times[k].Min())} to {Stats.Format(times[k].Max())}";
    }
}
