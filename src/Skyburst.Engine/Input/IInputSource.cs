namespace Skyburst.Engine.Input;

/// <summary>Feeds the engine's input state once per frame: the window's devices, an input script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="raw"/> (held state persists between frames).</summary>
    void Poll(RawInput raw);
}
