using System.Diagnostics;

namespace Skyburst.Bench.Harness;

/// <summary>
/// Times several cases in turn, round after round in one process, so a change of load on the shared machine falls on
/// all of them alike; every other round runs them in reverse order. Prints each case's median and range, and ratios
/// taken per round (the two times of one ratio were measured moments apart) as median and range over the rounds.
/// </summary>
public sealed class RatioRun
{
    private readonly List<(string Name, Action Step, Action? Prepare)> _cases = new();
    private double[][] _times = Array.Empty<double[]>();

    /// <param name="title">First line of the report.</param>
    /// <param name="repetitions">Calls of a case per timing; the time reported is per call.</param>
    public RatioRun(string title, int repetitions)
    {
        Title = title;
        Repetitions = Math.Max(1, repetitions);
    }

    public string Title { get; }
    public int Repetitions { get; }
    public int Rounds { get; private set; }

    public RatioRun Case(string name, Action step)
    {
        _cases.Add((name, step, null));
        return this;
    }

    /// <summary>A case whose every timed call is preceded by an untimed <paramref name="prepare"/> (building what the step uses up).</summary>
    public RatioRun Case(string name, Action prepare, Action step)
    {
        _cases.Add((name, step, prepare));
        return this;
    }

    /// <summary>Warms every case, then times them for <paramref name="rounds"/> rounds.</summary>
    public RatioRun Measure(int rounds, int warmRounds = 2)
    {
        Rounds = Math.Max(1, rounds);
        _times = new double[_cases.Count][];
        for (int c = 0; c < _cases.Count; c++) _times[c] = new double[Rounds];
        for (int w = 0; w < warmRounds; w++)
            foreach (var c in _cases) Time(c.Step, c.Prepare);
        for (int r = 0; r < Rounds; r++)
            for (int k = 0; k < _cases.Count; k++)
            {
                int c = r % 2 == 0 ? k : _cases.Count - 1 - k;
                _times[c][r] = Time(_cases[c].Step, _cases[c].Prepare);
            }
        return this;
    }

    /// <summary>Per-call times of case <paramref name="name"/> in microseconds, one per round.</summary>
    public double[] Times(string name) => _times[IndexOf(name)];

    public double Median(string name) => Stats.Median(Times(name));

    private int IndexOf(string name)
    {
        for (int i = 0; i < _cases.Count; i++)
            if (_cases[i].Name == name) return i;
        throw new ArgumentException("No case named " + name, nameof(name));
    }

    private double Time(Action step, Action? prepare)
    {
        if (prepare is not null)
        {
            double total = 0;
            for (int i = 0; i < Repetitions; i++)
            {
                prepare();
                long p0 = Stopwatch.GetTimestamp();
                step();
                total += Stopwatch.GetElapsedTime(p0).TotalMicroseconds;
            }
            return total / Repetitions;
        }
        step(); // untimed: brings this case's data back into cache after the last case's
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Repetitions; i++) step();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Repetitions;
    }

    public void PrintTimes(TextWriter output)
    {
        output.WriteLine($"{Title}: {Rounds} rounds of {Repetitions} calls, load average {Stats.LoadAverage()}");
        for (int c = 0; c < _cases.Count; c++)
        {
            var t = (double[])_times[c].Clone();
            Array.Sort(t);
            output.WriteLine($"  {_cases[c].Name,-44} median {Stats.Format(Stats.Median(t))}, range {Stats.Format(t[0])} to {Stats.Format(t[^1])}");
        }
    }

    /// <summary>
    /// Prints numerator time / denominator time per round as median and range, and the goal it is held against;
    /// returns the median.
    /// </summary>
    public double PrintRatio(TextWriter output, string label, string numerator, string denominator, string? goal = null)
    {
        var a = Times(numerator);
        var b = Times(denominator);
        var r = new double[a.Length];
        for (int i = 0; i < r.Length; i++) r[i] = a[i] / b[i];
        Array.Sort(r);
        double median = Stats.Median(r);
        output.WriteLine($"  {label,-52} median {median:F2}, range {r[0]:F2} to {r[^1]:F2}{(goal is null ? "" : "   (goal " + goal + ")")}");
        return median;
    }
}
