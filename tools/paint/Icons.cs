/*
 * Paints one 256-pixel catalogue picture per article id and hands it back as a new canvas. Draw
 * lays down a tinted sky, lets a switch choose the article's painter, then clips to the card and
 * adds a rim and gloss. The painters work back to front in fixed pixel positions with y growing
 * downward, so the order of calls decides what hides what. They share a palette, the card shape
 * and the tube, burst, spark and smoke pieces imported from Fx. Random detail comes from
 * generators seeded with fixed numbers or positions, so adding or reordering random draws
 * rearranges the later ones in that picture.
 */
using System.Numerics;
using static Skyburst.Paint.Fx;

namespace Skyburst.Paint;

/// <summary>Catalogue icons, 256×256, one per article id: a rounded night-sky card with the article and its look.</summary>
internal static class Icons
{
    public const int Size = 256;
    /// <summary>
    /// Ids start at 1, so this is also the highest id; keep it in step with the switch in Draw and
    /// the text of its exception.
    /// </summary>
    public const int Count = 30;
    /// <summary>
    /// Leaves an 8-pixel margin on each side (8 + 240 = 248 of 256). The sky fill, the final clip
    /// and the frame are built from this one shape, so they stay aligned when it changes.
    /// </summary>
    private static readonly Shape Card = Shape.RoundRect(8, 8, 240, 240, 40);

    private static readonly Vector4 Red = Colours.Hex("ff3434"), Gold = Colours.Hex("ffc23d"), Amber = Colours.Hex("ff9a2e"),
        Silver = Colours.Hex("e6f0ff"), Cyan = Colours.Hex("38e8ff"), Green = Colours.Hex("4dff7a"), Blue = Colours.Hex("4d8bff"),
        Purple = Colours.Hex("b45cff"), Pink = Colours.Hex("ff5cc8"), Brown = Colours.Hex("a0683a");

    /// <summary>
    /// Returns a fresh canvas that the caller owns. An id outside 1 to 30 throws, but only after
    /// the background has been painted, because Background accepts ids that the switch rejects.
    /// </summary>
    public static Canvas Draw(int id)
    {
        var c = new Canvas(Size, Size);
        Background(c, id);
        // The small whole numbers near the end of many calls are random seeds, mostly the id
        // itself. Articles painted twice in one picture take two different seeds, such as 14 and
        // 114, so that their sparks do not match.
        switch (id)
        {
            case 1: Rocket(c, Red, 12); Peony(c, V(150, 88), 62, Red, 1, 28); break;
            case 2: Rocket(c, Gold, -10); Chrysanthemum(c, V(146, 86), 64, Gold, 2); break;
            case 3: Rocket(c, Amber, 8); Willow(c, V(140, 74), 70, Gold, 3); break;
            case 4: Rocket(c, Silver, -14); Crackle(c, V(148, 88), 60, Silver, 4); break;
            case 5: Rocket(c, Cyan, 10); Crossette(c, V(146, 86), 64, Cyan); break;
            case 6: Rocket(c, Colours.Hex("8e9bb8"), -8); Strobe(c, V(148, 86), 62, Silver, 6); break;
            case 7: Battery(c, Red, 3, [Red, Gold, Red]); break;
            case 8: Battery(c, Blue, 4, [Green, Purple, Cyan]); break;
            case 9: FanBattery(c, Purple); break;
            case 10: RomanCandle(c, V(128, 226), 0, Colours.Hex("2f6fd8"), [Red, Green, Blue, Gold]); break;
            case 11: CandleBundle(c); break;
            case 12: RomanCandle(c, V(100, 234), 16, Colours.Hex("2c9c58"), [Gold, Amber, Gold], big: true); break;
            case 13: Sparkler(c, V(70, 232), V(166, 86), Gold, 13); break;
            case 14: Sparkler(c, V(100, 236), V(100, 84), Gold, 14); Sparkler(c, V(156, 236), V(156, 96), Silver, 114); break;
            case 15: Sparkler(c, V(128, 236), V(128, 78), Pink, 15); break;
            case 16: CrackerString(c); break;
            case 17: BigCracker(c); break;
            case 18: CrackerPack(c); break;
            case 19: Dynamite(c, 1); break;
            case 20: Dynamite(c, 3); break;
            case 21: DynamiteBlast(c); break;
            case 22: Spinner(c, V(128, 150), Gold, 22); break;
            case 23: Spinner(c, V(128, 110), Green, 23, lifting: true); break;
            case 24: SpinnerBurst(c); break;
            case 25: SmokePot(c, Colours.Hex("ff4a4a"), Colours.Hex("c62a2a"), 25); break;
            case 26: SmokePot(c, Colours.Hex("4aa8ff"), Colours.Hex("2a56c6"), 26); break;
            case 27: TwinSmoke(c); break;
            case 28: Confetti(c, Gold, [Gold, Colours.Hex("fff0b0"), Amber], 28, -30); break;
            case 29: Confetti(c, Pink, [Red, Gold, Green, Cyan, Purple, Pink], 29, 25); break;
            case 30: TwinConfetti(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(id), id, "Icons run from 1 to 30.");
        }
        // The clip has to follow the article, since glows, sparks and smoke may spill past the
        // rounded edge. The frame comes after it and so lies over the artwork.
        c.Clip(Card);
        Frame(c);
        return c;
    }

    /// <summary>
    /// The arms are tested from the top, so each one covers the ids left over by the arm before it:
    /// id 8 fails "&lt;= 6" and takes "&lt;= 9". A new article inserted between families means
    /// moving these limits as well as the switch cases.
    /// </summary>
    private static void Background(Canvas c, int id)
    {
        // Each kind of article keeps its own sky tint so the grid reads by family at a glance.
        (string top, string bottom) = id switch
        {
            <= 6 => ("0b1640", "27306e"),
            <= 9 => ("1a0f3d", "4a2560"),
            <= 12 => ("0c2038", "1f4a6b"),
            <= 15 => ("24103a", "5a2450"),
            <= 18 => ("2a0d14", "6a1f24"),
            <= 21 => ("2a1608", "6b3a12"),
            <= 24 => ("082a24", "145a48"),
            <= 27 => ("1c2030", "4a5270"),
            _ => ("2a0f40", "7a2e6a"),
        };
        // The gradient runs from the card's top edge at 8 to its bottom edge at 248. Both ends
        // share one x, so the colour changes only vertically.
        c.Fill(Card, Paint.Linear(V(0, 8), V(0, 248), Colours.Hex(top), Colours.Hex(bottom)));
        c.GlowDot(V(128, 100), 150, Colours.Hex(bottom).Shade(0.3f).WithAlpha(0.35f), Blend.Add, 1.5f);
        // Seeding from the id gives each icon its own star pattern that repeats on each drawing.
        // Stars stop at y 170, which leaves the lower part, where most articles stand, plain.
        var rng = new Rng((uint)(id * 7919));
        for (int i = 0; i < 14; i++)
            c.Fill(Shape.Circle(V(rng.Range(20, 236), rng.Range(20, 170)), rng.Range(0.6f, 1.3f)), Colours.White.WithAlpha(rng.Range(0.25f, 0.6f)), Blend.Add);
    }

    private static void Frame(Canvas c)
    {
        // The rim is drawn from a slightly shrunken card so that its 3-pixel line stays inside the
        // clipped edge. It fades from 55% white at the top to 15% at the bottom, like light from
        // above.
        c.Fill(Card.Offset(-2).Outline(3), Paint.Linear(V(0, 8), V(0, 248), Colours.White.WithAlpha(0.55f), Colours.White.WithAlpha(0.15f)));
        // The gloss strip has a tighter corner radius than the card, so its ends would poke into
        // the rounded corners without the intersection. It fades to nothing at y 54, where the
        // strip ends, and so leaves no lower edge.
        c.Fill(Shape.RoundRect(20, 14, 216, 40, 20).Intersect(Card.Offset(-6)), Paint.Linear(V(0, 14), V(0, 54), Colours.White.WithAlpha(0.10f), Colours.White.WithAlpha(0)));
    }

    /// <summary>A sky rocket leaning by tilt degrees: stick, striped body, cone nose, fins.</summary>
    private static void Rocket(Canvas c, Vector4 colour, float tilt)
    {
        // The axis points from foot to nose and across is its right-hand normal. Parts are placed
        // along these two, so one tilt value turns the whole rocket.
        Vector2 axis = Up(tilt), across = new(-axis.Y, axis.X);
        Vector2 baseAt = V(84, 196) - axis * 10;
        Vector2 stickFoot = baseAt - axis * 40;
        // The stick is drawn first and runs 30 pixels up into the body's span, so the body drawn
        // later hides its upper end.
        DrawTube(c, stickFoot, baseAt + axis * 30, 2.6f, Brown, 1.5f);
        Vector2 bottom = baseAt, top = baseAt + axis * 64;
        // The side factor mirrors one fin to both flanks. The inner edge sits 12 from the axis
        // while the body is 13 wide on each side, so the body covers the join.
        foreach (float side in new[] { -1f, 1f })
            c.Fill(Shape.Polygon(bottom + across * side * 12, bottom + across * side * 22 - axis * 8, bottom + across * side * 12 + axis * 22), colour.Shade(-0.35f));
        DrawTube(c, bottom, top, 13, colour);
        for (int i = 0; i < 3; i++)
        {
            // Stripes start 14, 30 and 46 pixels up and are 6 long, so the last ends at 52 on the
            // 64-pixel body. They reuse the body's half width of 13 so that their shading lines up
            // with it.
            Vector2 s0 = bottom + axis * (14 + i * 16), s1 = s0 + axis * 6;
            c.Fill(Tube(s0, s1, 13, 0), TubePaint(s0, s1, 13, i % 2 == 0 ? Colours.White : Gold));
        }
        Vector2 noseTip = top + axis * 30;
        c.Fill(Shape.Polygon(top + across * 14, noseTip, top - across * 14), Paint.Linear(top + across * 14, top - across * 14, Gold.Shade(0.4f), Amber.Shade(-0.3f)));
        // Exhaust glow at the foot shows the rocket about to leave.
        c.GlowDot(bottom - axis * 4, 22, Amber.WithAlpha(0.5f));
        // Trail is transparent at its first point, so this streak starts unseen just past the nose
        // and is brightest 34 pixels beyond it.
        Trail(c, noseTip + axis * 8, noseTip + axis * 34, 1.4f, colour.Shade(0.5f), 0.5f);
    }

    /// <summary>
    /// Paints a front face only; callers add the lid or tube mouths. The gradient varies in x
    /// alone, which is why its points can use y 0.
    /// </summary>
    private static void Box(Canvas c, float x, float y, float w, float h, Vector4 colour)
    {
        var front = Shape.RoundRect(x, y, w, h, 6);
        c.Fill(front, Paint.Linear(V(x, 0), V(x + w, 0), (0, colour.Shade(0.15f)), (0.6f, colour), (1, colour.Shade(-0.35f))));
        // The band covers 42% to 64% of the height, so its middle is at 53%, where the star is
        // centred. Intersecting with the front keeps the band within the box outline.
        c.Fill(Shape.Rect(x, y + h * 0.42f, w, h * 0.22f).Intersect(front), Gold.Shade(0.1f));
        c.Fill(Shape.Star(V(x + w / 2, y + h * 0.53f), 9, 4, 5), colour.Shade(-0.1f));
        c.Fill(front.Outline(2), colour.Shade(-0.5f).WithAlpha(0.8f));
    }

    /// <summary>
    /// Takes at most three bursts, because each one indexes the three fixed centres below. The
    /// number of tubes changes only the mouths on the lid.
    /// </summary>
    private static void Battery(Canvas c, Vector4 box, int tubes, Vector4[] bursts)
    {
        float x = 56, y = 168, w = 144, h = 62;
        float topDepth = 22;
        // The lid is the front's top edge pushed 18 right and 22 up, which gives the box depth.
        c.Fill(Shape.Polygon(V(x, y), V(x + 18, y - topDepth), V(x + w + 18, y - topDepth), V(x + w, y)), box.Shade(0.3f));
        Box(c, x, y, w, h, box);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < tubes; i++)
            {
                // Uses the middle of each of the equal slots: three tubes give 1/6, 1/2 and 5/6,
                // or x 90, 135 and 180 in the front row. The back row moves 9 right and 10 up to
                // follow the lid's slant.
                float t = (i + 0.5f) / tubes;
                Vector2 p = V(x + 12 + (w - 10) * t + row * 9, y - 6 - row * 10);
                c.Fill(Shape.Ellipse(p, V(48f / tubes, 4)), Colours.Hex("201010"));
            }
        Vector2[] centres = [V(78, 74), V(176, 64), V(128, 104)];
        for (int i = 0; i < bursts.Length; i++)
        {
            Vector2 from = V(x + 30 + i * 42, y - 14);
            // The trail stops 34 pixels below the burst's centre, inside its radius of 38 or 42,
            // so the two join.
            Trail(c, from, centres[i] + V(0, 34), 1.6f, bursts[i], 0.5f);
            if (i == 1)
                Chrysanthemum(c, centres[i], 42, bursts[i], (uint)(70 + i), 16);
            else
                Peony(c, centres[i], 38, bursts[i], (uint)(70 + i), 18, 3.2f);
        }
    }

    private static void FanBattery(Canvas c, Vector4 box)
    {
        Vector4[] colours = [Pink, Gold, Cyan, Green, Purple.Shade(0.3f), Red, Gold];
        for (int i = 0; i < colours.Length; i++)
        {
            // Seven colours give angles from -48 to 48 in steps of 16. The outer shots are
            // shorter, 118 pixels upright against about 84 at 48 degrees, which rounds off the
            // fan.
            float angle = -48 + i * 16;
            Vector2 from = V(128, 170) + Up(angle) * 8;
            Comet(c, from, from + Up(angle) * (118 - MathF.Abs(angle) * 0.7f), colours[i], 4.2f);
        }
        // The box follows the comets so that it covers any of their glow reaching down over it.
        // The seven mouths below match the seven colours and must be changed with them.
        Box(c, 60, 172, 136, 58, box);
        for (int i = 0; i < 7; i++)
            c.Fill(Shape.Ellipse(V(70 + i * 19, 170), V(7, 3.5f)), Colours.Hex("201020"));
    }

    /// <summary>
    /// The big flag widens the tube and spaces and enlarges the balls, but the tube stays 92 long.
    /// Balls go upward in array order, so the last entry is the highest.
    /// </summary>
    private static void RomanCandle(Canvas c, Vector2 foot, float tilt, Vector4 colour, Vector4[] balls, bool big = false)
    {
        Vector2 axis = Up(tilt);
        Vector2 top = foot + axis * 92;
        DrawTube(c, foot, top, big ? 15 : 13, colour, 3);
        for (int i = 0; i < 4; i++)
        {
            Vector2 s0 = foot + axis * (10 + i * 20), s1 = s0 + axis * 7;
            c.Fill(Tube(s0, s1, big ? 15 : 13, 0), TubePaint(s0, s1, big ? 15 : 13, i % 2 == 0 ? Colours.White : Gold));
        }
        c.Fill(Shape.Ellipse(top, V(big ? 15 : 13, 3)), Colours.Hex("2a1a10"));
        // The spray angles are measured from straight up on screen and do not follow the candle's
        // tilt. The seed comes from the foot's x, so candles standing in different places throw
        // different sparks.
        Sparks(c, top, 16, Gold, (uint)(foot.X * 3), 10, -40, 40);
        for (int i = 0; i < balls.Length; i++)
        {
            // Four normal balls sit 28, 52, 76 and 100 pixels above the mouth; three big ones sit
            // at 28, 64 and 100. The 5-pixel shift alternates right and left so that they do not
            // form a ruler-straight line.
            Vector2 p = top + axis * (28 + i * (big ? 36 : 24)) + V((i % 2 == 0 ? 1 : -1) * 5, 0);
            if (big)
                c.GlowDot(p, 26, balls[i].WithAlpha(0.35f));
            Comet(c, p - axis * 22, p, balls[i], big ? 8 : 6.5f);
        }
    }

    private static void CandleBundle(Canvas c)
    {
        Vector4[] tubes = [Colours.Hex("d83050"), Colours.Hex("e0a020"), Colours.Hex("3070e0")];
        Vector4[][] balls = [[Pink, Red], [Gold, Green], [Cyan, Blue]];
        for (int i = 0; i < 3; i++)
        {
            float tilt = -22 + i * 22;
            Vector2 foot = V(128, 232);
            Vector2 axis = Up(tilt);
            Vector2 top = foot + axis * 96;
            DrawTube(c, foot, top, 9, tubes[i], 3);
            c.Fill(Shape.Ellipse(top, V(9, 3)), Colours.Hex("2a1a10"));
            for (int k = 0; k < balls[i].Length; k++)
            {
                Vector2 p = top + axis * (38 + k * 40);
                Comet(c, p - axis * 24, p, balls[i][k], 5);
            }
        }
        // Drawn last so that it ties the three candles together. At its mid height, 26 above the
        // shared foot, the outer tubes reach about 20 pixels from the centre, within the band's
        // 22.
        c.Fill(Shape.RoundRect(106, 200, 44, 12, 5), Gold.Shade(-0.2f));
    }

    /// <summary>
    /// The handle and tip must differ, since normalising a zero vector gives NaN and would spoil
    /// the points derived from it.
    /// </summary>
    private static void Sparkler(Canvas c, Vector2 handle, Vector2 tip, Vector4 colour, uint seed)
    {
        Vector2 dir = Vector2.Normalize(tip - handle);
        Vector2 coatStart = handle + (tip - handle) * 0.4f;
        // The layers go wire, coating, burning end. The coating stops 4 pixels short of the tip,
        // and the next piece covers the last 10 with a blend from the coating's grey to hot amber.
        c.Fill(Shape.Segment(handle, tip, 1.8f), Colours.Hex("9aa0a8"));
        c.Fill(Shape.Segment(coatStart, tip - dir * 4, 4.5f), Paint.Linear(coatStart, tip, Colours.Hex("6a6460"), Colours.Hex("8a8078")));
        c.Fill(Shape.Segment(tip - dir * 10, tip, 4.5f), Paint.Linear(tip - dir * 10, tip, Colours.Hex("8a8078"), Amber.Shade(0.3f)));
        Sparks(c, tip, 62, colour, seed, 46);
        // Five sparkles stand 72 degrees apart, starting at 20, at distances of 36 and 52 in turn,
        // so the ring looks uneven.
        for (int i = 0; i < 5; i++)
            Sparkle(c, tip + Up(i * 72 + 20) * (36 + (i % 2) * 16), 10, colour);
    }

    private static void Cracker(Canvas c, Vector2 bottom, Vector2 top, float halfWidth, Vector4 colour)
    {
        DrawTube(c, bottom, top, halfWidth, colour, 2);
        Vector2 axis = Vector2.Normalize(top - bottom);
        foreach (float at in new[] { 0.12f, 0.88f })
        {
            // Each gold band is 4 pixels long and centred at 12% or 88% of the length, so the
            // bands keep their place on crackers of different sizes.
            Vector2 s0 = Vector2.Lerp(bottom, top, at) - axis * 2, s1 = s0 + axis * 4;
            c.Fill(Tube(s0, s1, halfWidth, 0), TubePaint(s0, s1, halfWidth, Gold));
        }
    }

    private static void CrackerString(Canvas c)
    {
        c.Fill(Shape.Segment(V(128, 30), V(128, 222), 1.6f), Colours.Hex("d8c8a0"));
        for (int i = 0; i < 8; i++)
        {
            float y = 52 + i * 22;
            float side = i % 2 == 0 ? -1 : 1;
            // Crackers alternate left and right down the string and hang 12 pixels lower at the
            // outer end. Starting a tenth of the way out keeps them just clear of the string.
            Vector2 inner = V(128, y), outer = V(128 + side * 46, y + 12);
            Cracker(c, inner + (outer - inner) * 0.1f, outer, 6.5f, Red);
        }
        Sparks(c, V(128, 224), 30, Gold, 16, 18);
        Flash(c, V(128, 224), 34, Amber);
    }

    private static void BigCracker(Canvas c)
    {
        // Two additive stars lie behind the cracker, the smaller one whiter. Their radial paints
        // end nearly transparent at the outer radius, so the points fade into the sky.
        c.Fill(Shape.Star(V(128, 118), 100, 46, 12, 0.1f), Paint.Radial(V(128, 118), 100, Colours.Hex("fff4c0"), Amber.WithAlpha(0.1f)), Blend.Add);
        c.Fill(Shape.Star(V(128, 118), 70, 34, 10, 0.3f), Paint.Radial(V(128, 118), 70, Colours.White, Gold.WithAlpha(0.2f)), Blend.Add);
        Cracker(c, V(100, 214), V(156, 132), 18, Red);
        // The cracker leans about 34 degrees (56 across, 82 up), so this offset starts the fuse 2
        // pixels beyond its end. The sparks sit next to the fuse's far end and must move with it.
        c.Fill(Shape.Segment(V(156, 132) + Up(34) * 2, V(176, 104), 1.8f), Colours.Hex("d8c8a0"));
        Sparks(c, V(178, 102), 18, Gold, 17, 12);
    }

    private static void CrackerPack(Canvas c)
    {
        var pack = Shape.RoundRect(58, 96, 140, 120, 10);
        // Rotation is in radians about the pack's own centre (58 + 70, 96 + 60), so the round
        // label and star drawn there stay centred whatever the tilt.
        c.Fill(pack.Rotate(-0.12f, V(128, 156)), Paint.Linear(V(58, 0), V(198, 0), Red.Shade(0.15f), Red.Shade(-0.3f)));
        c.Fill(Shape.Circle(V(128, 156), 34), Gold);
        c.Fill(Shape.Star(V(128, 156), 26, 11, 8), Red.Shade(-0.1f));
        for (int i = 0; i < 4; i++)
            Cracker(c, V(80 + i * 30, 92), V(86 + i * 30, 44), 7, Red.Shade(i % 2 == 0 ? 0 : -0.15f));
        Sparks(c, V(190, 56), 26, Gold, 18, 16);
        // The fuse begins inside the last cracker and ends at the spark centre. It is drawn over
        // the sparks, so it stays visible in the glow.
        c.Fill(Shape.Segment(V(176, 70), V(190, 56), 1.6f), Colours.Hex("d8c8a0"));
    }

    private static void Stick(Canvas c, Vector2 bottom, Vector2 top)
    {
        Vector4 red = Colours.Hex("d8222a");
        DrawTube(c, bottom, top, 15, red, 4);
        Vector2 axis = Vector2.Normalize(top - bottom);
        // The end cap turns by the same angle that Tube uses and has the same half width of 15, so
        // it sits square on a leaning stick. An upright stick gives an angle of zero.
        c.Fill(Shape.Ellipse(top, V(15, 4)).Rotate(MathF.Atan2(axis.X, -axis.Y), top), red.Shade(0.35f));
    }

    /// <summary>
    /// Joins the points in order and lights the last one. It needs at least one point; a single
    /// point gives sparks and no cord.
    /// </summary>
    private static void Fuse(Canvas c, Vector2[] points, uint seed)
    {
        for (int i = 1; i < points.Length; i++)
            c.Fill(Shape.Segment(points[i - 1], points[i], 2.2f), Colours.Hex("5a4a3a"));
        Sparks(c, points[^1], 34, Gold, seed, 22);
    }

    /// <summary>
    /// A count of 1 gives one leaning stick; any other value gives the bundle of three.
    /// </summary>
    private static void Dynamite(Canvas c, int sticks)
    {
        if (sticks == 1)
        {
            Stick(c, V(96, 224), V(150, 104));
            Fuse(c, [V(150, 104), V(158, 84), V(176, 74), V(186, 56), V(178, 42)], 19);
            return;
        }
        Stick(c, V(96, 222), V(96, 110));
        Stick(c, V(160, 222), V(160, 110));
        Stick(c, V(128, 228), V(128, 104));
        // The straps run from x 78 to 178, just past the sticks' outer edges at 81 and 175, and
        // are drawn later so that they cross in front.
        foreach (float y in new[] { 136f, 196f })
            c.Fill(Shape.RoundRect(78, y, 100, 10, 3), Paint.Linear(V(0, y), V(0, y + 10), Colours.Hex("3a3a48"), Colours.Hex("1a1a22")));
        Fuse(c, [V(128, 104), V(132, 84), V(150, 70), V(168, 60), V(172, 44)], 20);
    }

    private static void DynamiteBlast(Canvas c)
    {
        c.Fill(Shape.Star(V(128, 106), 104, 52, 9), Paint.Radial(V(128, 106), 104, Colours.Hex("fff6d0"), Red.WithAlpha(0.15f)), Blend.Add);
        c.Fill(Shape.Star(V(128, 106), 64, 32, 9, 0.35f), Paint.Radial(V(128, 106), 64, Colours.White, Amber.WithAlpha(0.4f)), Blend.Add);
        var rng = new Rng(21);
        for (int i = 0; i < 10; i++)
        {
            // Ten chips are spread 36 degrees apart, each nudged by up to 8, so they cannot swap
            // places or bunch up. They land 70 to 96 pixels out, toward the points of the larger
            // star.
            Vector2 p = V(128, 106) + Up(i * 36 + rng.Range(-8, 8)) * rng.Range(70, 96);
            c.Fill(Shape.Polygon(p, p + V(rng.Range(6, 12), rng.Range(-4, 4)), p + V(rng.Range(-2, 6), rng.Range(6, 12))), Colours.Hex("3a2418"));
        }
        Stick(c, V(86, 232), V(128, 160));
        Stick(c, V(170, 232), V(128, 160));
    }

    private static void Spinner(Canvas c, Vector2 centre, Vector4 colour, uint seed, bool lifting = false)
    {
        // Spark arcs sweep opposite to the spin so the wheel reads as turning.
        for (int arm = 0; arm < 3; arm++)
            for (int k = 0; k < 14; k++)
            {
                // Each step turns 0.16 radians and grows 5.2 pixels, and its end is the next
                // step's start, so an arm is one unbroken spiral. Fourteen steps reach a radius of
                // about 113, which fits the card when centred at x 128.
                float a0 = arm * MathF.Tau / 3 + k * 0.16f;
                float r = 40 + k * 5.2f;
                Vector2 p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0) * 0.55f) * r;
                Vector2 p1 = centre + new Vector2(MathF.Cos(a0 + 0.16f), MathF.Sin(a0 + 0.16f) * 0.55f) * (r + 5.2f);
                float fade = 1 - k / 14f;
                c.Fill(Shape.Segment(p0, p1, 3.2f * fade + 0.5f), colour.Shade(0.3f).WithAlpha(0.8f * fade), Blend.Add);
            }
        // The column rises to full colour just under the wheel, and the sparks fan 40 degrees
        // either side of straight down (180). Both come before the disc so that it covers their
        // upper ends.
        if (lifting)
        {
            Trail(c, centre + V(0, 110), centre + V(0, 18), 14, colour, 0.5f);
            Sparks(c, centre + V(0, 16), 40, colour, seed, 20, 140, 220);
        }
        var disc = Shape.Ellipse(centre, V(34, 17));
        c.Fill(disc.Offset(6), Colours.Hex("3a3040"));
        c.Fill(disc, Paint.Linear(centre - V(0, 17), centre + V(0, 17), colour.Shade(0.45f), colour.Shade(-0.3f)));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // The 0.5 squash matches the 34 by 17 disc, so the six jets lie in its plane. They run
            // from 30, just inside the disc, to 46, clear of the dark rim at 40.
            Vector2 tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f) * 46;
            c.Fill(Shape.Segment(centre + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.5f) * 30, tip, 3.2f), Colours.Hex("e8e0d0"));
            c.GlowDot(tip, 14, Colours.White.WithAlpha(0.8f));
        }
        c.Fill(Shape.Ellipse(centre, V(10, 5)), Colours.Hex("e8e0d0"));
        // A wheel on the ground lights the area below it; a lifting one already has its column
        // there.
        if (!lifting)
            c.GlowDot(centre + V(0, 52), 70, colour.WithAlpha(0.25f), Blend.Add, 1.4f);
    }

    private static void SpinnerBurst(Canvas c)
    {
        Peony(c, V(128, 76), 56, Purple.Shade(0.2f), 24, 22, 3.6f);
        // A tilt of 1 gives a round ring instead of the default flattened one, to sit inside the
        // round peony.
        Crossette(c, V(128, 76), 30, Gold, 1, 8);
        // The trail's bright end at y 150 falls behind the disc, which spans 149 to 183, so it
        // must be drawn before the spinner.
        Trail(c, V(128, 214), V(128, 150), 10, Cyan, 0.45f);
        Spinner(c, V(128, 166), Cyan, 124, lifting: false);
    }

    private static void Pot(Canvas c, Vector2 foot, Vector4 colour)
    {
        Vector2 top = foot - V(0, 62);
        DrawTube(c, foot, top, 26, colour, 5);
        // The label is as wide as the tube and spans 40 to 24 pixels above the foot, so the dot at
        // 32 is in its middle.
        c.Fill(Shape.Rect(foot.X - 26, foot.Y - 40, 52, 16), Paint.Linear(V(foot.X - 26, 0), V(foot.X + 26, 0), Colours.Hex("f0f0f0"), Colours.Hex("b0b0b8")));
        c.Fill(Shape.Circle(V(foot.X, foot.Y - 32), 5), colour);
        c.Fill(Shape.Ellipse(top, V(26, 6)), colour.Shade(0.4f));
        c.Fill(Shape.Ellipse(top, V(9, 3)), Colours.Hex("302020"));
        Sparks(c, top, 14, Gold, (uint)foot.X, 8, -50, 50);
    }

    private static void SmokePot(Canvas c, Vector4 smoke, Vector4 pot, uint seed)
    {
        // The smoke goes first so that the pot hides the lowest puffs. Its source is 8 pixels
        // above the pot's mouth at y 168. Smoke divides by the puff count less one, so pass at
        // least two puffs.
        Smoke(c, V(128, 160), 96, smoke, seed, 20);
        Pot(c, V(128, 230), pot);
    }

    private static void TwinSmoke(Canvas c)
    {
        // Both plumes are painted before either pot, so a plume that drifts sideways cannot cover
        // the neighbouring pot.
        Smoke(c, V(84, 168), 100, Colours.Hex("4dff8a"), 270, 14);
        Smoke(c, V(172, 168), 100, Colours.Hex("c070ff"), 271, 14);
        Pot(c, V(84, 232), Colours.Hex("2a9a4a"));
        Pot(c, V(172, 232), Colours.Hex("7a3ac6"));
    }

    private static void Cannon(Canvas c, Vector2 foot, float tilt, Vector4 colour)
    {
        Vector2 axis = Up(tilt), across = new(-axis.Y, axis.X);
        Vector2 mouth = foot + axis * 84;
        // The tube widens from a half width of 11 at the foot to 22 at the mouth. The gradient is
        // set to the mouth's width, so the narrow foot shows only its middle half.
        c.Fill(Shape.Polygon(foot - across * 11, foot + across * 11, mouth + across * 22, mouth - across * 22),
            Paint.Linear(mouth - across * 22, mouth + across * 22, (0, colour.Shade(-0.45f)), (0.3f, colour.Shade(0.35f)), (0.6f, colour), (1, colour.Shade(-0.5f))));
        for (int i = 0; i < 3; i++)
        {
            Vector2 s = foot + axis * (18 + i * 24);
            // Follows the cone's taper: 18 pixels up gives 11 + 11 * 18 / 84, about 13.4, so each
            // ring ends at the tube's edge. The 84 must equal the distance from foot to mouth.
            float hw = 11 + 11 * (18 + i * 24) / 84f;
            c.Fill(Shape.Segment(s - across * hw, s + across * hw, 2), Colours.White.WithAlpha(0.8f));
        }
        c.Fill(Shape.Ellipse(mouth, V(22, 7)).Rotate(MathF.Atan2(axis.X, -axis.Y), mouth), Colours.Hex("2a1a20"));
        c.Fill(Shape.Ellipse(foot, V(11, 4)).Rotate(MathF.Atan2(axis.X, -axis.Y), foot), colour.Shade(-0.5f));
    }

    /// <summary>
    /// The count is the number of attempts, so fewer pieces may appear. The colours array must not
    /// be empty, since its length is used as a divisor.
    /// </summary>
    private static void Pieces(Canvas c, Vector2 from, float tilt, Vector4[] colours, uint seed, int count)
    {
        var rng = new Rng(seed);
        c.GlowDot(from, 40, Colours.White.WithAlpha(0.5f));
        for (int i = 0; i < count; i++)
        {
            Vector2 p = from + Up(tilt + rng.Range(-34, 34)) * rng.Range(16, 104);
            // Drops pieces near the card's top and sides, where the clip could cut them. This
            // happens before size and angle are drawn, so changing the limits also rearranges the
            // pieces that follow.
            if (p.Y < 20 || p.X < 18 || p.X > 238)
                continue;
            Vector4 colour = colours[i % colours.Length];
            float w = rng.Range(5, 9), h = rng.Range(3, 5);
            var piece = Shape.RoundRect(p.X - w / 2, p.Y - h / 2, w, h, 1).Rotate(rng.Range(0, MathF.PI), p);
            c.Fill(piece, colour.Shade(rng.Range(-0.2f, 0.3f)));
        }
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = from + Up(tilt - 20 + i * 13) * 30;
            Vector2 b = a + Up(tilt - 20 + i * 13) * 62 + V(rng.Range(-10, 10), rng.Range(-4, 14));
            // Moving the midpoint 12 pixels right bends each streamer. The two halves are joined
            // into one shape so that the translucent colour is not laid down twice where they
            // meet.
            Vector2 mid = (a + b) / 2 + V(12, 0);
            c.Fill(Shape.Segment(a, mid, 1.6f).Union(Shape.Segment(mid, b, 1.6f)), colours[(i + 1) % colours.Length].WithAlpha(0.9f));
        }
    }

    private static void Confetti(Canvas c, Vector4 cannon, Vector4[] colours, uint seed, float tilt)
    {
        // Shifts the foot against the lean to keep the cannon near the middle: a tilt of -30 puts
        // the foot at x 163 and the mouth at 121. The 84 below repeats the length in Cannon, so
        // that pieces leave from the mouth.
        Vector2 foot = V(128 - Up(tilt).X * 70, 232);
        Pieces(c, foot + Up(tilt) * 84, tilt, colours, seed, 70);
        Cannon(c, foot, tilt, cannon);
    }

    private static void TwinConfetti(Canvas c)
    {
        Vector4[] silver = [Silver, Colours.Hex("b8c8ff"), Cyan, Colours.White];
        // The cannons lean apart, and both sprays come before both tubes so that no paper lies
        // over a cannon. Feet and tilts here must match the Cannon calls below.
        Pieces(c, V(84, 232) + Up(-18) * 84, -18, silver, 301, 44);
        Pieces(c, V(172, 232) + Up(18) * 84, 18, silver, 302, 44);
        Cannon(c, V(84, 232), -18, Colours.Hex("9aa8c8"));
        Cannon(c, V(172, 232), 18, Colours.Hex("9aa8c8"));
    }
}
