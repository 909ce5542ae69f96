using System.Numerics;

namespace Skyburst.Scripting;

/// <summary>A script's screen point (top-left origin, y down) and its engine position (bottom-left origin, y up).</summary>
internal readonly record struct ScreenPoint(ScreenCoord X, ScreenCoord Y)
{
    public Vector2 ToEngine(int width, int height) => new(X.Resolve(width), height - Y.Resolve(height));

    public static ScreenPoint FromEngine(Vector2 p, int height) =>
        new(new ScreenCoord(p.X, false), new ScreenCoord(height - p.Y, false));

    public override string ToString() => $"{X} {Y}";
}
