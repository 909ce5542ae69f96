using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>
/// Textures of the articles' bodies. The body an article is tinted by (its first material: white once placed, green or
/// red as a ghost) carries its colour in its own picture, a coloured paper wrap with a printed label; the near-white
/// ones serve the other parts, tinted by their material's colour. Image rows run down the picture and map to texture
/// v from 0 at the top.
/// </summary>
internal static class Articles
{
    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("tube_wrap", TubeWrap());
        yield return ("sparkler_stick", SparklerStick());
        yield return ("cracker_paper", CrackerPaper());
        yield return ("dynamite_paper", DynamitePaper());
        yield return ("sparkler_wire", SparklerWire());
        foreach (var (name, paper, ink) in CakeColours)
            yield return ("cake_wrap_" + name, CakeWrap(Colours.Hex(paper), Colours.Hex(ink)));
        foreach (var (name, paper, ink) in TubeColours)
            yield return ("tube_wrap_" + name, ColouredTubeWrap(Colours.Hex(paper), Colours.Hex(ink), 128, 128, labels: 2, labelShare: 0.36f, labelHeight: 0.46f));
        foreach (var (name, paper, ink) in PotColours)
            yield return ("pot_wrap_" + name, ColouredTubeWrap(Colours.Hex(paper), Colours.Hex(ink), 256, 112, labels: 3, labelShare: 0.52f, labelHeight: 0.56f));
        foreach (var (name, paper, ink) in SpinnerColours)
            yield return ("spinner_paper_" + name, SpinnerPaper(Colours.Hex(paper), Colours.Hex(ink)));
    }

    // Paper and ink of each article's wrap: the paper is the article's colour, the ink its print and label emblem.
    private static readonly (string Name, string Paper, string Ink)[] CakeColours =
        [("red", "d8281e", "ffd040"), ("blue", "1f4fc8", "ffd040"), ("purple", "7a2aa8", "ffd040")];

    private static readonly (string Name, string Paper, string Ink)[] TubeColours =
    [
        ("blue", "2f5fe0", "ffd040"), ("red", "d82a22", "ffd040"), ("yellow", "f0c020", "c81e1e"), ("green", "1e9a48", "ffd040"),
        ("gold", "e0a82a", "b81a1a"), ("pink", "e84a9a", "ffe060"), ("silver", "b8bcc8", "1f4fc8"),
    ];

    private static readonly (string Name, string Paper, string Ink)[] PotColours =
        [("red", "d02a20", "ffffff"), ("blue", "2450c8", "ffffff"), ("green", "1e9040", "ffffff"), ("purple", "7a30b0", "ffffff")];

    private static readonly (string Name, string Paper, string Ink)[] SpinnerColours =
        [("gold", "e8b030", "b01818"), ("green", "28b050", "f8f0a0"), ("cyan", "20b8d0", "f8f0a0")];

    /// <summary>
    /// A cake's printed box face: board in the article's colour with grain, a gold frame, a cream label disc holding a
    /// burst in the paper's colour, and a small star in every corner. The face reads the same turned by a quarter,
    /// because the box's side faces run their texture across.
    /// </summary>
    private static Canvas CakeWrap(Vector4 paper, Vector4 ink)
    {
        var c = new Canvas(128, 128);
        var grain = new Noise(47, 64);
        c.Shade(p =>
        {
            float edge = MathF.Min(MathF.Min(p.X, 127 - p.X), MathF.Min(p.Y, 127 - p.Y));
            float g = 0.88f + 0.12f * grain.Fractal(p / 3, 2);
            Vector4 col = edge < 5 ? paper.Shade(-0.45f) : edge >= 9 && edge < 13 ? ink : paper;
            return new Vector4(new Vector3(col.X, col.Y, col.Z) * g, 1);
        });
        var cream = Colours.Hex("fff2d0");
        c.Fill(Shape.Circle(V(64, 64), 33), ink);
        c.Fill(Shape.Circle(V(64, 64), 29), cream);
        c.Fill(Shape.Star(V(64, 64), 25, 10, 8, -MathF.PI / 2), paper);
        c.Fill(Shape.Circle(V(64, 64), 6), ink);
        foreach (var (x, y) in new[] { (26f, 26f), (102f, 26f), (26f, 102f), (102f, 102f) })
            c.Fill(Shape.Star(V(x, y), 8, 3.2f, 5, -MathF.PI / 2), ink);
        return c;
    }

    /// <summary>
    /// A tube's or a pot's coloured paper wrap (u round the tube, v along it): ink bands at both ends, faint spiral
    /// stripes, and <paramref name="labels"/> cream labels round the tube (each <paramref name="labelShare"/> of its
    /// share of the round wide, <paramref name="labelHeight"/> of the height tall), each with a star in the ink and print
    /// lines, so one faces the camera from any side; on a thin tube the labels stay narrow so the paper's colour shows.
    /// </summary>
    private static Canvas ColouredTubeWrap(Vector4 paper, Vector4 ink, int width, int height, int labels, float labelShare, float labelHeight)
    {
        var c = new Canvas(width, height);
        var grain = new Noise(48, 32);
        float band = height * 0.09f;
        c.Shade(p =>
        {
            float g = 0.9f + 0.1f * grain.At(p / 2 * (128f / width));
            bool end = (p.Y > band * 0.5f && p.Y < band * 1.5f) || (p.Y > height - band * 1.5f && p.Y < height - band * 0.5f);
            float spiral = ((p.X + p.Y) % 24) < 3 ? 1.12f : 1f;
            Vector4 col = end ? ink : paper;
            return new Vector4(new Vector3(col.X, col.Y, col.Z) * g * (end ? 1 : spiral), 1);
        });
        var cream = Colours.Hex("fff2d8");
        float lw = width / (float)labels * labelShare, lh = height * labelHeight, ly = (height - lh) / 2;
        // One label is centred at u = 0.5, the side a tube shows the camera that looks along +z; the others spread
        // evenly round it, each drawn again a width over so a label across the seam meets itself.
        for (int i = 0; i < labels; i++)
            foreach (float wrap in new[] { -width, 0f, width })
            {
                float cx = (0.5f + (float)i / labels) % 1f * width + wrap;
                c.Fill(Shape.RoundRect(cx - lw / 2 - 2, ly - 2, lw + 4, lh + 4, 5), ink);
                c.Fill(Shape.RoundRect(cx - lw / 2, ly, lw, lh, 4), cream);
                float r = MathF.Min(lw, lh) * 0.3f;
                c.Fill(Shape.Star(V(cx, ly + lh * 0.36f), r, r * 0.42f, 5, -MathF.PI / 2), paper.Shade(-0.1f));
                for (int k = 0; k < 2; k++)
                {
                    float y = ly + lh * (0.72f + 0.13f * k);
                    c.Fill(Shape.RoundRect(cx - lw * 0.36f, y - 1.5f, lw * (k == 0 ? 0.72f : 0.5f), 3, 1.5f), Colours.Hex("3a2a20"));
                }
            }
        return c;
    }

    /// <summary>A spinner's wound paper in its colour: diagonal bands of paper and ink that blur into rings when it spins.</summary>
    private static Canvas SpinnerPaper(Vector4 paper, Vector4 ink)
    {
        var c = new Canvas(128, 32);
        c.Shade(p =>
        {
            float u = (p.X + p.Y * 2) % 32;
            Vector4 col = u < 14 ? paper : u < 18 ? Colours.Hex("fff2d8") : ink;
            return col with { W = 1 };
        });
        return c;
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

    /// <summary>
    /// A sparkler's bare steel wire: grey with fine drawing marks along it. The wire is the body the placing tint turns
    /// white, so its grey is in the picture.
    /// </summary>
    private static Canvas SparklerWire()
    {
        var c = new Canvas(16, 64);
        var grain = new Noise(49, 16);
        c.Shade(p =>
        {
            float streak = 0.9f + 0.1f * grain.At(new Vector2(p.X * 2, p.Y / 8));
            return new Vector4(new Vector3(0.6f, 0.62f, 0.66f) * streak, 1);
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
}
