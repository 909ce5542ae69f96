using System.Text.RegularExpressions;
using Skyburst.Engine.Content;
using Skyburst.Engine.Logging;

namespace Skyburst.Tests.Content;

/// <summary>The shipped content folder checked with the program's component types, as --check-content checks it.</summary>
public class ShippedContentTests
{
    // Pictures and the UI file come from other work; until they land, references to them (and the materials that
    // wrap those pictures) are the only problems allowed, and only while the file is really absent.
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string[] LandingLater = ["pictures/", "ui/MainUI"];

    [Fact]
    public void ShippedContentChecksCleanApartFromFilesStillToLand()
    {
        var output = new StringWriter();
        int code = ContentChecker.Run(ContentRoot, output, GameWiring.ComponentTypes(),
            (assets, resources) => StandardAssets.Register(assets, resources, new Log()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[..^1];

        var missing = lines.SelectMany(l => Regex.Matches(l, "\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Where(p => LandingLater.Any(p.StartsWith)).Distinct().ToList();
        Assert.All(missing, p => Assert.False(File.Exists(Path.Combine(ContentRoot, p + (p.StartsWith("ui/") ? ".json" : ".png"))),
            $"{p} exists but was reported"));
        // A data file whose own line names a missing file is waiting for it too.
        var waiting = missing.Concat(lines.Where(l => missing.Any(l.Contains)).Select(l => l.Split(':')[0].Replace(".json", ""))).ToHashSet();
        var real = lines.Where(l => !waiting.Any(w => l.Contains('"' + w + '"'))).ToList();
        Assert.True(real.Count == 0, string.Join("\n", real));
        Assert.Equal(lines.Length == 0 ? 0 : 1, code);
    }
}
