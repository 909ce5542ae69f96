using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>Pictures of the places the shows stand in: meadow grass, the launch pad, the far hills, sand and stone.</summary>
internal static class Places
{
    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("meadow", Meadow());
        yield return ("launch_pad", LaunchPad());
        yield return ("hillside", Hillside());
        yield return ("shore", Shore());
        yield return ("paving", Paving());
    }

    /// <summary>
    /// Short grass seen from a few metres: soft patches of colour under thousands of blade strokes, so it stays grass
    /// when the camera is close. Each stroke is drawn again a tile away where it crosses the edge, so the picture tiles.
    /// </summary>
    private static Canvas Meadow()
    {
        const int size = 512;
        var c = new Canvas(size, size);
        var patches = new Noise(41, 6);
        var mottle = new Noise(42, 24);
        Vector3 dark = new(0.16f, 0.30f, 0.11f), light = new(0.30f, 0.46f, 0.17f), dry = new(0.42f, 0.42f, 0.22f);
        c.Shade(p =>
        {
            float patch = patches.Fractal(p / (size / 6f), 3);
            float m = mottle.Fractal(p / (size / 24f), 2);
            Vector3 rgb = Vector3.Lerp(dark, light, 0.35f + 0.5f * m);
            rgb = Vector3.Lerp(rgb, dry, Math.Clamp((patch - 0.62f) * 3f, 0f, 0.6f));
            return new Vector4(rgb, 1);
        });
        var rng = new Rng(43);
        for (int i = 0; i < 5200; i++)
        {
            var a = V(rng.Range(0, size), rng.Range(0, size));
            float len = rng.Range(5, 13), lean = rng.Range(-40, 40);
            var tip = a + Up(lean) * len;
            float shade = rng.Range(0.75f, 1.25f);
            var col = new Vector4(Vector3.Lerp(dark, light, rng.Range(0, 1)) * shade, rng.Range(0.35f, 0.7f));
            foreach (var shift in Wraps(a, tip, size))
                c.Fill(Shape.Segment(a + shift, tip + shift, 0.9f, 0.2f), col);
        }
        return c;
    }

    private static IEnumerable<Vector2> Wraps(Vector2 a, Vector2 b, float size)
    {
        yield return Vector2.Zero;
        float minX = MathF.Min(a.X, b.X), maxX = MathF.Max(a.X, b.X), minY = MathF.Min(a.Y, b.Y), maxY = MathF.Max(a.Y, b.Y);
        float dx = minX < 2 ? size : maxX > size - 2 ? -size : 0, dy = minY < 2 ? size : maxY > size - 2 ? -size : 0;
        if (dx != 0) yield return V(dx, 0);
        if (dy != 0) yield return V(0, dy);
        if (dx != 0 && dy != 0) yield return V(dx, dy);
    }

    /// <summary>A round pad of trodden gravel and old scorch marks, fading into the grass at its rim.</summary>
    private static Canvas LaunchPad()
    {
        const int size = 512;
        var c = new Canvas(size, size);
        var grain = new Noise(51, 128);
        var stones = new Noise(52, 48);
        var burn = new Noise(53, 8);
        var edge = new Noise(54, 12);
        c.Shade(p =>
        {
            var d = (p - V(size / 2f, size / 2f)) / (size / 2f);
            float angle = MathF.Atan2(d.Y, d.X) / MathF.Tau + 0.5f;
            float reach = 0.86f + 0.1f * edge.Fractal(V(angle * 12, 2.5f), 2);
            float t = d.Length() / reach;
            if (t >= 1f) return Colours.Clear;
            float g = grain.Fractal(p / 3f, 3), s = stones.Fractal(p / 5.3f, 2);
            Vector3 rgb = Vector3.Lerp(new(0.34f, 0.32f, 0.29f), new(0.50f, 0.47f, 0.42f), 0.7f * g + 0.3f * s);
            float scorch = Math.Clamp((burn.Fractal(p / 64f, 3) - 0.45f) * 3f, 0f, 1f) * (1f - t);
            rgb = Vector3.Lerp(rgb, new Vector3(0.08f, 0.07f, 0.06f), scorch * 0.75f);
            float alpha = Math.Clamp((1f - t) * 6f, 0f, 1f);
            return new Vector4(rgb, alpha);
        });
        return c;
    }

    /// <summary>Far hillsides: dark grass with darker clumps of wood, seen from a kilometre and more.</summary>
    private static Canvas Hillside()
    {
        const int size = 256;
        var c = new Canvas(size, size);
        var wood = new Noise(61, 8);
        var fine = new Noise(62, 64);
        c.Shade(p =>
        {
            float w = wood.Fractal(p / 32f, 3), f = fine.At(p / 4f);
            Vector3 rgb = Vector3.Lerp(new(0.20f, 0.30f, 0.14f), new(0.09f, 0.16f, 0.08f), Math.Clamp((w - 0.45f) * 4f, 0f, 1f));
            return new Vector4(rgb * (0.9f + 0.2f * f), 1);
        });
        return c;
    }

    /// <summary>Damp sand with pebbles, for the lake's shore.</summary>
    private static Canvas Shore()
    {
        const int size = 256;
        var c = new Canvas(size, size);
        var grain = new Noise(71, 64);
        var wet = new Noise(72, 6);
        c.Shade(p =>
        {
            float g = grain.Fractal(p / 4f, 2), w = wet.Fractal(p / 42f, 2);
            Vector3 rgb = Vector3.Lerp(new(0.60f, 0.54f, 0.42f), new(0.40f, 0.36f, 0.29f), 0.5f * w + 0.3f * g);
            return new Vector4(rgb, 1);
        });
        return c;
    }

    /// <summary>Square stone setts with dark joints, for a town square.</summary>
    private static Canvas Paving()
    {
        const int size = 256, sett = 32;
        var c = new Canvas(size, size);
        var tone = new Noise(81, 8);
        var grain = new Noise(82, 64);
        c.Shade(p =>
        {
            int bx = (int)(p.X / sett), by = (int)(p.Y / sett);
            float jx = p.X - bx * sett, jy = p.Y - by * sett;
            float joint = MathF.Min(MathF.Min(jx, sett - jx), MathF.Min(jy, sett - jy));
            float stone = tone.At(V(bx + 0.5f, by + 0.5f)) * 0.6f + grain.At(p / 4f) * 0.4f;
            Vector3 rgb = Vector3.Lerp(new(0.36f, 0.35f, 0.34f), new(0.55f, 0.53f, 0.50f), stone);
            return new Vector4(rgb * (joint < 1.5f ? 0.45f : 1f), 1);
        });
        return c;
    }
}
