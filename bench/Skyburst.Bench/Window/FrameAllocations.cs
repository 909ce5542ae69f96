using Skyburst.Backend.Window;
using Skyburst.Bench.Harness;
using Skyburst.Game.Core;

namespace Skyburst.Bench.Window;

/// <summary>
/// Bytes allocated per frame in steady state, by the whole process (all threads): the game on the Main scene in game
/// with a lit article's show running and then spent, headless and (with --window) in a 1280×720 window.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- alloc-frames [frames] [--window]
/// </summary>
public static class FrameAllocations
{
    public static void Run(int frames, bool window, TextWriter output)
    {
        using IPlatformBackend backend = window
            ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, new Engine.Logging.Log())
            : new NullBackend();
        using var s = GameSession.Start(backend);
        s.EnterGame();
        Action frame = window ? s.Frame : s.Step;
        output.WriteLine($"Allocation per frame, {(window ? "window 1280x720" : "headless")}, {frames} frames each, load average {Stats.LoadAverage()}");
        // Past one-time set-up (first-use lists, the start screen's timed steps).
        Measure(output, "empty field", frame, frames, warm: 600);
        s.PlaceAndLight(1);
        // Fuse burnt, rocket climbing, then the burst: objects are made as the show goes, so this is not steady state.
        Measure(output, "a rocket's show under way (not steady)", frame, 120, warm: 60 * 3);
        Measure(output, "after the show (spent article)", frame, frames, warm: 60 * 10);
    }

    private static void Measure(TextWriter output, string name, Action frame, int frames, int warm)
    {
        for (int i = 0; i < warm; i++) frame();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++) frame();
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        output.WriteLine($"  {name,-36} {(double)bytes / frames,10:F1} B/frame ({bytes} B over {frames} frames)   (goal 0)");
    }
}
