/*
 * Gives a colour for a pixel position, so a fill can ask one object whatever its pattern. The
 * implicit conversion and the factory methods hide three private subclasses. Both gradients reduce
 * the position to a number t, and Sample turns t into a colour from the stops.
 */
using System.Numerics;

namespace Skyburst.Paint;

/// <summary>Colour of a fill at a pixel: solid, linear or radial gradient (straight RGBA, 0..1).</summary>
internal abstract class Paint
{
    public abstract Vector4 At(Vector2 p);

    public static implicit operator Paint(Vector4 colour) => new Solid(colour);

    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Vector4 Colour)[] stops) => new LinearGradient(from, to, stops);

    public static Paint Linear(Vector2 from, Vector2 to, Vector4 a, Vector4 b) => new LinearGradient(from, to, [(0, a), (1, b)]);

    public static Paint Radial(Vector2 centre, float radius, params (float At, Vector4 Colour)[] stops) => new RadialGradient(centre, radius, stops);

    public static Paint Radial(Vector2 centre, float radius, Vector4 inner, Vector4 outer) => new RadialGradient(centre, radius, [(0, inner), (1, outer)]);

    /// <summary>
    /// Stops must be non-empty and in rising order, because the first stop at or above t ends the
    /// search. Outside the range the end colours hold. With stops at 0 and 0.5, t = 0.25 gives an
    /// even mix.
    /// </summary>
    protected static Vector4 Sample((float At, Vector4 Colour)[] stops, float t)
    {
        if (t <= stops[0].At)
            return stops[0].Colour;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].At)
            {
                float u = (t - stops[i - 1].At) / MathF.Max(stops[i].At - stops[i - 1].At, 1e-6f);
                return Vector4.Lerp(stops[i - 1].Colour, stops[i].Colour, u);
            }
        return stops[^1].Colour;
    }

    private sealed class Solid(Vector4 colour) : Paint
    {
        public override Vector4 At(Vector2 p) => colour;
    }

    private sealed class LinearGradient(Vector2 from, Vector2 to, (float At, Vector4 Colour)[] stops) : Paint
    {
        /// <summary>
        /// Dividing by the squared length makes the dot product 0 at from and 1 at to. For (0,0) to
        /// (0,200), y = 50 gives 0.25.
        /// </summary>
        private readonly Vector2 _axis = (to - from) / MathF.Max((to - from).LengthSquared(), 1e-6f);

        public override Vector4 At(Vector2 p) => Sample(stops, Vector2.Dot(p - from, _axis));
    }

    private sealed class RadialGradient(Vector2 centre, float radius, (float At, Vector4 Colour)[] stops) : Paint
    {
        public override Vector4 At(Vector2 p) => Sample(stops, Vector2.Distance(p, centre) / radius);
    }
}
