using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>
/// Input from a script, one entry per frame, for tests and demos. Held state (keys, buttons, pointer) persists in the
/// raw input between frames, so a frame only states what changes. When the script runs out, frames change nothing.
/// </summary>
internal sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<RawInput>> _frames = new();

    public int RemainingFrames => _frames.Count;

    public void Poll(RawInput raw)
    {
        raw.Touches.Clear();
        if (_frames.Count > 0) _frames.Dequeue()(raw);
    }

    /// <summary>Adds one frame that edits the raw input.</summary>
    public ScriptedInputSource Frame(Action<RawInput> change)
    {
        _frames.Enqueue(change);
        return this;
    }

    /// <summary>Adds frames where nothing changes.</summary>
    public ScriptedInputSource Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue(static _ => { });
        return this;
    }

    public ScriptedInputSource MoveTo(Vector2 position) => Frame(r => r.PointerPosition = position);

    public ScriptedInputSource Press(Vector2 position, MouseButton button = MouseButton.Left) =>
        Frame(r => { r.PointerPosition = position; r.ButtonsHeld[(int)button] = true; });

    public ScriptedInputSource Release(Vector2 position, MouseButton button = MouseButton.Left) =>
        Frame(r => { r.PointerPosition = position; r.ButtonsHeld[(int)button] = false; });

    /// <summary>Moves the held pointer to <paramref name="to"/> in <paramref name="frames"/> even steps.</summary>
    public ScriptedInputSource Drag(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Frame(r => r.PointerPosition = p);
        }
        return this;
    }

    public ScriptedInputSource Scroll(float notches) => Frame(r => r.ScrollDelta = new Vector2(0f, notches));

    public ScriptedInputSource KeyDown(Key key) => Frame(r => r.KeysHeld.Add(key));

    public ScriptedInputSource KeyUp(Key key) => Frame(r => r.KeysHeld.Remove(key));

    /// <summary>A frame with these touch-screen samples (touches are not held over: each frame lists its own).</summary>
    public ScriptedInputSource Touches(params Touch[] touches) => Frame(r => r.Touches.AddRange(touches));
}
