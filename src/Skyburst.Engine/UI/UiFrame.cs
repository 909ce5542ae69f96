using System.Numerics;

namespace Skyburst.Engine.UI;

/// <summary>
/// Maps a layout space (canvas units) onto the screen: screen = Origin + Scale * local. Each element's local scale
/// multiplies in about its pivot, so a pulsing button grows with its children.
/// </summary>
public readonly record struct UiFrame(Vector2 Origin, Vector2 Scale)
{
    public Vector2 ToScreen(Vector2 local) => Origin + Scale * local;

    public ScreenRect ToScreen(Vector2 min, Vector2 size)
    {
        var p = ToScreen(min);
        var s = Scale * size;
        // A negative scale flips the rectangle; keep width and height positive.
        return new ScreenRect(MathF.Min(p.X, p.X + s.X), MathF.Min(p.Y, p.Y + s.Y), MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>The frame of a child scaled by <paramref name="scale"/> about <paramref name="pivot"/> (a point of this frame).</summary>
    public UiFrame ScaledAbout(Vector2 pivot, Vector2 scale) => new(Origin + Scale * (pivot - scale * pivot), Scale * scale);
}
