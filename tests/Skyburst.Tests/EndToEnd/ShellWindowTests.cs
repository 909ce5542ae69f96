using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// The shell in a real window under a private X server, with the simulated host on channel "hw": the start notice,
/// the loading overlay, the menu in Chinese and then in English, a level and the way back, and the host's video.
/// </summary>
[Trait("Category", "Window")]
public class ShellWindowTests
{
    private const int Width = 1280, Height = 720;

    /// <summary>Pixels inside a region that a test picks by colour.</summary>
    private static int Count(RgbImage image, (double X0, double Y0, double X1, double Y1) r, Func<int, int, int, bool> pick)
    {
        int n = 0;
        for (int y = (int)(r.Y0 * image.Height); y < (int)(r.Y1 * image.Height); y++)
            for (int x = (int)(r.X0 * image.Width); x < (int)(r.X1 * image.Width); x++)
            {
                int i = (y * image.Width + x) * 3;
                if (pick(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2])) n++;
            }
        return n;
    }

    /// <summary>Pixels of a region that differ clearly between two pictures.</summary>
    private static int Differing(RgbImage a, RgbImage b, (double X0, double Y0, double X1, double Y1) r)
    {
        int n = 0;
        for (int y = (int)(r.Y0 * a.Height); y < (int)(r.Y1 * a.Height); y++)
            for (int x = (int)(r.X0 * a.Width); x < (int)(r.X1 * a.Width); x++)
            {
                int i = (y * a.Width + x) * 3;
                if (Math.Abs(a.Rgb[i] - b.Rgb[i]) + Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) + Math.Abs(a.Rgb[i + 2] - b.Rgb[i + 2]) > 120) n++;
            }
        return n;
    }

    private static bool Gold(int r, int g, int b) => r > 180 && g > 140 && b < 140 && r > b + 80;
    private static bool Light(int r, int g, int b) => r + g + b > 600;
    /// <summary>The deep blue body of a button (brighter and bluer than the catalogue's cards).</summary>
    private static bool ButtonBlue(int r, int g, int b) => b > 135 && b > r + 70 && r + g + b < 500;

    [SkippableFact]
    public void NoticeLoadingMenuInBothLanguagesALevelAndBackAndTheHostsVideoOverlayAreShown()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists(RgbImage.ConvertPath), "ImageMagick is not installed (apt-get install imagemagick).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        string Shot(string name) => dir.File(name + ".png");
        // hw: the notice runs 3 s, the loading overlay the next 1.25 s; each screen is taken well inside its time.
        File.WriteAllText(dir.File("s.txt"), $"""
            1.0 screenshot {Shot("notice")}
            3.5 screenshot {Shot("loading")}
            4.8 screenshot {Shot("menu_zh")}
            5.0 tapui UI/MainMenu/PublisherBar/Language
            5.4 screenshot {Shot("menu_en")}
            5.6 tapui UI/MainMenu/Levels/Level1
            6.0 screenshot {Shot("level_loading")}
            7.8 screenshot {Shot("level")}
            8.0 key Escape
            8.8 screenshot {Shot("back")}
            9.0 tapui UI/MainMenu/PublisherBar/Reward
            9.6 screenshot {Shot("video")}
            9.8 tapui HostPages/Pages/Video/CloseBtn
            10.3 screenshot {Shot("closed")}
            10.5 quit
            """);
        var (code, output, err) = WindowRunTests.RunProgram(x.Display, dir, "--script", dir.File("s.txt"), "--dt", "0.0166667",
            "--width", $"{Width}", "--height", $"{Height}", "--channel", "hw", "--age", "12");
        Assert.True(code == 0, $"exit {code}: {err}");
        // SKYBURST_SHELL_SHOTS=<folder> keeps the pictures for a person to look at.
        if (Environment.GetEnvironmentVariable("SKYBURST_SHELL_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var png in Directory.EnumerateFiles(dir.Path, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
        }
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        foreach (var line in new[] { "host: changeState(1)", "Scene loaded: 1", "Back to Main", "host: openVideo()", "host: video closed before its end, no reward" })
            Assert.Contains(line, lines);
        Assert.DoesNotContain("RewardSuccess", lines);

        var notice = new ScreenLayout("ui/Notice", Width, Height);
        var loading = new ScreenLayout("ui/Loading", Width, Height);
        var menu = new ScreenLayout("ui/MainUI", Width, Height);
        var host = new ScreenLayout("ui/HostPages", Width, Height);

        // The notice: its gold title and light body text on the dark panel.
        var n = RgbImage.Load(Shot("notice"));
        Assert.True(Count(n, notice.Inner("Notice/Panel/Title", 0.8), Gold) > 300, "no gold notice title");
        Assert.True(Count(n, notice.Inner("Notice/Panel/Body", 0.8), Light) > 1500, "no notice text");

        // Loading: the picture fills the screen, the bar has filled part way, the animated text shows.
        var l = RgbImage.Load(Shot("loading"));
        Assert.True(l.DistinctColours() > 2000, "no loading picture");
        var bar = loading.Inner("Overlay/Bar", 1.0);
        Assert.True(Count(l, bar, Gold) > 500, "the progress bar has not filled");
        Assert.True(Count(l, loading.Inner("Overlay/Text", 0.8), Light) > 100, "no loading text");

        // The menu in Chinese, then in English: the start label changed, and is light on the deep blue button both times.
        var zh = RgbImage.Load(Shot("menu_zh"));
        var en = RgbImage.Load(Shot("menu_en"));
        var start = menu.Inner("MainMenu/StartButton/Label", 0.9);
        Assert.True(Count(zh, start, ButtonBlue) > 3000, "no start button");
        Assert.True(Count(zh, start, Light) > 150 && Count(en, start, Light) > 150, "no start label");
        Assert.True(Differing(zh, en, start) > 200, "the start label did not change with the language");
        Assert.True(Differing(zh, en, menu.Inner("MainMenu/Subtitle", 0.9)) > 200, "the subtitle did not change with the language");
        // The hw age button shows the 12 badge (blue) in the top-right corner.
        Assert.True(Count(zh, menu.Inner("MainMenu/AgeBadge", 0.8), (r, g, b) => b > 150 && b > r + 60) > 300, "no age badge");

        // The level: the loading overlay first, then the level's catalogue (a light-on-blue panel) without the menu.
        var ll = RgbImage.Load(Shot("level_loading"));
        Assert.True(Count(ll, bar, Gold) > 20, "no loading overlay over the level");
        var level = RgbImage.Load(Shot("level"));
        var (cx0, cy0, cx1, cy1) = menu.Inner("MenuPanel/Catalogue", 0.5);
        var catalogue = level.Mean(cx0, cy0, cx1, cy1);
        Assert.True(catalogue.B > catalogue.R + 15, $"no catalogue in the level: {catalogue}");
        Assert.True(Count(level, start, ButtonBlue) < 300, "the main menu shows in the level");
        var back = RgbImage.Load(Shot("back"));
        Assert.True(Count(back, start, ButtonBlue) > 3000, "the main menu is not back");
        Assert.True(Count(back, start, Light) > 150, "no start label back in the menu");

        // The host's video: full screen, gold title, countdown box and close button; gone once closed.
        var v = RgbImage.Load(Shot("video"));
        Assert.True(Count(v, host.Inner("Pages/Video/Title", 0.8), Gold) > 200, "no video title");
        Assert.True(Count(v, host.Inner("Pages/Video/Countdown/Seconds", 1.0), Gold) > 40, "no countdown");
        Assert.True(Count(v, host.Inner("Pages/Video/CloseBtn", 0.8), Light) > 200, "no close button");
        Assert.True(Differing(v, back, start) > 3000, "the menu shows through the video");
        var closed = RgbImage.Load(Shot("closed"));
        Assert.True(Count(closed, start, ButtonBlue) > 3000, "the menu is not back after the video closed");
    }
}
