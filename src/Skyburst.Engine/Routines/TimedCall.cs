using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Routines;

/// <summary>A call scheduled after a delay of game time; cancelled when its owner is destroyed.</summary>
public sealed class TimedCall
{
    internal TimedCall(Component? owner, Action action, double due, int earliestFrame)
    {
        Owner = owner;
        Action = action;
        Due = due;
        EarliestFrame = earliestFrame;
    }

    public Component? Owner { get; }
    internal Action Action { get; }
    internal double Due { get; }
    internal int EarliestFrame { get; }
    public bool IsPending { get; private set; } = true;

    public void Cancel() => IsPending = false;
    internal void Done() => IsPending = false;
}
