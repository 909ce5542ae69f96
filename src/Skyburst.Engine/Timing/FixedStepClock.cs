/*
 * Gives frames a constant duration, independent of real time.
 */
namespace Skyburst.Engine.Timing;

public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double step)
    {
        // Negated so that NaN, which fails the comparison, is rejected too.
        if (!(step > 0)) throw new ArgumentOutOfRangeException(nameof(step), "A frame step must be positive.");
        Step = step;
    }

    public double Step { get; }
    public double NextDelta() => Step;
}
