/*
 * Picks what the bench executable runs from its first argument. Main handles the bare window by
 * itself and hands everything else to Run, which starts a named harness writing to the console or,
 * for any other input, passes the untouched arguments to BenchmarkDotNet. Small local parsers read
 * the round count and switches, falling back to each harness's own defaults.
 */
using BenchmarkDotNet.Running;

namespace Skyburst.Bench;

public static class Program
{
    // BenchmarkDotNet suites: dotnet run -c Release --project bench/Skyburst.Bench -- --filter '*'
    // One-process ratio harnesses: dotnet run -c Release --project bench/Skyburst.Bench -- NAME [rounds] [options]
    public static void Main(string[] args)
    {
        // First and alone: the start-up reference loads nothing else.
        if (args.Length > 0 && args[0] == "bare-window")
        {
            Window.StartupRatios.BareWindow();
            return;
        }
        Run(args);
    }

    /// <summary>
    /// Separate from Main because the runtime compiles a method when it is first called: the bare
    /// window path returns before the types named here are needed.
    /// </summary>
    private static void Run(string[] args)
    {
        // Only the second argument counts as rounds: "physics-ratios 5" gives 5, but "frame-passes
        // --finale 5" keeps the fallback of 60.
        int Rounds(int fallback) => args.Length > 1 && int.TryParse(args[1], out int r) ? r : fallback;
        bool window = args.Contains("--window");
        int Option(string name, int fallback)
        {
            int i = Array.IndexOf(args, name);
            // A missing switch, a switch with nothing after it and a value that is not an integer
            // all yield the fallback.
            return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
        }
        string? Text(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        switch (args.Length > 0 ? args[0] : "")
        {
            case "particle-ratios": Particles.ParticleSimulationRatios.Run(Rounds(30), Console.Out); break;
            case "look-costs": Window.LookCosts.Run(Rounds(240), Console.Out); break;
            case "physics-ratios": Physics.BroadPhaseRatios.Run(Rounds(20), Console.Out); break;
            case "star-pieces": Particles.StarPassPieces.Run(Rounds(30), Console.Out); break;
            case "emitter-ratios": Particles.EmitterSpreadRatios.Run(Rounds(20), Console.Out); break;
            case "frame-passes": Window.FramePasses.Run(Rounds(60), Console.Out, args.Contains("--finale")); break;
            case "frame-ratios": Window.FrameRatios.Run(Rounds(10), Console.Out, Text("--shots")); break;
            case "alloc-frames": Window.FrameAllocations.Run(Rounds(600), window, Console.Out); break;
            case "startup-ratios": Window.StartupRatios.Run(Rounds(10), Console.Out); break;
            case "startup-phases": Window.StartupPhases.Run(Rounds(10), Console.Out); break;
            case "catalogue-load": Content.CatalogueLoadRatios.Run(Rounds(10), Console.Out); break;
            case "soak-passes": Soak.SoakPasses.Run(Rounds(20), Console.Out, Option("--articles", Soak.SoakRatios.Articles)); break;
            case "soak-ratios": Soak.SoakRatios.Run(Rounds(20), window, Console.Out, Option("--articles", Soak.SoakRatios.Articles)); break;
            // No arguments, a --filter option and a misspelled harness name all end up here.
            default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); break;
        }
    }
}
