using System.Numerics;
using Raylib_cs;
using Skyburst.Engine.Input;

namespace Skyburst.Backend.Window;

/// <summary>Keyboard, mouse buttons, pointer (turned to bottom-left origin, y up) and wheel of the raylib window.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Raylib_cs.MouseButton[] Buttons = [Raylib_cs.MouseButton.Left, Raylib_cs.MouseButton.Right, Raylib_cs.MouseButton.Middle];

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
        for (int i = 0; i < Buttons.Length; i++)
        {
            raw.ButtonsHeld[i] = Raylib.IsMouseButtonDown(Buttons[i]);
            if (Raylib.IsMouseButtonPressed(Buttons[i])) raw.ButtonsPressed[i] = true;
        }
        var p = Raylib.GetMousePosition();
        raw.PointerPosition = new Vector2(p.X, h - p.Y);
        raw.ScrollDelta = Raylib.GetMouseWheelMoveV();
    }
}
