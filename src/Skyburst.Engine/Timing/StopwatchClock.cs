/*
 * Measures the real time between successive NextDelta calls with a running stopwatch.
 */
using System.Diagnostics;

namespace Skyburst.Engine.Timing;

public sealed class StopwatchClock : IFrameClock
{
    private readonly Stopwatch _sw = Stopwatch.StartNew();
    /// <summary>
    /// Negative means not called yet; elapsed time starts at zero, so the first call returns
    /// _first.
    /// </summary>
    private double _last = -1;
    private readonly double _first;

    public StopwatchClock(double firstStep = 1.0 / 60.0) => _first = firstStep;

    public double NextDelta()
    {
        double now = _sw.Elapsed.TotalSeconds;
        double d = _last < 0 ? _first : now - _last;
        _last = now;
        return d;
    }
}
