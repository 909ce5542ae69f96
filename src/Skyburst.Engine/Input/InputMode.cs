namespace Skyburst.Engine.Input;

/// <summary>How the pointing device reaches the game; the program chooses it once, for the whole run.</summary>
public enum InputMode
{
    /// <summary>A touch screen: the touches are the device's own, and the mouse is not turned into touches.</summary>
    Touch,

    /// <summary>
    /// The desktop: while no real finger is on the screen, the mouse's left button drives finger 0 and each wheel
    /// notch a short two-finger pinch, so the touch gestures work with a mouse.
    /// </summary>
    Mouse,
}
