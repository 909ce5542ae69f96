using System.Collections;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Routines;

/// <summary>A running routine: an iterator resumed by the engine after each of its waits.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal int ResumeFrame;
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal Routine? WaitingFor;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;
    internal void Finish() => IsRunning = false;
}
