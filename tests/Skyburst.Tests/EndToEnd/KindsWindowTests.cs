/*
 * Judges photographs of lit articles by counting pixels. xUnit builds the tour once for the class
 * and hands it to each test through the constructor. A test fetches a picture by name with Shot,
 * gathers the pixels that pass a colour rule with Where or Around, and then asserts on their
 * number, their spread or the groups Blobs finds. Many limits are plain pixel counts, so they hold
 * only for the picture size that Shot checks. The tests only read the pictures and do not depend
 * on each other's order.
 */
using System.Numerics;
using Skyburst.Tests.Support;
using Xunit.Abstractions;

namespace Skyburst.Tests.EndToEnd;

/// <summary>Judges the pictures of <see cref="KindsTour"/>: each kind of article shows what it should at its peak.</summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class KindsWindowTests(KindsTour tour, ITestOutputHelper output) : IClassFixture<KindsTour>
{
    private const int W = KindsTour.Width, H = KindsTour.Height;
    /// <summary>Columns clear of the game panel's buttons at both sides.</summary>
    private const int Left = 190, Right = W - 190;

    private static (int R, int G, int B) At(RgbImage img, int x, int y)
    {
        // Pixels lie row by row, three bytes each: in a picture 100 wide, (2, 1) starts at byte
        // (100 + 2) * 3 = 306. An x equal to the width would silently read the next row's first
        // pixel, so callers must stay in range.
        int i = (y * img.Width + x) * 3;
        return (img.Rgb[i], img.Rgb[i + 1], img.Rgb[i + 2]);
    }

    /// <summary>
    /// Integer weights 3:6:1, so a pure colour scores low: full red gives 76, full green 153, full
    /// blue 25. A limit of 140 therefore rejects even the strongest pure red.
    /// </summary>
    private static int Luma((int R, int G, int B) c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    private static bool Saturated((int R, int G, int B) c, int spread) =>
        Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) >= spread;

    /// <summary>Pixels in a rectangle (clipped to the columns clear of the buttons) that pass <paramref name="test"/>.</summary>
    private static List<(int X, int Y)> Where(RgbImage img, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var found = new List<(int, int)>();
        // Right and bottom bounds are exclusive, and a rectangle that lies wholly outside yields
        // an empty list. Passing 0 to W still searches only Left to Right, although some tests
        // compare the count with a share of the full W * H.
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(Left, x0); x < Math.Min(Right, x1); x++)
                if (test(At(img, x, y))) found.Add((x, y));
        return found;
    }

    /// <summary>
    /// The square is 2 * half on a side before clipping: half 90 looks at no more than 180 * 180
    /// pixels.
    /// </summary>
    private static List<(int X, int Y)> Around(KindsTour.Shot s, int half, Func<(int R, int G, int B), bool> test) =>
        Where(s.Image, (int)s.Focus.X - half, (int)s.Focus.Y - half, (int)s.Focus.X + half, (int)s.Focus.Y + half, test);

    /// <summary>Groups of touching pixels (8-connected) of at least <paramref name="min"/> pixels.</summary>
    private static int Blobs(List<(int X, int Y)> pixels, int min)
    {
        // Holds the pixels not yet visited. Remove returns true just once for a pixel, so each is
        // pushed and counted once, and the centre step (0, 0) finds nothing because that pixel is
        // already gone.
        var left = new HashSet<(int, int)>(pixels);
        int blobs = 0;
        var stack = new Stack<(int, int)>();
        while (left.Count > 0)
        {
            var start = left.First();
            left.Remove(start);
            stack.Push(start);
            int size = 0;
            while (stack.Count > 0)
            {
                var (x, y) = stack.Pop();
                size++;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (left.Remove((x + dx, y + dy))) stack.Push((x + dx, y + dy));
            }
            // A group below the minimum is still used up, so its pixels cannot join or start
            // another group.
            if (size >= min) blobs++;
        }
        return blobs;
    }

    private KindsTour.Shot Shot(string name)
    {
        // Has to come before the picture is looked up: it throws to end the test as skipped, which
        // works only under SkippableFact.
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var s = tour[name];
        Assert.Equal((W, H), (s.Image.Width, s.Image.Height));
        output.WriteLine($"{name}: focus at {s.Focus}");
        return s;
    }

    [SkippableFact]
    public void ShellsAndTheRocketFillTheSkyWithManyBrightStarsHighUp()
    {
        // For each picture, the least number of bright pixels and the least width as a fraction of
        // W.
        foreach (var (name, minBright, minWidth) in new[] { ("rocket", 4000, 0.22), ("battery", 8000, 0.15), ("spinner-burst", 3000, 0.06) })
        {
            var s = Shot(name);
            // Around the break, so the night sky's own stars hardly count.
            // A star is bright in its own colour: a red one's luma stays low though its red is full.
            var bright = Around(s, (int)(0.3 * W), c => Math.Max(c.R, Math.Max(c.G, c.B)) > 170);
            // The burst's width: the columns that hold a few of its bright pixels, so a dense core cannot pass for a wide burst.
            int width = bright.GroupBy(p => p.X).Count(g => g.Count() >= 3);
            output.WriteLine($"{name}: {bright.Count} bright pixels around the break, lit across {width} columns");
            // Rows count down from the top, so a smaller Y is higher in the sky.
            Assert.True(s.Focus.Y < H * 0.62, $"{name}: the break is not high in the picture ({s.Focus})");
            Assert.True(bright.Count >= minBright, $"{name}: only {bright.Count} bright pixels high in the sky");
            Assert.True(width >= minWidth * W, $"{name}: the bright stars span only {width} px");
        }
    }

    [SkippableFact]
    public void TheRomanCandleShowsSeveralSeparateBallsClimbingAboveItsTube()
    {
        var s = Shot("candle");
        // The lowest fifth of the picture is left out, and groups under 12 pixels are not taken
        // for balls.
        var bright = Where(s.Image, 0, 0, W, (int)(H * 0.8), c => Luma(c) > 140);
        int balls = Blobs(bright, 12);
        output.WriteLine($"candle: {bright.Count} bright pixels in {balls} balls");
        Assert.True(balls >= 3, $"only {balls} separate balls in the air");
        Assert.True(bright.Count < 0.02 * W * H, "the balls are points of light, not a wash");
    }

    [SkippableFact]
    public void SparklerAndGroundSpinnerAreABrightClusterNearTheGround()
    {
        foreach (var name in new[] { "sparkler", "spinner-ground" })
        {
            var s = Shot(name);
            var near = Around(s, 90, c => Luma(c) > 160);
            var all = Where(s.Image, 0, 0, W, H, c => Luma(c) > 160);
            output.WriteLine($"{name}: {near.Count} of the picture's {all.Count} bright pixels within 90 px of the spark point");
            Assert.True(near.Count >= 250, $"{name}: only {near.Count} bright pixels at the spark point");
            // Both counts use the same colour rule and the same clipped columns, so near is a part
            // of all: with 500 bright pixels, 300 must lie in the square.
            Assert.True(near.Count >= 0.6 * all.Count, $"{name}: the light is not gathered at the spark point");
        }
    }

    [SkippableFact]
    public void FirecrackerFlashesAndThrowsRedPaper()
    {
        var s = Shot("firecracker");
        // Red must be over twice each other channel: (120, 50, 50) passes, (200, 110, 40) does
        // not. Such a pixel reaches a luma of 165 at most, so it can never count as flash as well.
        var red = Around(s, 200, c => c.R > 110 && c.R > 2 * c.G && c.R > 2 * c.B);
        var bright = Around(s, 200, c => Luma(c) > 200);
        output.WriteLine($"firecracker: {red.Count} red paper pixels, {bright.Count} bright flash pixels, {Blobs(red, 1)} pieces");
        Assert.True(Blobs(red, 1) >= 8, "fewer than eight red pieces");
        Assert.True(bright.Count >= 60, $"only {bright.Count} bright pixels of flash");
    }

    [SkippableFact]
    public void DynamiteLightsTheWholeFieldAndLeavesADustCloud()
    {
        var before = Shot("dynamite-before");
        var flash = Shot("dynamite-flash");
        // Averages luma over the lowest 40 % of the rows, where the field is, without any colour
        // rule.
        double FieldLight(RgbImage img) => Where(img, 0, (int)(H * 0.6), W, H, _ => true).Average(p => Luma(At(img, p.X, p.Y)));
        double b = FieldLight(before.Image), f = FieldLight(flash.Image);
        output.WriteLine($"dynamite: field light {b:F1} before, {f:F1} in the flash");
        // The added 10 keeps a nearly black field from passing on a tiny change: 20 before needs
        // more than 46 in the flash.
        Assert.True(f > 1.8 * b + 10, $"the flash does not light the field ({b:F1} -> {f:F1})");

        var dust = Shot("dynamite-dust");
        // Dust is greyish: its spread must stay below 45 % of its red. (100, 80, 60) has spread 40
        // against a limit of 45 and luma 84, so it counts. A pixel with no red gets limit 0 and is
        // always rejected.
        var cloud = Around(dust, 260, c => Luma(c) > 70 && !Saturated(c, (int)(0.45 * Math.Max(c.R, 1))));
        output.WriteLine($"dynamite: {cloud.Count} dust pixels");
        Assert.True(cloud.Count > 0.04 * W * H, $"the dust cloud covers only {cloud.Count} pixels");
    }

    [SkippableFact]
    public void SmokePotPoursALargeSoftColouredPlume()
    {
        var s = Shot("smoke");
        var plume = Where(s.Image, 0, 0, W, H, c => c.R > c.G + 40 && c.R > c.B + 40 && c.R > 80);
        output.WriteLine($"smoke: {plume.Count} red smoke pixels");
        Assert.True(plume.Count > 0.05 * W * H, $"the plume covers only {plume.Count} pixels");
        // Soft: neighbouring pixels inside the plume differ little (no hard quad edges or speckle).
        int hard = plume.Count(p => p.X + 1 < W && Math.Abs(Luma(At(s.Image, p.X, p.Y)) - Luma(At(s.Image, p.X + 1, p.Y))) > 40);
        output.WriteLine($"smoke: {hard} hard steps inside the plume");
        // Whole-number division: 60000 plume pixels allow 599 hard steps. Only the right-hand
        // neighbour is compared, and it may lie outside the plume, so the plume's right edge adds
        // to the count.
        Assert.True(hard < plume.Count / 100, $"{hard} hard steps inside the plume");
    }

    [SkippableFact]
    public void ConfettiIsManySmallPiecesOfSeveralColours()
    {
        var s = Shot("confetti");
        // The last condition drops middling greens, so (80, 150, 40) is no confetti while the
        // brighter (30, 220, 60) is.
        var pieces = Where(s.Image, 0, 0, W, H, c => Saturated(c, 70) && Math.Max(c.R, Math.Max(c.G, c.B)) > 100 && !(c.G > c.R && c.G > c.B && c.R > 40 && c.G < 200 && c.B < 90));
        int count = Blobs(pieces, 1);
        var hues = pieces.Select(p => Hue(At(s.Image, p.X, p.Y))).Where(h => h >= 0).GroupBy(h => h).Count(g => g.Count() >= 20);
        output.WriteLine($"confetti: {pieces.Count} saturated pixels in {count} pieces, {hues} hues");
        Assert.True(count >= 60, $"only {count} pieces");
        // Average size of a piece: 60 pieces must hold fewer than 2400 pixels together.
        Assert.True(pieces.Count / (double)Math.Max(count, 1) < 40, "the pieces are not small");
        Assert.True(hues >= 3, $"only {hues} colours");
    }

    /// <summary>0 red, 1 yellow, 2 green, 3 cyan, 4 blue, 5 magenta.</summary>
    private static int Hue((int R, int G, int B) c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        // Near-greys have no usable hue, and leaving here also prevents a division by zero below.
        if (max - min < 40) return -1;
        float d = max - min, h;
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        // Rounds to the nearest of six hues and wraps negatives round: (255, 0, 200) gives h =
        // -0.78, which rounds to -1 and becomes 5, magenta.
        return ((int)MathF.Floor(h + 0.5f) % 6 + 6) % 6;
    }
}
