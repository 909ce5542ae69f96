using System.Diagnostics;
using Raylib_cs;
using Skyburst.Bench.Harness;

namespace Skyburst.Bench.Window;

/// <summary>
/// Start to first frame: the game (the program with --frames 1: it opens its window, loads the start scene and shows
/// its first frame, then stops) against a bare Raylib-cs window that opens, draws one frame and closes, each a fresh
/// process started through dotnet, run in turn round after round. Needs a display: run under xvfb-run.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- startup-ratios [rounds]
/// </summary>
public static class StartupRatios
{
    public static void Run(int rounds, TextWriter output)
    {
        string here = AppContext.BaseDirectory;
        string bench = Path.Combine(here, "Skyburst.Bench.dll");
        string game = Path.Combine(here, "Skyburst.dll");
        string config = Path.Combine(Path.GetTempPath(), $"skyburst-startup-{Environment.ProcessId}", "settings.json");
        var run = new RatioRun("Start to first frame, fresh processes", 1)
            .Case("bare Raylib-cs window, one frame", () => Start(bench, "bare-window"))
            .Case("the game, --frames 1", () => Start(game, "--frames", "1", "--config", config))
            .Measure(rounds, warmRounds: 1);
        run.PrintTimes(output);
        run.PrintRatio(output, "game / bare window", "the game, --frames 1", "bare Raylib-cs window, one frame", "≤ 2");
        try { Directory.Delete(Path.GetDirectoryName(config)!, recursive: true); }
        catch (IOException) { }
    }

    private static void Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException(dll + " did not stop within a minute");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
    }

    /// <summary>The reference: a window opened, one frame cleared and shown, closed.</summary>
    public static void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}

/// <summary>Where the game's start-up time goes, phase by phase, in this process (for finding what to defer).</summary>
public static class StartupPhases
{
    public static void Run(TextWriter output)
    {
        var sw = Stopwatch.StartNew();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        void Mark(string what)
        {
            var jit = System.Runtime.JitInfo.GetCompilationTime();
            long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
            output.WriteLine($"  {what,-40} {sw.Elapsed.TotalMilliseconds,8:F1} ms (of which compiling {methods - methodsBefore,5} methods {(jit - jitBefore).TotalMilliseconds,6:F1} ms)");
            jitBefore = jit;
            methodsBefore = methods;
            sw.Restart();
        }
        output.WriteLine($"  before: {methodsBefore} methods compiled in {jitBefore.TotalMilliseconds:F1} ms");
        var log = new Engine.Logging.Log();
        var world = new Engine.Scene.World(new Engine.Scene.WorldOptions { Log = log, ContentRoot = App.ContentRoot });
        Mark("world");
        var backend = new Backend.Window.RaylibBackend(new Backend.Window.WindowOptions { Width = 1280, Height = 720 }, log);
        Mark("window, shaders, bloom targets");
        var settings = new Settings.AppSettings();
        var context = new ProgramContext(world, backend, settings, new Cli.ProgramOptions(), new ScriptHooks(backend, log));
        var game = GameWiring.Install(context);
        Mark("game wiring (audio device, loader)");
        world.Scenes.LoadSceneNow(GameWiring.StartScene);
        Mark("start scene loaded");
        world.Step(1 / 60.0);
        Mark("first step");
        backend.Present(world);
        Mark("first frame drawn and shown");
        backend.Present(world);
        Mark("second frame");
        game.Dispose();
        backend.Dispose();
        Mark("shut down");
    }
}
