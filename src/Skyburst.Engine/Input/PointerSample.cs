using System.Numerics;

namespace Skyburst.Engine.Input;

/// <summary>
/// The frame's one pointer: the first finger while a real finger is on the screen, else the mouse's left button.
/// Position in screen pixels (origin bottom-left, y up); pressed and released in this frame, held at its end.
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Pressed, bool Held, bool Released, bool IsTouch);
