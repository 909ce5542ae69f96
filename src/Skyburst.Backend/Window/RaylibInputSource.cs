using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Input;

namespace Skyburst.Backend.Window;

/// <summary>
/// Keyboard, mouse buttons, pointer (turned to bottom-left origin, y up) and wheel of the raylib window; with a click
/// latch, a click shorter than a frame is reported too.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly RlMouseButton[] Buttons = [RlMouseButton.Left, RlMouseButton.Right, RlMouseButton.Middle];
    private readonly X11ClickLatch? _latch;

    public RaylibInputSource(X11ClickLatch? latch) => _latch = latch;

    public void Dispose() => _latch?.Dispose();

    public void Poll(RawInput raw)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        raw.ScreenWidth = w;
        raw.ScreenHeight = h;
        raw.KeysHeld.Clear();
        foreach (var (key, rl) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(rl)) raw.KeysHeld.Add(key);
        // The key queue keeps presses that were released again before the frame ended.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var k = KeyMap.FromRaylib(code);
            if (k != Key.None) raw.KeysPressed.Add(k);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) raw.TypedText.Append(char.ConvertFromUtf32(c));
        _latch?.Pump(Raylib.IsCursorOnScreen());
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool held = Raylib.IsMouseButtonDown(Buttons[i]), pressed = Raylib.IsMouseButtonPressed(Buttons[i]);
            raw.ButtonsHeld[i] = held;
            // A click that came and went between two frames counts as pressed in this frame and not held at its end.
            bool missed = _latch?.MissedClick(i, pressed, held) ?? false;
            if (pressed || missed) raw.ButtonsPressed[i] = true;
        }
        var p = Raylib.GetMousePosition();
        raw.PointerPosition = new Vector2(p.X, h - p.Y);
        raw.ScrollDelta = Raylib.GetMouseWheelMoveV();
    }
}
