using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Skyburst.Bench.Harness;

namespace Skyburst.Bench.Window;

/// <summary>
/// Start to first frame: the game as a player starts it (the program's own build, src/Skyburst/bin/&lt;configuration&gt;,
/// which `dotnet run --project src/Skyburst` runs, with --frames 1: it opens its window, loads the start scene with
/// its menu, steps once with input live and shows that frame, then stops) against a bare Raylib-cs window that opens,
/// draws one frame and closes, each a fresh process started through dotnet, run in turn round after round. A game
/// run counts only when the program says it showed its first frame of the start scene. Needs a display: run under xvfb-run.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- startup-ratios [rounds]
/// </summary>
public static class StartupRatios
{
    public static void Run(int rounds, TextWriter output)
    {
        string bench = Path.Combine(AppContext.BaseDirectory, "Skyburst.Bench.dll");
        string game = ShippedProgram();
        string config = ConfigFile();
        output.WriteLine($"  the game: {game}");
        var run = new RatioRun("Start to first frame, fresh processes", 1)
            .Case("bare Raylib-cs window, one frame", () => Start(bench, "bare-window"))
            .Case("the game, --frames 1", () => StartGame(game, config))
            .Measure(rounds, warmRounds: 1);
        run.PrintTimes(output);
        run.PrintRatio(output, "game / bare window", "the game, --frames 1", "bare Raylib-cs window, one frame", "≤ 2");
        DeleteConfig(config);
    }

    /// <summary>
    /// The program's own build beside this bench's (same configuration), found from the repository's root; the bench's
    /// copy of the program is left alone, as it is not what a player runs.
    /// </summary>
    public static string ShippedProgram()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = here.Parent?.Name ?? "Release"; // bin/<configuration>/<framework>/
        string framework = here.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Skyburst.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Skyburst", "bin", configuration, framework, "Skyburst.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"the program is not built: {dll} (dotnet build -c {configuration} src/Skyburst)");
        }
        throw new DirectoryNotFoundException("the repository (Skyburst.slnx) was not found above " + here.FullName);
    }

    /// <summary>A settings file of its own (made by the first run), so no player's settings or preferences are read.</summary>
    public static string ConfigFile() => Path.Combine(Path.GetTempPath(), $"skyburst-startup-{Environment.ProcessId}", "settings.json");

    public static void DeleteConfig(string config)
    {
        try { Directory.Delete(Path.GetDirectoryName(config)!, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs the game to its first frame and returns its start-up line (which says the first frame was shown).</summary>
    public static string StartGame(string game, string config)
    {
        var lines = Start(game, "--frames", "1", "--startup-times", "--config", config);
        return lines.LastOrDefault(l => l.StartsWith("Start-up:", StringComparison.Ordinal))
               ?? throw new InvalidOperationException("the game stopped without showing its first frame (no start-up line)");
    }

    private static List<string> Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var lines = new List<string>();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
        };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException(dll + " did not stop within a minute");
        }
        p.WaitForExit(); // the output readers are done too
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
        return lines;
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

/// <summary>
/// Where the shipped game's start-up time goes: runs it to its first frame (as startup-ratios does) round after round
/// and prints, per phase of its start-up line, the median and range of the phase's time and of its compiling.
/// Run: dotnet run -c Release --project bench/Skyburst.Bench -- startup-phases [rounds]
/// </summary>
public static partial class StartupPhases
{
    public static void Run(int rounds, TextWriter output)
    {
        string game = StartupRatios.ShippedProgram();
        string config = StartupRatios.ConfigFile();
        StartupRatios.StartGame(game, config); // makes the settings file; untimed
        var phases = new List<string>();
        var times = new Dictionary<string, (List<double> Ms, List<double> Jit)>();
        for (int r = 0; r < rounds; r++)
        {
            foreach (Match m in Phase().Matches(StartupRatios.StartGame(game, config)))
            {
                string name = m.Groups[1].Value;
                if (!times.TryGetValue(name, out var t))
                {
                    times[name] = t = (new List<double>(), new List<double>());
                    phases.Add(name);
                }
                t.Ms.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                if (m.Groups[3].Success) t.Jit.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            }
        }
        StartupRatios.DeleteConfig(config);
        output.WriteLine($"Start-up phases of {game}, {rounds} fresh processes, load average {Stats.LoadAverage()}");
        foreach (var name in phases)
        {
            var (ms, jit) = times[name];
            ms.Sort();
            output.WriteLine($"  {name,-36} median {Stats.Median(ms.ToArray()),7:F1} ms, range {ms[0],6:F1} to {ms[^1],6:F1}"
                             + (jit.Count > 0 ? $"; compiling median {Stats.Median(jit.ToArray()),6:F1} ms" : "   (a part of the phase above, on its own thread)"));
        }
    }

    [GeneratedRegex(@"\s*([a-z][a-z ]*?) (\d+(?:\.\d+)?) ms \((?:compiling (\d+(?:\.\d+)?)|of the phase before)\)")]
    private static partial Regex Phase();
}
