using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>
/// Textures of the articles' bodies. Most are near-white so one picture serves every colour: the material's main
/// colour tints it. Image rows run down the picture and map to texture v from 0 at the top.
/// </summary>
internal static class Articles
{
    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("tube_wrap", TubeWrap());
        yield return ("cake_wrap", CakeWrap());
        yield return ("sparkler_stick", SparklerStick());
        yield return ("cracker_paper", CrackerPaper());
        yield return ("dynamite_paper", DynamitePaper());
        yield return ("spinner_paper", SpinnerPaper());
    }

    /// <summary>Glossy card wrap for tubes and pots: a pale field, two darker bands and a row of stars; tiles round a tube.</summary>
    private static Canvas TubeWrap()
    {
        var c = new Canvas(128, 128);
        var grain = new Noise(41, 32);
        c.Shade(p =>
        {
            float band = (p.Y > 14 && p.Y < 22) || (p.Y > 106 && p.Y < 114) ? 0.62f : 1f;
            float g = 0.93f + 0.07f * grain.At(p / 2);
            return new Vector4(new Vector3(band * g), 1);
        });
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Star(V(16 + 32 * i, 64), 11, 4.5f, 5, -MathF.PI / 2), new Vector4(1, 0.93f, 0.6f, 1));
        return c;
    }

    /// <summary>A cake's cardboard box: pale board with a darker rim at the edges of every face and a star seal.</summary>
    private static Canvas CakeWrap()
    {
        var c = new Canvas(128, 128);
        var grain = new Noise(42, 64);
        c.Shade(p =>
        {
            float edge = MathF.Min(MathF.Min(p.X, 127 - p.X), MathF.Min(p.Y, 127 - p.Y));
            float rim = edge < 8 ? 0.7f : 1f;
            float g = 0.9f + 0.1f * grain.Fractal(p / 3, 2);
            return new Vector4(new Vector3(rim * g), 1);
        });
        c.Fill(Shape.Circle(V(64, 64), 26), new Vector4(1, 0.9f, 0.45f, 1));
        c.Fill(Shape.Star(V(64, 64), 21, 9, 5, -MathF.PI / 2), new Vector4(0.95f, 0.25f, 0.15f, 1));
        return c;
    }

    /// <summary>
    /// A sparkler's coated wire. Texture v from 0.26 to 0.76 is the grey, granular coating; the rest is the bare wire
    /// left once it has burnt (dark, with a glowing rim just under the coating). The sparkler scrolls v upward as it
    /// burns, so the coating's lower edge stays put and its burning top walks down.
    /// </summary>
    private static Canvas SparklerStick()
    {
        var c = new Canvas(16, 256);
        var grain = new Noise(43, 64);
        c.Shade(p =>
        {
            float v = p.Y / 256f;
            bool coated = v >= 0.26f && v < 0.76f;
            float g = grain.Fractal(p, 2);
            if (coated) return new Vector4(new Vector3(0.46f + 0.22f * g) * new Vector3(1, 0.97f, 0.9f), 1);
            // Just past the coating's top the wire is still hot: a short orange glow.
            float sinceBurn = v >= 0.76f ? v - 0.76f : v + 0.24f;
            float hot = MathF.Max(0, 1 - sinceBurn / 0.02f);
            Vector3 wire = new Vector3(0.16f + 0.06f * g);
            return new Vector4(Vector3.Lerp(wire, new Vector3(1, 0.55f, 0.15f), hot), 1);
        });
        return c;
    }

    /// <summary>A firecracker's wrap: the left half red paper with gold print, the right half the same paper charred black.</summary>
    private static Canvas CrackerPaper()
    {
        var c = new Canvas(128, 64);
        var grain = new Noise(44, 32);
        var scorch = new Noise(45, 16);
        c.Shade(p =>
        {
            float g = grain.At(p / 2);
            float print = (((int)(p.X / 8) + (int)(p.Y / 8)) % 2 == 0) && MathF.Abs(p.Y % 16 - 8) < 1.5f ? 1 : 0;
            var red = Vector3.Lerp(new Vector3(0.78f, 0.06f, 0.05f), new Vector3(0.95f, 0.72f, 0.2f), print) * (0.9f + 0.1f * g);
            if (p.X < 64) return new Vector4(red, 1);
            float burn = 0.06f + 0.1f * scorch.Fractal(p / 4, 3);
            return new Vector4(Vector3.Lerp(new Vector3(burn, burn * 0.8f, burn * 0.7f), red * 0.3f, 0.15f * g), 1);
        });
        return c;
    }

    /// <summary>A dynamite stick's red paper with a cream band of warning stripes round its middle.</summary>
    private static Canvas DynamitePaper()
    {
        var c = new Canvas(128, 64);
        var grain = new Noise(46, 32);
        c.Shade(p =>
        {
            float g = 0.88f + 0.12f * grain.Fractal(p / 2, 2);
            if (p.Y > 24 && p.Y < 40)
            {
                bool stripe = ((int)((p.X + p.Y) / 6) % 2) == 0;
                return new Vector4((stripe ? new Vector3(0.12f) : new Vector3(0.95f, 0.88f, 0.7f)) * g, 1);
            }
            return new Vector4(new Vector3(0.74f, 0.08f, 0.06f) * g, 1);
        });
        return c;
    }

    /// <summary>A spinner's wound paper: pale diagonal bands (tinted per article) that blur into rings when it spins.</summary>
    private static Canvas SpinnerPaper()
    {
        var c = new Canvas(128, 32);
        c.Shade(p =>
        {
            float u = (p.X + p.Y * 2) % 32;
            float k = u < 16 ? 1f : 0.55f;
            return new Vector4(new Vector3(k), 1);
        });
        return c;
    }
}
