using System.Numerics;

namespace Skyburst.Paint;

/// <summary>Drawing pieces shared by the pictures: tubes, bursts of each look, trails and sparks.</summary>
internal static class Fx
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Unit direction for a tilt in degrees from straight up, clockwise on screen.</summary>
    public static Vector2 Up(float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>A flat-ended tube from bottom to top, half as wide as halfWidth·2, corners rounded by corner.</summary>
    public static Shape Tube(Vector2 bottom, Vector2 top, float halfWidth, float corner = 2)
    {
        Vector2 axis = top - bottom;
        float length = axis.Length();
        Vector2 mid = (top + bottom) / 2;
        Shape upright = Shape.RoundRect(mid.X - halfWidth, mid.Y - length / 2, halfWidth * 2, length, corner);
        return upright.Rotate(MathF.Atan2(axis.X, -axis.Y), mid);
    }

    /// <summary>Shading across a tube: dark rims, the colour, a highlight left of centre.</summary>
    public static Paint TubePaint(Vector2 bottom, Vector2 top, float halfWidth, Vector4 colour)
    {
        Vector2 axis = Vector2.Normalize(top - bottom);
        Vector2 across = new(-axis.Y, axis.X);
        return Paint.Linear(bottom - across * halfWidth, bottom + across * halfWidth,
            (0, colour.Shade(-0.45f)), (0.25f, colour.Shade(0.35f)), (0.45f, colour), (0.85f, colour.Shade(-0.25f)), (1, colour.Shade(-0.55f)));
    }

    public static void DrawTube(Canvas c, Vector2 bottom, Vector2 top, float halfWidth, Vector4 colour, float corner = 2)
    {
        c.Fill(Tube(bottom, top, halfWidth, corner), TubePaint(bottom, top, halfWidth, colour));
    }

    /// <summary>A small bright star: a halo, then a near-white core.</summary>
    public static void Star(Canvas c, Vector2 p, float size, Vector4 colour)
    {
        c.GlowDot(p, size * 3.2f, colour.WithAlpha(0.55f));
        c.Fill(Shape.Circle(p, size), colour.Shade(0.2f), Blend.Add);
        c.Fill(Shape.Circle(p, size * 0.45f), colour.Shade(0.7f), Blend.Add);
    }

    /// <summary>A four-point sparkle with a soft glow.</summary>
    public static void Sparkle(Canvas c, Vector2 p, float size, Vector4 colour)
    {
        c.GlowDot(p, size * 1.2f, colour.WithAlpha(0.5f));
        c.Fill(Shape.Star(p, size, size * 0.18f, 4), colour.Shade(0.5f), Blend.Add);
        c.Fill(Shape.Circle(p, size * 0.18f), Colours.White, Blend.Add);
    }

    /// <summary>A tail that fades from nothing at 'from' to the colour at 'to', thickening toward the head.</summary>
    public static void Trail(Canvas c, Vector2 from, Vector2 to, float width, Vector4 colour, float opacity = 1)
    {
        c.Fill(Shape.Segment(from, to, width * 0.2f, width), Paint.Linear(from, to, colour.WithAlpha(0), colour), Blend.Add, opacity);
    }

    /// <summary>Central flash of a burst.</summary>
    public static void Flash(Canvas c, Vector2 centre, float radius, Vector4 colour)
    {
        c.GlowDot(centre, radius, colour.WithAlpha(0.45f), Blend.Add, 1.6f);
        c.GlowDot(centre, radius * 0.3f, Colours.White.WithAlpha(0.7f));
    }

    /// <summary>Direction of the i-th of count evenly spread stars, nudged by up to jitter of a step.</summary>
    private static Vector2 Spoke(Rng rng, int i, int count, float jitter)
    {
        float a = MathF.Tau * (i + rng.Range(-jitter, jitter)) / count;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Stars in a sphere seen from outside, no tails.</summary>
    public static void Peony(Canvas c, Vector2 centre, float radius, Vector4 colour, uint seed, int count = 26, float size = 4)
    {
        var rng = new Rng(seed);
        Flash(c, centre, radius * 0.9f, colour);
        for (int i = 0; i < count; i++)
        {
            Vector2 dir = Spoke(rng, i, count, 0.3f);
            float r = radius * (i % 3 == 0 ? rng.Range(0.45f, 0.65f) : rng.Range(0.8f, 1f));
            Star(c, centre + dir * r, size * rng.Range(0.8f, 1.15f), colour);
        }
    }

    /// <summary>Stars with spark tails back toward the centre.</summary>
    public static void Chrysanthemum(Canvas c, Vector2 centre, float radius, Vector4 colour, uint seed, int count = 22)
    {
        var rng = new Rng(seed);
        Flash(c, centre, radius * 0.8f, colour);
        for (int i = 0; i < count; i++)
        {
            Vector2 dir = Spoke(rng, i, count, 0.25f);
            float r = radius * rng.Range(0.82f, 1f);
            Trail(c, centre + dir * radius * 0.18f, centre + dir * r, 2.4f, colour, 0.9f);
            Star(c, centre + dir * r, 3.2f, colour);
        }
    }

    /// <summary>Long gold tails that rise, bend and hang down.</summary>
    public static void Willow(Canvas c, Vector2 centre, float radius, Vector4 colour, uint seed, int count = 16)
    {
        var rng = new Rng(seed);
        Flash(c, centre, radius * 0.7f, colour);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / count + rng.Range(-0.1f, 0.1f);
            var velocity = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.8f - 0.35f) * radius * 0.95f;
            const int steps = 12;
            Vector2 prev = centre;
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                Vector2 p = centre + velocity * (1 - MathF.Exp(-2.2f * t)) / (1 - MathF.Exp(-2.2f)) + new Vector2(0, radius * 0.85f * t * t);
                float fade = 1 - t * 0.75f;
                c.Fill(Shape.Segment(prev, p, 2.2f * fade), colour.WithAlpha(0.55f * fade), Blend.Add);
                prev = p;
            }
            c.GlowDot(prev, 7, colour.WithAlpha(0.35f));
        }
    }

    /// <summary>Silver stars that end in clusters of tiny pops.</summary>
    public static void Crackle(Canvas c, Vector2 centre, float radius, Vector4 colour, uint seed, int count = 11)
    {
        var rng = new Rng(seed);
        Flash(c, centre, radius * 0.75f, colour);
        for (int i = 0; i < count; i++)
        {
            Vector2 dir = Spoke(rng, i, count, 0.3f);
            Vector2 end = centre + dir * radius * rng.Range(0.7f, 0.95f);
            Trail(c, centre + dir * radius * 0.15f, end, 1.4f, colour, 0.6f);
            c.GlowDot(end, 12, colour.WithAlpha(0.3f));
            for (int k = 0; k < 9; k++)
            {
                Vector2 pop = end + new Vector2(rng.Range(-11, 11), rng.Range(-11, 11));
                c.Fill(Shape.Circle(pop, rng.Range(0.9f, 1.7f)), Colours.White, Blend.Add);
            }
            Sparkle(c, end, 6, colour);
        }
    }

    /// <summary>A ring of stars, each split into a small cross.</summary>
    public static void Crossette(Canvas c, Vector2 centre, float radius, Vector4 colour, float tilt = 0.55f, int count = 14)
    {
        Flash(c, centre, radius * 0.7f, colour);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            Vector2 p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a) * tilt) * radius;
            Trail(c, centre + (p - centre) * 0.55f, p, 1.8f, colour, 0.7f);
            for (int k = 0; k < 4; k++)
            {
                Vector2 arm = Up(45 + k * 90) * 8;
                Trail(c, p, p + arm, 1.6f, colour, 0.9f);
                c.Fill(Shape.Circle(p + arm, 1.6f), colour.Shade(0.6f), Blend.Add);
            }
            Star(c, p, 2.6f, colour);
        }
    }

    /// <summary>White stars caught blinking: some full sparkles, some dim.</summary>
    public static void Strobe(Canvas c, Vector2 centre, float radius, Vector4 colour, uint seed, int count = 24)
    {
        var rng = new Rng(seed);
        Flash(c, centre, radius * 0.6f, colour);
        for (int i = 0; i < count; i++)
        {
            float a = rng.Range(0, MathF.Tau);
            float r = radius * MathF.Sqrt(rng.Range(0.15f, 1f));
            Vector2 p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (i % 3 == 0)
                Sparkle(c, p, rng.Range(9, 14), colour);
            else
                c.Fill(Shape.Circle(p, 1.6f), colour.WithAlpha(0.45f), Blend.Add);
        }
    }

    /// <summary>A rising comet: a star with a long fading tail.</summary>
    public static void Comet(Canvas c, Vector2 from, Vector2 to, Vector4 colour, float size = 4)
    {
        Trail(c, from, to, size * 0.8f, colour, 0.8f);
        Star(c, to, size, colour);
    }

    /// <summary>A spray of thin sparks from a point, brighter near it.</summary>
    public static void Sparks(Canvas c, Vector2 origin, float reach, Vector4 colour, uint seed, int count = 28, float spreadFrom = 0, float spreadTo = 360)
    {
        var rng = new Rng(seed);
        c.GlowDot(origin, reach * 0.8f, colour.WithAlpha(0.5f), Blend.Add, 1.8f);
        for (int i = 0; i < count; i++)
        {
            Vector2 dir = Up(rng.Range(spreadFrom, spreadTo));
            float len = reach * rng.Range(0.4f, 1f);
            Vector2 start = origin + dir * len * 0.25f;
            Vector2 end = origin + dir * len;
            c.Fill(Shape.Segment(start, end, 1.3f, 0.4f), Paint.Linear(start, end, colour.Shade(0.7f), colour.WithAlpha(0.1f)), Blend.Add);
            if (i % 4 == 0)
            {
                Vector2 fork = end + Up(rng.Range(spreadFrom, spreadTo)) * len * 0.25f;
                c.Fill(Shape.Segment(end, fork, 0.7f, 0.3f), colour.WithAlpha(0.7f), Blend.Add);
            }
        }
        c.GlowDot(origin, 9, Colours.White.WithAlpha(0.9f));
    }

    /// <summary>A soft cloud of overlapping puffs, lit from below, rising and widening.</summary>
    public static void Smoke(Canvas c, Vector2 source, float height, Vector4 colour, uint seed, int puffs = 16)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < puffs; i++)
        {
            float t = i / (float)(puffs - 1);
            float r = 10 + 24 * t * rng.Range(0.8f, 1.1f);
            Vector2 p = source + new Vector2(rng.Range(-1, 1) * (6 + 30 * t), -height * t);
            Vector4 tint = Vector4.Lerp(colour.Shade(-0.1f), colour.Shade(0.3f), rng.Range(0, 1));
            // Solid middle and a wide soft rim: puffs melt into each other instead of reading as balloons.
            c.Glow(Shape.Circle(p, r * 0.45f), r * 0.75f, tint.WithAlpha(0.75f), Blend.Over, 1.3f);
            c.GlowDot(p - new Vector2(r * 0.25f, r * 0.3f), r * 0.7f, colour.Shade(0.6f).WithAlpha(0.35f), Blend.Over, 2f);
        }
    }
}
