using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>The program in a real window under a private X server, played by a script from the start screen to a lit rocket.</summary>
[Trait("Category", "Window")]
public class WindowPlayTests
{
    private const int Width = 1280, Height = 720;

    private static double Sum((double R, double G, double B) c) => c.R + c.G + c.B;

    /// <summary>Pixels of the strongly red rocket nose inside a region.</summary>
    private static int RedPixels(RgbImage image, double x0, double y0, double x1, double y1)
    {
        int n = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                int i = (y * image.Width + x) * 3;
                int r = image.Rgb[i], g = image.Rgb[i + 1], b = image.Rgb[i + 2];
                if (r > 100 && r > 2 * g && r > 2 * b) n++;
            }
        return n;
    }

    [SkippableFact]
    public void StartThenTheFirstCatalogueEntryPlacesARocketAndATapLightsIt()
    {
        Skip.IfNot(File.Exists(XvfbDisplay.XvfbPath), "Xvfb is not installed (apt-get install xvfb).");
        Skip.IfNot(File.Exists(RgbImage.ConvertPath), "ImageMagick is not installed (apt-get install imagemagick).");
        using var dir = new TempFolder();
        using var x = new XvfbDisplay();
        // The loading overlay of the start covers the screen for its first 1.25 s.
        File.WriteAllText(dir.File("s.txt"), $"""
            1.6 tapui UI/MainMenu/StartButton
            2.2 screenshot {dir.File("menu.png")}
            2.6 tapui UI/MenuPanel/Catalogue/Viewport/Grid/PyroEntry1
            4.1 screenshot {dir.File("placed.png")}
            4.6 taptag Pyro
            5.6 screenshot {dir.File("lit.png")}
            16.6 quit
            """);
        var (code, output, err) = WindowRunTests.RunProgram(x.Display, dir, "--script", dir.File("s.txt"), "--dt", "0.0166667", "--width", $"{Width}", "--height", $"{Height}");
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("Scene loaded: Main", output);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(lines, l => l == "over 9");
        Assert.Single(lines, l => l == "changeState3");

        var layout = new ScreenLayout("ui/MainUI", Width, Height);
        var menu = RgbImage.Load(dir.File("menu.png"));
        var placed = RgbImage.Load(dir.File("placed.png"));
        Assert.Equal((Width, Height), (placed.Width, placed.Height));

        // The catalogue's blue panel is up after Start and gone once an entry is tapped.
        var (cx0, cy0, cx1, cy1) = layout.Inner("MenuPanel/Catalogue");
        var catalogueShown = menu.Mean(cx0, cy0, cx1, cy1);
        var catalogueGone = placed.Mean(cx0, cy0, cx1, cy1);
        Assert.True(catalogueShown.B > catalogueShown.G + 15, $"no catalogue panel after Start: {catalogueShown}");
        Assert.True(catalogueGone.B < catalogueShown.B / 2, $"the catalogue is still shown after placing: {catalogueGone}");

        // The game panel's deep blue buttons stand out against the night behind them once the article is placed; the
        // right-hand column is empty over the catalogue (the back button shares its corner with the menu's home button).
        foreach (var (button, emptyBefore) in new[] { ("GamePanel/BackButton", false), ("GamePanel/NightButton", true), ("GamePanel/CamViewButton", true), ("GamePanel/LayoutButton", true) })
        {
            var (x0, y0, x1, y1) = layout.Inner(button);
            var shown = placed.Mean(x0, y0, x1, y1);
            Assert.True(Sum(shown) > 300 && shown.B > shown.R + 40, $"{button} is not visible after placing: {shown}");
            var before = menu.Mean(x0, y0, x1, y1);
            if (emptyBefore) Assert.True(Sum(before) < Sum(shown) - 200, $"{button} was already shown over the catalogue: {before}");
        }

        // The camera turns to the placed rocket: its red nose is near the middle of the view, and the lit fuse's
        // sparks shine there, far brighter than anything in that spot before the tap.
        (double X0, double Y0, double X1, double Y1) middle = (0.4, 0.3, 0.6, 0.65);
        Assert.True(RedPixels(placed, middle.X0, middle.Y0, middle.X1, middle.Y1) >= 2, "no red rocket nose near the middle after placing");
        var lit = RgbImage.Load(dir.File("lit.png"));
        int darkBefore = placed.Brightest(middle.X0, middle.Y0, middle.X1, middle.Y1);
        int sparks = lit.Brightest(middle.X0, middle.Y0, middle.X1, middle.Y1);
        Assert.True(darkBefore < 450, $"the middle is already bright before lighting: {darkBefore}");
        // Tone mapped, the hot sparks keep their orange instead of clipping to white.
        Assert.True(sparks > 450 && sparks > darkBefore + 200, $"no bright fuse sparks at the rocket: {sparks} against {darkBefore}");
    }
}
