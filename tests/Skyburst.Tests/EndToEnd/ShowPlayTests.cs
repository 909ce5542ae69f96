/*
 * Runs the whole program headless on a show file and judges it by its exit code and by the text it
 * prints, since the tests hold no reference to the game's objects. Each test makes its own
 * temporary folder, starts the program through WindowRunTests.RunProgram with an empty display
 * name, and checks the exit code before trusting the output. Lines cuts the text up, and the two
 * regular expressions pull out article numbers, times and causes. Rewording a log line in the
 * program therefore breaks these tests even when the show plays correctly.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Skyburst.Tests.Support;

namespace Skyburst.Tests.EndToEnd;

/// <summary>Saved shows played by the program headless with --show.</summary>
public partial class ShowPlayTests
{
    /// <summary>
    /// One frame in seconds, the most by which an article may be lit after its due time.
    /// </summary>
    private const double Dt = 1 / 60.0;

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "EndToEnd", "Fixtures", "shows", name);

    /// <summary>
    /// Trimming also drops a carriage return, which would stop the patterns matching at their end
    /// anchor. With empty entries removed, the last element is the last line with text.
    /// </summary>
    private static string[] Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Groups are the article number, the time and the cause, which reads like "cue 0.5 s" or "fuse
    /// from 7".
    /// </summary>
    [GeneratedRegex(@"^show: (\d+) lit at ([\d.]+) s \((.+)\)$")]
    private static partial Regex LitLine();

    /// <summary>
    /// The second group leaves out the brackets, so it can be compared directly with the bare "over
    /// 8" lines.
    /// </summary>
    [GeneratedRegex(@"^show: (\d+) ended \((over \d+)\) at ([\d.]+) s$")]
    private static partial Regex EndLine();

    private static double Number(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void ATenArticleShowWithAChainFiresEachArticleOnceAtItsCueAndStopsWhenItIsOver()
    {
        using var dir = new TempFolder();
        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--headless", "--seed", "3", "--show", Fixture("ten.json"));
        Assert.True(code == 0, $"exit {code}: {err}");
        var lines = Lines(output);
        Assert.Contains("show: loaded \"Ten on a line\", 10 articles, 1 fuse chain", lines);
        Assert.Contains("show: fire, 9 cues, 1 fuse chain", lines);

        // Article 8 has no entry because it has no cue of its own, which is why nine cues light
        // ten articles. Looking it up here would throw, so the loop below tests for 8 first.
        var cues = new Dictionary<int, double> { [1] = 0.5, [2] = 1.5, [3] = 2.5, [4] = 3.5, [5] = 4.5, [6] = 5.5, [7] = 6.5, [9] = 9, [10] = 10 };
        var lit = lines.Select(l => LitLine().Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(10, lit.Count);
        var litOrder = lit.Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        // Article 8 is due at 6.5 + 1.0 = 7.5 s, which puts it between 7 at 6.5 s and 9 at 9 s.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], litOrder);
        foreach (var m in lit)
        {
            int n = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // 8 is lit by the fuse from 7: 7 stands at (6, 0, 0) and 8 at (6, 0, 3), 3 m of fuse at 3 m/s.
            double due = n == 8 ? cues[7] + 3.0 / 3.0 : cues[n];
            Assert.Equal(n == 8 ? "fuse from 7" : string.Create(CultureInfo.InvariantCulture, $"cue {cues[n]:0.0} s"), m.Groups[3].Value);
            // Lighting early fails at once; lighting late is allowed up to one frame, as a due
            // time can fall between two frames. The extra 1e-6 absorbs rounding.
            Assert.InRange(Number(m.Groups[2].Value), due, due + Dt + 1e-6);
        }

        // Every article writes its end line once, in the order they were lit: candles, rockets, batteries.
        var ended = lines.Select(l => EndLine().Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(litOrder, ended.Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)));
        Assert.Equal(["over 8", "over 8", "over 8", "over 9", "over 9", "over 9", "over 9", "over 9", "over 2", "over 2"], ended.Select(m => m.Groups[2].Value));
        // The bare lines must match the show's own end lines in number and order. "show: over at"
        // is not picked up, as it starts differently.
        Assert.Equal(ended.Select(m => m.Groups[2].Value), lines.Where(l => l.StartsWith("over ", StringComparison.Ordinal)));
        Assert.Equal(10, lines.Count(l => l == "changeState3"));
        Assert.Contains(lines, l => l.StartsWith("show: over at ", StringComparison.Ordinal));
        Assert.StartsWith("Stopped after ", lines[^1]);
    }

    [Fact]
    public void AShowPlaysTheSameUnderTheSameSeedAndStep()
    {
        using var dir = new TempFolder();
        string[] Run()
        {
            // Each run starts from no stored preferences (the first run stores the language it chose).
            File.Delete(dir.File("preferences.json"));
            var (code, output, err) = WindowRunTests.RunProgram("", dir, "--headless", "--seed", "8", "--dt", "0.02", "--show", Fixture("ten.json"));
            Assert.True(code == 0, $"exit {code}: {err}");
            // Both runs share one folder, so a line about creating settings may appear in only one
            // of them; it is left out of the comparison.
            return Lines(output).Where(l => !l.StartsWith("Settings created", StringComparison.Ordinal)).ToArray();
        }
        var first = Run();
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// Each row pairs a file's text with the reason expected. Articles are named by their place in
    /// the list, counted from 1, so id 77 in second place is reported as "article 2".
    /// </summary>
    public static TheoryData<string, string> BadShows => new()
    {
        { "{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": [{\"id\": 1, \"posit", "the file is damaged" },
        { "{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": [{\"id\": 1, \"position\": [0, 0, 0]}, {\"id\": 77, \"position\": [2, 0, 0]}]}", "article 2: id 77 is not in the catalogue" },
        { "{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": [{\"id\": 1, \"position\": [0, 0, 0]}, {\"id\": 2, \"position\": [0, 0, -9000]}]}", "article 2: the position (0, 0, -9000) is off the field" },
        { "{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": [{\"id\": 1, \"position\": [0, 0, 0], \"cue\": 1}, {\"id\": 2, \"position\": [3, 0, 0]}], \"chains\": [{\"from\": 1, \"to\": 2}, {\"from\": 2, \"to\": 1}]}", "the fuse chains run in a circle: 1 → 2 → 1" },
        { "{\"format\": \"skyburst-show\", \"version\": 1, \"articles\": \"../../../etc/passwd\"}", "the show has no list of \"articles\"" },
    };

    [Theory]
    [MemberData(nameof(BadShows))]
    public void ADamagedOrHostileShowGivesOneClearMessageAndPlacesNothing(string text, string reason)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("bad.json"), text);
        var (code, output, err) = WindowRunTests.RunProgram("", dir, "--headless", "--show", dir.File("bad.json"));
        Assert.Equal(1, code);
        var message = Assert.Single(Lines(err));
        // Only the start is compared, so the message may go on with further detail after the
        // reason.
        Assert.StartsWith($"Error: show: \"{dir.File("bad.json")}\" not loaded: {reason}", message);
        var lines = Lines(output);
        // Some rows begin with a valid article 1, so this also checks that a later error keeps the
        // good articles from being placed.
        Assert.DoesNotContain("UpdateInstallState: Installed", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("show: fire", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingShowFileIsAUsageError()
    {
        using var dir = new TempFolder();
        var (code, _, err) = WindowRunTests.RunProgram("", dir, "--headless", "--show", dir.File("nowhere.json"));
        // A missing file exits with 2, while a file that is found but rejected exits with 1.
        Assert.Equal(2, code);
        Assert.Contains("--show: file", err);
    }
}
