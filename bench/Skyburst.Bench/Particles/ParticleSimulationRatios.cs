using System.Diagnostics;

namespace Skyburst.Bench.Particles;

/// <summary>
/// The simulation ratios in one process: bound, step and naive update timed in turn, round after round, over the same
/// buffers, so a change of load on the shared machine falls on all of them alike. Prints the median and the range of
/// each ratio over the rounds. "step + colour" is the engine's whole work per frame for a look over life: the step
/// (which writes no look) and then every particle's colour and size worked out from the baked tables and its start
/// colour and size (read from their half-precision copies) as the star collector does where it draws them, a cache-sized block at a time (one drawn frame per step). "naive + colour" is
/// one object per particle doing the same integrate and working out the same colour and size from the gradient and
/// curve in its update, keeping them in the object. Run: dotnet run -c Release --project bench/Skyburst.Bench -- particle-ratios [rounds]
/// </summary>
public static class ParticleSimulationRatios
{
    public static void Run(int rounds, TextWriter output)
    {
        foreach (int n in new[] { 100_000, 1_000_000 })
        {
            var b = new ParticleSimulationBenchmarks { N = n };
            b.Setup();
            var cases = new (string Name, Action Step)[]
            {
                ("bound, one core", () => b.Bound_OneCore()),
                ("step, one core", () => b.Simulate_OneCore()),
                ("naive, one core", () => b.Naive_ListOfObjects_OneCore()),
                ("bound, all cores", b.Bound_AllCores),
                ("step, all cores", () => b.Simulate_AllCores()),
                ("step + colour, one core", () => b.SimulateWithColour_OneCore()),
                ("naive + colour, one core", () => b.NaiveWithColour_OneCore()),
                ("  of which the step", () => b.SimulateShadedParticles_OneCore()),
                ("  of which the colour", () => b.ColourAsDrawn_OneCore()),
            };
            var times = new double[cases.Length][];
            for (int c = 0; c < cases.Length; c++) times[c] = new double[rounds];
            int reps = Math.Max(1, 4_000_000 / n);
            for (int warm = 0; warm < 3; warm++) foreach (var c in cases) Time(c.Step, reps);
            // Every other round runs the cases in reverse, so no case always follows the one that emptied the cache.
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < cases.Length; k++)
                {
                    int c = r % 2 == 0 ? k : cases.Length - 1 - k;
                    times[c][r] = Time(cases[c].Step, reps);
                }

            output.WriteLine($"N = {n:N0}: medians over {rounds} rounds of {reps} steps, load average {Harness.Stats.LoadAverage()}");
            for (int c = 0; c < cases.Length; c++) output.WriteLine($"  {cases[c].Name,-26} {Median(times[c]),10:F1} µs");
            Ratio(output, "step speed / bound speed, one core", times[0], times[1]);
            Ratio(output, "step speed / bound speed, all cores", times[3], times[4]);
            Ratio(output, "naive time / step time, one core", times[2], times[1]);
            Ratio(output, "naive+colour / step+colour, one core (goal ≥ 6)", times[6], times[5]);
        }
    }

    private static double Time(Action step, int reps)
    {
        step(); // untimed: brings this case's data back into cache after the last case's
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < reps; i++) step();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / reps;
    }

    // Per round, so the two times of one ratio were taken moments apart.
    private static void Ratio(TextWriter output, string name, double[] numerator, double[] denominator)
    {
        var r = new double[numerator.Length];
        for (int i = 0; i < r.Length; i++) r[i] = numerator[i] / denominator[i];
        Array.Sort(r);
        output.WriteLine($"  {name,-38} median {Median(r):F2}, range {r[0]:F2} to {r[^1]:F2}");
    }

    private static double Median(double[] values)
    {
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }
}
