using Skyburst.Engine.Input;

namespace Skyburst.Game.Tests.Support;

/// <summary>Writes one frame's events (wheel, keys pressed) that the input state clears at every frame start.</summary>
internal sealed class FrameEventSource : IInputSource
{
    public Action<RawInput>? Next;

    public void Poll(RawInput raw)
    {
        Next?.Invoke(raw);
        Next = null;
    }
}
