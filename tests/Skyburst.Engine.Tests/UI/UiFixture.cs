/*
 * Gives UI tests a small world whose input they control. The fixture is itself the world's input
 * source: a test sets Screen, Pointer, Pressed or Finger, and Step makes the world poll them and
 * run a frame. The values stay until changed, so a finger or press lasts over several steps unless
 * the test ends it.
 */
using System.Numerics;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;
using Skyburst.Engine.UI;

namespace Skyburst.Engine.Tests.UI;

/// <summary>A world with one canvas, a UI system and a pointer the test moves; the screen size is the test's.</summary>
internal sealed class UiFixture : IInputSource
{
    public readonly World World = new(new WorldOptions { RethrowExceptions = true });
    public readonly Canvas Canvas;
    public Vector2 Screen;
    public Vector2 Pointer;
    public bool Pressed;
    /// <summary>The one finger on the screen this frame, if any.</summary>
    public Touch? Finger;

    public UiFixture(float width = 1334, float height = 750, float match = 0.5f)
    {
        Screen = new Vector2(width, height);
        World.Input.Source = this;
        World.AddSystem(new UiSystem(World));
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
        Canvas.Match = match;
        // This first frame lets the canvas take up the screen size and match before a test adds
        // elements.
        Step();
    }

    public UiHitTester HitTester => new(World);

    public void Poll(RawInput raw)
    {
        raw.ScreenWidth = (int)Screen.X;
        raw.ScreenHeight = (int)Screen.Y;
        raw.PointerPosition = Pointer;
        raw.ButtonsHeld[0] = Pressed;
        // The list is emptied first, so a null Finger means no touch and a set one is the only
        // touch.
        raw.Touches.Clear();
        if (Finger is { } f) raw.Touches.Add(f);
    }

    public void Step(double dt = 1 / 60.0) => World.Step(dt);

    public RectTransform Element(string name, Transform? parent = null, Vector2? size = null)
    {
        var rt = World.CreateObject(name, parent ?? Canvas.Transform).AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    public Image ImageElement(string name, Transform? parent = null, Vector2? size = null)
    {
        var rt = Element(name, parent, size);
        return rt.Owner.AddComponent<Image>();
    }

    public void Resize(float width, float height)
    {
        Screen = new Vector2(width, height);
        // The new size reaches the world only through a poll, hence the step.
        Step();
    }
}
