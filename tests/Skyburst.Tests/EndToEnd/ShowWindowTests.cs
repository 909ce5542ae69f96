using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The firing board in a real window under a private X server: cues set with its buttons, fired, watched in slow motion.</summary>
[Trait("Category", "Window")]
public partial class ShowWindowTests
{
    private const double Dt = 1 / 60.0;
    private const string Board = "UI/GamePanel/ShowUI/Board";

    [GeneratedRegex(@"^show: (\d) lit at ([\d.]+) s \(cue ([\d.]+) s\)$")]
    private static partial Regex LitLine();

    [GeneratedRegex(@"^show: (\d) ended \(over 9\) at ([\d.]+) s$")]
    private static partial Regex EndLine();

    [GeneratedRegex(@"^board: Fire pressed at game time ([\d.]+) s$")]
    private static partial Regex FireLine();

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Width in pixels of the burst's stars in one half of the sky: pixels bright and far brighter than in the picture
    /// before (so the night sky's own stars do not count), 5th to 95th percentile of their columns; 0 when there are
    /// hardly any.
    /// </summary>
    private static double BurstWidth(RgbImage image, RgbImage before, bool leftHalf)
    {
        var columns = new List<int>();
        int x0 = leftHalf ? 0 : image.Width / 2, x1 = leftHalf ? image.Width / 2 : image.Width;
        for (int y = 0; y < image.Height * 3 / 4; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 3;
                int sum = image.Rgb[i] + image.Rgb[i + 1] + image.Rgb[i + 2];
                if (sum > 420 && sum > before.Rgb[i] + before.Rgb[i + 1] + before.Rgb[i + 2] + 240) columns.Add(x);
            }
        if (columns.Count < 12) return 0;
        columns.Sort();
        return columns[columns.Count * 95 / 100] - columns[columns.Count * 5 / 100];
    }

    /// <summary>The burst width at a given age, read off the samples (age, width) by linear interpolation.</summary>
    private static double WidthAt(List<(double Age, double Width)> samples, double age)
    {
        for (int i = 1; i < samples.Count; i++)
            if (samples[i].Age >= age && samples[i - 1].Age <= age)
            {
                var (a0, w0) = samples[i - 1];
                var (a1, w1) = samples[i];
                return w0 + (w1 - w0) * (age - a0) / (a1 - a0);
            }
        throw new InvalidOperationException($"no samples around age {age}: {string.Join(", ", samples.Select(s => $"{s.Age:0.00}"))}");
    }

    [SkippableFact]
    public void TheBoardSetsTwoCuesFiresThemAtTheirTimesAndHalfSpeedHalvesTheBurstsGrowthPerRealSecond()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists(RgbImage.ConvertPath), "ImageMagick is not installed (apt-get install imagemagick).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        // Two peonies 40 m apart without cues; the script opens the board, cues 1 at 1.0 s and 2 at 4.0 s with the
        // +0.5 buttons, fires, closes the board, hides the interface (photo mode), and slows the game to half speed
        // between the two bursts. Script times are game time; pictures are taken every 0.1 s of real time around
        // each burst.
        // The start notice and the loading overlay cover the screen for the first seconds.
        const double t0 = 2.5;
        const double fireAt = t0 + 2.4;
        var script = new StringBuilder();
        void At(double time, string action) => script.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{time:0.000} {action}"));
        At(t0 + 0.3, "tapui UI/GamePanel/CamViewButton");
        At(t0 + 0.6, "tapui UI/GamePanel/ShowUI/BoardButton");
        At(t0 + 0.9, $"tapui {Board}/List/Rows/Row1/CueUpHalf");
        At(t0 + 1.0, $"tapui {Board}/List/Rows/Row1/CueUpHalf");
        for (int i = 0; i < 8; i++) At(t0 + 1.1 + i * 0.1, $"tapui {Board}/List/Rows/Row2/CueUpHalf");
        At(t0 + 2.2, $"screenshot {dir.File("board.png")}");
        At(fireAt, $"tapui {Board}/FireButton");
        At(fireAt + 0.3, $"tapui {Board}/CloseButton");
        At(fireAt + 0.6, "tapui UI/GamePanel/ShowUI/TimeBar/Photo");
        At(fireAt + 0.8, $"screenshot {dir.File("before.png")}");
        At(fireAt + 0.9, "key F12");
        // A peony bursts about 5 s after it is lit (fuse, then its climb).
        var shots = new List<(double Time, string File)>();
        for (int i = 0; i <= 12; i++) shots.Add((fireAt + 1 + 4.6 + i * 0.1, dir.File($"a{i:00}.png")));
        At(fireAt + 1 + 6.8, "key P");
        At(fireAt + 1 + 6.9, "tapui UI/GamePanel/ShowUI/TimeBar/Half");
        At(fireAt + 1 + 7.1, "key P");
        for (int i = 0; i <= 24; i++) shots.Add((fireAt + 4 + 4.6 + i * 0.05, dir.File($"b{i:00}.png")));
        foreach (var (time, file) in shots) At(time, "screenshot " + file);
        At(fireAt + 4 + 6.0, "quit");
        File.WriteAllText(dir.File("s.txt"), script.ToString());

        string fixture = Path.Combine(AppContext.BaseDirectory, "EndToEnd", "Fixtures", "shows", "two.json");
        var (code, output, err) = WindowRunTests.RunProgram(x.Display, dir, "--show", fixture, "--script", dir.File("s.txt"), "--dt", "0.0166667", "--width", "1280", "--height", "720");
        // SKYBURST_SHOW_SHOTS=<folder> keeps the pictures (the F12 one too) and the measured widths for a look.
        var keep = Environment.GetEnvironmentVariable("SKYBURST_SHOW_SHOTS") is { Length: > 0 } k ? k : null;
        if (keep is not null)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.GetFiles(dir.Path, "*.png", SearchOption.AllDirectories)) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        }
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Both cues were set with the board's buttons and went off within a frame of their times.
        var lit = lines.Select(l => LitLine().Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(["1", "2"], lit.Select(m => m.Groups[1].Value));
        Assert.Equal([1.0, 4.0], lit.Select(m => Number(m.Groups[3].Value)));
        foreach (var m in lit) Assert.InRange(Number(m.Groups[2].Value), Number(m.Groups[3].Value), Number(m.Groups[3].Value) + Dt + 1e-6);
        double fired = Number(FireLine().Match(Assert.Single(lines, l => FireLine().IsMatch(l))).Groups[1].Value);
        var ends = lines.Select(l => EndLine().Match(l)).Where(m => m.Success).ToDictionary(m => m.Groups[1].Value, m => fired + Number(m.Groups[2].Value));
        Assert.Equal(2, ends.Count);
        int half = Array.IndexOf(lines, "time scale 0.5");
        Assert.True(half > Array.FindIndex(lines, l => l.StartsWith("show: 1 ended", StringComparison.Ordinal)) && half < Array.FindIndex(lines, l => l.StartsWith("show: 2 ended", StringComparison.Ordinal)),
            "the game was not slowed between the two bursts");
        Assert.Contains("photo mode on", lines);

        // Photo mode hides the interface, and F12 still saves the picture into the pictures folder: where the board
        // button stood, the saved picture shows the night as the photo-mode screenshot does, not the button.
        var saved = RgbImage.Load(Assert.Single(Directory.GetFiles(dir.File("Pictures"), "Skyburst-*.png")));
        var withUi = RgbImage.Load(dir.File("board.png"));
        var photo = RgbImage.Load(dir.File("before.png"));
        double Light(RgbImage image) { var c = image.Mean(0.03, 0.28, 0.09, 0.36); return c.R + c.G + c.B; }
        Assert.True(Math.Abs(Light(withUi) - Light(photo)) > 100, $"the board button does not show with the interface: {Light(withUi):0} against {Light(photo):0}");
        Assert.True(Math.Abs(Light(saved) - Light(photo)) < 30, $"the F12 picture in photo mode is not the bare scene: {Light(saved):0} against {Light(photo):0}");

        // Nothing bursts before the first burst's time; then the left peony opens while the right one has not yet
        // gone off, and later the right one opens.
        var before = photo;
        var first = new List<(double Age, double Width)>();
        var second = new List<(double Age, double Width)>();
        foreach (var (time, file) in shots)
        {
            var image = RgbImage.Load(file);
            if (Path.GetFileName(file)[0] == 'a')
            {
                if (time < ends["1"] - 0.05) Assert.True(BurstWidth(image, before, true) < 40, $"the left sky is bright {ends["1"] - time:0.00} s before the first burst");
                // The right-hand rocket's fuse may spark and its trail climb meanwhile: narrow, not a burst.
                Assert.True(BurstWidth(image, before, leftHalf: false) < 40, $"the right sky has a burst {time - ends["1"]:0.00} s after the first");
                first.Add((time - ends["1"], BurstWidth(image, before, leftHalf: true)));
            }
            else second.Add((2 * (time - ends["2"]), BurstWidth(image, before, leftHalf: false)));
        }
        string Curve(List<(double Age, double Width)> c) => string.Join(", ", c.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Age:0.00}:{p.Width:0}")));
        if (keep is not null) File.WriteAllText(Path.Combine(keep, "widths.txt"), $"first (age s real: px): {Curve(first)}\nsecond at half speed: {Curve(second)}\n");
        // A peony opens to about 40 m; seen from some 105 m, 60 px are 10 m.
        Assert.True(WidthAt(first, 0.5) > 60, $"the first burst did not open: {Curve(first)}");
        Assert.True(WidthAt(second, 1.0) > 60, $"the second burst did not open: {Curve(second)}");

        // Over the same stretch of a burst's life (0.15 to 0.45 s of game time after it), the slowed burst grows about
        // half as many pixels per real second; at twice the real age it is about as wide as the first.
        double grownFirst = (WidthAt(first, 0.45) - WidthAt(first, 0.15)) / 0.3;
        double grownSecond = (WidthAt(second, 0.9) - WidthAt(second, 0.3)) / 0.6;
        Assert.True(grownFirst > 60, $"the first burst hardly grew: {Curve(first)}");
        Assert.True(grownSecond / grownFirst is > 0.35 and < 0.7, $"growth {grownSecond:0} against {grownFirst:0} px per real second: {Curve(first)} / {Curve(second)}");
        foreach (double age in new[] { 0.3, 0.5 })
        {
            double sameAge = WidthAt(second, 2 * age) / WidthAt(first, age);
            Assert.True(sameAge is > 0.8 and < 1.2, $"{age} s into each burst the widths differ by {sameAge:0.00}: {Curve(first)} / {Curve(second)}");
        }
    }
}
