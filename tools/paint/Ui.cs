/*
 * Draws the interface pictures in code and hands them out under names. Both public methods are
 * iterators, so a picture is drawn only when the caller reaches it, and enumerating again draws it
 * again. Panels, buttons and the logo make a canvas of their own size, while the icons go through
 * Glyph, which makes the canvas and passes it to a drawing method. Within a method the order of
 * calls matters, because later fills cover, erase or clip what is already there.
 */
using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>Interface pictures: nine-slice panels and buttons, and 128×128 white glyphs on transparent.</summary>
internal static class Ui
{
    private static readonly Vector4 White = Colours.White;

    /// <summary>Nine-slice pictures with the border each keeps unstretched (left, top, right, bottom).</summary>
    public static IEnumerable<(string Name, Canvas Picture, int Border)> NineSlices()
    {
        // The border must reach past the rounded corner or the corner stretches: here the body
        // starts at 1 and has radius 14, so the curve ends at 15, inside 16.
        yield return ("panel", Panel(), 16);
        yield return ("button", Button(), 16);
        // The corner curve ends at 2 + 22 = 24, exactly the border, so a larger radius in Card
        // needs a larger border here.
        yield return ("card", Card(), 24);
    }

    public static IEnumerable<(string Name, Canvas Picture)> Pictures()
    {
        yield return ("button_round", RoundButton());
        yield return ("selected", Selected());
        yield return ("icon_day", Glyph(Sun));
        yield return ("icon_night", Glyph(Moon));
        yield return ("icon_cam_object", Glyph(Orbit));
        yield return ("icon_cam_view", Glyph(Eye));
        yield return ("icon_back", Glyph(Grid));
        yield return ("icon_layout", Glyph(Crosshair));
        yield return ("icon_clear", Glyph(Broom));
        yield return ("icon_lock", Glyph(Lock));
        yield return ("icon_video", Glyph(Video));
        yield return ("icon_next", Glyph(c => Chevron(c, 1)));
        yield return ("icon_prev", Glyph(c => Chevron(c, -1)));
        yield return ("logo", Logo());
    }

    private static Canvas Panel()
    {
        var c = new Canvas(64, 64);
        var body = Shape.RoundRect(1, 1, 62, 62, 14);
        c.Fill(body, Paint.Linear(V(0, 0), V(0, 64), Colours.Hex("1c2348", 0.88f), Colours.Hex("0c1028", 0.88f)));
        c.Fill(body.Offset(-1).Outline(1.5f), Colours.White.WithAlpha(0.28f));
        return c;
    }

    /// <summary>
    /// Deep blue glossy buttons: white labels and glyphs on them keep a contrast of 8:1 and more (white on the light
    /// gloss they replaced reached about 1.2:1).
    /// </summary>
    private static Canvas Button()
    {
        var c = new Canvas(64, 64);
        // The shadow goes first so that the opaque body covers it. The body ends at y = 59 and the
        // shadow at 63, which leaves a 4-pixel strip showing below.
        c.Fill(Shape.RoundRect(2, 5, 60, 58, 15), Colours.Hex("000000", 0.35f));
        var body = Shape.RoundRect(2, 2, 60, 57, 15);
        c.Fill(body, Paint.Linear(V(0, 2), V(0, 59), (0, Colours.Hex("4a64c8")), (0.5f, Colours.Hex("2c3f96")), (1, Colours.Hex("1a2666"))));
        // The gloss reaches zero alpha at y = 25, its own lower edge (5 + 20), so it ends without
        // a visible line.
        c.Fill(Shape.RoundRect(6, 5, 52, 20, 10), Paint.Linear(V(0, 5), V(0, 25), Colours.White.WithAlpha(0.28f), Colours.White.WithAlpha(0)));
        c.Fill(body.Offset(-0.5f).Outline(1.5f), Colours.Hex("a8b8ff", 0.75f));
        return c;
    }

    private static Canvas RoundButton()
    {
        var c = new Canvas(128, 128);
        // This shadow reaches y = 128, the canvas edge, and the body stops at 123, so the circle
        // cannot move down or grow without being cut off.
        c.Fill(Shape.Circle(V(64, 68), 60), Colours.Hex("000000", 0.35f));
        var body = Shape.Circle(V(64, 64), 59);
        c.Fill(body, Paint.Linear(V(0, 5), V(0, 123), (0, Colours.Hex("4a64c8")), (0.5f, Colours.Hex("2c3f96")), (1, Colours.Hex("1a2666"))));
        c.Fill(Shape.Ellipse(V(64, 34), V(42, 22)), Paint.Linear(V(0, 12), V(0, 56), Colours.White.WithAlpha(0.28f), Colours.White.WithAlpha(0)));
        c.Fill(body.Offset(-1).Outline(2), Colours.Hex("a8b8ff", 0.75f));
        return c;
    }

    private static Canvas Card()
    {
        var c = new Canvas(128, 128);
        var body = Shape.RoundRect(2, 2, 124, 124, 22);
        c.Fill(body, Paint.Linear(V(0, 0), V(0, 128), Colours.Hex("2e3a78", 0.92f), Colours.Hex("161c44", 0.92f)));
        c.Fill(Shape.RoundRect(8, 6, 112, 40, 18), Paint.Linear(V(0, 6), V(0, 46), Colours.White.WithAlpha(0.12f), Colours.White.WithAlpha(0)));
        c.Fill(body.Offset(-1).Outline(2), Paint.Linear(V(0, 0), V(0, 128), Colours.White.WithAlpha(0.45f), Colours.White.WithAlpha(0.12f)));
        return c;
    }

    private static Canvas Selected()
    {
        // The ring spans 14 to 146, and the 14 pixels left on each side give the glow room to fade
        // before the canvas ends.
        var c = new Canvas(160, 160);
        var ring = Shape.RoundRect(14, 14, 132, 132, 28);
        c.Glow(ring.Outline(4), 12, Colours.Hex("ffd84a", 0.9f), Blend.Add, 1.6f);
        c.Fill(ring.Outline(4), Paint.Linear(V(0, 14), V(0, 146), Colours.Hex("fff6c0"), Colours.Hex("ffb020")), Blend.Add);
        return c;
    }

    /// <summary>
    /// Every icon gets a fresh canvas, so drawing methods use fixed coordinates from 0 to 128 and
    /// Blend.Erase can only cut into the icon's own shapes.
    /// </summary>
    private static Canvas Glyph(Action<Canvas> draw)
    {
        var c = new Canvas(128, 128);
        draw(c);
        return c;
    }

    /// <summary>A broom sweeping: the clear-field button.</summary>
    private static void Broom(Canvas c)
    {
        c.Fill(Shape.Segment(V(96, 14), V(60, 70), 5), White);
        c.Fill(Shape.Polygon(V(52, 62), V(74, 78), V(58, 112), V(20, 104), V(14, 92)), White);
        // Cuts four slits into the head for bristles, from (24, 98)-(40, 84) to (51, 92)-(61, 75).
        // They must follow the head's fill, as erasing removes only what is already drawn.
        for (int i = 0; i < 4; i++)
            c.Fill(Shape.Segment(V(24 + 9 * i, 98 - 2 * i), V(40 + 7 * i, 84 - 3 * i), 1.6f), Colours.Hex("000000", 1f), Blend.Erase);
        c.Fill(Shape.Star(V(104, 96), 11, 3.5f, 4), White);
    }

    private static void Sun(Canvas c)
    {
        c.Fill(Shape.Circle(V(64, 64), 24), White);
        for (int i = 0; i < 8; i++)
            c.Fill(Shape.Segment(V(64, 64) + Up(i * 45) * 36, V(64, 64) + Up(i * 45) * 52, 5), White);
    }

    private static void Moon(Canvas c)
    {
        // The centres are about 28 apart, so the cutting circle reaches 28 + 34 = 62, past the 40
        // radius, and opens the disc at the upper right into a crescent.
        c.Fill(Shape.Circle(V(58, 68), 40).Subtract(Shape.Circle(V(80, 50), 34)), White);
        c.Fill(Shape.Star(V(96, 84), 13, 4, 4), White);
        c.Fill(Shape.Star(V(104, 30), 9, 3, 4), White);
    }

    private static void Orbit(Canvas c)
    {
        c.Fill(Shape.RoundRect(50, 44, 28, 40, 6), White);
        c.Fill(Shape.Polygon(V(50, 46), V(64, 22), V(78, 46)), White);
        // Removing x 38 to 90 above y = 70 hides the far side of the ellipse behind the body. The
        // near side passes at about y = 90, below the body's end at 84, so the path seems to
        // circle it.
        var path = Shape.Ellipse(V(64, 70), V(54, 20)).Outline(7).Subtract(Shape.Rect(38, 40, 52, 30));
        c.Fill(path, White);
        c.Fill(Shape.Polygon(V(100, 80), V(122, 78), V(108, 96)), White);
    }

    private static void Eye(Canvas c)
    {
        // Two circles of radius 76 with centres 100 apart overlap in a lens from y = 38 to 90 and
        // about 57 pixels to either side of the middle.
        var almond = Shape.Circle(V(64, 114), 76).Intersect(Shape.Circle(V(64, 14), 76));
        c.Fill(almond.Outline(8), White);
        c.Fill(Shape.Circle(V(64, 64), 20).Subtract(Shape.Circle(V(57, 57), 7)), White);
    }

    private static void Grid(Canvas c)
    {
        // Cells start at 20, 52 and 84 and are 24 wide, which gives gaps of 8 and an equal margin
        // of 20 at both ends (84 + 24 = 108).
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                c.Fill(Shape.RoundRect(20 + x * 32, 20 + y * 32, 24, 24, 6), White);
    }

    private static void Crosshair(Canvas c)
    {
        c.Fill(Shape.Circle(V(64, 64), 38).Outline(8), White);
        c.Fill(Shape.Circle(V(64, 64), 9), White);
        foreach (float a in new[] { 0f, 90, 180, 270 })
            c.Fill(Shape.Segment(V(64, 64) + Up(a) * 26, V(64, 64) + Up(a) * 56, 4), White);
    }

    private static void Lock(Canvas c)
    {
        // The outline is cut from y = 56 down to leave an open arch. The lock's body starts at 54,
        // and that 2-pixel overlap hides the cut ends.
        c.Fill(Shape.RoundRect(40, 18, 48, 70, 24).Outline(10).Subtract(Shape.Rect(0, 56, 128, 72)), White);
        c.Fill(Shape.RoundRect(26, 54, 76, 58, 12).Subtract(Shape.Circle(V(64, 78), 8)).Subtract(Shape.RoundRect(60, 80, 8, 18, 3)), White);
    }

    private static void Video(Canvas c)
    {
        c.Fill(Shape.RoundRect(14, 34, 74, 60, 12), White);
        c.Fill(Shape.Polygon(V(92, 56), V(116, 40), V(116, 88), V(92, 72)), White);
        // The triangle is erased rather than painted, so the background shows through it; it has
        // to come after the body's fill.
        c.Fill(Shape.Polygon(V(40, 48), V(64, 64), V(40, 80)), Colours.White, Blend.Erase);
    }

    /// <summary>
    /// A side of 1 puts the tip at x = 84 and the arm ends at 48; -1 mirrors this to 44 and 80.
    /// </summary>
    private static void Chevron(Canvas c, float side)
    {
        Vector2 tip = V(64 + side * 20, 64);
        c.Fill(Shape.Segment(V(64 - side * 16, 24), tip, 10).Union(Shape.Segment(tip, V(64 - side * 16, 104), 10)), White);
    }

    /// <summary>The game's word-free mark: a big many-coloured burst over a climbing rocket.</summary>
    private static Canvas Logo()
    {
        var c = new Canvas(512, 256);
        // A night-sky badge behind the burst keeps additive light readable on any menu colour.
        var badge = Shape.RoundRect(6, 6, 500, 244, 56);
        c.Fill(badge, Paint.Linear(V(0, 6), V(0, 250), Colours.Hex("0b1640"), Colours.Hex("2a2270")));
        c.GlowDot(V(256, 96), 190, Colours.Hex("6a3cff", 0.45f), Blend.Add, 1.5f);
        Chrysanthemum(c, V(256, 94), 88, Colours.Hex("ffc23d"), 501, 30);
        Peony(c, V(256, 94), 50, Colours.Hex("ff4fa0"), 502, 18, 4.5f);
        Crossette(c, V(150, 70), 40, Colours.Hex("38e8ff"), 1, 10);
        Peony(c, V(366, 74), 42, Colours.Hex("5dff8a"), 503, 18, 3.6f);
        Sparkle(c, V(256, 94), 40, Colours.White);
        Vector2 axis = Up(0);
        Vector2 bottom = V(256, 232), top = V(256, 176);
        Trail(c, top + axis * 30, V(256, 140), 3.5f, Colours.Hex("ffd070"), 0.7f);
        DrawTube(c, bottom, top, 13, Colours.Hex("ff3b4e"));
        // The stripes cover 14 to 22 and 34 to 42 pixels up the 56-pixel tube, and are drawn after
        // it with the same radius of 13 so that they lie flush.
        for (int i = 0; i < 2; i++)
        {
            Vector2 s0 = bottom + axis * (14 + i * 20), s1 = s0 + axis * 8;
            c.Fill(Tube(s0, s1, 13, 0), TubePaint(s0, s1, 13, i == 0 ? Colours.White : Colours.Hex("ffc23d")));
        }
        c.Fill(Shape.Polygon(top + V(14, 0), top + axis * 28, top - V(14, 0)), Paint.Linear(top + V(14, 0), top - V(14, 0), Colours.Hex("ffe080"), Colours.Hex("c07018")));
        c.Fill(Shape.Polygon(bottom + V(13, 0), bottom + V(25, 10), bottom + V(13, -20)), Colours.Hex("b02030"));
        // Mirrors the fin above: the offsets are subtracted, so their y signs are flipped to keep
        // both fins at the same height.
        c.Fill(Shape.Polygon(bottom - V(13, 0), bottom - V(25, -10), bottom - V(13, 20)), Colours.Hex("b02030"));
        c.GlowDot(bottom + V(0, 6), 22, Colours.Hex("ffb040", 0.9f));
        // The 190-pixel glow spills past the badge, so the clip comes after all the light and
        // before the rim, which is then drawn whole over the trimmed edge.
        c.Clip(badge);
        c.Fill(badge.Offset(-2).Outline(4), Paint.Linear(V(0, 6), V(0, 250), Colours.White.WithAlpha(0.6f), Colours.White.WithAlpha(0.15f)));
        return c;
    }
}
