namespace Skyburst.Engine.Rendering;

/// <summary>A figure a system shows in the frame statistics overlay (live particles, playing voices).</summary>
public interface IFrameCounter
{
    string CounterName { get; }
    int CounterValue { get; }
}
