using BenchmarkDotNet.Running;

namespace Skyburst.Bench;

public static class Program
{
    // Run: dotnet run -c Release --project bench/Skyburst.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
