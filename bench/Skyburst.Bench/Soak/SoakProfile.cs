/*
 * Splits frame cost into parts for the soak runs and writes the figures as text. Print has Profile
 * drive each world by hand, one phase at a time, and turns the returned seconds per key into
 * microseconds per frame. PrintSteadyFrames and PrintOverlayArea need a window backend, because
 * they bracket the clock with Gpu.Finish to keep one sample's graphics work out of the next.
 * Profile and PrintSteadyFrames advance the sessions they measure, so a later measurement starts
 * from the state they leave.
 */
using System.Diagnostics;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Soak;

/// <summary>Where a headless frame's time goes, phase by phase, for two sessions side by side (a diagnostic).</summary>
public static class SoakProfile
{
    /// <summary>
    /// Runs session a to its end before b, so the two are not interleaved. Both get the same number
    /// of frames, since the totals are divided by that one count.
    /// </summary>
    public static void Print(GameSession a, GameSession b, TextWriter output, int frames = 2000)
    {
        var ta = Profile(a, frames);
        var tb = Profile(b, frames);
        // The union keeps component types that only one session has; the missing side reads as 0.
        foreach (var k in ta.Keys.Union(tb.Keys))
        {
            // Totals are seconds over the whole run: 0.004 s over 2000 frames gives 0.004 * 1e6 /
            // 2000 = 2 µs a frame.
            double x = ta.GetValueOrDefault(k) * 1e6 / frames, y = tb.GetValueOrDefault(k) * 1e6 / frames;
            // A row is printed if either session passes 0.05 µs, so a phase that is cheap in one
            // field and costly in the other still shows.
            if (Math.Max(x, y) > 0.05) output.WriteLine($"  {k,-40} {x,8:F2} µs  {y,8:F2} µs");
        }
    }

    /// <summary>Steady window frames of one session by how the window made them (kept, mended, drawn): step and drawing apart.</summary>
    public static void PrintSteadyFrames(Backend.Window.IPlatformBackend backend, GameSession s, string label, TextWriter output, int frames = 240)
    {
        // Lists are made on first use, so a kind of frame that did not occur prints no line.
        var byKind = new Dictionary<string, List<double>>();
        void Add(string key, double t)
        {
            if (!byKind.TryGetValue(key, out var list)) byKind[key] = list = new List<double>();
            list.Add(t);
        }
        for (int i = 0; i < frames; i++)
        {
            // Drains graphics work still queued from the previous frame, which would otherwise be
            // charged to this one.
            Gpu.Finish();
            var clock = Stopwatch.StartNew();
            s.Step();
            double step = clock.Elapsed.TotalMicroseconds;
            s.Present();
            // The clock keeps running from the step, so the step is subtracted: 900 µs elapsed
            // after a 200 µs step leaves 700 µs for Present.
            double present = clock.Elapsed.TotalMicroseconds - step;
            Gpu.Finish();
            // Taken after the second Finish, so it includes the wait for the graphics work and can
            // exceed step plus present.
            double whole = clock.Elapsed.TotalMicroseconds;
            // Read after Present, so the flags tell of the frame just timed. The order of the
            // tests decides the label when several flags are set: kept wins over mended, and
            // mended over picture kept.
            var st = backend.Stats;
            string kind = st.FrameKept ? "kept" : st.FrameMended ? "mended" : st.PictureKept ? "picture kept, UI drawn" : "drawn";
            Add(kind, whole);
            Add(kind + ", step", step);
            Add(kind + ", present until the swap returns", present);
        }
        foreach (var (kind, list) in byKind)
            output.WriteLine($"  {label} {kind}: {list.Count} frames, median {Stats.Format(Stats.Median(list.ToArray()))}");
    }

    /// <summary>The overlays drawn whole and only inside <paramref name="area"/> into a target: CPU time alone, and with the rasteriser's.</summary>
    public static void PrintOverlayArea(Backend.Window.IPlatformBackend backend, GameSession s, Backend.Rendering.PixelRect area, TextWriter output)
    {
        int w = backend.Width, h = backend.Height;
        var target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        s.World.MakeCurrent();
        // Four variants of 40 samples each: whole or area only, each with and without waiting for
        // the drawing to finish.
        foreach (bool whole in new[] { true, false })
            foreach (bool finish in new[] { false, true })
            {
                var times = new double[40];
                for (int i = 0; i < times.Length; i++)
                {
                    // Also drains what a "commands only" sample left queued, since that variant
                    // stops its clock without waiting.
                    Gpu.Finish();
                    var clock = Stopwatch.StartNew();
                    Raylib_cs.Raylib.BeginTextureMode(target);
                    // The scissor clips pixels to the area, while DrawArea also hands the area to
                    // the pass itself. The matching EndScissorMode has to come before the target
                    // is closed.
                    if (!whole) Raylib_cs.Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
                    foreach (var pass in s.OverlayPasses)
                        if (whole) pass.Draw(s.World, w, h);
                        else pass.DrawArea(s.World, w, h, area);
                    if (!whole) Raylib_cs.Raylib.EndScissorMode();
                    Raylib_cs.Raylib.EndTextureMode();
                    if (finish) Gpu.Finish();
                    times[i] = clock.Elapsed.TotalMicroseconds;
                }
                output.WriteLine($"  overlays {(whole ? "whole" : $"in {area.Width}x{area.Height}")}{(finish ? ", until drawn" : ", commands only")}: median {Stats.Format(Stats.Median(times))}");
            }
        // What a target switch with a part of the kept picture's size costs with nothing of the overlays in it.
        var empty = new double[40];
        // This array serves three control measurements in turn; each median is printed before the
        // next loop overwrites the samples.
        for (int i = 0; i < empty.Length; i++)
        {
            Gpu.Finish();
            var clock = Stopwatch.StartNew();
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, new Raylib_cs.Color(10, 10, 10, 255));
            Raylib_cs.Raylib.EndTextureMode();
            Gpu.Finish();
            empty[i] = clock.Elapsed.TotalMicroseconds;
        }
        output.WriteLine($"  one rectangle of that size into a target, until drawn: median {Stats.Format(Stats.Median(empty))}");
        // The same rectangle in a target of just its own size; set against the previous figure, it
        // shows what the larger target adds.
        var small = Raylib_cs.Raylib.LoadRenderTexture(area.Width, area.Height);
        for (int i = 0; i < empty.Length; i++)
        {
            Gpu.Finish();
            var clock = Stopwatch.StartNew();
            Raylib_cs.Raylib.BeginTextureMode(small);
            Raylib_cs.Raylib.DrawRectangle(0, 0, area.Width, area.Height, new Raylib_cs.Color(10, 10, 10, 255));
            Raylib_cs.Raylib.EndTextureMode();
            Gpu.Finish();
            empty[i] = clock.Elapsed.TotalMicroseconds;
        }
        Raylib_cs.Raylib.UnloadRenderTexture(small);
        output.WriteLine($"  the same into a target of that size, until drawn: median {Stats.Format(Stats.Median(empty))}");
        for (int i = 0; i < empty.Length; i++)
        {
            Gpu.Finish();
            // With the queue already drained, this times a bare Finish: the floor contained in the
            // "until drawn" figures.
            var clock = Stopwatch.StartNew();
            Gpu.Finish();
            empty[i] = clock.Elapsed.TotalMicroseconds;
        }
        output.WriteLine($"  nothing, until drawn: median {Stats.Format(Stats.Median(empty))}");
        Raylib_cs.Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Returns total seconds per key over all frames. Keys are type names, so several systems or
    /// components of one type add up in one row.
    /// </summary>
    private static Dictionary<string, double> Profile(GameSession s, int frames)
    {
        var w = s.World;
        w.MakeCurrent();
        var t = new Dictionary<string, double>();
        // Key strings are built once for each system and phase. The systems must stay the same
        // during the run, as one missing here would fail the lookup inside the loop.
        var names = new Dictionary<(EngineSystem, int), string>();
        foreach (var sys in w.Systems)
            for (int h = 0; h < 4; h++) names[(sys, h)] = sys.GetType().Name + "." + (h == 0 ? "BeginFrame" : h == 1 ? "FixedStep" : h == 2 ? "BeforeUpdate" : "EndFrame");
        // Add uses +=, which reads the key first and throws if it is absent, so every fixed key
        // starts at 0.
        foreach (var k in names.Values.Concat(new[] { "input", "register+starts", "fixed update", "update", "routines", "late update", "compact" })) t[k] = 0;
        // No allocation in the loop: a collection in the middle of a phase would be counted as that phase's.
        void Add(string k, long t0) => t[k] += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        for (int f = 0; f < frames; f++)
        {
            // A copy of World.Step's order with a clock around each part (no physics catch-up, one fixed step a frame).
            w.Time.FrameCount++;
            // World.Step is not called here, so the clock fields have to be moved on by hand
            // before any phase reads them.
            w.Time.FrameUnscaledDelta = (float)GameSession.FrameStep;
            w.Time.FrameDelta = (float)GameSession.FrameStep;
            w.Time.RealSeconds += GameSession.FrameStep;
            w.Time.GameSeconds += GameSession.FrameStep;
            long t0 = Stopwatch.GetTimestamp();
            w.Input.BeginFrame();
            Add("input", t0);
            foreach (var sys in w.Systems) { t0 = Stopwatch.GetTimestamp(); sys.BeginFrame(w); Add(names[(sys, 0)], t0); }
            t0 = Stopwatch.GetTimestamp(); w.Lifecycle.RegisterPending(); w.Lifecycle.RunStarts(); Add("register+starts", t0);
            t0 = Stopwatch.GetTimestamp(); w.Lifecycle.RunFixedUpdate(); Add("fixed update", t0);
            foreach (var sys in w.Systems) { t0 = Stopwatch.GetTimestamp(); sys.FixedStep(w); Add(names[(sys, 1)], t0); }
            foreach (var sys in w.Systems) { t0 = Stopwatch.GetTimestamp(); sys.BeforeUpdate(w); Add(names[(sys, 2)], t0); }
            t0 = Stopwatch.GetTimestamp(); w.Lifecycle.RunUpdate(); Add("update", t0);
            // These OnUpdate calls come on top of the RunUpdate pass timed above. Their indented
            // rows split the cost by type and are not part of the "update" figure.
            foreach (var c in w.Lifecycle.UpdateList)
            {
                if (!c.Started || c.FrameCallsStopped || !c.IsActiveAndEnabled) continue;
                // Built before the timestamp is taken, so making the string is not counted as the
                // component's time. These keys are not seeded, hence GetValueOrDefault below.
                var key = "  " + c.GetType().Name;
                t0 = Stopwatch.GetTimestamp(); c.OnUpdate(); t[key] = t.GetValueOrDefault(key) + Stopwatch.GetElapsedTime(t0).TotalSeconds;
            }
            t0 = Stopwatch.GetTimestamp(); w.Routines.Tick(); Add("routines", t0);
            t0 = Stopwatch.GetTimestamp(); w.Lifecycle.RunLateUpdate(); Add("late update", t0);
            foreach (var sys in w.Systems) { t0 = Stopwatch.GetTimestamp(); sys.EndFrame(w); Add(names[(sys, 3)], t0); }
            t0 = Stopwatch.GetTimestamp(); w.Lifecycle.CompactLists(); Add("compact", t0);
        }
        return t;
    }
}
