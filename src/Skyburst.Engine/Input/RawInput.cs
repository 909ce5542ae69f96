using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>What an input source reports for one frame: held keys and buttons, pointer, wheel, screen size and touches.</summary>
public sealed class RawInput
{
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down at some point during the frame, even if released again before it ended.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    public readonly bool[] ButtonsHeld = new bool[3];
    /// <summary>Buttons that went down during the frame, even if released again before it ended.</summary>
    public readonly bool[] ButtonsPressed = new bool[3];
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition;
    public Vector2 ScrollDelta;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>Real touches from a touch screen, if any (the desktop has none; its touches are emulated).</summary>
    public readonly List<Touch> Touches = new();
    /// <summary>Characters typed during the frame, in order (the keyboard's text, after layout and shift).</summary>
    public readonly System.Text.StringBuilder TypedText = new();

    public void ClearFrameEvents()
    {
        KeysPressed.Clear();
        Array.Clear(ButtonsPressed);
        ScrollDelta = Vector2.Zero;
        TypedText.Clear();
    }
}
