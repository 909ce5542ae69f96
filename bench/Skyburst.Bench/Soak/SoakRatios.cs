using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Particles;
using Skyburst.Engine.Physics;
using Skyburst.Engine.Scene;
using Skyburst.Game.Core;

namespace Skyburst.Bench.Soak;

/// <summary>
/// A field after a long show against the empty field: one session places and lights 300 articles (every catalogue
/// entry in turn, one every 0.6 s) and runs until every effect is spent; the other only enters the game. Their frames
/// are then timed in turn. Headless by default; with --window both draw into one 1280×720 window (run under xvfb-run).
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- soak-ratios [rounds] [--window]
/// </summary>
public static class SoakRatios
{
    public const int Articles = 300;

    public static void Run(int rounds, bool window, TextWriter output, int articles = Articles)
    {
        using IPlatformBackend backend = window ? new RaylibBackend(new WindowOptions { TargetFps = 0 }, new Engine.Logging.Log()) : new NullBackend();
        using var empty = GameSession.Start(backend);
        empty.EnterGame();
        using var soaked = GameSession.Start(backend);
        soaked.EnterGame();
        var spent = Soak(soaked, articles);
        // Past the start screen's timed steps, so both fields are measured in their steady state.
        empty.Run(10);
        if (Environment.GetEnvironmentVariable("SOAK_DEBUG") is not null)
        {
            PrintFrameLists(empty, "empty", output);
            PrintFrameLists(soaked, "soaked", output);
            SoakProfile.Print(empty, soaked, output);
        }

        Action frameEmpty = window ? empty.Frame : empty.Step;
        Action frameSoaked = window ? soaked.Frame : soaked.Step;
        var run = new RatioRun($"Soak, {(window ? "window 1280x720" : "headless")}", window ? 10 : 120);
        // The window shows one world at a time: untimed frames bring a field back to its steady state (its picture
        // kept) after the other's. A camera turning a little every frame draws the whole field every frame.
        float turn = 0.05f;
        Action Steady(GameSession s) => () =>
        {
            s.Frame();
            s.Frame();
            s.Frame();
            Gpu.Finish();
        };
        Action Turning(GameSession s) => () =>
        {
            turn = -turn;
            Engine.Rendering.Camera.GetMain(s.World)!.Transform.Rotate(0f, turn, 0f);
            s.Frame();
        };
        if (window)
        {
            run.Case("empty field", Steady(empty), frameEmpty)
                .Case($"after {articles} spent articles", Steady(soaked), frameSoaked)
                .Case("empty field, camera turning", Steady(empty), Turning(empty))
                .Case($"after {articles} spent articles, camera turning", Steady(soaked), Turning(soaked));
        }
        else
        {
            run.Case("empty field", frameEmpty)
                .Case($"after {articles} spent articles", frameSoaked);
        }
        run.Measure(rounds);
        run.PrintTimes(output);
        output.WriteLine("  " + spent);
        if (window)
        {
            Turning(empty)();
            int emptyCalls = backend.Stats.DrawCalls;
            Turning(soaked)();
            output.WriteLine($"  draw calls of a frame drawn anew (camera turning): empty field {emptyCalls}, after the soak {backend.Stats.DrawCalls}");
            // What the steady frame still pays per renderer: collecting the field for the window.
            using var collector = new Backend.Rendering.SceneRenderer();
            double CollectTime(GameSession s)
            {
                for (int i = 0; i < 50; i++) collector.Collect(s.World);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < 200; i++) collector.Collect(s.World);
                return clock.Elapsed.TotalMicroseconds / 200;
            }
            output.WriteLine($"  collecting the field for the window: empty {CollectTime(empty):F0} µs, after the soak {CollectTime(soaked):F0} µs");
            // The same right after each drawn frame, its caches taken by the rasteriser as in the window's own frames.
            double CollectAfterFrames(GameSession s)
            {
                var times = new double[60];
                for (int i = 0; i < times.Length; i++)
                {
                    s.Frame();
                    Gpu.Finish();
                    var clock = System.Diagnostics.Stopwatch.StartNew();
                    collector.Collect(s.World);
                    times[i] = clock.Elapsed.TotalMicroseconds;
                }
                return Stats.Median(times);
            }
            output.WriteLine($"  collecting it right after a drawn frame: empty {CollectAfterFrames(empty):F0} µs, after the soak {CollectAfterFrames(soaked):F0} µs");
            (int Picture, int Whole, int Mended) Kept(GameSession s)
            {
                int picture = 0, whole = 0, mended = 0;
                for (int i = 0; i < 120; i++)
                {
                    s.Frame();
                    if (backend.Stats.PictureKept) picture++;
                    if (backend.Stats.FrameKept) whole++;
                    if (backend.Stats.FrameMended) mended++;
                }
                return (picture, whole, mended);
            }
            if (Environment.GetEnvironmentVariable("SOAK_DEBUG") is not null)
            {
                SoakProfile.PrintSteadyFrames(backend, empty, "empty", output);
                SoakProfile.PrintSteadyFrames(backend, soaked, "soaked", output);
                SoakProfile.PrintOverlayArea(backend, soaked, new Backend.Rendering.PixelRect(1090, 150, 190, 185), output);
                // The same field with the view button's pulse stopped: what the soaked field costs without the pulse.
                var pulse = soaked.World.FindComponents<Game.UI.ShowGuide>().Single().viewButton!.GetComponent<Game.UI.ButtonScaleEff>()!;
                pulse.StopAllRoutines();
                pulse.Enabled = false;
                SoakProfile.PrintSteadyFrames(backend, soaked, "soaked, pulse stopped", output);
                pulse.Enabled = true;
            }
            var (emptyPicture, emptyWhole, emptyMended) = Kept(empty);
            var (soakedPicture, soakedWhole, soakedMended) = Kept(soaked);
            // A UI item that animates (the selected article's pulsing button) is drawn anew only where it is.
            output.WriteLine($"  of 120 steady frames: 3D picture kept: empty field {emptyPicture}, after the soak {soakedPicture}; " +
                             $"whole frame kept (UI unchanged too): empty field {emptyWhole}, after the soak {soakedWhole}; " +
                             $"kept frame mended where UI items changed: empty field {emptyMended}, after the soak {soakedMended}");
        }
        run.PrintRatio(output, "soaked frame / empty frame", $"after {articles} spent articles", "empty field", "≤ 1.20");
        if (window)
            run.PrintRatio(output, "camera turning: soaked / empty", $"after {articles} spent articles, camera turning", "empty field, camera turning", "≤ 1.20");
    }

    /// <summary>Places and lights the articles, runs until no particle is left and nothing plays; describes what is left.</summary>
    internal static string Soak(GameSession s, int articles)
    {
        var ids = new List<int>();
        foreach (var p in PyrotechnicsController.Instance!.PyroPrefList)
            if (p != null) ids.Add(p.Id);
        for (int i = 0; i < articles; i++)
        {
            s.PlaceAndLight(ids[i % ids.Count]);
            s.Run(0.6);
        }
        var particles = ParticleSystemWorld.Of(s.World);
        for (int guard = 0; guard < 60 * 120; guard++)
        {
            s.Step();
            if (particles.LiveParticleCount == 0 && !AnyPlaying(particles)) break;
        }
        s.Run(2);
        int objects = 0;
        foreach (var _ in s.World.EnumerateObjects()) objects++;
        var physics = PhysicsWorld.Of(s.World);
        var renderers = Engine.Rendering.RenderRegistry.Of(s.World).Renderers;
        int hidden = renderers.Count(r => r.Mesh is not null && Backend.Rendering.SceneRenderer.TopOf(r.Mesh, r.Transform.LocalToWorld) < 0f);
        long shown = renderers.Where(r => r.Mesh is not null && r.IsActiveAndEnabled && Backend.Rendering.SceneRenderer.TopOf(r.Mesh, r.Transform.LocalToWorld) >= 0f)
            .Sum(r => (long)r.Mesh!.SubMeshes.Sum(p => p.Length));
        int distinct = renderers.Where(r => r.Mesh is not null && r.IsActiveAndEnabled && Backend.Rendering.SceneRenderer.TopOf(r.Mesh, r.Transform.LocalToWorld) >= 0f)
            .Select(r => (r.Mesh, r.Transform.LocalToWorld)).Distinct().Count();
        return $"after the soak: {objects} objects, {renderers.Count} renderers ({hidden} below the ground; {shown / 3:N0} triangles above it, {distinct} distinct mesh poses), {particles.Emitters.Count} emitters, {physics.ColliderCount} colliders, " +
               $"{physics.ContactCount} trigger contacts ({physics.RestingColliderCount} colliders at rest), {particles.LiveParticleCount} live particles";
    }

    /// <summary>Which component types are in the frame lists (a diagnostic: what still costs per frame).</summary>
    private static void PrintFrameLists(GameSession s, string label, TextWriter output)
    {
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var lc = typeof(World).GetProperty("Lifecycle", flags)!.GetValue(s.World)!;
        foreach (var name in new[] { "_update", "_fixedUpdate", "_lateUpdate" })
        {
            var list = (System.Collections.IList)lc.GetType().GetField(name, flags)!.GetValue(lc)!;
            var counts = new Dictionary<string, int>();
            foreach (var c in list) counts[c!.GetType().Name] = counts.GetValueOrDefault(c.GetType().Name) + 1;
            output.WriteLine($"  {label} {name}: " + string.Join(", ", counts.OrderByDescending(k => k.Value).Select(k => k.Key + "=" + k.Value)));
        }
        output.WriteLine($"  {label}: awake emitters {ParticleSystemWorld.Of(s.World).Awake.Count}, systems: " + string.Join(", ", s.World.Systems.Select(x => x.GetType().Name)));
    }

    private static bool AnyPlaying(ParticleSystemWorld particles)
    {
        foreach (var e in particles.Emitters)
            if (e.IsPlaying && !e.Main.Looping) return true;
        return false;
    }
}
