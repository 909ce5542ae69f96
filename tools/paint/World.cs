using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>Textures for the 3D scene: ground, scorch, smoke, particle sprites, wrapping paper and fuse.</summary>
internal static class World
{
    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("ground", Ground());
        yield return ("scorch", Scorch());
        yield return ("smoke", SmokePuff());
        yield return ("spark", Spark());
        yield return ("star", StarSprite());
        yield return ("paper", Paper());
        yield return ("rocket_paper", RocketPaper());
        yield return ("fuse", Fuse());
    }

    /// <summary>Grass with worn dirt patches; every noise lattice wraps at the edge, so the field tiles.</summary>
    private static Canvas Ground()
    {
        var c = new Canvas(512, 512);
        var patches = new Noise(11, 8);
        var tufts = new Noise(12, 64);
        var grain = new Noise(13, 256);
        Vector3 grassDark = new(0.20f, 0.36f, 0.14f), grassLight = new(0.34f, 0.52f, 0.20f);
        Vector3 dirtDark = new(0.36f, 0.28f, 0.18f), dirtLight = new(0.50f, 0.40f, 0.27f);
        c.Shade(p =>
        {
            float patch = patches.Fractal(p / 64, 3);
            float tuft = tufts.Fractal(p / 8, 2);
            float fine = grain.At(p / 2);
            float dirt = Math.Clamp((patch - 0.6f) * 5, 0, 1) * 0.7f;
            Vector3 grass = Vector3.Lerp(grassDark, grassLight, tuft * 0.7f + fine * 0.3f);
            Vector3 soil = Vector3.Lerp(dirtDark, dirtLight, fine * 0.6f + tuft * 0.4f);
            Vector3 rgb = Vector3.Lerp(grass, soil, dirt * (0.75f + 0.25f * tuft));
            return new Vector4(rgb * (0.92f + 0.16f * fine), 1);
        });
        return c;
    }

    private static Canvas Scorch()
    {
        var c = new Canvas(256, 256);
        var edge = new Noise(21, 16);
        var grain = new Noise(22, 64);
        c.Shade(p =>
        {
            Vector2 d = (p - V(128, 128)) / 128;
            float angle = MathF.Atan2(d.Y, d.X) / MathF.Tau + 0.5f;
            float reach = 0.62f + 0.3f * edge.Fractal(new Vector2(angle * 16, 3.5f), 3);
            float t = d.Length() / reach;
            if (t >= 1)
                return Colours.Clear;
            float alpha = MathF.Pow(1 - t, 0.8f) * (0.8f + 0.2f * grain.At(p / 4));
            float burn = 0.02f + 0.16f * MathF.Pow(t, 1.5f) * grain.Fractal(p / 6, 2);
            return new Vector4(burn * 1.2f, burn * 0.9f, burn * 0.6f, alpha);
        });
        return c;
    }

    private static Canvas SmokePuff()
    {
        var c = new Canvas(128, 128);
        var rng = new Rng(31);
        var wisp = new Noise(32, 8);
        for (int i = 0; i < 9; i++)
        {
            Vector2 p = V(64, 64) + new Vector2(rng.Range(-20, 20), rng.Range(-20, 20));
            c.GlowDot(p, rng.Range(30, 44), Colours.White.WithAlpha(0.35f), Blend.Over, 1.8f);
        }
        c.GlowDot(V(64, 64), 62, Colours.White.WithAlpha(0.4f), Blend.Over, 2.4f);
        // Thin the puff unevenly so it reads as smoke, not a disc.
        c.Shade(p => new Vector4(0, 0, 0, 0.45f * MathF.Max(0, wisp.Fractal(p / 16, 3) - 0.35f)), Blend.Erase);
        c.Clip(Shape.Circle(V(64, 64), 63));
        return c;
    }

    private static Canvas Spark()
    {
        var c = new Canvas(64, 64);
        c.GlowDot(V(32, 32), 31, Colours.White.WithAlpha(0.75f), Blend.Add, 2.4f);
        c.GlowDot(V(32, 32), 12, Colours.White.WithAlpha(0.9f), Blend.Add, 1.6f);
        return c;
    }

    private static Canvas StarSprite()
    {
        var c = new Canvas(64, 64);
        c.GlowDot(V(32, 32), 18, Colours.White.WithAlpha(0.5f), Blend.Add, 2.5f);
        foreach (float a in new[] { 0f, 90f })
        {
            Vector2 arm = Up(a) * 30;
            c.Glow(Shape.Segment(V(32, 32) - arm, V(32, 32) + arm, 0.2f), 3, Colours.White.WithAlpha(0.9f), Blend.Add, 1.5f);
        }
        c.Fill(Shape.Star(V(32, 32), 14, 2.5f, 4, MathF.PI / 4), Colours.White.WithAlpha(0.5f), Blend.Add);
        c.GlowDot(V(32, 32), 6, Colours.White, Blend.Add, 1.2f);
        return c;
    }

    private static Canvas Paper()
    {
        var c = new Canvas(32, 32);
        var quad = Shape.RoundRect(4, 4, 24, 24, 3);
        c.Glow(quad.Offset(-2), 3, Colours.White, Blend.Over, 1.5f);
        c.Fill(quad.Offset(-2), Colours.White);
        return c;
    }

    /// <summary>
    /// The rocket tube's wrap, in proportion to the tube (round 0.28 m, along 0.8 m): red, cream and blue diagonal
    /// stripes whose period divides the width, so the paper meets itself round the tube; gold bands at both ends; two
    /// labels of a duller cream than the stripes, one on each side, with a red star and print lines (the spot light
    /// on the placed rocket leaves them paper, not a light of their own).
    /// </summary>
    private static Canvas RocketPaper()
    {
        var c = new Canvas(128, 352);
        Vector4[] bands = [Colours.Hex("e8283c"), Colours.Hex("fff4e0"), Colours.Hex("1f5fd0"), Colours.Hex("fff4e0")];
        const float period = 64, bandWidth = period / 4;
        var gold = Colours.Hex("f0b020");
        c.Shade(p =>
        {
            if (p.Y < 10 || (p.Y > 330 && p.Y < 342)) return gold;
            float u = ((p.X + p.Y) % period + period) % period;
            int band = (int)(u / bandWidth);
            float inBand = u - band * bandWidth;
            // One-pixel blend toward the next band keeps stripe edges smooth.
            float mix = Math.Clamp(inBand - (bandWidth - 1), 0, 1);
            Vector4 col = Vector4.Lerp(bands[band], bands[(band + 1) % bands.Length], mix);
            float line = MathF.Abs(inBand - bandWidth / 2);
            if (band % 2 == 1 && line < 1.2f)
                col = Vector4.Lerp(col, gold, 1.2f - line);
            return col;
        });
        // Labels at u = 0.5 (the side the follow camera first sees) and u = 0, drawn again a width over at the seam.
        foreach (float cx in new[] { -64f, 0f, 64f, 128f, 192f })
        {
            float top = 96, h = 110, w = 40;
            c.Fill(Shape.RoundRect(cx - w / 2 - 2, top - 2, w + 4, h + 4, 5), gold);
            c.Fill(Shape.RoundRect(cx - w / 2, top, w, h, 4), Colours.Hex("e6d8bc"));
            c.Fill(Shape.Star(V(cx, top + h * 0.32f), 14, 6, 5, -MathF.PI / 2), Colours.Hex("e8283c"));
            for (int k = 0; k < 3; k++)
                c.Fill(Shape.RoundRect(cx - 13, top + h * (0.62f + 0.11f * k) - 2, k == 2 ? 16 : 26, 4, 2), Colours.Hex("1f5fd0"));
        }
        return c;
    }

    /// <summary>A twisted cord, shaded round; the twist repeats every 8 pixels so it tiles along its length.</summary>
    private static Canvas Fuse()
    {
        var c = new Canvas(64, 16);
        c.Shade(p =>
        {
            float across = (p.Y - 8) / 7;
            if (MathF.Abs(across) >= 1)
                return Colours.Clear;
            float twist = 0.5f + 0.5f * MathF.Cos((p.X + p.Y * 1.2f) * MathF.Tau / 8);
            float light = (1 - across * across) * 0.7f + 0.3f - (across < 0 ? 0 : across * 0.25f);
            Vector3 rgb = Vector3.Lerp(new Vector3(0.30f, 0.36f, 0.22f), new Vector3(0.55f, 0.58f, 0.40f), twist) * light;
            float alpha = Math.Clamp((1 - MathF.Abs(across)) * 7, 0, 1);
            return new Vector4(rgb, alpha);
        });
        return c;
    }
}
