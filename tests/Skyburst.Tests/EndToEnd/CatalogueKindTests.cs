using System.Globalization;
using System.Text;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>
/// One article of every kind, reached as a player reaches it: start, page through the catalogue with its arrow, tap
/// the entry, tap the placed article in the 3D view, and watch the show end once.
/// </summary>
public class CatalogueKindTests
{
    private const string Grid = "UI/MenuPanel/Catalogue/Viewport/Grid";

    /// <summary>The script of that road; the entry sits on page (id − 1) / 6 of six.</summary>
    internal static string PlayerScript(int id, double watch)
    {
        var s = new StringBuilder();
        // The loading overlay covers the screen for the first 1.25 s.
        var t = 1.6;
        void At(string action) => s.Append(t.ToString("0.0#", CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');
        At("tapui UI/MainMenu/StartButton");
        for (int page = 0; page < (id - 1) / 6; page++)
        {
            t += 0.5;
            At("tapui UI/MenuPanel/Catalogue/NextPage");
        }
        // The pages slide: let the grid settle before the entry is tapped.
        t += 1.2;
        At($"tapui {Grid}/PyroEntry{id}");
        // A locked entry opens its video first; once it is watched a second tap places the article. An open entry has
        // already left the catalogue, so the second tap finds nothing to press.
        t += 1.5;
        At($"tapui {Grid}/PyroEntry{id}");
        t += 1.5;
        At("taptag Pyro");
        t += watch;
        At("quit");
        return s.ToString();
    }

    [Theory]
    [InlineData(1, "over 9", 12)]
    [InlineData(7, "over 2", 22)]
    [InlineData(10, "over 8", 8)]
    [InlineData(13, "over 1", 22)]
    [InlineData(16, "over 7", 8)]
    [InlineData(19, "over 5", 8)]
    [InlineData(22, "over 3", 10)]
    [InlineData(25, "over 10", 50)]
    [InlineData(28, "over 4", 4)]
    public void EachKindIsPlacedFromItsPageLitByATapAndEndsItsShowOnce(int id, string end, double watch)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("s.txt"), PlayerScript(id, watch));
        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--headless", "--script", dir.File("s.txt"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.Contains("changeState2", lines);
        Assert.DoesNotContain(lines, l => l.Contains($"line {2 + (id - 1) / 6}: no active UI object", StringComparison.Ordinal));
        Assert.Single(lines, l => l == end);
        Assert.Single(lines, l => l == "changeState3");
    }
}
