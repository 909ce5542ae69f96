using Skyburst.Tests.Support;
using Xunit.Abstractions;

namespace Skyburst.Tests.EndToEnd;

/// <summary>Judges the pictures of <see cref="LooksTour"/>: light that keeps its colour, day bursts, soft smoke.</summary>
[Trait("Category", "Window")]
[Collection(InProcessWindowCollection.Name)]
public class LooksWindowTests(LooksTour tour, ITestOutputHelper output) : IClassFixture<LooksTour>
{
    /// <summary>0 red, 1 yellow, 2 green, 3 cyan, 4 blue, 5 magenta; -1 for a pixel too grey to have a hue.</summary>
    private static int HueSixth(int r, int g, int b)
    {
        int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max - min < 0.35f * max) return -1;
        float d = max - min, h;
        if (max == r) h = (g - b) / d;
        else if (max == g) h = 2f + (b - r) / d;
        else h = 4f + (r - g) / d;
        return ((int)MathF.Floor(h + 0.5f) % 6 + 6) % 6;
    }

    /// <summary>Columns of the picture clear of the game panel's buttons at both sides.</summary>
    private static readonly (int X0, int X1) Sky = (190, LooksTour.Width - 190);

    /// <summary>The largest 4-connected patch of pixels between the columns that pass <paramref name="test"/>.</summary>
    private static int LargestPatch(RgbImage image, (int X0, int X1) columns, Func<int, int, int, bool> test)
    {
        int w = image.Width, h = image.Height;
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        int best = 0;
        for (int start = 0; start < w * h; start++)
        {
            if (seen[start] || !Pass(start)) continue;
            int size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                size++;
                int x = p % w, y = p / w;
                foreach (int q in new[] { x > 0 ? p - 1 : -1, x < w - 1 ? p + 1 : -1, y > 0 ? p - w : -1, y < h - 1 ? p + w : -1 })
                    if (q >= 0 && !seen[q] && Pass(q)) { seen[q] = true; stack.Push(q); }
            }
            best = Math.Max(best, size);
        }
        return best;

        bool Pass(int p) => p % w >= columns.X0 && p % w < columns.X1 && test(image.Rgb[p * 3], image.Rgb[p * 3 + 1], image.Rgb[p * 3 + 2]);
    }

    [SkippableFact]
    public void AThirteenRocketFinaleKeepsItsColoursWhereTheBurstsOverlap()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var img = tour["finale"];
        int w = img.Width, h = img.Height;
        // Where the bursts overlap: pixels most of whose 21 × 21 neighbourhood is lit.
        var lit = new int[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                int on = Math.Max(img.Rgb[i], Math.Max(img.Rgb[i + 1], img.Rgb[i + 2])) >= 110 ? 1 : 0;
                lit[(y + 1) * (w + 1) + x + 1] = on + lit[y * (w + 1) + x + 1] + lit[(y + 1) * (w + 1) + x] - lit[y * (w + 1) + x];
            }
        int Lit(int x0, int y0, int x1, int y1) => lit[y1 * (w + 1) + x1] - lit[y0 * (w + 1) + x1] - lit[y1 * (w + 1) + x0] + lit[y0 * (w + 1) + x0];
        int dense = 0, white = 0;
        var hues = new int[6];
        // The sky between the button columns at the sides.
        for (int y = 10; y < h - 11; y++)
            for (int x = Sky.X0; x < Sky.X1; x++)
            {
                if (Lit(x - 10, y - 10, x + 11, y + 11) < 0.6 * 21 * 21) continue;
                dense++;
                int i = (y * w + x) * 3;
                int r = img.Rgb[i], g = img.Rgb[i + 1], b = img.Rgb[i + 2];
                if (Math.Min(r, Math.Min(g, b)) >= 245) white++;
                int hue = HueSixth(r, g, b);
                if (hue >= 0 && Math.Max(r, Math.Max(g, b)) >= 150) hues[hue]++;
            }
        int whitePatch = LargestPatch(img, Sky, (r, g, b) => Math.Min(r, Math.Min(g, b)) >= 245);
        string summary = $"overlap {dense} px, pure white {white} (largest patch {whitePatch}), saturated per hue sixth [{string.Join(", ", hues)}]";
        output.WriteLine(summary);
        Assert.True(dense > 20_000, "the bursts hardly overlap: " + summary);
        // Light of every colour adding up is white in small spots; a blown-out finale is one white mass of tens of thousands of pixels.
        Assert.True(white < 0.06 * dense, summary);
        Assert.True(whitePatch < 2000, summary);
        Assert.True(hues.Count(n => n > 0.03 * dense) >= 3, summary);
    }

    [SkippableFact]
    public void NoDarkLineRunsAcrossTheFlashLitGround()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var img = tour["finale-flash"];
        // Each row's mean light between the button columns, from the hills' foot down to above the hint bar.
        var rows = new double[img.Height];
        for (int y = 0; y < img.Height; y++)
        {
            long sum = 0;
            for (int x = Sky.X0; x < Sky.X1; x++)
            {
                int i = (y * img.Width + x) * 3;
                sum += img.Rgb[i] + img.Rgb[i + 1] + img.Rgb[i + 2];
            }
            rows[y] = sum / (3.0 * (Sky.X1 - Sky.X0));
        }
        var lines = new List<string>();
        for (int y = img.Height * 7 / 10; y < img.Height * 87 / 100; y++)
            // A step (the wood's edge) has one neighbour like itself; a line is darker than both.
            if (rows[y] < 0.9 * Math.Min(rows[y - 1], rows[y + 1]))
                lines.Add($"row {y}: {rows[y]:F1} between {rows[y - 1]:F1} and {rows[y + 1]:F1}");
        output.WriteLine(lines.Count == 0 ? "no dark row" : string.Join("; ", lines));
        Assert.True(rows[img.Height * 8 / 10] > 20, $"the ground is not lit by the bursts: {rows[img.Height * 8 / 10]:F1}");
        Assert.True(lines.Count == 0, "dark lines across the ground: " + string.Join("; ", lines));
    }

    [SkippableFact]
    public void CloseUpTheLaunchIsANarrowWarmJetNotAColumnOfLight()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var img = tour["night-launch"];
        var nozzle = tour.Focus["night-launch"];
        int cx = (int)nozzle.X, cy = (int)nozzle.Y;
        // Under the nozzle, seen from the nearest follow distance (3 m): the jet and the sparks it throws.
        int bright = 0, warm = 0, white = 0, widest = 0;
        for (int y = Math.Max(0, cy - 20); y < Math.Min(img.Height, cy + 300); y++)
        {
            int inRow = 0;
            for (int x = Math.Max(0, cx - 150); x < Math.Min(img.Width, cx + 150); x++)
            {
                int i = (y * img.Width + x) * 3;
                int r = img.Rgb[i], g = img.Rgb[i + 1], b = img.Rgb[i + 2];
                if (Math.Max(r, Math.Max(g, b)) < 170) continue;
                bright++;
                inRow++;
                if (Math.Min(r, Math.Min(g, b)) >= 245) white++;
                else if (HueSixth(r, g, b) is 0 or 1) warm++;
            }
            widest = Math.Max(widest, inRow);
        }
        string summary = $"nozzle at ({cx}, {cy}): {bright} bright px, {warm} warm, {white} white, widest row {widest} px";
        output.WriteLine(summary);
        Assert.True(warm > 150, "no warm jet under the nozzle: " + summary);
        Assert.True(white < warm, "the jet is a white blob: " + summary);
        // A jet a few centimetres across, not a pile of spark sprites a third of a metre wide (90 px and more).
        Assert.True(widest < 50, "the launch is a wide column of light: " + summary);
    }

    /// <summary>Each kind's body colour as the follow camera shows it (hue sixths, see <see cref="HueSixth"/>); the sparkler's grey coat has none.</summary>
    public static TheoryData<string, int[]> KindColours => new()
    {
        { "rocket", [0, 4] }, { "battery", [0] }, { "candle", [4] }, { "firecracker", [0] },
        { "dynamite", [0] }, { "spinner", [0, 1] }, { "smoke", [0] }, { "confetti", [0, 1] },
    };

    /// <summary>
    /// A placed article keeps the colour of its paper wrap under the follow camera's first view at night: placing tints
    /// the body's material white, which once washed every coloured body to grey.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(KindColours))]
    public void APlacedArticleShowsItsColouredWrapToTheFollowCamera(string kind, int[] hues)
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var img = tour[$"follow-{kind}"];
        var (x0, y0, x1, y1) = tour.ArticleBoxes[$"follow-{kind}"];
        int area = 0, coloured = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                int i = (y * img.Width + x) * 3;
                int r = img.Rgb[i], g = img.Rgb[i + 1], b = img.Rgb[i + 2];
                area++;
                if (Math.Max(r, Math.Max(g, b)) >= 60 && hues.Contains(HueSixth(r, g, b))) coloured++;
            }
        string summary = $"{kind}: {coloured} of {area} px in the article's box [{x0},{y0}]-[{x1},{y1}] have its colour";
        output.WriteLine(summary);
        Assert.True(area > 0, summary);
        Assert.True(coloured >= Math.Max(6, area / 25), summary);
    }

    /// <summary>
    /// The place button's copy still shows where it may stand though the cake's wrap is coloured: green beside the
    /// placed cake, red over it (the tint multiplies the printed wrap, which keeps light print to carry it).
    /// </summary>
    [SkippableTheory]
    [InlineData("ghost-free", 2)]
    [InlineData("ghost-blocked", 0)]
    public void AHandPlacedCopyShowsGreenWhereItMayStandAndRedOverAnother(string shot, int hue)
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var img = tour[shot];
        var (x0, y0, x1, y1) = tour.ArticleBoxes[shot];
        // Over another article, only the columns past the placed one show the copy alone.
        if (tour.ArticleBoxes.TryGetValue(shot + "-placed", out var under)) x0 = Math.Max(x0, under.X1 + 1);
        int area = 0, tinted = 0, other = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
            {
                int i = (y * img.Width + x) * 3;
                int r = img.Rgb[i], g = img.Rgb[i + 1], b = img.Rgb[i + 2];
                area++;
                if (Math.Max(r, Math.Max(g, b)) < 40) continue;
                int h = HueSixth(r, g, b);
                if (h == hue) tinted++;
                else if (h >= 0) other++;
            }
        string summary = $"{shot}: {tinted} of {area} px in its box [{x0},{y0}]-[{x1},{y1}] tinted, {other} of another hue";
        output.WriteLine(summary);
        Assert.True(tinted >= area / 5, summary);
        Assert.True(other < tinted / 10, summary);
    }

    [SkippableFact]
    public void DayBurstsAreColouredSparksAgainstTheSky()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var empty = tour["day-empty"];
        var img = tour["day-burst"];
        int changed = 0, saturated = 0, white = 0;
        for (int p = 0; p < img.Width * img.Height; p++)
        {
            if (p % img.Width < Sky.X0 || p % img.Width >= Sky.X1) continue;
            int i = p * 3;
            int r = img.Rgb[i], g = img.Rgb[i + 1], b = img.Rgb[i + 2];
            int d = Math.Abs(r - empty.Rgb[i]) + Math.Abs(g - empty.Rgb[i + 1]) + Math.Abs(b - empty.Rgb[i + 2]);
            if (d < 60) continue;
            changed++;
            if (Math.Min(r, Math.Min(g, b)) >= 245) white++;
            // A spark's colour against the pale sky: a clear hue, well away from the sky's blue.
            int hue = HueSixth(r, g, b);
            if (hue is 0 or 1 or 2 or 5) saturated++;
        }
        string summary = $"changed {changed} px, saturated {saturated}, pure white {white}";
        output.WriteLine(summary);
        Assert.True(saturated > 800, summary);
        Assert.True(white < 0.1 * changed, summary);
    }

    /// <summary>
    /// Where smoke changed the picture against <paramref name="before"/>: no pixel steps sharply to its neighbour, as a
    /// quad's edge or the line where a quad cuts the ground would.
    /// </summary>
    private static (int Region, int HardSteps) SmokeSteps(RgbImage before, RgbImage smoke, (int X0, int X1) columns, int yMax)
    {
        int w = smoke.Width;
        int Luma(RgbImage im, int x, int y)
        {
            int i = (y * w + x) * 3;
            return (299 * im.Rgb[i] + 587 * im.Rgb[i + 1] + 114 * im.Rgb[i + 2]) / 1000;
        }
        bool InSmoke(int x, int y) => Math.Abs(Luma(smoke, x, y) - Luma(before, x, y)) >= 3;
        int region = 0, hard = 0;
        for (int y = 1; y < yMax - 1; y++)
            for (int x = columns.X0 + 1; x < columns.X1 - 1; x++)
            {
                if (!InSmoke(x, y)) continue;
                region++;
                int l = Luma(smoke, x, y);
                // The picture's own steps (the horizon, the ground texture) are in the empty picture too.
                int own = Math.Max(Math.Abs(Luma(before, x + 1, y) - Luma(before, x, y)), Math.Abs(Luma(before, x, y + 1) - Luma(before, x, y)));
                int step = Math.Max(Math.Abs(Luma(smoke, x + 1, y) - l), Math.Abs(Luma(smoke, x, y + 1) - l));
                if (step - own >= 10) hard++;
            }
        return (region, hard);
    }

    [SkippableFact]
    public void SmokeHasNoHardEdgesInTheSkyOrWhereItMeetsTheGround()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var (skyRegion, skyHard) = SmokeSteps(tour["day-empty"], tour["day-smoke"], Sky, LooksTour.Height * 6 / 10);
        output.WriteLine($"burst smoke: {skyRegion} px, {skyHard} hard steps");
        Assert.True(skyRegion > 3000, $"no burst smoke to see by day: {skyRegion} px");
        Assert.True(skyHard < 0.002 * skyRegion, $"burst smoke has hard edges: {skyHard} of {skyRegion} px");
    }

    [SkippableFact]
    public void NoPoseOfTheRigShowsAnEndOfTheWorld()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var found = new List<string>();
        foreach (var name in LooksTour.EdgePoseNames)
        {
            var img = tour[name];
            int magenta = 0;
            // Between the button columns (the selected article's pink icon would count).
            for (int p = 0; p < img.Width * img.Height; p++)
            {
                if (p % img.Width < Sky.X0 || p % img.Width >= Sky.X1) continue;
                int r = img.Rgb[p * 3], g = img.Rgb[p * 3 + 1], b = img.Rgb[p * 3 + 2];
                if (r > 150 && b > 150 && g < 90) magenta++;
            }
            output.WriteLine($"{name}: {magenta} px of sky under the horizon");
            if (magenta > 0) found.Add($"{name} ({magenta} px)");
        }
        Assert.True(found.Count == 0, "the sky under the horizon shows at " + string.Join(", ", found));
    }

    /// <summary>Relative luminance of an sRGB pixel (0 black to 1 white), as contrast ratios are defined on.</summary>
    private static double Luminance(int r, int g, int b)
    {
        static double Lin(int c)
        {
            double v = c / 255.0;
            return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    /// <summary>
    /// The contrast of a label with what lies behind it: the background is the rectangle's median luminance, the text
    /// the luminance of the glyphs' cores (the pixels furthest from the background, past anti-aliased edges).
    /// </summary>
    private static double LabelContrast(RgbImage img, int x0, int y0, int x1, int y1)
    {
        // The middle of the rectangle: clear of whatever lies just outside the label's plate.
        int w = x1 - x0, h = y1 - y0;
        var lum = new List<double>();
        for (int y = y0 + h / 8; y < y1 - h / 8; y++)
            for (int x = x0 + w / 10; x < x1 - w / 10; x++)
            {
                int i = (y * img.Width + x) * 3;
                lum.Add(Luminance(img.Rgb[i], img.Rgb[i + 1], img.Rgb[i + 2]));
            }
        lum.Sort();
        double background = lum[lum.Count / 2];
        var far = lum.OrderByDescending(l => Math.Abs(l - background)).ToList();
        double text = far[Math.Min(far.Count - 1, far.Count / 100)];
        return (Math.Max(text, background) + 0.05) / (Math.Min(text, background) + 0.05);
    }

    [SkippableFact]
    public void EveryButtonLabelStandsOutFromItsBackgroundByAtLeast4AndAHalfTo1()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var low = new List<string>();
        int measured = 0;
        // The start screen, the catalogue, and the game panel by night and by day.
        foreach (var picture in new[] { "start", "catalogue", "finale", "day-burst" })
            foreach (var (path, x0, y0, x1, y1) in tour.Labels[picture])
            {
                double ratio = LabelContrast(tour[picture], x0, y0, x1, y1);
                measured++;
                output.WriteLine($"{picture} {path}: {ratio:F1}:1");
                if (ratio < 4.5) low.Add($"{picture} {path} {ratio:F1}:1");
            }
        Assert.True(measured >= 12, $"only {measured} labels were on screen");
        Assert.True(low.Count == 0, "too little contrast: " + string.Join(", ", low));
    }

    [SkippableFact]
    public void TheLakeMirrorsABurstOverIt()
    {
        Skip.If(tour.SkipReason is not null, tour.SkipReason);
        var before = tour["lake-before"];
        var burst = tour["lake-burst"];
        int w = burst.Width, h = burst.Height;
        // The lake lies under the horizon: the lower half of the view, between the button columns.
        int lit = 0, sky = 0;
        for (int y = h / 2 + 20; y < h - 40; y++)
            for (int x = Sky.X0; x < Sky.X1; x++)
            {
                int i = (y * w + x) * 3;
                int gain = burst.Rgb[i] + burst.Rgb[i + 1] + burst.Rgb[i + 2] - before.Rgb[i] - before.Rgb[i + 1] - before.Rgb[i + 2];
                if (gain > 60) lit++;
            }
        for (int y = 40; y < h / 2 - 20; y++)
            for (int x = Sky.X0; x < Sky.X1; x++)
            {
                int i = (y * w + x) * 3;
                int gain = burst.Rgb[i] + burst.Rgb[i + 1] + burst.Rgb[i + 2] - before.Rgb[i] - before.Rgb[i + 1] - before.Rgb[i + 2];
                if (gain > 60) sky++;
            }
        output.WriteLine($"the burst brightened {sky} px of the sky and {lit} px of the lake");
        Assert.True(sky > 2000, $"no burst in the sky over the lake: {sky} px");
        Assert.True(lit > 400, $"the lake does not mirror the burst: {lit} px brightened under the horizon");
    }
}
