using System.Globalization;

namespace Skyburst.Bench.Harness;

/// <summary>Medians, ranges and the machine's load, as the ratio harnesses print them.</summary>
public static class Stats
{
    public static double Median(double[] values)
    {
        if (values.Length == 0) return double.NaN;
        var v = (double[])values.Clone();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }

    /// <summary>Microseconds as µs below a millisecond, else as ms.</summary>
    public static string Format(double micros) =>
        micros >= 1000 ? (micros / 1000).ToString("F2", CultureInfo.InvariantCulture) + " ms"
                       : micros.ToString("F1", CultureInfo.InvariantCulture) + " µs";

    /// <summary>The 1, 5 and 15 minute load averages, or "unknown" off Linux.</summary>
    public static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
