/*
 * Paints the shell's pictures in code and hands them out as named canvases. The public iterators
 * are lazy: a picture is painted when the caller reaches it, and the name becomes the file name.
 * Larger scenes go through Skyline, LevelCard, Ground and Badge, while Glyph gives a small drawing
 * method an empty canvas. Layers are painted back to front, so the order of fills matters. Random
 * details come from seeded generators used in a fixed order, so an added or removed draw changes
 * what follows it.
 */
using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>
/// Pictures of the shell around the game: loading-screen skylines with bursts, level cards, age-rating badges and the
/// 128×128 white glyphs of the menu and publisher buttons.
/// </summary>
internal static class Shell
{
    private static readonly Vector4 White = Colours.White;

    /// <summary>Ages a host answers that have a badge picture (the age rating's steps).</summary>
    public static readonly int[] BadgeAges = [8, 12, 16, 18];

    /// <summary>Night skylines with fireworks over them, 960×540, shown full screen while a scene loads.</summary>
    public static IEnumerable<(string Name, Canvas Picture)> LoadingPictures()
    {
        // Burst positions are fractions of the canvas, so (0.30, 0.28) lands at pixel (288, 151).
        // The last number selects the burst type in Skyline's switch.
        yield return ("1", Skyline(1, "050a24", "3a1d5e", "ff8a3d", [(0.30f, 0.28f, "ffc23d", 0), (0.68f, 0.22f, "ff4fa0", 1), (0.52f, 0.44f, "38e8ff", 2)]));
        yield return ("2", Skyline(2, "02081a", "0f2f5a", "3aa0ff", [(0.22f, 0.30f, "5dff8a", 1), (0.50f, 0.20f, "ffc23d", 3), (0.80f, 0.34f, "b45cff", 0)]));
        yield return ("3", Skyline(3, "0a0614", "4a1430", "ff4a4a", [(0.40f, 0.24f, "ff3434", 0), (0.62f, 0.40f, "e6f0ff", 4), (0.18f, 0.42f, "ffc23d", 2)]));
        yield return ("4", Skyline(4, "020612", "14304a", "ffd070", [(0.50f, 0.26f, "ffc23d", 3), (0.26f, 0.36f, "38e8ff", 1), (0.76f, 0.30f, "ff5cc8", 2)]));
    }

    /// <summary>Cards of the three levels, 320×200: dusk by the river, snowy hills, desert night.</summary>
    public static IEnumerable<(string Name, Canvas Picture)> LevelCards()
    {
        // The last argument seeds the card's stars and bursts; changing it rearranges them.
        yield return ("level_1", LevelCard("1c2a6a", "ff9a5a", "2a4a3a", "ffc23d", 11));
        yield return ("level_2", LevelCard("0a1a3a", "6a9ad8", "dfe8f4", "38e8ff", 12));
        yield return ("level_3", LevelCard("140a28", "7a3a5a", "b8884a", "ff5cc8", 13));
    }

    /// <summary>Tiling grounds of the level scenes, 512×512: snow for the hills, sand for the desert.</summary>
    public static IEnumerable<(string Name, Canvas Picture)> Grounds()
    {
        // The three colours are the low tone, the high tone and the hollow tone, in the order
        // Ground takes them.
        yield return ("snow", Ground(21, new(0.80f, 0.84f, 0.92f), new(0.97f, 0.98f, 1.00f), new(0.66f, 0.72f, 0.84f)));
        yield return ("sand", Ground(22, new(0.62f, 0.46f, 0.28f), new(0.82f, 0.66f, 0.42f), new(0.52f, 0.38f, 0.24f)));
    }

    /// <summary>Drifts of two tones with fine grain and darker hollows; every noise lattice wraps, so it tiles.</summary>
    private static Canvas Ground(uint seed, Vector3 low, Vector3 high, Vector3 hollow)
    {
        var c = new Canvas(512, 512);
        // Period times cell size must equal the 512-pixel width for the edges to meet: 8 × 64
        // here, then 32 × 16 and 256 × 2. Change a period and its divisor below together.
        var drifts = new Noise(seed, 8);
        var ripples = new Noise(seed + 100, 32);
        var grain = new Noise(seed + 200, 256);
        c.Shade(p =>
        {
            float drift = drifts.Fractal(p / 64, 3);
            float ripple = ripples.Fractal(p / 16, 2);
            float fine = grain.At(p / 2);
            Vector3 rgb = Vector3.Lerp(low, high, drift * 0.7f + ripple * 0.3f);
            // Hollows appear where drift falls below 0.42 and blend in by 0.6 at most. A drift of
            // 0.22 gives 0.2 × 3 × 0.6 = 0.36.
            rgb = Vector3.Lerp(rgb, hollow, Math.Clamp((0.42f - drift) * 3, 0, 1) * 0.6f);
            // Grain scales brightness from 0.94 to 1.04.
            return new Vector4(rgb * (0.94f + 0.1f * fine), 1);
        });
        return c;
    }

    /// <summary>Age-rating badges, 128×160: a coloured shield with the age and a plus sign.</summary>
    public static IEnumerable<(string Name, Canvas Picture)> Badges()
    {
        foreach (int age in BadgeAges)
        {
            // The last arm serves 18 and would also catch an age added to BadgeAges without its
            // own colour.
            string colour = age switch { 8 => "2fae4e", 12 => "2f7fd8", 16 => "e08a1e", _ => "d8322f" };
            yield return (age.ToString(System.Globalization.CultureInfo.InvariantCulture), Badge(age, Colours.Hex(colour)));
        }
    }

    /// <summary>White glyphs on transparency for the menu and publisher buttons (tinted in the UI).</summary>
    public static IEnumerable<(string Name, Canvas Picture)> Glyphs()
    {
        // Names are the file names without extension.
        yield return ("icon_gift", Glyph(Gift));
        yield return ("icon_cart", Glyph(Cart));
        yield return ("icon_games", Glyph(Games));
        yield return ("icon_privacy", Glyph(Shield));
        yield return ("icon_service", Glyph(Headset));
        yield return ("icon_exit", Glyph(Exit));
        // Speaker needs a second argument, so a lambda adapts it to the Action<Canvas> that Glyph
        // expects.
        yield return ("icon_sound_on", Glyph(c => Speaker(c, on: true)));
        yield return ("icon_sound_off", Glyph(c => Speaker(c, on: false)));
        yield return ("icon_age", Glyph(AgeMark));
        yield return ("icon_close", Glyph(Cross));
        yield return ("icon_play", Glyph(Play));
        yield return ("lang_zh", Glyph(Zhong));
        yield return ("lang_en", Glyph(En));
    }

    /// <summary>
    /// One generator feeds stars, trails, towers and reflections in turn, so adding a burst or a
    /// star also changes the city below. Positions are fractions of the canvas, and the shore lies
    /// at y = 432.
    /// </summary>
    private static Canvas Skyline(uint seed, string top, string middle, string glow, (float X, float Y, string Colour, int Kind)[] bursts)
    {
        const int w = 960, h = 540;
        var c = new Canvas(w, h);
        // The glow stop at 0.86 lies below the shore at 0.8, where the water is painted later. At
        // the waterline the sky is therefore three quarters of the way from middle to glow: (0.8 -
        // 0.62) / 0.24.
        c.Fill(Shape.Rect(0, 0, w, h), Paint.Linear(V(0, 0), V(0, h), (0, Colours.Hex(top)), (0.62f, Colours.Hex(middle)), (0.86f, Colours.Hex(glow).Shade(-0.35f)), (1, Colours.Hex(middle))));
        var rng = new Rng(seed * 977);
        // Stars stay in the top 60 percent, above y = 324.
        for (int i = 0; i < 160; i++)
            c.Fill(Shape.Circle(V(rng.Range(0, w), rng.Range(0, h * 0.6f)), rng.Range(0.5f, 1.4f)), White.WithAlpha(rng.Range(0.2f, 0.7f)), Blend.Add);
        c.GlowDot(V(w * 0.5f, h * 0.86f), w * 0.55f, Colours.Hex(glow, 0.28f), Blend.Add, 1.6f);
        foreach (var (x, y, colour, kind) in bursts)
        {
            Vector2 at = V(x * w, y * h);
            var col = Colours.Hex(colour);
            // Runs between the shore line, up to 20 pixels to either side of the burst, and a
            // point 40 pixels below its centre. It comes before the burst so that the burst lies
            // on top.
            Trail(c, V(at.X + rng.Range(-20, 20), h * 0.8f), at + V(0, 40), 2.2f, col.Shade(0.4f), 0.5f);
            // The burst seed joins skyline and kind, so skyline 2 with kind 3 gets 23. Two bursts
            // of the same kind in one skyline would share a seed. Any kind not listed falls to
            // Crackle.
            switch (kind)
            {
                case 0: Peony(c, at, 86, col, seed * 10 + (uint)kind, 30, 5); break;
                case 1: Chrysanthemum(c, at, 92, col, seed * 10 + (uint)kind, 26); break;
                case 2: Crossette(c, at, 70, col); break;
                case 3: Willow(c, at, 100, col, seed * 10 + (uint)kind, 18); break;
                default: Crackle(c, at, 78, col, seed * 10 + (uint)kind, 12); break;
            }
        }
        // Towers of a city on the far shore, their windows lit, and the water that mirrors the glow.
        float shore = h * 0.8f;
        var tower = Colours.Hex("06060e");
        // The loop has no step of its own: the body advances x by at least 36 pixels, which ends
        // it. Starting at -10 lets the left edge cut into the first tower.
        for (float x = -10; x < w;)
        {
            // The sine makes the city tallest in the middle: the factor is about 0.6 at the sides
            // and 1.2 at x = 480, where a tower can reach 228 pixels.
            float bw = rng.Range(34, 90), bh = rng.Range(40, 190) * (0.6f + 0.6f * MathF.Sin(x / w * MathF.PI));
            // Two extra pixels reach below the shore, so no sky shows between tower and water. The
            // water fill covers them afterwards.
            c.Fill(Shape.Rect(x, shore - bh, bw, bh + 2), tower);
            // Windows sit on a grid 12 by 14 pixels, clear of roof and shore, and about 28 percent
            // are lit. A lit window draws a second random number for its strength, so changing the
            // share also shifts later towers.
            for (float wy = shore - bh + 10; wy < shore - 8; wy += 14)
                for (float wx = x + 6; wx < x + bw - 8; wx += 12)
                    if (rng.Range(0, 1) < 0.28f)
                        c.Fill(Shape.Rect(wx, wy, 5, 6), Colours.Hex("ffd88a", rng.Range(0.35f, 0.9f)));
            x += bw + rng.Range(2, 14);
        }
        // Painted after the towers so that it gives them a straight foot.
        c.Fill(Shape.Rect(0, shore, w, h - shore), Paint.Linear(V(0, shore), V(0, h), Colours.Hex(middle).Shade(-0.5f), Colours.Hex("020208")));
        for (int i = 0; i < 70; i++)
        {
            // Keeps the glints between y = 438 and 536, clear of the shore and the bottom edge.
            float y = shore + 6 + rng.Range(0, h - shore - 10);
            float x = rng.Range(0, w);
            c.Fill(Shape.Segment(V(x, y), V(x + rng.Range(20, 80), y), 1.1f), Colours.Hex(glow, rng.Range(0.12f, 0.35f)), Blend.Add);
        }
        return c;
    }

    /// <summary>
    /// The card sits 2 pixels inside the canvas. Sky, bursts and hills are drawn first, then cut to
    /// the rounded card, and the border goes on last.
    /// </summary>
    private static Canvas LevelCard(string sky, string horizon, string ground, string burst, uint seed)
    {
        const int w = 320, h = 200;
        var c = new Canvas(w, h);
        var card = Shape.RoundRect(2, 2, w - 4, h - 4, 22);
        // Both lower stops share the horizon colour, so the sky is flat below y = 140, where the
        // hills rise.
        c.Fill(card, Paint.Linear(V(0, 0), V(0, h), (0, Colours.Hex(sky)), (0.7f, Colours.Hex(horizon)), (1, Colours.Hex(horizon))));
        var rng = new Rng(seed);
        for (int i = 0; i < 40; i++)
            c.Fill(Shape.Circle(V(rng.Range(10, w - 10), rng.Range(10, h * 0.55f)), rng.Range(0.5f, 1.1f)), White.WithAlpha(rng.Range(0.3f, 0.7f)), Blend.Add);
        Peony(c, V(w * 0.34f, h * 0.32f), 44, Colours.Hex(burst), seed, 22, 3.5f);
        // A different seed from the first burst keeps the two from using the same random sequence.
        Chrysanthemum(c, V(w * 0.7f, h * 0.26f), 40, Colours.Hex("ffc23d"), seed + 1, 18);
        // Rolling ground of the level's own colour.
        var hills = Shape.Ellipse(V(w * 0.25f, h * 1.02f), V(w * 0.55f, h * 0.3f)).Union(Shape.Ellipse(V(w * 0.8f, h * 1.05f), V(w * 0.5f, h * 0.26f)));
        // The gradient starts at y = 144, the crest of the left hill: its centre is at 204 and its
        // radius 60.
        c.Fill(hills, Paint.Linear(V(0, h * 0.72f), V(0, h), Colours.Hex(ground), Colours.Hex(ground).Shade(-0.5f)));
        // The hills reach below and beside the card, so the clip must follow them. It comes before
        // the border, whose outer edge lies half a pixel outside the card.
        c.Clip(card);
        // Shrinking by 1 and outlining by 3 gives a band from 2.5 pixels inside the card's edge to
        // 0.5 outside.
        c.Fill(card.Offset(-1).Outline(3), White.WithAlpha(0.55f));
        return c;
    }

    private static Canvas Badge(int age, Vector4 colour)
    {
        var c = new Canvas(128, 160);
        // The triangle starts at y = 80, 24 pixels above the rectangle's bottom, so the two
        // overlap and form one silhouette.
        var shield = Shape.RoundRect(8, 8, 112, 96, 18).Union(Shape.Polygon(V(8, 80), V(120, 80), V(64, 152)));
        // Grown by 3 pixels and painted first, so the shield covers its middle and a dark rim
        // remains.
        c.Fill(shield.Offset(3), Colours.Hex("000000", 0.35f));
        c.Fill(shield, Paint.Linear(V(0, 8), V(0, 152), colour.Shade(0.25f), colour.Shade(-0.3f)));
        // The line runs from 3.5 to 6.5 pixels inside the shield's edge, leaving a coloured margin
        // outside it.
        c.Fill(shield.Offset(-5).Outline(3), White.WithAlpha(0.85f));
        // The age in seven-segment strokes and a plus sign, so no font is needed and it reads in any language.
        string digits = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const float dw = 28, one = 12, gap = 10;
        // Adds the digit widths, the gaps between them, the gap before the plus and 22 for the
        // plus. For 18 this is 12 + 28 + 10 + 10 + 22 = 82, so drawing starts at x = 64 - 41 = 23.
        float total = digits.Sum(d => d == '1' ? one : dw) + (digits.Length - 1) * gap + gap + 22;
        float x = 64 - total / 2;
        foreach (char d in digits)
        {
            if (d == '1')
            {
                // A one is a single upright with a short flag, narrower than the other digits.
                c.Fill(Shape.Segment(V(x + one, 38), V(x + one, 88), 5.5f).Union(Shape.Segment(V(x + one, 38), V(x, 48), 5)), White);
                x += one + gap;
                continue;
            }
            // The width passed must match the dw used in total, or the number drifts off centre.
            // Strokes reach 5.5 pixels beyond this box.
            Digit(c, d - '0', V(x, 38), dw, 50, 5.5f);
            x += dw + gap;
        }
        // The loop has already added the gap, so x is the left of the plus's 22-pixel slot. Its
        // centre at y = 63 is half the digits' height.
        c.Fill(Shape.Segment(V(x + 11, 53), V(x + 11, 73), 4), White);
        c.Fill(Shape.Segment(V(x + 1, 63), V(x + 21, 63), 4), White);
        return c;
    }

    /// <summary>A digit drawn with the seven segments of a display, top-left corner at <paramref name="at"/>.</summary>
    private static void Digit(Canvas c, int d, Vector2 at, float w, float h, float stroke)
    {
        // Segments a (top), b, c (right), d (bottom), e, f (left), g (middle).
        string[] lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];
        // Segments run between these six points, so neighbours share an end and their round caps
        // join.
        Vector2 tl = at, tr = at + V(w, 0), ml = at + V(0, h / 2), mr = at + V(w, h / 2), bl = at + V(0, h), br = at + V(w, h);
        // The digit indexes the table, so it must be 0 to 9. A 4 lights f, g, b and c.
        foreach (char s in lit[d])
        {
            (Vector2 a, Vector2 b) = s switch
            {
                'a' => (tl, tr), 'b' => (tr, mr), 'c' => (mr, br), 'd' => (bl, br), 'e' => (ml, bl), 'f' => (tl, ml), _ => (ml, mr),
            };
            c.Fill(Shape.Segment(a, b, stroke), White);
        }
    }

    /// <summary>
    /// Drawing methods passed here use fixed coordinates for a 128×128 canvas, so resizing it would
    /// not scale them.
    /// </summary>
    private static Canvas Glyph(Action<Canvas> draw)
    {
        var c = new Canvas(128, 128);
        draw(c);
        return c;
    }

    private static void Gift(Canvas c)
    {
        // The ribbon is a 12-pixel gap, and its cutter is taller than the box so that it cuts
        // right through. The lid below uses the same x range to keep the gap aligned.
        c.Fill(Shape.RoundRect(22, 56, 84, 56, 6).Subtract(Shape.Rect(58, 50, 12, 70)), White);
        c.Fill(Shape.RoundRect(16, 38, 96, 20, 5).Subtract(Shape.Rect(58, 30, 12, 30)), White);
        // The bow's loops touch at x = 64, the middle of the ribbon gap: 48 + 16 and 80 - 16.
        c.Fill(Shape.Ellipse(V(48, 28), V(16, 10)).Outline(6).Union(Shape.Ellipse(V(80, 28), V(16, 10)).Outline(6)), White);
    }

    private static void Cart(Canvas c)
    {
        // Both strokes share the point (30, 26), so their round ends make a smooth bend.
        c.Fill(Shape.Segment(V(14, 26), V(30, 26), 5).Union(Shape.Segment(V(30, 26), V(42, 82), 5)), White);
        c.Fill(Shape.Polygon(V(38, 36), V(112, 36), V(100, 76), V(46, 76)), White);
        c.Fill(Shape.Segment(V(42, 90), V(104, 90), 5), White);
        c.Fill(Shape.Circle(V(50, 106), 9).Union(Shape.Circle(V(96, 106), 9)), White);
    }

    private static void Games(Canvas c)
    {
        c.Fill(Shape.RoundRect(12, 38, 104, 58, 28), White);
        // The cross and the buttons are erased from the body, so the body has to be filled first.
        c.Fill(Shape.Rect(30, 62, 24, 8), Colours.White, Blend.Erase);
        c.Fill(Shape.Rect(38, 54, 8, 24), Colours.White, Blend.Erase);
        c.Fill(Shape.Circle(V(84, 58), 6).Union(Shape.Circle(V(96, 72), 6)), Colours.White, Blend.Erase);
    }

    private static void Shield(Canvas c)
    {
        // The parts overlap from y = 60 to 70. At y = 65 both are 5 pixels deep, more than the
        // outline's half width of 4, so no line crosses the shield. A smaller overlap would draw
        // one.
        var shield = Shape.RoundRect(26, 14, 76, 56, 10).Union(Shape.Polygon(V(26, 60), V(102, 60), V(64, 116)));
        c.Fill(shield.Outline(8), White);
        c.Fill(Shape.Segment(V(46, 64), V(60, 78), 6).Union(Shape.Segment(V(60, 78), V(84, 48), 6)), White);
    }

    private static void Headset(Canvas c)
    {
        // Cutting away everything below y = 66 leaves the upper half of the ring as the headband.
        // The ear cups start at 62 and cover its cut ends.
        c.Fill(Shape.Circle(V(64, 66), 42).Outline(8).Subtract(Shape.Rect(0, 66, 128, 62)), White);
        c.Fill(Shape.RoundRect(14, 62, 22, 36, 8).Union(Shape.RoundRect(92, 62, 22, 36, 8)), White);
        c.Fill(Shape.Segment(V(100, 98), V(78, 112), 4).Union(Shape.Circle(V(72, 112), 7)), White);
    }

    private static void Exit(Canvas c)
    {
        // The cutter opens the frame's right side between y = 40 and 88, and the arrow passes
        // through at 64.
        c.Fill(Shape.RoundRect(18, 16, 56, 96, 6).Outline(7).Subtract(Shape.Rect(70, 40, 20, 48)), White);
        c.Fill(Shape.Segment(V(50, 64), V(104, 64), 6), White);
        c.Fill(Shape.Polygon(V(96, 46), V(118, 64), V(96, 82)), White);
    }

    private static void Speaker(Canvas c, bool on)
    {
        c.Fill(Shape.Polygon(V(18, 48), V(40, 48), V(68, 22), V(68, 106), V(40, 80), V(18, 80)), White);
        if (on)
        {
            // Keeps the part of the rings right of x = 74, clear of the cone that ends at 68, so
            // they read as sound waves.
            var right = Shape.Rect(74, 0, 60, 128);
            c.Fill(Shape.Circle(V(66, 64), 24).Outline(6).Intersect(right), White);
            c.Fill(Shape.Circle(V(66, 64), 44).Outline(6).Intersect(right), White);
        }
        else
        {
            // The cross takes the place of the waves, to the right of the same cone.
            c.Fill(Shape.Segment(V(82, 46), V(114, 82), 6).Union(Shape.Segment(V(114, 46), V(82, 82), 6)), White);
        }
    }

    private static void AgeMark(Canvas c)
    {
        c.Fill(Shape.Circle(V(64, 64), 50).Outline(8), White);
        c.Fill(Shape.Circle(V(64, 44), 13), White);
        // Cutting at y = 88 removes the rounded bottom and leaves shoulders with a flat base.
        c.Fill(Shape.RoundRect(44, 62, 40, 34, 14).Subtract(Shape.Rect(0, 88, 128, 40)), White);
    }

    private static void Cross(Canvas c) =>
        c.Fill(Shape.Segment(V(32, 32), V(96, 96), 9).Union(Shape.Segment(V(96, 32), V(32, 96), 9)), White);

    private static void Play(Canvas c)
    {
        c.Fill(Shape.Circle(V(64, 64), 54).Outline(7), White);
        // The corners average to x = 64.7, so the triangle looks centred in the ring although its
        // tip reaches further right.
        c.Fill(Shape.Polygon(V(50, 38), V(94, 64), V(50, 90)), White);
    }

    /// <summary>The character for "middle" (the first of "Chinese"), drawn in three strokes.</summary>
    private static void Zhong(Canvas c)
    {
        // Only the box's outline is filled, so the upright at x = 64, its middle, stays visible
        // inside and sticks out above and below.
        c.Fill(Shape.RoundRect(22, 38, 84, 46, 4).Outline(8), White);
        c.Fill(Shape.Segment(V(64, 12), V(64, 118), 5), White);
    }

    private static void En(Canvas c)
    {
        // Both letters run from y = 34 to 94 with the same stroke radius, so they match in height
        // and weight. The middle bar ends at 46, short of the other two at 52.
        c.Fill(Shape.Segment(V(16, 34), V(16, 94), 5).Union(Shape.Segment(V(16, 34), V(52, 34), 5))
            .Union(Shape.Segment(V(16, 64), V(46, 64), 5)).Union(Shape.Segment(V(16, 94), V(52, 94), 5)), White);
        c.Fill(Shape.Segment(V(70, 94), V(70, 34), 5).Union(Shape.Segment(V(70, 34), V(108, 94), 5))
            .Union(Shape.Segment(V(108, 94), V(108, 34), 5)), White);
    }
}
