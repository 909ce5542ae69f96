using System.Diagnostics;
using Skyburst.Bench.Harness;
using Skyburst.Engine.Scene;

namespace Skyburst.Bench.Soak;

/// <summary>Where a headless frame's time goes, phase by phase, for two sessions side by side (a diagnostic).</summary>
public static class SoakProfile
{
    public static void Print(GameSession a, GameSession b, TextWriter output, int frames = 2000)
    {
        var ta = Profile(a, frames);
        var tb = Profile(b, frames);
        foreach (var k in ta.Keys.Union(tb.Keys))
        {
            double x = ta.GetValueOrDefault(k) * 1e6 / frames, y = tb.GetValueOrDefault(k) * 1e6 / frames;
            if (Math.Max(x, y) > 0.05) output.WriteLine($"  {k,-40} {x,8:F2} µs  {y,8:F2} µs");
        }
    }

    private static Dictionary<string, double> Profile(GameSession s, int frames)
    {
        var w = s.World;
        w.MakeCurrent();
        var t = new Dictionary<string, double>();
        var names = new Dictionary<(EngineSystem, int), string>();
        foreach (var sys in w.Systems)
            for (int h = 0; h < 4; h++) names[(sys, h)] = sys.GetType().Name + "." + (h == 0 ? "BeginFrame" : h == 1 ? "FixedStep" : h == 2 ? "BeforeUpdate" : "EndFrame");
        foreach (var k in names.Values.Concat(new[] { "input", "register+starts", "fixed update", "update", "routines", "late update", "compact" })) t[k] = 0;
        // No allocation in the loop: a collection in the middle of a phase would be counted as that phase's.
        void Add(string k, long t0) => t[k] += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        for (int f = 0; f < frames; f++)
        {
            // A copy of World.Step's order with a clock around each part (no physics catch-up, one fixed step a frame).
            w.Time.FrameCount++;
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
            foreach (var c in w.Lifecycle.UpdateList)
            {
                if (!c.Started || c.FrameCallsStopped || !c.IsActiveAndEnabled) continue;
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
