namespace Skyburst.Engine.Timing;

/// <summary>Source of frame durations: a fixed step for tests and headless runs, the wall clock for a live window.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the first call returns the nominal step).</summary>
    double NextDelta();
}
