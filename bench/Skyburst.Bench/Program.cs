using BenchmarkDotNet.Running;

namespace Skyburst.Bench;

public static class Program
{
    // Run: dotnet run -c Release --project bench/Skyburst.Bench -- --filter '*'
    // Particle ratios in one process: dotnet run -c Release --project bench/Skyburst.Bench -- particle-ratios [rounds]
    // Look pass costs in a window: dotnet run -c Release --project bench/Skyburst.Bench -- look-costs [frames]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "particle-ratios")
            Particles.ParticleSimulationRatios.Run(args.Length > 1 ? int.Parse(args[1]) : 30, Console.Out);
        else if (args.Length > 0 && args[0] == "look-costs")
            Window.LookCosts.Run(args.Length > 1 ? int.Parse(args[1]) : 240, Console.Out);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
